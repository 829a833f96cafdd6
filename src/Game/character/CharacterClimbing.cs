using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;
using Tavrin;

namespace Lorestone.Game.Character;

/// <summary>
/// Animation-driven climbing: each rung step, the climb over the top and the climb down from a
/// ledge is an animation, and while it plays the body follows a reference bone so hands and feet
/// stay planted. Step heights are read once at start-up from the animations on a hidden copy.
/// </summary>
public sealed class CharacterClimbing : Behaviour
{
    /// <summary>What the climber is doing.</summary>
    public enum ClimbingPhase { Climb = 0, ClimbUp = 1, ClimbDown = 2, None = 3 }

    /// <summary>Follows the pushing foot during rung steps (carries a bone follower).</summary>
    public Transform? ClimbingRef;
    /// <summary>Followed during the climb over the top.</summary>
    public Transform? ClimbingUpRef;
    /// <summary>Followed during the climb down from a ledge.</summary>
    public Transform? ClimbingDownRef;
    [EditorField] private float _climbDownOffset = 0.02f;

    private float _maxYPos_Climb_0;
    private float _maxYPos_Climb_1;
    private float _maxYPos_ClimbUp_0;
    private float _maxYPos_ClimbDown;
    private float _transformToFootOffsetY;

    private ClimbingPhase currentClimbingPhase = ClimbingPhase.None;
    private bool _climbingUp;
    private bool _climbingDown;
    private bool _animationIsRunning;
    private bool _delayedAnimationRunning;
    private bool _stepPending;
    private int _climbAniSelector;
    private Vector3 _originPos;
    private float _sign = 1f;
    private float _skeletonScale = 1f;
    private Vector2 _newPos;
    private float _mappedValue;
    private float _lastClimbableMaxY;
    private bool _hasClimbedDown;
    private readonly string _climb0BoneRefString = "Foot_right";
    private readonly string _climb1BoneRefString = "Foot_left";
    private Collider? _footCollider;
    private Collider? _bodyCollider;
    private int _floorLayer;
    private int _climbableLayer;
    private bool _measured;

    private CharacterAnimation? _animation;
    private PhysicsBody? _rigid;
    private CharacterStates? _states;
    private CharacterCollision? _collision;
    private CharacterSounds? _sounds;
    private CharacterMovement? _mover;
    private BoneFollower? _climbRefBoneFollow;
    private EventData? _climbStart;
    private EventData? _climbEnd;
    private AnimationState? _subscribed;
    private Action<TrackEntry, SkeletonEvent>? _onEvent;
    private Action<TrackEntry>? _onComplete;
    private Action<TrackEntry>? _onEnd;
    private TrackEntry? _stepEntry;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>The phase, set when a step animation reaches "Climb_Start".</summary>
    public ClimbingPhase CurrentClimbingPhase { get => currentClimbingPhase; set => currentClimbingPhase = value; }
    /// <summary>Where the character stood when the step started.</summary>
    public Vector3 OriginPos { get => _originPos; set => _originPos = value; }
    /// <summary>The body follows the reference (the step is past "Climb_Start").</summary>
    public bool AnimationIsRunning { get => _animationIsRunning; set => _animationIsRunning = value; }
    /// <summary>True once the step heights have been read.</summary>
    public bool Measured => _measured;
    internal float StepHeight(int selector) => selector == 1 ? _maxYPos_Climb_1 : _maxYPos_Climb_0;
    internal int Selector => _climbAniSelector;

