using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>A slot of a posed skeleton: its bone, tint and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, SkeletonPose pose)
    {
        Data = data;
        Bone = bone;
        Pose = pose;
        Color = data.Color;
    }

    /// <summary>The slot's setup.</summary>
    public SlotData Data { get; }
    /// <summary>The bone the attachment moves with.</summary>
    public Bone Bone { get; }
    /// <summary>The skeleton the slot belongs to.</summary>
    public SkeletonPose Pose { get; }
    /// <summary>Tint multiplied into the attachment's colour.</summary>
    public Color Color { get; set; }
    /// <summary>Name of the shown attachment, or null.</summary>
    public string? AttachmentName { get; private set; }
    /// <summary>The shown attachment from the current skin (or the default skin), or null.</summary>
    public Attachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of this name from the current skin; null shows nothing.</summary>
    public void SetAttachment(string? name)
    {
        if (ReferenceEquals(name, AttachmentName) && (name is null || Attachment is not null)) return;
        AttachmentName = name;
        Attachment = name is null ? null : Pose.ResolveAttachment(Data.Index, name);
    }

    internal void Refresh() => Attachment = AttachmentName is null ? null : Pose.ResolveAttachment(Data.Index, AttachmentName);

    /// <summary>Resets colour and attachment to the setup.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}
