using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// Lets a skeleton track drive a <see cref="SkeletonAnimator"/> that has no timeline target of its
/// own: the timeline's pose is laid over the skeleton's after its animation state has posed it
/// (timelines advance after skeletons), so keyed bones follow the timeline and the rest stay as
/// the skeleton's own tracks leave them. Releasing needs nothing: the next frame the state poses it.
/// </summary>
internal sealed class SkeletonAnimatorTarget(SkeletonAnimator animator) : ITimelineSkeletonTarget
{
    private string? _name;
    private SkeletonClip? _clip;

    public void ShowTimelinePose(string animation, float time, bool loop)
    {
        if (animator.IsDestroyed || animator.Pose is not { } pose) return;
        if (_name != animation)
        {
            _name = animation;
            _clip = pose.Data.FindAnimation(animation);
            if (_clip is null) Log.Warning($"Skeleton track: '{animator.SceneObject.Path}' has no animation '{animation}'", animator);
        }
        if (_clip is null) return;
        float d = _clip.Duration;
        float t = d <= 0f ? 0f : loop ? time % d : MathF.Min(MathF.Max(time, 0f), d);
        _clip.Apply(pose, t, 1f);
        pose.UpdateWorldTransform();
    }

    public void ReleaseTimelineControl() { }
}
