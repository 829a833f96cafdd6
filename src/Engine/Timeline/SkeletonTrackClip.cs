namespace Lorestone.Engine.Timeline;

/// <summary>A clip of a skeleton track: a skeleton animation by name.</summary>
public sealed class SkeletonTrackClip : TimelineClip
{
    /// <summary>The skeleton animation's name.</summary>
    public string Animation { get; set; } = "";
    /// <summary>Whether the animation repeats within the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds into the animation where this clip begins.</summary>
    public double ClipIn { get; set; }

    /// <summary>Playback speed factor.</summary>
    public double Speed { get; set; } = 1.0;

    /// <summary>The animation's time at a timeline time.</summary>
    public float LocalTime(double time) => (float)((Math.Min(time, End) - Start) * Speed + ClipIn);
}
