using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Companion;

/// <summary>
/// The companion's steering: an invisible point, the dynamic target, glides to the chosen slot or
/// home, and every physics step the companion moves toward it with eased speeds, matching the
/// character's speed while it follows the home.
/// </summary>
public sealed class CompanionMovement : Behaviour
{
    /// <summary>Flight speed, units per second before easing; quick, so a slot change reads as a dart, not a drift.</summary>
    [EditorField] private float _moveSpeed = 6f;
    /// <summary>Speed of the small moves around the home, units per second before easing; a fifth of the flight, so idling looks lazy.</summary>
    [EditorField] private float _homeMoveSpeed = 1.2f;
    /// <summary>How far the companion may drift from the home before it flies back; small, so it stays close, yet a small step of the character does not set it flying.</summary>
    [EditorField] private float _maxTargetTransformProximity = 0.35f;
    // Seconds between samples of the character's speed; the pace lags one sample, so the companion trails rather than leads.
    [EditorField] private float _delayForCharacterSpeedAdaption = 0.25f;
    /// <summary>Speed factor by the remaining fraction of the flight (1 at the start, 0 at the target).</summary>
    [EditorField] private FloatCurve _moveEaseCurve = FloatCurve.Linear(0f, 0.35f, 1f, 1f); // slows to about a third on the way in, so it settles instead of overshooting
    [NotSaved] public Transform? _targetTransform;
    /// <summary>Time factor of the dynamic target's glide (seconds per unit, in effect); a few units glide in well under a second, so the flight starts at once, yet is no jump.</summary>
    [EditorField] private float _dynamicTransformTweenDuration = 0.35f;
    /// <summary>Farthest a target may lie from the home; anything beyond is treated as lost.</summary>
    [EditorField] private float _maxTargetDistanceFromHome = 60f;

    public EditorEvent StartedMoving = new();
    public EditorEvent StartedHomeMoving = new();
    [NotSaved] public Action<CompanionSlot?>? TargetReached;

    [NotSaved] private Vector3 _origin;
    [NotSaved] private Vector3 _targetPos;
    [NotSaved] private bool _shouldMoveToTarget;
    [NotSaved] private bool _shouldStayInTransformProximity;
    [NotSaved] private float _distance;
    [NotSaved] private Vector3 _direction;
    [NotSaved] private bool _isMoving;
    [NotSaved] private float _currentCharacterSpeed;
    [NotSaved] private float _walkSpeed, _runSpeed, _drag;
    [NotSaved] private bool _targetIsStillMoving;
    [NotSaved] private Transform? _homeTrans;
    [NotSaved] private CompanionHome? _home;
    [NotSaved] private CompanionAnimation? _animation;
    [NotSaved] private bool _homeMoving;
    [NotSaved] private bool _movingFastToKeepUpWithPlayer;
    [NotSaved] private CompanionSlot? _currentTargetSlot;
    [NotSaved] private float _rotation;
    [NotSaved] private bool _finishedSetup;
    [NotSaved] private RealSecondsWait? _waiter;
    [NotSaved] private bool _needsToReachHome;
    [NotSaved] private bool _restartMoveAnimation;
    [NotSaved] private CompanionTrail? _trail;
    [NotSaved] private CharacterMovement? _charMovement;
    [NotSaved] public float oldStepLength;
    /// <summary>Multiplier of the next glide's duration; 0 makes it instant. Back to 1 when a glide completes.</summary>
    [NotSaved] public float _dynamicTweenDurationOverride = 1f;
    [NotSaved] public CharacterStates? states;

    [NotSaved] private Tween _glide;
    [NotSaved] private Action? _onSlotGlideDone;
    [NotSaved] private Action? _onHomeGlideDone;
    [NotSaved] private float _sampledSpeed;
    [NotSaved] private bool _hasSample;