    protected override void OnStart()
    {
        _animation = GetComponent<CharacterAnimation>();
        _rigid = GetComponent<PhysicsBody>();
        _states = GetComponent<CharacterStates>();
        _collision = GetComponent<CharacterCollision>();
        _sounds = GetComponent<CharacterSounds>();
        _mover = GetComponent<CharacterMovement>();
        for (int i = 0; i < Transform.ChildCount && _footCollider is null; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.Tag == "Foot") _footCollider = child.GetComponent<Collider>();
        }
        _bodyCollider = _rigid?.SceneObject.GetComponent<Collider>();
        _floorLayer = Layers.NameToLayer("Floor");
        _climbableLayer = Layers.NameToLayer("Climbable");
        var skel = _animation?.GetSkeleton();
        var state = skel?.State;
        if (state is not null)
        {
            _climbStart = state.Data.FindEvent("Climb_Start");
            _climbEnd = state.Data.FindEvent("Climb_End");
            _onEvent = OnSkeletonEvent;
            _onComplete = OnEntryComplete;
            _onEnd = OnEntryEnd;
            state.Event += _onEvent;
            state.Complete += _onComplete;
            state.End += _onEnd;
            _subscribed = state;
        }
        currentClimbingPhase = ClimbingPhase.None;
        if (skel is not null) _skeletonScale = skel.Transform.LocalScale.X;
        _climbRefBoneFollow = ClimbingRef?.SceneObject.GetComponent<BoneFollower>();
        if (skel is not null) StartRoutine(Measure(skel));
    }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        if (_onEvent is not null) _subscribed.Event -= _onEvent;
        if (_onComplete is not null) _subscribed.Complete -= _onComplete;
        if (_onEnd is not null) _subscribed.End -= _onEnd;
        _subscribed = null;
    }

    private IEnumerator Measure(SkeletonAnimator skeleton)
    {
        // 1. a hidden copy of the skeleton, frozen on the first rung pose
        var copy = SceneObject.Copy(skeleton.SceneObject, Transform);
        copy.Name = "ClimbDummy";
        if (copy.GetComponent<SkeletonRenderer>() is { } renderer) renderer.Enabled = false;
        var anim = copy.GetComponent<SkeletonAnimator>();
        if (anim is null || copy.Transform.ChildCount < 2)
        {
            SceneObject.Destroy(copy);
            yield break;
        }
        var first = copy.Transform.GetChild(0);
        var second = copy.Transform.GetChild(1);
        var follower = first.SceneObject.GetComponent<BoneFollower>();

        Freeze(anim, PlayerAnimation.Climb_0);
        // Half a second lets the frozen pose settle through the follower before it is read.
        yield return Wait.Seconds(0.5f);
        // 2. the pushing foot's height, and how far the body stands above its collider's bottom
        follower?.SetBone(_climb0BoneRefString);
        if (_collision?.MainCollider is { } main) _transformToFootOffsetY = Transform.Position.Y - main.Bounds.Min.Y;
        _maxYPos_Climb_1 = first.LocalPosition.Y;
        yield return null;

        // 3. the other rung pose, on the other foot
        Freeze(anim, PlayerAnimation.Climb_1);
        follower?.SetBone(_climb1BoneRefString);
        yield return Wait.Seconds(0.5f);
        // 4. its height
        _maxYPos_Climb_0 = first.LocalPosition.Y;
        follower?.SetBone(_climb0BoneRefString);
        yield return null;

        // 5. the climb over the top
        Freeze(anim, PlayerAnimation.ClimbUp_0);
        yield return Wait.Seconds(0.5f);
        // 6. its height
        _maxYPos_ClimbUp_0 = second.LocalPosition.Y;
        yield return null;

        // 7. the climb down, run for two frames and held at 0.567 s: the moment the feet reach the
        // rung below, where its reference stands lowest
        anim.TimeScale = 1f;
        var down = anim.SetAnimation(0, PlayerAnimation.ClimbDown, false);
        if (down is not null) down.MixDuration = 0f;
        yield return null;
        yield return null;
        anim.TimeScale = 0f;
        if (down is not null)
        {
            down.TimeScale = 0f;
            down.TrackTime = 0.567f;
        }
        yield return Wait.Seconds(0.5f);
        // 8. its depth, then the copy goes
        _maxYPos_ClimbDown = second.LocalPosition.Y;
        yield return null;
        SceneObject.Destroy(copy);
        _measured = true;
    }

    private static void Freeze(SkeletonAnimator anim, string name)
    {
        anim.TimeScale = 0f;
        var entry = anim.SetAnimation(0, name, false);
        if (entry is null) return;
        entry.TimeScale = 0f;
        entry.MixDuration = 0f; // a frozen mix would never finish: show the pose itself
    }

    private void OnSkeletonEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (_states is null) return;
        // A step that was replaced keeps firing its keys while it mixes out; it no longer drives the body.
        if (entry.MixingTo is not null) return;
        string name = entry.AnimationName;
        if (ReferenceEquals(e.Data, _climbStart))
        {
            _stepPending = false;
            _states.BlockMoveAndJump = true;
            _delayedAnimationRunning = true;
            if (name is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1)
            {
                currentClimbingPhase = ClimbingPhase.Climb;
                _climbRefBoneFollow?.SetBone(_climbAniSelector == 1 ? _climb1BoneRefString : _climb0BoneRefString);
                _originPos = Transform.Position;
                _sounds?.PlayClimb();
            }
            else if (name == PlayerAnimation.ClimbUp_0)
            {
                currentClimbingPhase = ClimbingPhase.ClimbUp;
            }
            else if (name == PlayerAnimation.ClimbDown)
            {
                currentClimbingPhase = ClimbingPhase.ClimbDown;
            }
        }
        else if (ReferenceEquals(e.Data, _climbEnd) && name is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1 && !_climbingUp)
        {
            _animationIsRunning = false;
            currentClimbingPhase = ClimbingPhase.None;
            _climbAniSelector = _climbAniSelector == 0 ? 1 : 0;
        }
    }

    private void OnEntryComplete(TrackEntry entry)
    {
        if (_states is null || entry.TrackIndex != 0) return;
        string name = entry.AnimationName;
        if (name is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1) _stepPending = false;
        if (name == PlayerAnimation.ClimbUp_0)
        {
            _states.IsOnLadder = false;
            _climbingUp = false;
        }
        else if (name == PlayerAnimation.ClimbDown)
        {
            _mover?.OnMoveInput(Vector2.Zero);
            _climbingDown = false;
        }
        else return;
        _animationIsRunning = false;
        currentClimbingPhase = ClimbingPhase.None;
        _states.BlockMoveAndJump = false;
    }

    // A step animation that stops being the body's animation before its step is over (another body
    // animation replaced it) would leave the climber waiting for a "Climb_End" or a completion that
    // never comes, with the character held. End such a step as if it had run out.
    private void OnEntryEnd(TrackEntry entry)
    {
        if (!ReferenceEquals(entry, _stepEntry) || _states is null) return;
        _stepEntry = null;
        string name = entry.AnimationName;
        if (name is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1)
        {
            if (_climbingUp || _climbingDown) return; // handed over to the climb over the top
            _stepPending = false;
            _delayedAnimationRunning = false;
            if (currentClimbingPhase != ClimbingPhase.Climb) return;
            _animationIsRunning = false;
            currentClimbingPhase = ClimbingPhase.None;
        }
        else if (name == PlayerAnimation.ClimbUp_0 && _climbingUp)
        {
            _states.IsOnLadder = false;
            _climbingUp = false;
            FinishInterrupted();
        }
        else if (name == PlayerAnimation.ClimbDown && _climbingDown)
        {
            // Not yet hanging on the ladder: off it, so pushing down starts the climb down again.
            _states.IsOnLadder = false;
            _mover?.OnMoveInput(Vector2.Zero);
            _climbingDown = false;
            FinishInterrupted();
        }
    }

    private void FinishInterrupted()
    {
        _delayedAnimationRunning = false;
        _animationIsRunning = false;
        currentClimbingPhase = ClimbingPhase.None;
        _states!.BlockMoveAndJump = false;
    }

    /// <summary>Starts rung steps and moves the body along the running step; called every late update while climbing drives.</summary>
    public void Climb(float dir, float centerPos)
    {
        if (_states is null || _rigid is null) return;
        // 1. the top of the ladder the character is in
        if (_states.CurrentClimbable != null) _lastClimbableMaxY = _states.CurrentClimbable.Bounds.Max.Y;

        // 2. climbing down from a ledge: the body follows the reference down and in towards the ladder's centre
        if (currentClimbingPhase == ClimbingPhase.ClimbDown && _animationIsRunning && ClimbingDownRef is not null)
        {
            float r = ClimbingDownRef.LocalPosition.Y;
            _mappedValue = r;
            float t = TavrinExtensions.Map(r, 0f, _maxYPos_ClimbDown, 0f, 1f);
            float x = Lerp(_originPos.X, centerPos, t);
            float y = _originPos.Y - _skeletonScale * (r + t * _climbDownOffset);
            Move(x, y);
            return;
        }
        // 3. climbing over the top: straight up along the reference
        if (currentClimbingPhase == ClimbingPhase.ClimbUp && _animationIsRunning && ClimbingUpRef is not null)
        {
            float r = ClimbingUpRef.LocalPosition.Y;
            _mappedValue = _maxYPos_ClimbUp_0 - r;
            float y = _originPos.Y + _mappedValue * _skeletonScale;
            // Never down, and never more than a hair (0.01, below a pixel at any zoom) above standing on the ladder's top.
            float top = _lastClimbableMaxY + 0.01f + _transformToFootOffsetY;
            y = MathF.Min(MathF.Max(y, _newPos.Y), top);
            Move(centerPos, y);
            // On the top the rest of the animation only straightens up: the player has the character
            // back now instead of waiting for the animation to end.
            if (y >= top)
            {
                _states.IsOnLadder = false;
                _climbingUp = false;
                FinishInterrupted();
            }
            return;
        }

        // 4. starting a rung step, alternating the two rung animations. A step just triggered has not
        // reached its "Climb_Start" yet; it must not be replaced by the next one.
        if (dir != 0f && currentClimbingPhase == ClimbingPhase.None && !_animationIsRunning && !_stepPending && !_delayedAnimationRunning && !_climbingDown && !_climbingUp)
        {
            bool allowed = (dir > 0f && _states.StandingUnderClimbable) || (dir < 0f && _states.StandingUnderClimbable && _states.StandingOverClimbable);
            if (allowed && CanSafelyClimbInDirection(dir) && _animation is not null)
            {
                if (_animation.GetCurrentAnimation() == PlayerAnimation.Climb_1)
                {
                    _stepEntry = _animation.TriggerAnimation(PlayerAnimation.Climb_0);
                    _climbAniSelector = 0;
                }
                else
                {
                    _stepEntry = _animation.TriggerAnimation(PlayerAnimation.Climb_1);
                    _climbAniSelector = 1;
                }
                _stepPending = _stepEntry is not null; // refused (a script holds the body): no step to wait for
                _sign = dir < 0f ? -1f : 1f;
                if (Transform.Parent is not null) Transform.SetParent(null, keepWorld: true);
            }
        }

        // 5. rung following: up or down by the foot's rise, and in towards the ladder's centre
        if (currentClimbingPhase == ClimbingPhase.Climb && _animationIsRunning && ClimbingRef is not null)
        {
            _hasClimbedDown = false;
            float m = StepHeight(_climbAniSelector);
            _mappedValue = m - ClimbingRef.LocalPosition.Y;
            float t = TavrinExtensions.Map(_mappedValue, 0f, m, 0f, 1f);
            float x = Lerp(_originPos.X, centerPos, t);
            float y = _originPos.Y + _mappedValue * _skeletonScale * _sign;
            Move(x, y);
        }

        // 6. last: the body follows from the frame after "Climb_Start"
        if (_delayedAnimationRunning && !_animationIsRunning)
        {
            _animationIsRunning = true;
            _delayedAnimationRunning = false;
        }
    }

    private void Move(float x, float y)
    {
        _newPos = new Vector2(x, y);
        _rigid!.MovePosition(_newPos);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Is one step in this direction safe: something to stand on below, no "Blocker" above?</summary>
    public bool CanSafelyClimbInDirection(float dir)
    {
        float m = StepHeight(_climbAniSelector);
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (dir < 0f)
        {
            if (_footCollider is null) return false;
            var p = _footCollider.Bounds.Min + new Vector2(0f, m * _skeletonScale * dir);
            if (Physics2D.OverlapPoint(p, 1 << _climbableLayer) is not null) return true;
            var toP = p - from;
            float length = toP.Length();
            if (length <= 0f) return false;
            return Physics2D.Raycast(from, toP / length, length, 1 << _floorLayer).Hit;
        }
        if (dir > 0f)
        {
            if (_bodyCollider is null) return true;
            var p = _bodyCollider.Bounds.Max + new Vector2(0f, m * _skeletonScale * dir);
            var toP = p - from;
            float length = toP.Length();
            if (length <= 0f) return true;
            _hits.Clear();
            Physics2D.RaycastAll(from, toP / length, _hits, length);
            for (int i = 0; i < _hits.Count; i++)
                if (_hits[i].Collider is { } c && c.CompareTag("Blocker")) return false;
            return true;
        }
        return false;
    }

    /// <summary>Starts the climb over the top (called by a hand that rose above the ladder).</summary>
    public void ClimbUp(int side)
    {
        if (_climbingUp || _climbingDown || _hasClimbedDown || _states is null) return;
        _climbingUp = true;
        var entry = _animation?.TriggerAnimation(side != 0 ? PlayerAnimation.ClimbUp_1 : PlayerAnimation.ClimbUp_0);
        if (entry is null)
        {
            // Nothing plays, so nothing would ever complete the climb and free the character.
            _climbingUp = false;
            return;
        }
        _stepEntry = entry;
        _animationIsRunning = false;
        _delayedAnimationRunning = false;
        _originPos = Transform.Position;
        _newPos = new Vector2(_originPos.X, _originPos.Y);
        _states.BlockMoveAndJump = true;
        _sounds?.PlayClimbUp();
    }

    /// <summary>Starts the climb down from a ledge onto the ladder below.</summary>
    public void ClimbDown()
    {
        if (_climbingDown || _climbingUp || _states is null) return;
        _climbingDown = true;
        var entry = _animation?.TriggerAnimation(PlayerAnimation.ClimbDown);
        if (entry is null)
        {
            _climbingDown = false;
            return;
        }
        _stepEntry = entry;
        _animationIsRunning = false;
        _delayedAnimationRunning = false;
        _originPos = Transform.Position;
        // Standing on a ladder's top the body is above that ladder's trigger, so the centre of the
        // last ladder entered may be another ladder's (or none): aim for the ladder below instead.
        if (_collision?.ClimbableBelow is { } below) _states.CurrentLadderCenterPos = LadderCentre(below) ?? _originPos.X;
        _climbAniSelector = 0;
        _states.BlockMoveAndJump = true;
        _hasClimbedDown = true;
        _sounds?.PlayClimb();
    }

    // The centre of the ladder a climbable belongs to (its rails are children of the "Ladder" trigger);
    // none for a climbable that is no ladder (a wide ledge's centre is nowhere to aim for: go straight down).
    private static float? LadderCentre(Collider climbable)
    {
        for (var t = climbable.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Tag == "Ladder" && t.SceneObject.GetComponent<Collider>() is { } ladder) return ladder.Bounds.Center.X;
        }
        return null;
    }

    /// <summary>True while a climb over the top moves the body.</summary>
    public bool IsClimbingUp() => _animationIsRunning && _climbingUp;

    /// <summary>True while a climb down from a ledge moves the body.</summary>
    public bool IsClimbingDown() => _animationIsRunning && _climbingDown;

    /// <summary>Not climbing up or down, no step running, first rung animation next, no phase.</summary>
    public void ResetClimber()
    {
        _climbingUp = false;
        _climbingDown = false;
        _animationIsRunning = false;
        _delayedAnimationRunning = false; // else the next late update would mark a step running that no longer plays
        _stepPending = false;
        _stepEntry = null;
        _climbAniSelector = 0;
        currentClimbingPhase = ClimbingPhase.None;
    }
}
