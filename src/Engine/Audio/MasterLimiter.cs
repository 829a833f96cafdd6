namespace Lorestone.Engine.Audio;

/// <summary>
/// Keeps the master under a ceiling: the gain drops at once to whatever a peak needs and recovers
/// slowly, so loud moments are squeezed rather than clipped.
/// </summary>
internal sealed class MasterLimiter
{
    private readonly float _release = 1f - MathF.Exp(-1f / (0.15f * AudioFormat.SampleRate));
    private float _gain = 1f;

    /// <summary>The highest absolute sample value that leaves the limiter.</summary>
    public float Ceiling { get; set; } = 0.92f;

    /// <summary>The gain applied to the last frame (1 = no reduction).</summary>
    public float CurrentGain => _gain;

    public void Process(Span<float> left, Span<float> right)
    {
        float g = _gain, ceiling = Ceiling, release = _release;
        for (int i = 0; i < left.Length; i++)
        {
            float l = left[i], r = right[i];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float needed = peak > ceiling ? ceiling / peak : 1f;
            g += (1f - g) * release;
            if (needed < g) g = needed;
            left[i] = l * g;
            right[i] = r * g;
        }
        _gain = g;
    }
}
