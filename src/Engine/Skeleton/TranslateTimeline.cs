using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a bone's position as an offset added to its setup position.</summary>
public sealed class TranslateTimeline : Timeline
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public TranslateTimeline(int boneIndex, int keyCount) : base(TimelineKind.Translate, boneIndex, keyCount) =>
        Values = new Vector2[keyCount];

    /// <summary>Offsets from the setup position, one per key.</summary>
    public Vector2[] Values { get; }

    /// <summary>The keyed offset at a time.</summary>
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
