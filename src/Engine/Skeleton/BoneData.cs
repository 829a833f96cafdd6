namespace Lorestone.Engine.Skeleton;

/// <summary>A bone of a skeleton's setup: its parent, length and pose relative to the parent.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    /// <summary>Place in the skeleton's bone list; parents always come before their children.</summary>
    public int Index { get; }
    /// <summary>The bone's name, unique in its skeleton.</summary>
    public string Name { get; }
    /// <summary>The parent bone, or null for the root.</summary>
    public BoneData? Parent { get; }
    /// <summary>Length along the bone's x axis (used by two-bone chains and shapes).</summary>
    public float Length { get; set; }
    /// <summary>Setup position relative to the parent.</summary>
    public float X { get; set; }
    /// <summary>Setup position relative to the parent.</summary>
    public float Y { get; set; }
    /// <summary>Setup rotation relative to the parent, degrees counter-clockwise.</summary>
    public float Rotation { get; set; }
    /// <summary>Setup scale along the bone's x axis.</summary>
    public float ScaleX { get; set; } = 1f;
    /// <summary>Setup scale along the bone's y axis.</summary>
    public float ScaleY { get; set; } = 1f;

    public override string ToString() => Name;
}
