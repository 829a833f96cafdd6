using System.Collections;
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Game.Companion;

/// <summary>
/// The companion's decision layer: listens to the character's target area, decides where to fly,
/// keeps the current, previous and pending slot, handles arrival, locking and the secondary action,
/// and drives the flying sound and the animation. Every 0.1 s of real time it serves a pending slot
/// and asks the target area again.
/// </summary>
public sealed class CompanionController : Behaviour, ILockedCompanion, ICompanionPlacement
{
    [EditorField] private AudioEmitter? _flyEvent = null;
    [NotSaved] private CompanionTargetTrigger? _targetTrigger;
    [NotSaved] public CompanionHome? Home;
    [NotSaved] private CompanionMovement? _mover;
    [NotSaved] private CompanionAnimation? _animation;
    [NotSaved] public bool _canChangeLocation;
    [NotSaved] public bool _actuallySitsInSlot;
    [NotSaved] public CompanionSlot? _currentSlot;
    [NotSaved] public CompanionSlot? _oldSlot;
    [NotSaved] public CompanionSlot? _cachedSlot;
    [NotSaved] private RestartableRealWait? _waiter;
    [NotSaved] public bool _locked;
    [NotSaved] private CharacterStates? _states;

    [NotSaved] private GeneralInputHandler? _input;
    [NotSaved] private bool _triggerHandling;
    [NotSaved] private Action<CompanionSlot>? _onEntered;
    [NotSaved] private Action<CompanionSlot>? _onExit;
    [NotSaved] private Action<bool>? _onSlotLock;
    [NotSaved] private CompanionHome? _listenedHome;
    [NotSaved] private Vector3 _lockedOffset;

    /// <summary>Passes of the periodic routine so far (tests follow the 0.1 s rhythm with it).</summary>
    public int RoutinePasses { get; private set; }
    public CompanionMovement? Mover => _mover;
    public bool IsSeatedInSlot => _actuallySitsInSlot;
    public bool CanChangeLocation => _canChangeLocation;

    bool ILockedCompanion.IsLocked => _locked;

    void ILockedCompanion.InteractWithCurrentSlot()
    {
        if (_currentSlot != null) _currentSlot.OnInteractFromCharacter();
    }

    protected override void OnCreate() => Home = Objects.FindFirst<CompanionHome>();

    protected override void OnStart()
    {
        // 1. the parts of the companion and the target area
        _mover = GetComponent<CompanionMovement>();
        _animation = GetComponent<CompanionAnimation>();
        _targetTrigger = Objects.FindFirst<CompanionTargetTrigger>();
        _onEntered = OnTargetTriggerEnteredNewSlot;
        _onExit = OnTargetTriggerExitSlot;
        _onSlotLock = OnSlotLock;
        if (_mover != null)
        {
            // 2.
            _mover.TargetReached += ReachedTarget;
            _mover.StartedMoving.AddListener(OnStartMoving);
            _mover.StartedHomeMoving.AddListener(OnStartHomeMoving);
        }
        _input = GameService.Instance?.InputHandler;
        if (_input != null) _input.SecondaryAction += OnSecondaryActionFromCharacter;
        _states = GameService.Instance?.CharacterStates; // 3.
        EnsureHome();
        // 4. ten passes a second: slot changes feel immediate and cost little
        _waiter = new RestartableRealWait(0.1f);
        _canChangeLocation = true;
        SetTriggerHandling(true);
        // 5. the first pass runs now with nothing pending; home is served on the next, once slots in reach had their say
        StartRoutine(CompanionRoutine());
        _cachedSlot = Home;
    }

    protected override void OnDestroy()
    {
        if (_mover != null)
        {
            _mover.TargetReached -= ReachedTarget;
            _mover.StartedMoving.RemoveListener(OnStartMoving);
            _mover.StartedHomeMoving.RemoveListener(OnStartHomeMoving);
        }
        if (_input != null) _input.SecondaryAction -= OnSecondaryActionFromCharacter;
        if (_listenedHome != null) _listenedHome.OnCompanionEnterSlot.RemoveListener(ReachedHome);
        SetTriggerHandling(false);
    }

    // Without a home in the scene the companion makes one beside the character, so it always has
    // somewhere to return to.
    private void EnsureHome()
    {
        if (Home == null) Home = Objects.FindFirst<CompanionHome>();
        if (Home == null)
        {
            Log.Warning("No CompanionHome in the scene; the companion makes one beside the character.", this);
            var parent = new SceneObject("CompanionHomeParent");
            var p = _states != null ? _states.Transform.Position + Vector3.UnitY : Transform.Position;
            parent.Transform.Position = p;
            var home = new SceneObject("CompanionHome");
            home.Transform.SetParent(parent.Transform, keepWorld: false);
            Home = home.AddComponent<CompanionHome>();
        }
        if (_listenedHome != Home)
        {
            if (_listenedHome != null) _listenedHome.OnCompanionEnterSlot.RemoveListener(ReachedHome);
            Home.OnCompanionEnterSlot.AddListener(ReachedHome);
            _listenedHome = Home;
        }
    }

