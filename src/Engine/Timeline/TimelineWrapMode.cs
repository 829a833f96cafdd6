namespace Lorestone.Engine.Timeline;

/// <summary>What a playing timeline does at its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Shows the last frame, then stops (and raises its stopped notification).</summary>
    None,
    /// <summary>Keeps playing on the last frame until stopped.</summary>
    Hold,
    /// <summary>Starts over.</summary>
    Loop,
}