    // Read by tests, the benchmark and the controller.
    public bool FinishedSetup => _finishedSetup;
    public bool IsSteering => _shouldMoveToTarget;
    public bool IsStayingAtHome => _shouldStayInTransformProximity;
    public bool IsHomeMoving => _homeMoving;
    public bool IsMovingFastToKeepUp => _movingFastToKeepUpWithPlayer;
    public bool TargetIsStillMoving => _targetIsStillMoving;
    public float CurrentCharacterSpeed => _currentCharacterSpeed;
    public CompanionSlot? CurrentTargetSlot => _currentTargetSlot;
    public Vector3 DynamicTargetPosition => _targetTransform?.Position ?? Transform.Position;
    public float MaxTargetDistanceFromHome => _maxTargetDistanceFromHome;

    protected override void OnCreate()
    {
        var target = new SceneObject("DynamicTargetForCompanion");
        _targetTransform = target.Transform;
        _animation = GetComponent<CompanionAnimation>();
        _trail = GetComponent<CompanionTrail>();
        _waiter = new RealSecondsWait(_delayForCharacterSpeedAdaption);
        _charMovement = GameService.Instance?.CharacterMovement;
        if (_trail != null) StartedMoving.AddListener(_trail.ToggleOnTrails);
        _onSlotGlideDone = () => { _targetIsStillMoving = false; _dynamicTweenDurationOverride = 1f; };
        _onHomeGlideDone = () => { _shouldStayInTransformProximity = true; _dynamicTweenDurationOverride = 1f; };
    }

    protected override void OnStart()
    {
        states = GameService.Instance?.CharacterStates;
        ResetTargetTransform();
        StartRoutine(WaitForCharacterSetup());
        StartRoutine(CheckForCharacterSpeed());
    }

    protected override void OnDestroy()
    {
        _glide.Kill();
        if (_trail != null) StartedMoving.RemoveListener(_trail.ToggleOnTrails);
        if (_targetTransform != null) SceneObject.Destroy(_targetTransform.SceneObject);
    }

    /// <summary>Waits for the character's speeds, then lets the steering run.</summary>
    public IEnumerator WaitForCharacterSetup()
    {
        while (true)
        {
            if (_charMovement == null) _charMovement = GameService.Instance?.CharacterMovement;
            if (_charMovement != null && _charMovement.FinishedSetup) break;
            yield return null;
        }
        (_walkSpeed, _runSpeed, _drag) = _charMovement.GetMoveSpeed();
        float dt = GameTime.FixedDeltaTime;
        _trail?.SetMinMax((_homeMoveSpeed - _drag) * dt, _moveSpeed * dt);
        _finishedSetup = true;
    }

    /// <summary>Samples the character's speed every period; the adopted speed lags one period behind.</summary>
    public IEnumerator CheckForCharacterSpeed()
    {
        while (true)
        {
            if (_hasSample) _currentCharacterSpeed = _sampledSpeed;
            _sampledSpeed = SampleCharacterSpeed();
            _hasSample = true;
            _waiter ??= new RealSecondsWait(_delayForCharacterSpeedAdaption);
            yield return _waiter;
        }
    }

    private float SampleCharacterSpeed()
    {
        if (_charMovement == null) _charMovement = GameService.Instance?.CharacterMovement;
        if (_charMovement == null) return 0.8f * _runSpeed;
        if (states == null) states = GameService.Instance?.CharacterStates;
        if (_charMovement.GetMoveInput().X == 0f) return 0.8f * _runSpeed;
        if (_charMovement.IsRunning() && !(states?.IsJumping ?? false)) return 0.95f * _runSpeed;
        return 0.95f * _walkSpeed;
    }

