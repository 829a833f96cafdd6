using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Companion;

/// <summary>
/// The companion's home: a point beside the character that follows it smoothly, bobs, and now and
/// then hops to a random spot nearby while the character stands still. The follow moves the home's
/// parent; the hops move the home itself.
/// </summary>
public sealed class CompanionHome : CompanionSlot
{
    /// <summary>The home itself, set before the first frame; the companion's steering compares its target with it.</summary>
    [NotSaved] public CompanionSlot? Slot;
    /// <summary>Amplitude of the vertical bobbing.</summary>
    public float MaxSinDeviation = 0.08f;
    /// <summary>Duration of one hop, in seconds.</summary>
    [EditorField] private float _moveSpeed = 1.2f;
    [EditorField] private float _lowerDampingWall = 0.4f;
    [EditorField] private float _minWaitTimeBetweenMoves = 2f;
    [EditorField] private float _minSqrDistanceToNewPosition = 0.04f;
    [EditorField] private int _moveStartingChanceInPercent = 20;
    public bool FollowPlayer = true;
    public bool DontFollowOnJump;
    [EditorField] private float _followYDampingTime = 0.35f;
    [EditorField] private float _followDampMaxDist = 2.5f;
    [EditorField] private BoxCollider? _companionHomeArea = null;
    [EditorField] private Collider? _playerPhysicsCol = null;
    /// <summary>Set by a hop; cleared 0.4 s after it ends.</summary>
    [NotSaved] public bool JustMoved;
    [NotSaved] public bool _manuallyControlled;
    [EditorField] private Vector3 _offsetFromCharacter = new(0f, 1f, 0f);

    [NotSaved] private Collider? _playerMainCol;
    [NotSaved] private RealSecondsWait? _waiter;
    [NotSaved] private int _currentMoveChance = 50;
    [NotSaved] private Vector3 _centerLocal;
    [NotSaved] private Routine? _movingRoutine;
    [NotSaved] private bool _routineActive;
    [NotSaved] private CharacterMovement? _charMovement;
    [NotSaved] private CompanionController? _companion;
    [NotSaved] private CharacterStates? _states;
    [NotSaved] private Vector3 _refVelo;
    [NotSaved] private float _ketchupMultiplier = 1f;
    [NotSaved] private Tween _moveTween;
    [NotSaved] private Action? _clearJustMoved;
    [NotSaved] private Action? _onMoveDone;
    [NotSaved] private bool _moveDone;

    /// <summary>The current chance of a hop, in percent.</summary>
    public int CurrentMoveChance => _currentMoveChance;
    public bool IsMovingAround => _routineActive;

    protected override void OnStart()
    {
        Service();
        _waiter = new RealSecondsWait(_minWaitTimeBetweenMoves);
        _centerLocal = Transform.LocalPosition;
        Slot = this;
        Transform.Parent?.SetParent(null, keepWorld: true);
        _currentMoveChance = 50;
        _clearJustMoved = () => JustMoved = false;
        _onMoveDone = () =>
        {
            _moveDone = true;
            Tweens.DelayedCall(0.4f, _clearJustMoved, realTime: true).SetTarget(this);
        };
    }

    private void Service()
    {
        var service = GameService.Instance;
        if (_states == null) _states = service?.CharacterStates;
        if (_charMovement == null) _charMovement = service?.CharacterMovement;
        if (_companion == null) _companion = service?.CompanionController;
        if (_playerMainCol == null) _playerMainCol = _states?.GetComponent<CharacterCollision>()?.MainCollider;
    }

    protected override void OnLateUpdate()
    {
        if (!FollowPlayer || _manuallyControlled) return;
        if (_states == null) { Service(); if (_states == null) return; }
        var parent = Transform.Parent ?? Transform;
        var p = _states.Transform.Position + _offsetFromCharacter;
        var current = parent.Position;
        float dist = Vector3.Distance(p, current);
        _ketchupMultiplier = dist > _followDampMaxDist ? _lowerDampingWall : 1f;
        Vector3 goal;
        if (DontFollowOnJump)
        {
            if (_states.IsJumping) return;
            goal = p + Vector3.UnitY * (MathF.Sin(GameTime.Time) * MaxSinDeviation);
        }
        else goal = p;
        parent.Position = SmoothDamp(current, goal, ref _refVelo, MathF.Max(1e-4f, _followYDampingTime * _ketchupMultiplier), 100f, GameTime.DeltaTime);
    }

