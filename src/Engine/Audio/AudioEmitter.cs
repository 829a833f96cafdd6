using Lorestone.Engine.Core;

namespace Lorestone.Engine.Audio;

/// <summary>
/// Plays an event from a scene object, following it: when the object becomes active (if set to) or
/// on command, and stops it when the object is switched off or destroyed.
/// </summary>
public sealed class AudioEmitter : Behaviour
{
    /// <summary>The event path ("event:/...").</summary>
    public string EventPath = "";
    /// <summary>Start playing whenever the emitter becomes active and enabled.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Stop when the emitter is switched off.</summary>
    public bool StopOnDisable = true;
    /// <summary>Stops fade out rather than cut.</summary>
    public bool AllowFadeOut = true;
    /// <summary>Overrides the event's minimum distance when above 0.</summary>
    public float MinDistance;
    /// <summary>Overrides the event's maximum distance when above 0.</summary>
    public float MaxDistance;

    private AudioEventInstance? _instance;
    private bool _playWhenStarted;

    /// <summary>The emitter's instance (created on the first play).</summary>
    public AudioEventInstance? Instance => _instance;

    /// <summary>True while its event plays.</summary>
    public bool IsPlaying => _instance is { IsValid: true, IsPlaying: true };

    /// <summary>Pauses and resumes the emitter's event where it stands.</summary>
    public bool Paused
    {
        get => _instance?.Paused ?? false;
        set { if (_instance is not null) _instance.Paused = value; }
    }

    protected override void OnEnable()
    {
        if (!PlayOnEnable) return;
        // An emitter added in code gets its path after it was enabled: it plays before its first frame instead.
        if (EventPath.Length == 0) _playWhenStarted = true;
        else Play();
    }

    protected override void OnStart()
    {
        if (_playWhenStarted && EventPath.Length > 0 && !IsPlaying) Play();
        _playWhenStarted = false;
    }

    protected override void OnDisable()
    {
        if (StopOnDisable) Stop();
    }

    protected override void OnDestroy()
    {
        if (_instance is null) return;
        _instance.Stop(AllowFadeOut ? AudioStopMode.AllowFadeOut : AudioStopMode.Immediate);
        _instance.Release();
        _instance = null;
    }

    /// <summary>Starts the event (from the beginning when it already plays).</summary>
    public void Play()
    {
        if (_instance is null || !_instance.IsValid)
        {
            _instance = Audio.CreateInstance(EventPath);
            if (_instance is null) return;
            if (MinDistance > 0f) _instance.MinDistance = MinDistance;
            if (MaxDistance > 0f) _instance.MaxDistance = MaxDistance;
        }
        _instance.AttachTo(Transform);
        _instance.Start();
    }

    /// <summary>Stops the event.</summary>
    public void Stop() => _instance?.Stop(AllowFadeOut ? AudioStopMode.AllowFadeOut : AudioStopMode.Immediate);

    /// <summary>Sets one of the event's parameters on the emitter's instance.</summary>
    public void SetParameter(string name, float value)
    {
        if (_instance is null || !_instance.IsValid)
        {
            _instance = Audio.CreateInstance(EventPath);
            _instance?.AttachTo(Transform);
        }
        _instance?.SetParameter(name, value);
    }
}
