namespace Lorestone.Engine.Core;

/// <summary>The current runtime's random ranges.</summary>
public static class Rand
{
    /// <summary>A float between min and max, both included.</summary>
    public static float Range(float min, float max) => EngineContext.Require().Random.Range(min, max);

    /// <summary>An int from min (included) to max (excluded).</summary>
    public static int Range(int min, int maxExclusive) => EngineContext.Require().Random.Range(min, maxExclusive);

    public static float Value => EngineContext.Require().Random.Value;
}
