using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a bone's scale as factors of its setup scale.</summary>
public sealed class ScaleTimeline : Timeline
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public ScaleTimeline(int boneIndex, int keyCount) : base(TimelineKind.Scale, boneIndex, keyCount) =>
        Values = new Vector2[keyCount];

    /// <summary>Factors of the setup scale, one per key.</summary>
    public Vector2[] Values { get; }

    /// <summary>The keyed factors at a time.</summary>
    public Vector2 ValueAt(float time)
    {
        int k = KeyAt(time);
        if (k < 0) return Values[0];
        if (k >= Values.Length - 1) return Values[^1];
        return Vector2.Lerp(Values[k], Values[k + 1], Progress(k, time));
    }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var bone = pose.Bones[Target];
        var v = ValueAt(time);
        bone.ScaleX = MathUtil.Lerp(bone.ScaleX, bone.Data.ScaleX * v.X, alpha);
        bone.ScaleY = MathUtil.Lerp(bone.ScaleY, bone.Data.ScaleY * v.Y, alpha);
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        var bone = pose.Bones[Target];
        bone.ScaleX = MathUtil.Lerp(bone.ScaleX, snapshot.ScaleX(Target), alpha);
        bone.ScaleY = MathUtil.Lerp(bone.ScaleY, snapshot.ScaleY(Target), alpha);
    }
}
