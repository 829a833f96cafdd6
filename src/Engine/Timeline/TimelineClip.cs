namespace Lorestone.Engine.Timeline;

/// <summary>A span of a track: it starts at <see cref="Start"/> and lasts <see cref="Duration"/> seconds.</summary>
public class TimelineClip
{
    /// <summary>Where the clip starts, in seconds from the timeline's start.</summary>
    public double Start { get; set; }
    /// <summary>How long the clip lasts, in seconds.</summary>
    public double Duration { get; set; }

    /// <summary>Where the clip ends.</summary>
    public double End => Start + Duration;

    /// <summary>Whether a time lies in the clip (start included, end excluded).</summary>
    public bool Contains(double time) => time >= Start && time < End;
}
