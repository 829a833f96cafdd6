/*
 * Blends one slot's tint towards a keyed colour, or back towards the colour held in a snapshot,
 * using the key lookup and interpolation of its base class.
 */
using Lorestone.Engine.Core;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>Keys a slot's tint colour.</summary>
public sealed class ColorTimeline : KeyedTimeline<Color>
{
    /// <summary>Creates a timeline with room for its keys (one tint per key).</summary>
    public ColorTimeline(int slotIndex, int keyCount) : base(TimelineKind.Color, slotIndex, keyCount) { }

    protected override Color Interpolate(Color from, Color to, float t) => Color.Lerp(from, to, t);

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var slot = pose.Slots[Target];
        // Starts from the slot's current colour, so an alpha of 0.25 moves it a quarter of the way
        // to the keyed tint.
        slot.Color = Color.Lerp(slot.Color, ValueAt(time), MathUtil.Clamp01(alpha));
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        var slot = pose.Slots[Target];
        slot.Color = Color.Lerp(slot.Color, snapshot.SlotColor(Target), MathUtil.Clamp01(alpha));
    }
}
