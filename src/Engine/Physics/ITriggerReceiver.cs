namespace Lorestone.Engine.Physics;

/// <summary>
/// A component that hears trigger contacts of the colliders on its object (and, on a body's object, of
/// the colliders attached to that body). Implement only the calls you need.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>The first physics step in which <paramref name="other"/> overlaps one of our triggers (or we overlap its trigger).</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>Every later physics step while the overlap lasts.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended, or one of the two colliders was disabled, destroyed or stopped simulating.</summary>
    void OnTriggerExit(Collider other) { }
}
