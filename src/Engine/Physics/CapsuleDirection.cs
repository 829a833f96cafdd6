namespace Lorestone.Engine.Physics;

/// <summary>The long axis of a capsule collider.</summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
