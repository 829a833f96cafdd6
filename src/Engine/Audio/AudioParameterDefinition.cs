namespace Lorestone.Engine.Audio;

/// <summary>A named parameter that events react to: its range, start value and how fast it follows a new value.</summary>
public sealed class AudioParameterDefinition
{
    public AudioParameterDefinition(string name, float minimum, float maximum, float defaultValue, float seekSpeed)
    {
        Name = name;
        Minimum = minimum;
        Maximum = maximum;
        DefaultValue = Math.Clamp(defaultValue, minimum, maximum);
        SeekSpeed = seekSpeed;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }
    /// <summary>The lowest value.</summary>
    public float Minimum { get; }
    /// <summary>The highest value.</summary>
    public float Maximum { get; }
    /// <summary>The value it starts with.</summary>
    public float DefaultValue { get; }
    /// <summary>Units per second the value moves toward a new one; 0 jumps at once.</summary>
    public float SeekSpeed { get; }

    /// <summary>The value held within the range.</summary>
    public float Clamp(float v) => float.IsNaN(v) ? DefaultValue : Math.Clamp(v, Minimum, Maximum);
}
