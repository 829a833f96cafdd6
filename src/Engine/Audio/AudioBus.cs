namespace Lorestone.Engine.Audio;

/// <summary>The master bus ("Bus:/") every event plays under: its volume, and stopping everything on it.</summary>
public sealed class AudioBus
{
    private readonly AudioSystem _system;
    private float _volume = 1f;

    internal AudioBus(AudioSystem system, string path)
    {
        _system = system;
        Path = path;
    }

    /// <summary>"Bus:/".</summary>
    public string Path { get; }

    /// <summary>Linear volume, 0 (silent) and up.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 4f);
    }

    /// <summary>Stops every event playing under the bus.</summary>
    public void StopAllEvents(AudioStopMode mode) => _system.StopAll(mode);
}
