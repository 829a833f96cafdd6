using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a bone's position as an offset added to its setup position.</summary>
public sealed class TranslateTimeline : KeyedTimeline<Vector2>
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public TranslateTimeline(int boneIndex, int keyCount) : base(TimelineKind.Translate, boneIndex, keyCount) { }

    protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var bone = pose.Bones[Target];
        var v = ValueAt(time);
        bone.X = MathUtil.Lerp(bone.X, bone.Data.X + v.X, alpha);
        bone.Y = MathUtil.Lerp(bone.Y, bone.Data.Y + v.Y, alpha);
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        var bone = pose.Bones[Target];
        bone.X = MathUtil.Lerp(bone.X, snapshot.X(Target), alpha);
        bone.Y = MathUtil.Lerp(bone.Y, snapshot.Y(Target), alpha);
    }
}
