namespace Lorestone.Engine.Physics;

/// <summary>How a physics body moves.</summary>
public enum BodyType
{
    /// <summary>Moved by the solver: gravity, forces, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity and position requests; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move unless its object is moved.</summary>
    Static,
}
