namespace Lorestone.Engine.Skeleton;

/// <summary>Keys the order in which slots are drawn.</summary>
public sealed class DrawOrderTimeline : Timeline
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public DrawOrderTimeline(int keyCount) : base(TimelineKind.DrawOrder, 0, keyCount) =>
        Orders = new int[]?[keyCount];

    /// <summary>Per key, slot indices back to front; null restores the setup order.</summary>
    public int[]?[] Orders { get; }

    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        int k = KeyAt(time);
        pose.SetDrawOrder(Orders[k < 0 ? 0 : k]);
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        if (alpha < 0.5f) return;
        snapshot.RestoreDrawOrder(pose);
    }
}
