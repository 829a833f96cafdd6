namespace Lorestone.Engine.Physics;

/// <summary>
/// A component that hears solid contacts of the colliders on its object (and, on a body's object, of
/// the colliders attached to that body). Implement only the calls you need.
/// </summary>
public interface ICollisionReceiver
{
    /// <summary>The first physics step in which two solid colliders touch.</summary>
    void OnCollisionEnter(in CollisionContact contact) { }

    /// <summary>Every later physics step while they keep touching.</summary>
    void OnCollisionStay(in CollisionContact contact) { }

    /// <summary>They stopped touching, or one of them was disabled, destroyed or stopped simulating.</summary>
    void OnCollisionExit(in CollisionContact contact) { }
}
