namespace Lorestone.Engine.Audio;

/// <summary>A parameter's live value: the wanted value and the current one that seeks toward it.</summary>
internal sealed class AudioParameterValue
{
    public AudioParameterValue(string name) => Name = name;

    public string Name { get; }
    public AudioParameterDefinition? Definition;
    public float Target;
    public float Current;

    public void Define(AudioParameterDefinition definition, bool resetValue)
    {
        Definition = definition;
        if (resetValue) Target = Current = definition.DefaultValue;
        else Target = Current = definition.Clamp(Target);
    }

    public void Set(float value, bool instant)
    {
        Target = Definition?.Clamp(value) ?? (float.IsNaN(value) ? 0f : value);
        if (instant || Definition is null || Definition.SeekSpeed <= 0f) Current = Target;
    }

    /// <summary>Moves the current value toward the target over some seconds.</summary>
    public void Seek(float seconds)
    {
        if (Current == Target) return;
        float speed = Definition?.SeekSpeed ?? 0f;
        Current = speed <= 0f ? Target : MoveTowards(Current, Target, speed * seconds);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
