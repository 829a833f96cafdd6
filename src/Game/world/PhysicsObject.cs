using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.World;

/// <summary>Switches a group of physics bodies (and their colliders) on or off together.</summary>
public sealed class PhysicsObject : Behaviour
{
    public List<PhysicsBody?> Rigids = new();
    /// <summary>Raised after every <see cref="SetSimulated"/>, whichever the value.</summary>
    public EditorEvent OnSetSimulatedTrue = new();
    /// <summary>Seconds of real time before <see cref="DelayedPhysicsShutOff"/> switches the bodies off.</summary>
    public float DelayForPhysicsShutOff = 3f;

    [NotSaved] private Action? _shutOff;
    [NotSaved] private readonly List<Collider> _colliders = new();

    /// <summary>Sets every body's simulation; their colliders are switched on either way.</summary>
    public void SetSimulated(bool simulated)
    {
        for (int i = 0; i < Rigids.Count; i++)
        {
            if (Rigids[i] is not { } body) continue;
            body.Simulated = simulated;
            SetColliders(body, true);
        }
        OnSetSimulatedTrue.Invoke();
    }

    /// <summary>After <see cref="DelayForPhysicsShutOff"/> seconds of real time, switches every body and its colliders off.</summary>
    public void DelayedPhysicsShutOff() => Tweens.DelayedCall(DelayForPhysicsShutOff, _shutOff ??= ShutOff, realTime: true).SetTarget(this);

    private void ShutOff()
    {
        for (int i = 0; i < Rigids.Count; i++)
        {
            if (Rigids[i] is not { } body || body == null) continue;
            body.Simulated = false;
            SetColliders(body, false);
        }
    }

    private void SetColliders(PhysicsBody body, bool on)
    {
        _colliders.Clear();
        body.SceneObject.GetComponents(_colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
    }
}
