/*
 * Blends a bone's local x and y scale towards keyed factors of its setup scale, or back towards
 * the scale recorded in a snapshot.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a bone's scale as factors of its setup scale.</summary>
public sealed class ScaleTimeline : KeyedTimeline<Vector2>
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public ScaleTimeline(int boneIndex, int keyCount) : base(TimelineKind.Scale, boneIndex, keyCount) { }

    protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var bone = pose.Bones[Target];
        var v = ValueAt(time);
        // Keys are factors, not absolute scales: with a setup scale of 2, a key of 1.5 aims for 3,
        // and alpha 0.5 takes a current 2 to 2.5.
        bone.ScaleX = MathUtil.Lerp(bone.ScaleX, bone.Data.ScaleX * v.X, alpha);
        bone.ScaleY = MathUtil.Lerp(bone.ScaleY, bone.Data.ScaleY * v.Y, alpha);
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        var bone = pose.Bones[Target];
        // The snapshot holds complete local scales, so the setup scale is not multiplied in again.
        bone.ScaleX = MathUtil.Lerp(bone.ScaleX, snapshot.ScaleX(Target), alpha);
        bone.ScaleY = MathUtil.Lerp(bone.ScaleY, snapshot.ScaleY(Target), alpha);
    }
}
