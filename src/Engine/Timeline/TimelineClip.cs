namespace Lorestone.Engine.Timeline;

/// <summary>A span of a track: it starts at <see cref="Start"/> and lasts <see cref="Duration"/> seconds.</summary>
public class TimelineClip
{
    public double Start { get; set; }
    public double Duration { get; set; }

    /// <summary>Where the clip ends.</summary>
    public double End => Start + Duration;

    /// <summary>Whether a time lies in the clip (start included, end excluded).</summary>
    public bool Contains(double time) => time >= Start && time < End;
}
