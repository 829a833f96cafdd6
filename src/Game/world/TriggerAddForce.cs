using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.World;

/// <summary>
/// A body that is pushed away when something enters its trigger and pulled back when it leaves,
/// then rests for a moment before it reacts again.
/// </summary>
public sealed class TriggerAddForce : Behaviour, ITriggerReceiver
{
    public float pushForce;
    /// <summary>Seconds of real time after a push before the next contact counts.</summary>
    public float ReenableAfterXSeconds = 0.5f;
    [NotSaved] public bool readyForPush = true;
    [NotSaved] public PhysicsBody? rb2D;

    [NotSaved] private Action? _reenable;

    protected override void OnStart()
    {
        rb2D = GetComponent<PhysicsBody>();
        if (rb2D == null) Log.Error(SceneObject.Path + ": TriggerAddForce needs a PhysicsBody on its object; it pushes nothing", this);
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!readyForPush) return;
        AddForceToTrigger(Transform.Position - other.Transform.Position);
        CoolDown();
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (!readyForPush) return;
        AddForceToTrigger(other.Transform.Position - Transform.Position);
        CoolDown();
    }

    /// <summary>Pushes the body once along <paramref name="direction"/> × <see cref="pushForce"/> (a farther contact pushes harder).</summary>
    public void AddForceToTrigger(Vector3 direction)
    {
        if (rb2D != null) rb2D.AddForce(new Vector2(direction.X, direction.Y) * pushForce);
        readyForPush = false;
    }

    /// <summary>Lets the next contact push again.</summary>
    public void Reenable() => readyForPush = true;

    private void CoolDown() => Tweens.DelayedCall(ReenableAfterXSeconds, _reenable ??= Reenable, realTime: true).SetTarget(this);
}
