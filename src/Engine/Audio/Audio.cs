using Lorestone.Engine.Core;

namespace Lorestone.Engine.Audio;

/// <summary>
/// The audio runtime of the current engine: banks, events by path, one-shots, global parameters,
/// the bus and VCAs, the listener. Without an audio system in the runtime every call does nothing.
/// </summary>
public static class Audio
{
    /// <summary>The current runtime's audio system, if it has one.</summary>
    public static AudioSystem? System => EngineContext.Current?.GetSystem<AudioSystem>();

    /// <summary>Loads a bank by name from content/audio.</summary>
    public static bool LoadBank(string name) => System?.LoadBank(name) ?? false;
    /// <summary>Unloads a bank; its events stop.</summary>
    public static void UnloadBank(string name) => System?.UnloadBank(name);
    /// <summary>Whether a bank is loaded.</summary>
    public static bool IsBankLoaded(string name) => System?.IsBankLoaded(name) ?? false;
    /// <summary>Whether a loaded bank holds an event at this path.</summary>
    public static bool HasEvent(string? path) => System?.HasEvent(path) ?? false;
    /// <summary>A new instance of an event, or null (with a warning) for an unknown path.</summary>
    public static AudioEventInstance? CreateInstance(string? path) => System?.CreateInstance(path);
    /// <summary>Plays an event once at a position; it frees itself when it ends.</summary>
    public static AudioEventInstance? PlayOneShot(string? path, Vector3 position) => System?.PlayOneShot(path, position);
    /// <summary>Plays an event once at the listener.</summary>
    public static AudioEventInstance? PlayOneShot(string? path) => System is { } s ? s.PlayOneShot(path, s.ListenerPosition) : null;
    /// <summary>Plays an event once following an object.</summary>
    public static AudioEventInstance? PlayOneShotAttached(string? path, Transform target) => System?.PlayOneShotAttached(path, target);
    /// <summary>Sets a global parameter.</summary>
    public static void SetGlobalParameter(string name, float value, bool instant = false) => System?.SetGlobalParameter(name, value, instant);
    /// <summary>A global parameter's current value (NaN when unknown).</summary>
    public static float GetGlobalParameter(string name) => System?.GetGlobalParameter(name) ?? float.NaN;
    /// <summary>The bus at a path ("Bus:/").</summary>
    public static AudioBus? GetBus(string path) => System?.GetBus(path);
    /// <summary>The VCA at a path ("vca:/MUSIC", "vca:/SFX").</summary>
    public static AudioVca? GetVca(string path) => System?.GetVca(path);
    /// <summary>Stops every event.</summary>
    public static void StopAll(AudioStopMode mode = AudioStopMode.AllowFadeOut) => System?.StopAll(mode);

    /// <summary>The listener's position (the main camera).</summary>
    public static Vector3 ListenerPosition
    {
        get => System?.ListenerPosition ?? Vector3.Zero;
        set { if (System is { } s) s.ListenerPosition = value; }
    }

    /// <summary>An object the listener follows (the main camera).</summary>
    public static Transform? ListenerTransform
    {
        get => System?.ListenerTransform;
        set { if (System is { } s) s.ListenerTransform = value; }
    }
}
