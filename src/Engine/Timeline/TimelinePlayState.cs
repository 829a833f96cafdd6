namespace Lorestone.Engine.Timeline;

/// <summary>Whether a timeline player runs.</summary>
public enum TimelinePlayState
{
    Stopped,
    Playing,
    Paused,
}
