namespace Lorestone.Engine.Audio;

/// <summary>
/// Attack, hold, decay, sustain, release. Attack is linear; decay and release fall exponentially and
/// are shaped to reach exact silence at their end, so nothing clicks off.
/// </summary>
internal sealed class EnvelopeShape
{
    public float Attack = 0.003f;
    public float Hold;
    public float Decay = 0.3f;
    public float Sustain;
    public float Release = 0.15f;

    /// <summary>The voice's level at time t (seconds) while the note is held.</summary>
    public float HeldLevel(float t, out bool ended)
    {
        ended = false;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1f;
        t -= Hold;
        if (Sustain > 0f) return Sustain + (1f - Sustain) * MathF.Exp(-5f * t / Decay);
        if (t >= Decay) { ended = true; return 0f; }
        return MathF.Exp(-5f * t / Decay) * (1f - t / Decay);
    }

    /// <summary>The level t seconds into the release, starting from a level.</summary>
    public float ReleaseLevel(float from, float t, out bool ended)
    {
        if (t >= Release) { ended = true; return 0f; }
        ended = false;
        return from * MathF.Exp(-4f * t / Release) * (1f - t / Release);
    }

    /// <summary>How long a note lasts with no note-off: to the end of the decay (sustaining notes: attack, hold and decay).</summary>
    public float NaturalLength => Attack + Hold + Decay;
}
