namespace Lorestone.Engine.Audio;

/// <summary>An event as a bank defines it: its path, routing, 3D settings, parameters and layers.</summary>
public sealed class AudioEventDescription
{
    internal int InstancesMade; // while the bank is loaded: the size its free list may need

    internal AudioEventDescription(string path, string bankName)
    {
        Path = path;
        BankName = bankName;
    }

    /// <summary>"event:/..." path the game addresses it by.</summary>
    public string Path { get; }
    /// <summary>The bank it came from.</summary>
    public string BankName { get; }
    /// <summary>Placed in the world and attenuated with distance from the listener.</summary>
    public bool IsSpatial { get; internal set; }
    /// <summary>Distance within which it plays at full volume.</summary>
    public float MinDistance { get; internal set; } = 2f;
    /// <summary>Distance at which it has faded to silence.</summary>
    public float MaxDistance { get; internal set; } = 30f;
    /// <summary>Plays until stopped (music, ambience, hums).</summary>
    public bool IsLooping { get; internal set; }
    /// <summary>Seconds a stop with fade-out takes.</summary>
    public float FadeOutSeconds { get; internal set; } = 0.25f;
    /// <summary>Seconds a fade-in at start takes (0: none).</summary>
    public float FadeInSeconds { get; internal set; }
    /// <summary>The event's own volume.</summary>
    public float Volume { get; internal set; } = 1f;
    /// <summary>The VCA it is routed through (without the "vca:/" prefix).</summary>
    public string VcaName { get; internal set; } = "SFX";
    /// <summary>The event's own parameters.</summary>
    public IReadOnlyList<AudioParameterDefinition> Parameters => LocalParameters;

    internal AudioParameterDefinition[] LocalParameters = Array.Empty<AudioParameterDefinition>();
    internal LayerPatch[] Layers = Array.Empty<LayerPatch>();
    internal MusicScore? Music;
    internal AudioVca? Vca;
    internal bool Unloaded;

    /// <summary>Index of a local parameter by name, or -1.</summary>
    internal int IndexOfParameter(string name)
    {
        for (int i = 0; i < LocalParameters.Length; i++)
            if (string.Equals(LocalParameters[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public override string ToString() => Path;
}
