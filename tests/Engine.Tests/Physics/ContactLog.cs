/*
 * Turns contact callbacks into strings that tests can count or compare in order. A test adds it to
 * an object, runs physics steps, then reads the list or asks for a count by kind.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>Records every contact call its object receives, in order, as "kind:other".</summary>
public sealed class ContactLog : Behaviour, ITriggerReceiver, ICollisionReceiver
{
    public readonly List<string> Events = new();
    public bool ThrowOnEnter;

    public void OnTriggerEnter(Collider other)
    {
        // Recorded before the optional throw, so a failing enter call still shows in the list.
        Events.Add("TriggerEnter:" + other.SceneObject.Name);
        if (ThrowOnEnter) throw new InvalidOperationException("receiver failed on purpose");
    }

    public void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.SceneObject.Name);
    public void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.SceneObject.Name);
    public void OnCollisionEnter(in CollisionContact contact) => Events.Add("CollisionEnter:" + contact.Other.SceneObject.Name);
    public void OnCollisionStay(in CollisionContact contact) => Events.Add("CollisionStay:" + contact.Other.SceneObject.Name);
    public void OnCollisionExit(in CollisionContact contact) => Events.Add("CollisionExit:" + contact.Other.SceneObject.Name);

    /// <summary>
    /// The added colon makes the kind match in full: "CollisionEnter" counts
    /// "CollisionEnter:Floor", while "Collision" counts nothing.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));
}
