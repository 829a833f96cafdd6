namespace Lorestone.Engine.Timeline;

/// <summary>A clip of an audio track: a sound event by path, started when playback enters the clip.</summary>
public sealed class AudioTrackClip : TimelineClip
{
    /// <summary>The sound event's path ("event:/Music/Intro").</summary>
    public string Event { get; set; } = "";

    /// <summary>Volume factor of the sound.</summary>
    public float Volume { get; set; } = 1f;
}
