using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Companion;

/// <summary>
/// A slot the player can lock the companion into with the secondary action: the companion stays here,
/// holding whatever the lock events drive, until it is unlocked. Every attempt is followed by a short
/// lock-out, and zones under the slot can forbid locking or unlocking.
/// </summary>
public sealed class CompanionLockSlot : CompanionSlot
{
    public bool CanBeLocked = true;
    /// <summary>After the first lock, refuse every further toggle until <see cref="SetLockable"/> re-enables it.</summary>
    [EditorField] private bool _selfBlockWhenLocked = false;
    [EditorField] private float _blockAfterInput = 0.2f;
    [EditorField] private EditorEvent _onLockSlot_Locked = new();
    [EditorField] private EditorEvent _onLockSlot_Unlocked = new();
    /// <summary>Set by the companion on arrival: it locks or unlocks itself here.</summary>
    [NotSaved] public Action<bool>? OnLock;
    [NotSaved] public bool _locked;
    [NotSaved] public bool _playerIsInNoLockZone;
    [NotSaved] public bool _playerIsInNoUnlockZone;
    [EditorField] private AudioEmitter? _emitter_Lock = null;
    [EditorField] private AudioEmitter? _emitter_Unlock = null;
    [NotSaved] private bool _blockedByTimer;
    [NotSaved] private float _blockTimer;

    /// <summary>The lock events, for code that listens (scenes wire them in content).</summary>
    public EditorEvent LockedEvent => _onLockSlot_Locked;
    public EditorEvent UnlockedEvent => _onLockSlot_Unlocked;
    public bool IsLocked => _locked;
    public bool IsBlockedByTimer => _blockedByTimer;

    protected override void OnStart()
    {
        _blockTimer = _blockAfterInput;
        _onLockSlot_Locked.AddListener(PlayLockSound);
        _onLockSlot_Unlocked.AddListener(PlayUnlockSound);
    }

    protected override void OnDestroy()
    {
        _onLockSlot_Locked.RemoveListener(PlayLockSound);
        _onLockSlot_Unlocked.RemoveListener(PlayUnlockSound);
    }

    private void PlayLockSound() { if (_emitter_Lock != null) _emitter_Lock.Play(); }
    private void PlayUnlockSound() { if (_emitter_Unlock != null) _emitter_Unlock.Play(); }

    public override void OnInteractFromCharacter() => Toggle();

    /// <summary>Locks or unlocks, unless locking is off, the lock-out still runs, or a zone forbids it.</summary>
    public void Toggle()
    {
        if (!CanBeLocked || _blockedByTimer) return;
        _blockedByTimer = true;
        _blockTimer = _blockAfterInput;
        if (!_locked && _playerIsInNoLockZone) return;
        if (_locked && _playerIsInNoUnlockZone) return;
        _locked = !_locked;
        OnLock?.Invoke(_locked);
        if (_locked)
        {
            _onLockSlot_Locked.Invoke();
            if (_selfBlockWhenLocked) CanBeLocked = false;
        }
        else _onLockSlot_Unlocked.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!_blockedByTimer) return;
        _blockTimer -= GameTime.DeltaTime;
        if (_blockTimer < 0f)
        {
            _blockedByTimer = false;
            _blockTimer = _blockAfterInput;
        }
    }

    public void SetLockable(bool lockable) => CanBeLocked = lockable;

    public void TriggeredNoLockZone(bool inside) => _playerIsInNoLockZone = inside;

    public void TriggeredNoUnlockZone(bool inside) => _playerIsInNoUnlockZone = inside;
}
