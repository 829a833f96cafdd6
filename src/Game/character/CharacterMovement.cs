using Lorestone.Game.Startup;
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;
using Lorestone.Game.Core;
using Lorestone.Game.Input;

namespace Lorestone.Game.Character;

/// <summary>
/// The character's own motion integrator: every physics step it turns the move input, its tuning
/// and the shared flags into a velocity per step and moves the body there. Walk and run top speeds
/// are read off the walk and run animations at start-up so the feet do not slide.
/// </summary>
public sealed class CharacterMovement : Behaviour
{
    // Speeds below are distances per physics step; rates are per second of them.
    [EditorField] private float _gravity = -1.2f; // strong, so the 0.15 take-off is spent in an eighth of a second: a short, snappy hop
    [EditorField] private float _groundAcceleration = 1f; // quick: walk speed within a few steps, no sluggish start
    [EditorField] private float _groundMaxSpeed = 0.0183f; // overwritten at start-up by the measured walk, so the feet do not slide
    [EditorField] private float _horizontalGroundDrag = 0.3f; // below the acceleration, so held input still wins; let go, it brings the character to a stop
    [EditorField] private float _runMaxSpeed = 0.05f; // overwritten at start-up by the measured run
    [EditorField] private float _minVelocityAirHold = 0.02f; // holding along the jump never lets the jump go slower than about a walk
    [EditorField] private float _minVelocityAirHoldInputFactor = 0.01f; // a full stick keeps a little more of it than a half one
    [EditorField] private float _minVelocityAirRelease = 0.01f; // let go, a jump still drifts on: it never stops dead in the air
    [EditorField] private float _accelerationAir = 0.2f; // gentle: the air steers, it does not run
    [EditorField] private float _deccelerationAir = 0.1f; // slow bleed down to the hold speed, so a run jump keeps its reach
    [EditorField] private Vector2 _decelerationAirReleaseHorizontal = new(0.2f, 0f); // letting go brakes twice as fast as holding does
    [EditorField] private float _airDirChangeAcceleration = 0.4f; // pulling back brakes harder than pushing on accelerates
    [EditorField] private float _maxVelocityAir = 0.06f; // a little over the default run speed: air never outruns the ground by much
    [EditorField] private Vector2 _jumpVectorFromMovement = new(0.01f, 0.15f); // mostly up; the small forward part lets a standing jump still travel
    [EditorField] private float _waitTimeAfterLand = 0.1f; // just long enough for the landing pose to read
    [EditorField] private float _waitTimeAfterHardLand = 0.8f; // a hard fall costs a noticeable moment of recovery
    [EditorField] private float _yThresholdForHardLanding = 0.25f; // well over a plain jump's fall speed, so only real drops land hard
    [EditorField] private float _toggleLadderMovementThreshold = 0.5f; // half a stick: a sloppy walk does not grab a ladder
    [EditorField] private float _flipThreshold = 0.002f; // under the walk threshold, so the body turns before the walk starts
    [EditorField] private float _walkThreshold = 0.004f; // below this the drift is too small to show a walk; idle it is
    // Speed lost per second on the ground with no move input; below the drag, the drag is used. A
    // small drag keeps the feet planted at full speed, this stops the character crisply.
    [EditorField] private float _horizontalGroundStopDrag = 0f;
    // Fraction the air speed may exceed the take-off speed by (see AirSpeedLimit).
    [EditorField] private float _airSpeedOverTakeOff = 0.05f;
    // Seconds a jump pressed in the air is kept for the landing (see JumpBuffer).
    [EditorField] private float _jumpBufferTime = 0.12f;
    // Seconds after walking off an edge in which a jump still counts (see EdgeGrace).
    [EditorField] private float _edgeGraceTime = 0.1f;

    /// <summary>A script drives the move input; player move, jump and run input are ignored.</summary>
    [NotSaved] public bool OverrideInput;
    /// <summary>The start-up speed measurement has finished.</summary>
    [NotSaved] public bool FinishedSetup;

    private Vector2 _moveInput;
    private Vector2 _velocity;
    private Vector2 _groundVelocityBeforeDrag;
    private Vector2 _veloCopy;
    private Vector2 _newPosition;
    private float _jumpDirection = 1f;
    private bool _skipGravity;
    private float _waitAfterLandTimer;
    private bool _shouldRun;
    private bool _isRunning;
    private Vector2 _climbIn;
    private bool _applyClimb;
    private float _takeOffSpeed;
    private JumpBuffer _jumpBuffer;
    private EdgeGrace _edgeGrace;

