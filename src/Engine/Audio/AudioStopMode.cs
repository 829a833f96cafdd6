namespace Lorestone.Engine.Audio;

/// <summary>How an event instance stops.</summary>
public enum AudioStopMode
{
    /// <summary>Fade out over the event's fade-out time.</summary>
    AllowFadeOut,
    /// <summary>Stop at once (a few milliseconds of ramp keep it from clicking).</summary>
    Immediate,
}
