namespace Lorestone.Engine.Cameras;

/// <summary>
/// A virtual camera's noise: a profile scaled by an amplitude gain and sped up by a frequency gain.
/// Shakes animate the frequency gain; below a frequency gain of 1 the movement also shrinks with it,
/// so a noise that stops moving comes to rest at the centre instead of standing off it.
/// </summary>
public sealed class NoiseSettings
{
    public NoiseProfile? Profile;
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;

    // Each axis keeps its own phase so that changing the frequency gain never makes the picture jump.
    internal float PhaseX, PhaseY, PhaseRoll;
    internal int Seed = 17;

    /// <summary>Advances the noise and returns the position offset (x, y) and the roll in degrees.</summary>
    internal Vector3 Step(float deltaTime, NoiseProfile fallback)
    {
        var p = Profile ?? fallback;
        float speed = MathF.Max(FrequencyGain, 0f);
        PhaseX += deltaTime * speed;
        PhaseY += deltaTime * speed;
        PhaseRoll += deltaTime * speed;
        float gain = AmplitudeGain * MathF.Min(speed, 1f);
        if (gain == 0f) return Vector3.Zero;
        return new Vector3(Sum(p.X, PhaseX, Seed), Sum(p.Y, PhaseY, Seed + 101), Sum(p.Roll, PhaseRoll, Seed + 202)) * gain;
    }

    private static float Sum(List<NoiseOctave> octaves, float phase, int seed)
    {
        float v = 0f;
        for (int i = 0; i < octaves.Count; i++)
            v += GradientNoise.Sample(phase * octaves[i].Frequency + i * 7.31f, seed + i * 13) * octaves[i].Amplitude;
        return v;
    }
}