    /// <summary>The periodic routine: serve a pending slot, then ask the target area again; every 0.1 s of real time.</summary>
    public IEnumerator CompanionRoutine()
    {
        while (true)
        {
            RoutinePasses++;
            // 1. serve the slot that waited for the companion to be free
            if (_canChangeLocation && _cachedSlot != null)
            {
                Log.Info("Companion serves the pending slot " + _cachedSlot.Name, this);
                var slot = _cachedSlot;
                _cachedSlot = null;
                MoveTo(slot);
            }
            else if (!ReferenceEquals(_cachedSlot, null) && _cachedSlot == null) _cachedSlot = null; // destroyed while pending
            CheckCurrentSlotStillThere();
            // 2. a slot still under the target area asks again, in case its first request was refused
            if (!_locked && _targetTrigger != null) _targetTrigger.RecheckCollider();
            yield return _waiter; // 3. restarted by every move, so a fresh request gets its full wait
        }
    }

    protected override void OnFixedUpdate() => RideLockedSlot();

    protected override void OnLateUpdate() => RideLockedSlot();

    private void RideLockedSlot()
    {
        if (!_locked || _currentSlot == null || !CompanionSlot.IsUsable(_currentSlot)) return;
        var p = _currentSlot.GetPosition() + _lockedOffset;
        if (p.LengthSquared() < FarAway * FarAway) Transform.Position = p;
    }

    // Positions past this are no place to fly to or ride along with.
    private const float FarAway = 1e5f;

    // A slot destroyed, or gone to where nothing can follow, sends the companion home.
    private void CheckCurrentSlotStillThere()
    {
        if (ReferenceEquals(_currentSlot, null) || _currentSlot == Home) return;
        bool lost = !CompanionSlot.IsUsable(_currentSlot) || _currentSlot!.GetPosition().LengthSquared() > FarAway * FarAway;
        if (!lost && Home != null && _mover != null)
        {
            float max = _mover.MaxTargetDistanceFromHome;
            lost = Vector3.DistanceSquared(_currentSlot!.GetPosition(), Home.GetPosition()) > max * max && !_locked;
        }
        if (lost) ReturnHomeFromLostSlot();
    }

