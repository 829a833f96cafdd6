namespace Lorestone.Engine.Skeleton;

/// <summary>Keys which attachment a slot shows (stepped: a key holds until the next).</summary>
public sealed class AttachmentTimeline : Timeline
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    public AttachmentTimeline(int slotIndex, int keyCount) : base(TimelineKind.Attachment, slotIndex, keyCount) =>
        Names = new string?[keyCount];

    /// <summary>Attachment names, one per key; null shows nothing.</summary>
    public string?[] Names { get; }

    /// <summary>The keyed attachment name at a time.</summary>
    public string? NameAt(float time)
    {
        int k = KeyAt(time);
        return Names[k < 0 ? 0 : k];
    }

    // A discrete value: the newer animation takes it over once it is at least half mixed in.
    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        pose.Slots[Target].SetAttachment(NameAt(time));
    }

    public override void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha)
    {
        if (alpha < 0.5f) return;
        pose.Slots[Target].SetAttachment(snapshot.AttachmentName(Target));
    }
}