    /// <summary>Glides the dynamic target to a slot and starts steering toward it.</summary>
    public void MoveToTarget(CompanionSlot slot)
    {
        if (_targetTransform == null) return;
        KillGlide();
        _currentTargetSlot = slot;
        _targetIsStillMoving = true;
        _homeMoving = false;
        var to = slot.GetPosition();
        float d = Vector3.Distance(_targetTransform.Position, to);
        float dd = d < 1f ? 0f : d;
        // The override also makes a slot glide instant, so a flight asked for at once is at once.
        float duration = _dynamicTransformTweenDuration * dd * _dynamicTransformTweenDuration * _dynamicTweenDurationOverride;
        _glide = _targetTransform.MoveTo(to, duration).OnComplete(_onSlotGlideDone!);
        _origin = Transform.Position;
        _shouldMoveToTarget = true;
        _trail?.PlayNewTargetParticles();
    }

    /// <summary>Glides the dynamic target to the home; once there, the companion keeps near the home.</summary>
    public void MoveAndStayAtHome(Transform homeTransform)
    {
        if (_targetTransform == null) return;
        KillGlide();
        _homeTrans = homeTransform;
        _home = homeTransform.SceneObject.GetComponent<CompanionHome>();
        _currentTargetSlot = _home;
        _movingFastToKeepUpWithPlayer = true;
        _needsToReachHome = true;
        var to = homeTransform.Position;
        float d = Vector3.Distance(_targetTransform.Position, to);
        float dd = d < 1f ? 0f : d;
        _glide = _targetTransform.MoveTo(to, dd * _dynamicTransformTweenDuration * _dynamicTweenDurationOverride).OnComplete(_onHomeGlideDone!);
    }

    // A glide stopped before its end must not keep a later arrival from counting.
    private void KillGlide()
    {
        if (_glide.IsActive) _targetIsStillMoving = false;
        _glide.Kill();
    }

    public void CancelStayInProximity() => _shouldStayInTransformProximity = false;

    /// <summary>Puts the dynamic target on the companion.</summary>
    public void ResetTargetTransform()
    {
        if (_targetTransform == null) return;
        KillGlide();
        _targetTransform.Position = Transform.Position;
        // A flight to a slot under way starts its glide again from here, or it would end on the spot.
        if (_shouldMoveToTarget && _currentTargetSlot != null && _currentTargetSlot != _home) MoveToTarget(_currentTargetSlot);
    }

    /// <summary>Hides the distortion for the rest of this flight.</summary>
    public void NoDistortionTrailUntilNextSlot() => _trail?.ToggleDistortionRenderer(false);

    /// <summary>The speed factor for the remaining fraction of the flight, times a speed.</summary>
    public float EaseSpeedByDistance(float value)
    {
        float total = Vector3.Distance(_targetPos, _origin);
        // No flight length (target on the origin): full speed, no divide by zero.
        float f = total > 1e-4f ? _distance / total : 1f;
        if (!float.IsFinite(f)) f = 1f;
        f = MathUtil.Clamp01(f);
        return _moveEaseCurve.Evaluate(f) * value;
    }

    protected override void OnFixedUpdate() => Steer(GameTime.FixedDeltaTime);