    private GeneralInputHandler? _inputHandler;
    private PhysicsBody? _rigid;
    private CharacterStates? _states;
    private CharacterAnimation? _animation;
    private CharacterClimbing? _climbing;
    private Action<Vector2>? _onMove;
    private Action? _onJump;
    private Action<bool>? _onRun;
    private Action? _onLand;
    private Action? _onReachedFloor;

    // Read by tests and tools.
    internal Vector2 Velocity { get => _velocity; set => _velocity = value; }
    internal float WaitAfterLandTimer => _waitAfterLandTimer;
    internal float WaitTimeAfterHardLand => _waitTimeAfterHardLand;
    internal float WaitTimeAfterLand => _waitTimeAfterLand;
    internal float YThresholdForHardLanding => _yThresholdForHardLanding;
    internal bool ShouldRun => _shouldRun;
    internal bool ApplyClimb => _applyClimb;

    protected override void OnStart()
    {
        _rigid = GetComponent<PhysicsBody>();
        _states = GetComponent<CharacterStates>();
        _animation = GetComponent<CharacterAnimation>();
        _climbing = GetComponent<CharacterClimbing>();
        _inputHandler = GameService.Instance?.InputHandler;
        if (_inputHandler is not null)
        {
            _onMove = OnMoveInput;
            _onJump = OnJumpInput;
            _onRun = OnRunInput;
            _inputHandler.MoveAction += _onMove;
            _inputHandler.JumpAction += _onJump;
            _inputHandler.RunAction += _onRun;
        }
        if (_states is not null)
        {
            _onLand = OnLand;
            _onReachedFloor = OnReachedFloorInClimbing;
            _states.LandEvent.AddListener(_onLand);
            _states.ReachedFloorInClimbingEvent.AddListener(_onReachedFloor);
        }
        StartRoutine(MeasureSpeeds());
    }

