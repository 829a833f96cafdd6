namespace Lorestone.Engine.Cameras;

/// <summary>Frame-rate independent damping: a damping time is the time to close 99% of a gap.</summary>
public static class Damping
{
    private const float Remaining = 0.01f;

    /// <summary>The part of a gap closed in <paramref name="deltaTime"/> with a damping time (1 when damping is 0).</summary>
    public static float Fraction(float dampingTime, float deltaTime)
    {
        if (dampingTime <= 0f || deltaTime <= 0f) return deltaTime > 0f || dampingTime <= 0f ? 1f : 0f;
        return 1f - MathF.Pow(Remaining, deltaTime / dampingTime);
    }
}