    private void ReturnHomeFromLostSlot()
    {
        Log.Warning("The companion's slot is gone; it returns home.", this);
        if (_locked)
        {
            _locked = false;
            SetTriggerHandling(true);
            _targetTrigger?.OnSlotLock(false);
        }
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        var p = Transform.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.LengthSquared() > FarAway * FarAway)
        {
            Transform.Position = Home != null ? Home.GetPosition() : Vector3.Zero;
            _mover?.ResetTargetTransform();
        }
        _currentSlot = null;
        _oldSlot = null;
        _canChangeLocation = true;
        MoveTo(Home);
    }

    /// <summary>The target area touches a slot.</summary>
    public void OnTargetTriggerEnteredNewSlot(CompanionSlot slot)
    {
        if (slot == _currentSlot || slot == _cachedSlot) return;
        if (_canChangeLocation || _currentSlot == Home) MoveTo(slot);
        else
        {
            _mover?.CancelStayInProximity();
            _cachedSlot = slot;
        }
    }

    /// <summary>The target area left its slot (also used to release the companion).</summary>
    public void OnTargetTriggerExitSlot(CompanionSlot slot)
    {
        _waiter?.Restart();
        if (_canChangeLocation) MoveTo(Home);
        else _cachedSlot = Home;
    }

    /// <summary>Fly to a slot or home; refused while locked. A slot that cannot be reached means home.</summary>
    public void MoveTo(CompanionSlot? slot)
    {
        if (_locked) return;
        EnsureHome();
        if (!CompanionSlot.IsUsable(slot)) slot = Home;
        // Asking again for the same place keeps the slot it is leaving, whose exit is still to come.
        if (!ReferenceEquals(_currentSlot, null) && _currentSlot != slot) _oldSlot = _currentSlot;
        _canChangeLocation = false;
        _actuallySitsInSlot = false;
        _currentSlot = slot;
        _waiter?.Restart();
        if (_mover == null) return;
        if (slot == Home) _mover.MoveAndStayAtHome(Home!.Transform);
        else
        {
            _mover.CancelStayInProximity();
            _mover.MoveToTarget(slot!);
        }
    }

    /// <summary>Fly to a slot with the dynamic target there at once.</summary>
    public void MoveToImmediately(CompanionSlot? slot)
    {
        if (_mover != null) _mover._dynamicTweenDurationOverride = 0f;
        MoveTo(slot);
    }

    /// <summary>Arrival at the mover's target.</summary>
    public void ReachedTarget(CompanionSlot? target)
    {
        // 1. an arrival at a slot we no longer want is ignored
        if (target != _currentSlot || ReferenceEquals(target, null))
        {
            Log.Warning("Reached a target which shouldn't really be the target!", this);
            return;
        }
        if (target == null) { ReturnHomeFromLostSlot(); return; } // destroyed on the way
        // 2. free again; the slot learns it is taken
        _canChangeLocation = true;
        target.OnCompanionEnterSlot.Invoke();
        if (_flyEvent != null) _flyEvent.Stop();
        if (target == Home) return; // 3. the home's own event has already greeted it
        // 4.
        _actuallySitsInSlot = true;
        _animation?.TriggerAnimation(SlotAnimation(target));
        if (target is CompanionLockSlot lockSlot) lockSlot.OnLock = _onSlotLock; // 5.
    }

    private static string SlotAnimation(CompanionSlot slot)
    {
        if (slot.UseAnchorsForAnimation) return CompanionAnimation.Idle_Slot;
        if (slot.UseCustomAnimation && slot.CustomAnimation.Length > 0) return slot.CustomAnimation;
        return CompanionAnimation.Idle;
    }

    /// <summary>Arrival at home.</summary>
    public void ReachedHome()
    {
        if (_currentSlot != Home || Home == null) return;
        _animation?.DoIdle();
        Home.StartMovingAround();
    }

    /// <summary>Subscribes to (or leaves) the target area's slot events.</summary>
    public void SetTriggerHandling(bool on)
    {
        if (_targetTrigger == null || on == _triggerHandling) return;
        _triggerHandling = on;
        if (on)
        {
            _targetTrigger.EnteredSlotEvent += _onEntered;
            _targetTrigger.ExitSlotEvent += _onExit;
        }
        else
        {
            _targetTrigger.EnteredSlotEvent -= _onEntered;
            _targetTrigger.ExitSlotEvent -= _onExit;
        }
    }

    public void OnStartMoving()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        if (!ReferenceEquals(_oldSlot, null) && _oldSlot != Home && !_actuallySitsInSlot)
        {
            if (_oldSlot != null) _oldSlot.OnCompanionExitSlot.Invoke();
            _oldSlot = null;
        }
        if (_flyEvent != null && !_flyEvent.IsPlaying) _flyEvent.Play();
        _animation?.Move();
    }

    public void OnStartHomeMoving()
    {
        if (_flyEvent != null && !_flyEvent.IsPlaying) _flyEvent.Play();
        _animation?.HomeMove();
    }

    /// <summary>The lock slot locks (true) or unlocks (false) the companion seated in it.</summary>
    public void OnSlotLock(bool locked)
    {
        if (!_actuallySitsInSlot || locked == _locked || _currentSlot == null) return; // 1.
        // 2. locked, the target area stops offering other slots
        _locked = locked;
        SetTriggerHandling(!locked);
        _targetTrigger?.OnSlotLock(locked);
        // 3. locked
        if (locked)
        {
            if (_currentSlot.UseAnchorsForAnimation)
            {
                _animation?.StickToSlotAnchors(_currentSlot.SlotAnchors);
                _animation?.TriggerAnimation(CompanionAnimation.Idle_SlotLocked);
            }
            // It rides on the slot rather than becoming its child, so a slot destroyed with the
            // companion locked in it cannot take the companion with it.
            _lockedOffset = Transform.Position - _currentSlot.GetPosition();
            return;
        }
        // 4. unlocked: back to the seated pose; with no slot under the area, straight home
        _animation?.TriggerAnimation(SlotAnimation(_currentSlot));
        if (_targetTrigger == null || !_targetTrigger.RecheckCollider())
        {
            _canChangeLocation = true;
            if (_mover != null) _mover._dynamicTweenDurationOverride = 0f;
            MoveTo(Home);
        }
    }

    /// <summary>The player's secondary action: use the slot the companion sits in.</summary>
    public void OnSecondaryActionFromCharacter()
    {
        if (_states == null) _states = GameService.Instance?.CharacterStates;
        if (_states != null && (_states.BlockInteract || _states.BlockMoveAndJump)) return;
        if (_currentSlot == null || !_actuallySitsInSlot) return;
        _currentSlot.OnInteractFromCharacter();
    }

    public CompanionSlot? GetCurrentSlot() => _currentSlot;

    public bool IsLockedInSlot() => _locked;

    public void NoDistortionTrailUntilNextSlot() => _mover?.NoDistortionTrailUntilNextSlot();

    /// <summary>Unlocks a locked lock slot even if it was made unlockable.</summary>
    public void ForceUnlockAndResetTogable()
    {
        if (_actuallySitsInSlot && _locked && _currentSlot is CompanionLockSlot lockSlot)
        {
            lockSlot.CanBeLocked = true;
            OnSecondaryActionFromCharacter();
        }
    }

    /// <summary>The transform of the companion's skeleton.</summary>
    public Transform? GetSkeletonTransform() => _animation?.GetSkeleton()?.Transform;

    public void ResetTargetTransform()
    {
        if (_mover == null) _mover = GetComponent<CompanionMovement>();
        _mover?.ResetTargetTransform();
    }

    /// <summary>Puts the companion somewhere at once, its dynamic target with it.</summary>
    public void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        ResetTargetTransform();
    }
}
