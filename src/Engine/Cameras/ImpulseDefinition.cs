namespace Lorestone.Engine.Cameras;

/// <summary>What an impulse source emits: its signal, its size and speed, and its envelope in seconds.</summary>
public sealed class ImpulseDefinition
{
    public ImpulseShape Shape = ImpulseShape.Rumble;
    /// <summary>Size of the shake in world units at full strength.</summary>
    public float AmplitudeGain = 0.3f;
    /// <summary>Speed of the shake (cycles a second for a rumble).</summary>
    public float FrequencyGain = 8f;
    /// <summary>Rise from nothing to full strength.</summary>
    public float AttackTime = 0.05f;
    /// <summary>Time at full strength.</summary>
    public float SustainTime = 0.2f;
    /// <summary>Fall from full strength to nothing.</summary>
    public float DecayTime = 0.4f;
    /// <summary>Cameras farther than this from the source do not feel it; 0 reaches everywhere.</summary>
    public float Radius;
    /// <summary>The direction of a bump.</summary>
    public Vector2 Direction = new(0f, -1f);

    /// <summary>The whole impulse's length.</summary>
    public float Duration => MathF.Max(AttackTime, 0f) + MathF.Max(SustainTime, 0f) + MathF.Max(DecayTime, 0f);

    /// <summary>The envelope's strength (0..1) at a time since the impulse began.</summary>
    public float Envelope(float t)
    {
        if (t < 0f) return 0f;
        float a = MathF.Max(AttackTime, 0f), s = MathF.Max(SustainTime, 0f), d = MathF.Max(DecayTime, 0f);
        if (t < a) return Smooth(t / a);
        if (t < a + s) return 1f;
        if (t < a + s + d) return Smooth(1f - (t - a - s) / d);
        return 0f;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