    protected override void OnDestroy()
    {
        if (_inputHandler != null)
        {
            if (_onMove is not null) _inputHandler.MoveAction -= _onMove;
            if (_onJump is not null) _inputHandler.JumpAction -= _onJump;
            if (_onRun is not null) _inputHandler.RunAction -= _onRun;
        }
        if (_states != null)
        {
            if (_onLand is not null) _states.LandEvent.RemoveListener(_onLand);
            if (_onReachedFloor is not null) _states.ReachedFloorInClimbingEvent.RemoveListener(_onReachedFloor);
        }
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    protected override void OnFixedUpdate()
    {
        var states = _states;
        if (states is null || _rigid is null) return;
        float dt = GameTime.FixedDeltaTime;
        // A jump pressed just before landing goes first, so this step already moves with it.
        if (_jumpBuffer.Pending && CanJumpFromGround(states))
        {
            _jumpBuffer.Clear();
            Jump(states, fromEdge: false);
        }
        _jumpBuffer.Tick(dt);
        float vx = _velocity.X, vy = _velocity.Y;
        // 1. not running until the ground rules say so
        _isRunning = false;

        // 2. horizontal control
        if (!states.BlockMoveAndJump)
        {
            var p = Transform.Position;
            _newPosition = new Vector2(p.X, p.Y);
            // 2.2 in the air, or in a ladder end animation, the air rules hold; on the ground the ground rules
            bool climbingAnimation = _climbing is not null && (_climbing.IsClimbingUp() || _climbing.IsClimbingDown());
            if (!states.IsGrounded || climbingAnimation)
            {
                if (!states.IsOnLadder) vx = AirRules(vx, dt);
            }
            else
            {
                vx = GroundRules(states, vx, vy, dt);
                _takeOffSpeed = MathF.Abs(vx);
            }
        }
        _velocity = new Vector2(vx, vy);

        // 3. ladder toggling; also while blocked, so a climb under way keeps going
        if (!states.IsJumping && !states.IsLanding)
        {
            // 3.1 up onto a ladder above
            if (states.StandingUnderClimbable && _moveInput.Y > _toggleLadderMovementThreshold)
            {
                states.IsGrounded = false;
                states.IsOnLadder = true;
            }
            // 3.2 down onto a ladder below: the platform under the feet lets go first
            else if (states.StandingOverClimbable && !states.StandingUnderClimbable && _moveInput.Y < -_toggleLadderMovementThreshold
                     && (_climbing is null || !_climbing.IsClimbingUp()))
            {
                if (states.CurrentFloor != null && states.CurrentFloor.GetComponent<IPlatformToggle>() is { } platform) platform.ToggleManual(false);
                if (!states.IsOnLadder) _climbing?.ClimbDown();
                states.IsGrounded = false;
                states.IsOnLadder = true;
            }
            // 3.3 no ladder in reach
            else if (!states.StandingOverClimbable && !states.StandingUnderClimbable)
            {
                states.IsOnLadder = false;
            }

            // 3.4 on a ladder the climber moves the character, in the late update
            if (states.IsOnLadder || (_climbing is not null && _climbing.CurrentClimbingPhase != CharacterClimbing.ClimbingPhase.None))
            {
                _applyClimb = true;
                _climbIn = _moveInput;
                _edgeGrace.Spend();
                return; // climbing moves the character, in the late update
            }
            // 3.5 off the ladder
            StopClimb();
        }

        // 4. blocked: no gravity, no move
        if (states.BlockMoveAndJump) return;

        // 5. vertical motion: gravity only in the air, and not on the take-off step
        if (states.IsGrounded)
        {
            states.IsJumping = false;
            // Still touching the floor on the way up from a jump is no standing: re-arming the grace
            // here would let the same jump be taken again once the floor is gone (a double jump).
            if (vy <= 0f) _edgeGrace.OnGround();
        }
        else if (!states.IsOnLadder)
        {
            states.IsJumping = true;
            _edgeGrace.InAir(dt);
            if (_skipGravity)
            {
                _skipGravity = false;
            }
            else
            {
                vy += _gravity * dt;
                if (vy < 0f && _animation is not null && _animation.GetCurrentAnimation() != PlayerAnimation.Fall)
                {
                    _jumpDirection = _animation.GetFlipDirection();
                    _animation.TriggerAnimation(PlayerAnimation.Fall);
                }
            }
        }

        // 6. position update; 6.1 standing on flat ground cancels the fall speed
        if (states.IsGrounded && vy < 0f && !states.IsOnLadder && !states.IsOnSlopeDown) vy = 0f;
        _velocity = new Vector2(vx, vy);

        // 6.2 down a slope the step follows the floor; the velocity itself stays as it is
        var s = new Vector2(vx, vy);
        if (states.IsGrounded && states.IsOnSlopeDown && !_skipGravity)
        {
            var n = states.CurrentFloorNormal;
            if (vx > 0f)
            {
                s.X = n.Y * vx;
                s.Y = -n.X * MathF.Abs(s.X) * 1.2f; // a little into the slope, so the floor contact holds
            }
            else if (vx < 0f)
            {
                s.X = -n.Y * MathF.Abs(vx);
                s.Y = n.X * MathF.Abs(s.X) * 1.2f;
            }
            else
            {
                s = new Vector2(0f, vy);
            }
        }
        _veloCopy = s;
        // 6.3 the velocity is a distance per step, not per second
        _newPosition += s;
        // 6.4
        states.IsWalking = _velocity != Vector2.Zero;
        // 6.5 on a ladder the character hangs on its middle
        if (states.IsOnLadder) _newPosition.X = states.CurrentLadderCenterPos;
        // 6.6 kinematic move; trigger contacts are reported after the physics step
        _rigid.MovePosition(_newPosition);
    }

    private float AirRules(float vx, float dt)
    {
        float input = _moveInput.X;
        // 2.3 air rules: input along the jump keeps the speed up; anything else only brakes, so there is no turning in the air
        bool held = input != 0f && Sign(input) == _jumpDirection;
        if (held)
        {
            float hold = _minVelocityAirHold + MathF.Abs(input) * _minVelocityAirHoldInputFactor;
            if (MathF.Abs(vx) > hold) vx -= Sign(vx) * _deccelerationAir * dt;
            if (MathF.Abs(vx) < hold && vx != 0f) vx = hold * Sign(vx);
            float a = vx != 0f && Sign(vx) != Sign(input) ? _airDirChangeAcceleration : _accelerationAir;
            vx += Sign(input) * a * dt;
        }
        else
        {
            if (MathF.Abs(vx) > _minVelocityAirRelease) vx -= Sign(vx) * _decelerationAirReleaseHorizontal.X * dt;
            if (MathF.Abs(vx) < _minVelocityAirRelease && vx != 0f) vx = _minVelocityAirRelease * Sign(vx);
        }
        // both cases last: the air speed cap
        if (MathF.Abs(vx) >= _maxVelocityAir) vx = Sign(vx) * _maxVelocityAir;
        // After the design's cap, on purpose: no jump may carry more speed than it took off with.
        float limit = AirSpeedLimit.For(_takeOffSpeed, _groundMaxSpeed, _runMaxSpeed, _airSpeedOverTakeOff);
        if (MathF.Abs(vx) > limit) vx = Sign(vx) * limit;
        return vx;
    }

    private float GroundRules(CharacterStates states, float vx, float vy, float dt)
    {
        // 2.4 ground rules: the land wait holds the character where it landed
        if (_waitAfterLandTimer > 0f)
        {
            _waitAfterLandTimer -= dt;
            return vx;
        }
        // (a)-(d) accelerate, cap at walk or run speed, then drag
        _groundVelocityBeforeDrag = new Vector2(vx, vy) + _moveInput * dt * _groundAcceleration;
        float max = _shouldRun ? _runMaxSpeed : _groundMaxSpeed;
        float gx = Math.Clamp(_groundVelocityBeforeDrag.X, -max, max);
        float drag = _moveInput.X == 0f ? MathF.Max(_horizontalGroundDrag, _horizontalGroundStopDrag) : _horizontalGroundDrag;
        vx = gx == 0f ? 0f : Sign(gx) * Math.Clamp(MathF.Abs(gx) - drag * dt, 0f, max);

        var anim = _animation;
        if (anim is not null)
        {
            // animation choice by what plays now
            string c = anim.GetCurrentAnimation();
            // A climbing step owns the body animation: nothing here may replace it, or the climber
            // never sees the step end and holds the character for good.
            if (MathF.Abs(vx) >= _walkThreshold && c != PlayerAnimation.Jump && !_applyClimb)
            {
                if (_shouldRun)
                {
                    anim.TriggerAnimation(PlayerAnimation.Run);
                    states.IsLanding = false;
                    _isRunning = true;
                }
                else if (c == PlayerAnimation.Land)
                {
                    anim.TriggerAnimation(PlayerAnimation.LandToWalk);
                }
                else if (c != PlayerAnimation.LandToWalk)
                {
                    anim.TriggerAnimation(PlayerAnimation.Walk);
                    states.IsLanding = false;
                }
            }
            else if (MathF.Abs(vx) < _walkThreshold && c != PlayerAnimation.Jump && c != PlayerAnimation.Idle_00 && c != PlayerAnimation.Idle_01
                     && c != PlayerAnimation.Land && c != PlayerAnimation.LandHard && !_skipGravity && !_applyClimb)
            {
                anim.TriggerAnimation(PlayerAnimation.Idle);
                states.IsLanding = false;
            }
        }

        // slope flag: only input facing down the floor's slope counts; no input keeps it
        if (_moveInput.X > 0f) states.IsOnSlopeDown = states.CurrentFloorNormal.X > 0f;
        else if (_moveInput.X < 0f) states.IsOnSlopeDown = states.CurrentFloorNormal.X < 0f;

        if (anim is not null)
        {
            // turning
            if (vx >= _flipThreshold) anim.FlipX(false);
            else if (vx <= -_flipThreshold) anim.FlipX(true);
        }
        return vx;
    }

    protected override void OnLateUpdate()
    {
        if (_applyClimb && _climbing is not null && _states is not null) _climbing.Climb(_climbIn.Y, _states.CurrentLadderCenterPos);
    }

    /// <summary>Player move input: x is reduced to its sign, y kept; ignored while a script drives.</summary>
    public void OnMoveInput(Vector2 input)
    {
        if (OverrideInput) return;
        _moveInput = new Vector2(input.X > 0f ? 1f : input.X < 0f ? -1f : 0f, input.Y);
    }

    /// <summary>
    /// Starts a jump when grounded and free; the land wait does not block it. Just after walking off
    /// an edge it still jumps; pressed in the air, the press waits for the landing a short while.
    /// </summary>
    public void OnJumpInput()
    {
        var states = _states;
        // 1. no jump from a ladder, while blocked or scripted; the land wait does not block it
        if (states is null || OverrideInput || states.IsOnLadder || states.BlockMoveAndJump) return;
        if (CanJumpFromGround(states)) Jump(states, fromEdge: false);
        else if (!states.IsGrounded && _edgeGrace.Allows(_edgeGraceTime)) Jump(states, fromEdge: true);
        else _jumpBuffer.Press(_jumpBufferTime);
    }

    private bool CanJumpFromGround(CharacterStates states) =>
        !OverrideInput && !states.IsJumping && !states.IsOnLadder && !states.BlockMoveAndJump && states.IsGrounded;

    private void Jump(CharacterStates states, bool fromEdge)
    {
        // 2. a jump goes the way the character faces
        _jumpDirection = _animation?.GetFlipDirection() ?? 1f;
        // Off an edge the fall has begun: the jump starts from a standstill upwards, as from the ground.
        if (fromEdge && _velocity.Y < 0f) _velocity.Y = 0f;
        // 3. the take-off kick adds to the walking speed
        _velocity += new Vector2(_jumpDirection * _jumpVectorFromMovement.X, _jumpVectorFromMovement.Y);
        states.IsJumping = true;
        _skipGravity = true; // 4. the take-off step flies without gravity
        _edgeGrace.Spend();
        _jumpBuffer.Clear();
        // 5.
        _animation?.TriggerAnimation(PlayerAnimation.Jump);
        states.JumpEvent.Invoke();
    }

    /// <summary>Run held or released; ignored while a script drives.</summary>
    public void OnRunInput(bool running)
    {
        if (OverrideInput) return;
        _shouldRun = running;
    }

    /// <summary>Landing: a soft or hard wait, the landing animation, and a stop.</summary>
    public void OnLand()
    {
        var states = _states;
        if (states is null) return;
        states.IsJumping = false;
        states.IsLanding = true; // 1.
        // a hard landing is judged by the fall speed of the last step
        bool hard = _velocity.Y < -_yThresholdForHardLanding;
        _waitAfterLandTimer = hard ? _waitTimeAfterHardLand : _waitTimeAfterLand; // 2.
        _animation?.TriggerAnimation(hard ? PlayerAnimation.LandHard : PlayerAnimation.Land); // 3.
        _velocity = Vector2.Zero;
        _climbing?.ResetClimber();
    }

    /// <summary>A climb down reached the floor: off the ladder and free again.</summary>
    public void OnReachedFloorInClimbing()
    {
        _velocity = Vector2.Zero;
        _climbing?.ResetClimber();
        if (_states is null) return;
        _states.IsOnLadder = false;
        _animation?.TriggerAnimation(PlayerAnimation.Idle);
        _states.BlockMoveAndJump = false;
        _applyClimb = false;
    }

    /// <summary>A script drives the character with this input (kept as given) and run flag.</summary>
    public void OverrideMoveInput(Vector2 input, bool running)
    {
        OverrideInput = true;
        if (_states is not null) _states.BlockMoveAndJump = false;
        _moveInput = input;
        _shouldRun = running;
    }

    /// <summary>A script walks the character to the right.</summary>
    public void SetFixedOverrideMoveToRight() => OverrideMoveInput(new Vector2(1f, 0f), false);

    /// <summary>A script holds the character still.</summary>
    public void SetFixedOverrideZero() => OverrideMoveInput(Vector2.Zero, false);

    /// <summary>Gives the input back to the player.</summary>
    public void StopOverride()
    {
        OverrideInput = false;
        _moveInput = Vector2.Zero;
    }

    /// <summary>Stops the character where it is and returns it to idle.</summary>
    public void ResetData()
    {
        _moveInput = Vector2.Zero;
        _velocity = Vector2.Zero;
        _jumpBuffer.Clear();
        _animation?.TriggerAnimation(PlayerAnimation.Idle);
    }

    /// <summary>Pauses (freezes animation and body, blocks input) or resumes the character.</summary>
    public void TogglePause(bool on)
    {
        var skel = _animation?.GetSkeleton();
        if (on)
        {
            if (skel is not null) skel.TimeScale = 0f;
            _velocity = Vector2.Zero;
            _moveInput = Vector2.Zero;
            if (_rigid is not null) _rigid.IsKinematic = true;
            _jumpBuffer.Clear();
            if (_states is not null) _states.BlockMoveAndJump = true;
        }
        else
        {
            if (skel is not null) skel.TimeScale = 1f;
            if (_rigid is not null) _rigid.IsKinematic = false;
            if (_states is not null) _states.BlockMoveAndJump = false;
        }
    }

    /// <summary>Attaches the character to a moving object, keeping its world position.</summary>
    public void SetParent(Transform parent)
    {
        if (_states is not null) _states.BlockMoveAndJump = true;
        ResetData();
        Transform.SetParent(parent, keepWorld: true);
    }

    /// <summary>Detaches the character from any parent.</summary>
    public void ResetParent()
    {
        if (_states is not null) _states.BlockMoveAndJump = false;
        Transform.SetParent(null, keepWorld: true);
    }

    /// <summary>Scales the velocity (and the body's own) component by component.</summary>
    public void MultiplyVelocity(Vector2 factor)
    {
        _velocity *= factor;
        if (_rigid is not null) _rigid.Velocity *= factor;
    }

    /// <summary>Replaces the gravity.</summary>
    public void OverrideGravity(float target) => _gravity = target;

    /// <summary>Climbing no longer drives the character.</summary>
    public void StopClimb()
    {
        _applyClimb = false;
        _climbIn = Vector2.Zero;
        _climbing?.ResetClimber();
    }

    /// <summary>Climbing drives the character from this frame on.</summary>
    public void ApplyClimbInUpdate()
    {
        _applyClimb = true;
        _climbIn = _moveInput;
    }

    /// <summary>The move input as the physics step sees it.</summary>
    public Vector2 GetMoveInput() => _moveInput;

    /// <summary>True when the velocity is not zero.</summary>
    public bool IsMoving() => _velocity.X != 0f || _velocity.Y != 0f;

    /// <summary>True when the horizontal velocity is not zero.</summary>
    public bool IsMovingHorizontal() => _velocity.X != 0f;

    /// <summary>True for a step whose ground rules chose running.</summary>
    public bool IsRunning() => _isRunning;

    /// <summary>Walk and run top speeds (units per step) and the ground drag; valid once <see cref="FinishedSetup"/>.</summary>
    public (float, float, float) GetMoveSpeed() => (_groundMaxSpeed, _runMaxSpeed, _horizontalGroundDrag);

    private IEnumerator MeasureSpeeds()
    {
        yield return null;
        var skeleton = _animation?.GetSkeleton();
        if (skeleton is null)
        {
            FinishedSetup = true;
            yield break;
        }

        var walk = MakeDummy(skeleton, "WalkDummy", PlayerAnimation.Walk, out var walkFollower, out var walkEntry);
        yield return Wait.Seconds(0.5f);
        float a = walkFollower?.Transform.LocalPosition.X ?? 0f;
        if (walkEntry is not null) walkEntry.TrackTime = 0.5f;
        yield return null;
        yield return Wait.Seconds(0.5f);
        float b = walkFollower?.Transform.LocalPosition.X ?? 0f;
        // The foot's travel over half a second of the walk, ×2 per second and ÷32: units per physics
        // step as if there were 32 steps a second. At the 30 of the project setting the body moves
        // about 6% slower than the planted foot, which reads as planted; a different step rate needs this retuned.
        if (walkFollower is not null) _groundMaxSpeed = (a - b) * 0.0625f * walk.Transform.LocalScale.X;
        SceneObject.Destroy(walk);

        var run = MakeDummy(skeleton, "RunDummy", PlayerAnimation.Run, out var runFollower, out var runEntry);
        yield return Wait.Seconds(0.5f);
        float c = runFollower?.Transform.LocalPosition.X ?? 0f;
        if (runEntry is not null) runEntry.TrackTime = 1f / 3f;
        yield return null;
        yield return Wait.Seconds(0.5f);
        float d = runFollower?.Transform.LocalPosition.X ?? 0f;
        // The foot's travel over a third of a second of the run, ×3 per second and ÷30 steps a second.
        if (runFollower is not null) _runMaxSpeed = (d - c) / 10f * run.Transform.LocalScale.X;
        SceneObject.Destroy(run);

        FinishedSetup = true;
    }

    // A hidden copy of the skeleton, frozen on one animation, whose follower rides the near foot target.
    private SceneObject MakeDummy(SkeletonAnimator skeleton, string name, string animation, out BoneFollower? follower, out TrackEntry? entry)
    {
        var copy = SceneObject.Copy(skeleton.SceneObject, Transform);
        copy.Name = name;
        if (copy.GetComponent<SkeletonRenderer>() is { } renderer) renderer.Enabled = false;
        follower = null;
        for (int i = 0; i < copy.Transform.ChildCount && follower is null; i++)
            follower = copy.Transform.GetChild(i).SceneObject.GetComponent<BoneFollower>();
        follower?.SetBone("Leg_re_IK");
        entry = null;
        if (copy.GetComponent<SkeletonAnimator>() is { } anim)
        {
            anim.TimeScale = 0f;
            entry = anim.SetAnimation(0, animation, false);
            if (entry is not null)
            {
                entry.TimeScale = 0f;
                entry.MixDuration = 0f;
            }
        }
        return copy;
    }
}