    /// <summary>One steering step of a given length (the physics step).</summary>
    public void Steer(float dt)
    {
        if (!_finishedSetup || _targetTransform == null) return;
        if (!GuardAgainstLostTarget()) return;
        var here = Transform.Position;
        // 1. where the dynamic target is, and how far
        _targetPos = _targetTransform.Position;
        _direction = _targetPos - here;
        _distance = _direction.Length();

        // 2. not flying: no trail
        if (!_shouldMoveToTarget) _trail?.ToggleOffTrails();
        // 3. arrival: within 0.06 is close enough to be invisible; never while the target still glides
        else if (_distance < 0.06f && !_targetIsStillMoving)
        {
            Transform.Rotation = 0f;
            // The flags are cleared before the event, not after: a listener that sends the companion on at once must not have its new flight cleared.
            var reached = _currentTargetSlot;
            _shouldMoveToTarget = false;
            _isMoving = false;
            _homeMoving = false;
            _movingFastToKeepUpWithPlayer = false;
            _needsToReachHome = false;
            _trail?.ToggleOffTrails();
            TargetReached?.Invoke(reached);
        }
        else
        {
            // 4. moving; 4.1 the take-off, home moves with their own animation
            if (!_isMoving || _restartMoveAnimation)
            {
                _isMoving = true;
                _restartMoveAnimation = false;
                if (_homeMoving) StartedHomeMoving.Invoke();
                else StartedMoving.Invoke();
            }
            // 4.2 step size: eased flight, slow home moves, or the character's pace while following the home
            float s;
            if (_homeMoving) s = EaseSpeedByDistance(_homeMoveSpeed) * dt;
            else if (!_shouldStayInTransformProximity || _movingFastToKeepUpWithPlayer || _needsToReachHome) s = EaseSpeedByDistance(_moveSpeed) * dt;
            else s = MathF.Max(0f, _currentCharacterSpeed - _drag * dt);
            oldStepLength = MathUtil.Lerp(oldStepLength, s, dt); // 4.3 speed changes soften over time
            if (!float.IsFinite(oldStepLength)) oldStepLength = 0f;
            // Never past the target: a step longer than what is left would only swing around it.
            float step = Math.Clamp(oldStepLength, 0f, MathF.Min(100f, _distance)); // 4.4
            if (_distance > 1e-6f) Transform.Position = here + _direction / _distance * step;
            _trail?.SetCompanionSpeed(oldStepLength); // 4.5
            // 4.6 head first along the flight; small moves at home keep their facing
            if (!_homeMoving && _distance > 1e-6f)
            {
                _rotation = MathF.Atan2(_direction.Y, _direction.X) * (180f / MathF.PI) - 90f;
                if (Transform.Rotation != _rotation) Transform.Rotation = _rotation;
            }
        }

        // 5. following the home: drifted too far, fly back; else stay, the target riding on the home
        if (_shouldStayInTransformProximity && !(_animation != null && _animation.IsPlayingAnIdleVariant) && _homeTrans != null)
        {
            if (_distance > _maxTargetTransformProximity)
            {
                _shouldMoveToTarget = true;
                if (_home != null && _currentTargetSlot == _home.Slot && _home.JustMoved) _homeMoving = true;
                else
                {
                    _restartMoveAnimation = true;
                    _homeMoving = false;
                    _movingFastToKeepUpWithPlayer = true;
                }
            }
            else
            {
                _movingFastToKeepUpWithPlayer = false;
                _restartMoveAnimation = true;
            }
            _targetTransform.Position = _homeTrans.Position;
        }
    }

    // A target that went to infinity (or a companion that did) is dropped: the companion is put back
    // on the home, or, without one, stays where it was. Distance counts only in flight: a companion
    // seated (or locked) in a slot stays there however far the character walks. False: nothing more
    // to do this step.
    private bool GuardAgainstLostTarget()
    {
        var here = Transform.Position;
        var target = _targetTransform!.Position;
        var anchor = _homeTrans != null ? _homeTrans.Position : here;
        float max2 = _maxTargetDistanceFromHome * _maxTargetDistanceFromHome;
        bool far = _shouldMoveToTarget && Finite(anchor);
        bool hereBad = !Finite(here) || (far && Vector3.DistanceSquared(here, anchor) > max2);
        bool targetBad = !Finite(target) || (far && Vector3.DistanceSquared(target, anchor) > max2);
        if (!hereBad && !targetBad) return true;
        _glide.Kill();
        _targetIsStillMoving = false;
        var safe = _homeTrans != null && Finite(_homeTrans.Position) ? _homeTrans.Position : (Finite(here) ? here : Vector3.Zero);
        if (hereBad)
        {
            if (Transform.Parent != null && !Finite(Transform.Parent.Position)) Transform.SetParent(null, keepWorld: false);
            Transform.Position = safe;
        }
        _targetTransform.Position = safe;
        oldStepLength = 0f;
        return false;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
