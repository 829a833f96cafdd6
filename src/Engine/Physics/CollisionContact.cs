namespace Lorestone.Engine.Physics;

/// <summary>
/// A solid contact as seen from one side: our collider, the other one, where they touch, the normal
/// (pointing from the other collider towards ours) and our velocity relative to the other.
/// </summary>
public readonly record struct CollisionContact(Collider Collider, Collider Other, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity)
{
    /// <summary>The other collider's scene object.</summary>
    public Core.SceneObject OtherObject => Other.SceneObject;
}
