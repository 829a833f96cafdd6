namespace Lorestone.Engine.Audio;

/// <summary>What a parameter drives on a layer.</summary>
public enum AudioModulationTarget
{
    /// <summary>Multiplies the layer's volume.</summary>
    Volume,
    /// <summary>Multiplies the layer's pitch (1 = unchanged, 2 = an octave up).</summary>
    Pitch,
    /// <summary>Multiplies the layer's filter cutoff.</summary>
    Cutoff,
}
