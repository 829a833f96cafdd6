namespace Lorestone.Engine.Audio;

/// <summary>Where an event instance is in its life.</summary>
public enum AudioPlaybackState
{
    /// <summary>Not started, ended, or stopped.</summary>
    Stopped,
    /// <summary>Started and sounding (paused instances stay in this state).</summary>
    Playing,
    /// <summary>Fading out after a stop.</summary>
    Stopping,
}