    // Critically damped spring toward the goal, at most maxSpeed fast.
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector3.Normalize(change) * maxChange;
        var goal = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = goal + (change + temp) * exp;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    /// <summary>Starts the hop routine unless it runs.</summary>
    public void StartMovingAround()
    {
        if (_routineActive || !SceneObject.ActiveInHierarchy) return;
        _movingRoutine = StartRoutine(MovingHomeRoutine());
    }

    private IEnumerator MovingHomeRoutine()
    {
        _routineActive = true;
        while (true)
        {
            _waiter ??= new RealSecondsWait(_minWaitTimeBetweenMoves);
            yield return _waiter;
            if (!ShouldMove()) continue;
            yield return null;
            Vector3 spot;
            while (!TryDrawSpot(out spot)) yield return null;
            _moveDone = false;
            MoveToTarget(spot);
            while (!_moveDone && _moveTween.IsActive) yield return null;
        }
    }

    /// <summary>Whether to hop now: never while the character moves or the companion is away; otherwise by a chance that grows with every refusal.</summary>
    public bool ShouldMove()
    {
        Service();
        if (_charMovement != null && _charMovement.IsMoving()) return false;
        if (_companion == null || _companion.GetCurrentSlot() != this) return false;
        int r = Rand.Range(0, 100);
        if (r < _currentMoveChance)
        {
            _currentMoveChance = _moveStartingChanceInPercent;
            return true;
        }
        _currentMoveChance += 15;
        return false;
    }

    private bool TryDrawSpot(out Vector3 spot)
    {
        spot = Transform.Position;
        if (_companionHomeArea == null) return false;
        var b = _companionHomeArea.Bounds;
        if (b.Size.X <= 0f && b.Size.Y <= 0f) return false;
        var z = Transform.Position.Z;
        spot = new Vector3(Rand.Range(b.Min.X, b.Max.X), Rand.Range(b.Min.Y, b.Max.Y), z);
        if (Vector3.DistanceSquared(spot, Transform.Position) <= _minSqrDistanceToNewPosition) return false;
        var p2 = new Vector2(spot.X, spot.Y);
        if (_playerMainCol != null && _playerMainCol.OverlapPoint(p2)) return false;
        if (_playerPhysicsCol != null && _playerPhysicsCol.OverlapPoint(p2)) return false;
        return true;
    }

    /// <summary>A hop to a world point; <see cref="JustMoved"/> holds until 0.4 s after it ends.</summary>
    public Tween MoveToTarget(Vector3 point)
    {
        JustMoved = true;
        _moveTween.Kill();
        _moveTween = Transform.MoveTo(point, _moveSpeed).OnComplete(_onMoveDone ?? (() => JustMoved = false));
        return _moveTween;
    }

    /// <summary>Stops the hops and floats back to where the home started beside its parent.</summary>
    public void StopMovingAndRecenter()
    {
        _routineActive = false;
        StopRoutine(_movingRoutine);
        _movingRoutine = null;
        JustMoved = true;
        _moveTween.Kill();
        _moveTween = Transform.LocalMoveTo(_centerLocal, _moveSpeed).OnComplete(_onMoveDone ?? (() => JustMoved = false));
    }

    /// <summary>Suspends following (a scene's opening moves the home itself) and puts the home at its parent's origin.</summary>
    public void EnableManualFollowMovement()
    {
        _manuallyControlled = true;
        Transform.LocalPosition = Vector3.Zero;
    }

    public void DisableManualFollowMovement() => _manuallyControlled = false;

    protected override void OnDestroy() => _moveTween.Kill();
}
