namespace Lorestone.Engine.Skeleton;

/// <summary>A two-bone chain that bends so the child's tip reaches a target bone (legs, arms).</summary>
public sealed class IkData
{
    internal IkData(string name, BoneData parent, BoneData child, BoneData target)
    {
        Name = name;
        Parent = parent;
        Child = child;
        Target = target;
    }

    /// <summary>The chain's name.</summary>
    public string Name { get; }
    /// <summary>The upper bone (thigh, upper arm).</summary>
    public BoneData Parent { get; }
    /// <summary>The lower bone (shin, forearm); a direct child of <see cref="Parent"/>.</summary>
    public BoneData Child { get; }
    /// <summary>The bone whose position the child's tip reaches for.</summary>
    public BoneData Target { get; }
    /// <summary>+1 bends the joint counter-clockwise (knees forward for a figure facing +x), −1 clockwise.</summary>
    public int Bend { get; set; } = 1;
    /// <summary>0 keeps the animated rotations, 1 reaches the target fully.</summary>
    public float Mix { get; set; } = 1f;
}
