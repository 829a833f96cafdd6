using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Game.Companion;

/// <summary>A trigger zone under a lock slot in which the character may not lock (or unlock) the companion there.</summary>
public sealed class CompanionNoLockHelper : Behaviour, ITriggerReceiver
{
    public bool NoLockZone;
    public bool NoUnlockZone;
    [NotSaved] private CompanionLockSlot? _lockSlot;

    protected override void OnStart() => _lockSlot = GetComponentInParent<CompanionLockSlot>();

    void ITriggerReceiver.OnTriggerEnter(Collider other) => Set(other, true);

    void ITriggerReceiver.OnTriggerExit(Collider other) => Set(other, false);

    private void Set(Collider other, bool inside)
    {
        if (_lockSlot == null || !other.CompareTag("Player")) return;
        if (NoLockZone) _lockSlot.TriggeredNoLockZone(inside);
        if (NoUnlockZone) _lockSlot.TriggeredNoUnlockZone(inside);
    }
}
