/*
 * Drives a skeleton from named animations placed in time. CreateInstance prefers a component that
 * is itself a timeline target and otherwise wraps a SkeletonAnimator; with neither, it warns and
 * the track does nothing. Evaluate picks a clip and shows its pose, and Teardown gives the
 * skeleton back only if a pose was requested.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>Poses the skeleton on its object (an <see cref="ITimelineSkeletonTarget"/>, or a skeleton animator) with animations by name; after a clip it holds that clip's last pose.</summary>
public sealed class SkeletonTrack : TimelineTrack
{
    /// <summary>The animations, in time order.</summary>
    public List<SkeletonTrackClip> Clips { get; } = new();

    public override double End => EndOf(Clips, base.End);

    internal override TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target)
    {
        if (target is null) return null;
        var skeleton = target.GetComponent<ITimelineSkeletonTarget>()
            ?? (target.GetComponent<Skeleton.SkeletonAnimator>() is { } animator ? new SkeletonAnimatorTarget(animator) : null);
        if (skeleton is null)
        {
            Log.Warning($"Skeleton track '{Name}': '{target.Path}' has no skeleton the timeline can drive", player);
            return null;
        }
        return new Instance(this, skeleton, player);
    }

    private sealed class Instance(SkeletonTrack track, ITimelineSkeletonTarget skeleton, TimelinePlayer player) : TrackInstance
    {
        private bool _driving;

        public override void Evaluate(double time, bool playing)
        {
            // This catches targets that are engine objects themselves. The SkeletonAnimatorTarget
            // wrapper is not one, and checks its animator in ShowTimelinePose.
            if (skeleton is EngineObject { IsDestroyed: true }) return;
            int i = ClipAt(track.Clips, time, player.Duration, out _);
            // With no clip to show, the skeleton is left to its own animation and is not marked as
            // driven.
            if (i < 0) return;
            var c = track.Clips[i];
            skeleton.ShowTimelinePose(c.Animation, c.LocalTime(time), c.Loop);
            _driving = true;
        }

        public override void Teardown(bool stopping)
        {
            if (!_driving || skeleton is EngineObject { IsDestroyed: true }) return;
            _driving = false;
            skeleton.ReleaseTimelineControl();
        }
    }
}
