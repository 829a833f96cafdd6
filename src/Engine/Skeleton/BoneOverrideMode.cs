namespace Lorestone.Engine.Skeleton;

/// <summary>Which way a bone override works.</summary>
public enum BoneOverrideMode
{
    /// <summary>The object follows the animated bone.</summary>
    Follow,
    /// <summary>The bone is placed where the object is, over the animation.</summary>
    Override,
}
