using Lorestone.Engine.Animation;

namespace Lorestone.Engine.Timeline;

/// <summary>A clip of an animation track: an animation clip played from <see cref="ClipIn"/> at <see cref="Speed"/>.</summary>
public sealed class AnimationTrackClip : TimelineClip
{
    /// <summary>The animation clip played.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Seconds into the animation clip where this clip begins.</summary>
    public double ClipIn { get; set; }

    /// <summary>Playback speed factor.</summary>
    public double Speed { get; set; } = 1.0;

    /// <summary>The animation clip's time at a timeline time.</summary>
    public float LocalTime(double time) => (float)((Math.Min(time, End) - Start) * Speed + ClipIn);
}
