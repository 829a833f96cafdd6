namespace Lorestone.Engine.Physics;

/// <summary>Where a ray met a collider. A default value (no collider) means no hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>True when the ray hit something.</summary>
    public bool Hit => Collider is not null;

    /// <summary>The hit collider's scene object.</summary>
    public Core.SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The hit collider's transform.</summary>
    public Core.Transform? Transform => Collider?.Transform;

    /// <summary>Lets a hit be tested like a flag: <c>if (hit) ...</c>.</summary>
    public static implicit operator bool(RaycastHit hit) => hit.Hit;
}
