using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>A drawing place on a bone: its setup colour and attachment; the slot list is the setup draw order.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>Place in the setup draw order (back to front).</summary>
    public int Index { get; }
    /// <summary>The slot's name, unique in its skeleton.</summary>
    public string Name { get; }
    /// <summary>The bone the slot's attachment moves with.</summary>
    public BoneData Bone { get; }
    /// <summary>Tint multiplied into the attachment's colour.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Adds its colour to what is behind it (glows) instead of covering it.</summary>
    public bool Additive { get; set; }
    /// <summary>Name of the attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; set; }

    public override string ToString() => Name;
}
