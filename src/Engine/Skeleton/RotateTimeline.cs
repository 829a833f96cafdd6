using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a bone's rotation as degrees added to its setup rotation.</summary>
public sealed class RotateTimeline : KeyedTimeline<float>
{
    /// <summary>Creates a timeline with room for its keys (degrees added to the setup rotation, one per key).</summary>
    public RotateTimeline(int boneIndex, int keyCount) : base(TimelineKind.Rotate, boneIndex, keyCount) { }

    protected override float Interpolate(float from, float to, float t) => MathUtil.Lerp(from, to, t);

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var bone = pose.Bones[Target];
        float target = bone.Data.Rotation + ValueAt(time);
        bone.Rotation = LerpAngle(bone.Rotation, target, alpha);
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        var bone = pose.Bones[Target];
        bone.Rotation = LerpAngle(bone.Rotation, snapshot.Rotation(Target), alpha);
    }

    /// <summary>Blends two angles along the shorter way round.</summary>
    internal static float LerpAngle(float from, float to, float alpha)
    {
        if (alpha >= 1f) return to;
        float d = MathUtil.WrapAngle(to - from);
        return from + d * alpha;
    }
}
