namespace Lorestone.Engine.Audio;

/// <summary>A volume control over a group of events ("vca:/MUSIC", "vca:/SFX").</summary>
public sealed class AudioVca
{
    private float _volume = 1f;

    internal AudioVca(string name) => Name = name;

    /// <summary>The name without the prefix ("MUSIC").</summary>
    public string Name { get; }
    /// <summary>"vca:/" and the name.</summary>
    public string Path => "vca:/" + Name;

    /// <summary>Linear volume, 0 (silent) and up; 1 leaves the events as authored.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 4f);
    }
}
