using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Character;

/// <summary>
/// A solid collider that gives way after the character has pushed against it for some physics
/// steps, and becomes solid again a moment later (a bush, a curtain of vines).
/// </summary>
public sealed class PartialPhysicalCollision : Behaviour, ICollisionReceiver
{
    /// <summary>Contact steps tolerated; the next one makes the collider give way.</summary>
    public int FramesToStayInCollider;
    /// <summary>Seconds of real time until the collider is solid again.</summary>
    public float ReenableAfterXSeconds = 0.5f;
    /// <summary>Raised when the collider gives way.</summary>
    public EditorEvent CollisionTriggered = new();
    [NotSaved] private Collider? _col;
    [NotSaved] private int _stayedFrames;

    [NotSaved] private int _step;
    [NotSaved] private int _countedStep = -1;
    [NotSaved] private Action? _reenable;

    /// <summary>Whether the collider is solid now.</summary>
    public bool IsSolid => _col != null && _col.Enabled;

    protected override void OnStart()
    {
        _col = GetComponent<Collider>();
        if (_col == null) Log.Error(SceneObject.Path + ": PartialPhysicalCollision needs a collider on its object; it does nothing", this);
    }

    protected override void OnFixedUpdate() => _step++;

    void ICollisionReceiver.OnCollisionEnter(in CollisionContact contact) => CountStep();

    void ICollisionReceiver.OnCollisionStay(in CollisionContact contact) => CountStep();

    // Several contacts in one step (two of the character's colliders, two points) count as one step.
    private void CountStep()
    {
        if (_col == null || !_col.Enabled || _countedStep == _step) return;
        _countedStep = _step;
        _stayedFrames++;
        if (_stayedFrames <= FramesToStayInCollider) return;
        _stayedFrames = 0;
        _col.Enabled = false;
        CollisionTriggered.Invoke();
        Tweens.DelayedCall(ReenableAfterXSeconds, _reenable ??= Reenable, realTime: true).SetTarget(this);
    }

    /// <summary>Makes the collider solid again.</summary>
    public void Reenable()
    {
        if (_col != null) _col.Enabled = true;
    }
}
