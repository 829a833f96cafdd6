namespace Lorestone.Engine.Audio;

/// <summary>Switches a layer on only while a parameter lies within a range (ground types, intensity).</summary>
internal sealed class LayerCondition
{
    public LayerCondition(string parameter, float minimum, float maximum)
    {
        Parameter = parameter;
        Minimum = minimum;
        Maximum = maximum;
    }

    public string Parameter { get; }
    public float Minimum { get; }
    public float Maximum { get; }

    /// <summary>Index of the event's own parameter, or -1 for a global one (resolved when the bank loads).</summary>
    public int LocalIndex = -1;
    public AudioParameterValue? Global;

    public bool Holds(float value) => value >= Minimum && value <= Maximum;
}
