using Lorestone.Engine.Core;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a slot's tint colour.</summary>
public sealed class ColorTimeline : Timeline
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public ColorTimeline(int slotIndex, int keyCount) : base(TimelineKind.Color, slotIndex, keyCount) =>
        Values = new Color[keyCount];

    /// <summary>Tints, one per key.</summary>
    public Color[] Values { get; }

    /// <summary>The keyed tint at a time.</summary>
    public Color ValueAt(float time)
    {
        int k = KeyAt(time);
        if (k < 0) return Values[0];
        if (k >= Values.Length - 1) return Values[^1];
        return Color.Lerp(Values[k], Values[k + 1], Progress(k, time));
    }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var slot = pose.Slots[Target];
        slot.Color = Color.Lerp(slot.Color, ValueAt(time), MathUtil.Clamp01(alpha));
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        var slot = pose.Slots[Target];
        slot.Color = Color.Lerp(slot.Color, snapshot.SlotColor(Target), MathUtil.Clamp01(alpha));
    }
}
