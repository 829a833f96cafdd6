/*
 * Drives the character through the playground with scripted keys and checks walking, running,
 * jumping, air control, facing and the input-block events. xUnit creates a new instance for each
 * test case, so a case gets its own harness, settled and moved to a clear starting place by the
 * constructor. Tests set up a situation, wait for it with RunUntil, act, then compare velocity,
 * position, state flags or counted events. Expected speeds are read from the movement component
 * rather than written here, so retuning the character does not by itself break them.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Character;

/// <summary>Running, jumping, air control and facing, played through the scripted keyboard in the playground.</summary>
public sealed class CharacterControlTests : IDisposable
{
    private readonly SceneHarness _h = new("90_Playground");

    public CharacterControlTests()
    {
        _h.Settle();
        _h.Teleport(-3f, 0.01f);
    }

    public void Dispose() => _h.Dispose();

    private float Dt => GameTime.FixedDeltaTime;

    // The horizontal velocity once per physics step until the condition holds.
    private List<float> TrackVx(Func<bool> until, float maxSeconds)
    {
        // Samples come from a probe component instead of the frame loop, because a rendered frame
        // need not contain exactly one physics step.
        var vx = new List<float>();
        var probe = new SceneObject("Step probe").AddComponent<StepProbe>();
        probe.OnStep = () => vx.Add(_h.Movement.Velocity.X);
        _h.Step(); // the probe starts
        // Drops whatever was recorded during the start-up frame, so the list begins with the
        // caller's own wait.
        vx.Clear();
        _h.RunUntil(until, maxSeconds);
        // The probe lives in the scene, so it is removed to stop it adding samples after the
        // result is returned.
        SceneObject.Destroy(probe.SceneObject);
        return vx;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_run_runs_at_the_run_speed_and_letting_go_walks_again(bool run)
    {
        var (walk, runSpeed, drag) = _h.Movement.GetMoveSpeed();
        Assert.True(runSpeed > walk * 1.5f, $"run {runSpeed} is no faster than walk {walk}");
        if (run) _h.Press("Run");
        _h.Move(Vector2.UnitX);
        // A second to get up to speed, so that the measurement below covers steady movement only.
        _h.Run(1f);
        float x0 = _h.Position.X;
        bool runningEveryStep = true;
        for (int i = 0; i < 60; i++)
        {
            _h.Step();
            if (_h.Runner.Context.Time.FrameCount % 2 == 0) runningEveryStep &= _h.Movement.IsRunning() == run;
        }
        // Counts the 60 frames as one second, which holds 1 / Dt physics steps. The result is
        // distance per step, the unit Velocity is in, so the two can be compared directly.
        float perStep = (_h.Position.X - x0) / (1f / Dt);
        float top = (run ? runSpeed : walk) - drag * Dt; // the drag comes off every step
        Assert.Equal(top, _h.Movement.Velocity.X, 4);
        Assert.InRange(perStep, top * 0.95f, top * 1.05f);
        Assert.Equal(run ? PlayerAnimation.Run : PlayerAnimation.Walk, _h.Animation.GetCurrentAnimation());
        Assert.True(runningEveryStep);

        _h.Release("Run");
        _h.Run(1f);
        Assert.Equal(walk - drag * Dt, _h.Movement.Velocity.X, 4);
        Assert.Equal(PlayerAnimation.Walk, _h.Animation.GetCurrentAnimation());
        Assert.False(_h.Movement.IsRunning());
    }

    /// <summary>
    /// These strings are also the switch labels below, and the word "foot" is searched for as well,
    /// so renaming one means changing it in those places too.
    /// </summary>
    public static TheoryData<string> NoJumpSituations => new() { "in the air", "on a ladder", "taking hold of a ladder at its foot", "blocked", "scripted" };

    [Theory]
    [MemberData(nameof(NoJumpSituations))]
    public void A_jump_press_starts_no_jump(string situation)
    {
        int jumps = 0;
        _h.States.JumpEvent.AddListener(() => jumps++);
        switch (situation)
        {
            case "in the air":
                _h.Tap("Jump");
                // Waits until the rise is almost over, so the press comes in mid-air, well clear
                // of take-off.
                Assert.True(_h.RunUntil(() => !_h.States.IsGrounded && _h.Movement.Velocity.Y < 0.05f, 1.5f));
                // The set-up needed a real jump, which raised the event; only presses from here on
                // count.
                jumps = 0;
                break;
            case "on a ladder":
                _h.Teleport(16f, 0.01f);
                _h.MoveFor(Vector2.UnitY, 1.2f);
                // Waits for the rung step and its animation to finish, so that the press meets a
                // character hanging still.
                Assert.True(_h.RunUntil(() => _h.Climbing.CurrentClimbingPhase == CharacterClimbing.ClimbingPhase.None && !_h.Climbing.AnimationIsRunning, 2f));
                Assert.True(_h.States.IsOnLadder);
                break;
            case "taking hold of a ladder at its foot": // still on the floor, not yet held by a rung step
                _h.Teleport(16f, 0.01f);
                _h.Move(Vector2.UnitY);
                Assert.True(_h.RunUntil(() => _h.States.IsOnLadder, 0.5f));
                // Grounded and not blocked rules out the other reasons for refusing a jump,
                // leaving the hold on the ladder.
                Assert.True(_h.States.IsGrounded && !_h.States.BlockMoveAndJump);
                break;
            case "blocked":
                _h.States.BlockMoveAndJump = true;
                break;
            case "scripted":
                _h.Movement.SetFixedOverrideZero();
                break;
        }
        float y = _h.Position.Y, vy = _h.Movement.Velocity.Y;
        _h.Tap("Jump");
        // At the foot of the ladder up is still held, so a single frame is run before the climb
        // itself can move the character.
        _h.Step(situation.Contains("foot") ? 1 : 4);
        Assert.Equal(0, jumps);
        Assert.True(_h.Movement.Velocity.Y <= vy, $"pushed up: {vy} -> {_h.Movement.Velocity.Y}");
        // Height is compared only where the character should be at rest; in the air it is moving
        // anyway, and at the foot it may start to climb.
        if (situation != "in the air" && !situation.Contains("foot")) Assert.InRange(_h.Position.Y, y - 0.01f, y + 0.01f);
    }

    [Fact]
    public void Two_jump_presses_before_the_next_physics_step_give_one_jump()
    {
        // No frame runs between the two calls, so the second must be refused by what the first one
        // changed, not by having left the ground.
        int jumps = 0;
        _h.States.JumpEvent.AddListener(() => jumps++);
        _h.Movement.OnJumpInput(); // as the keyboard and a pad pressed in the same frame would
        // Read after the first press, so it already holds any take-off speed; a second push would
        // show as a difference.
        float vy = _h.Movement.Velocity.Y;
        _h.Movement.OnJumpInput();
        Assert.Equal(1, jumps);
        Assert.Equal(vy, _h.Movement.Velocity.Y);
    }

    [Fact]
    public void A_jump_from_the_ground_jumps_once_however_often_it_is_pressed_in_the_air()
    {
        int jumps = 0;
        _h.States.JumpEvent.AddListener(() => jumps++);
        _h.Tap("Jump");
        Assert.Equal(1, jumps);
        bool rose = _h.RunUntil(() => _h.Position.Y > 0.2f, 1f);
        // Pressed again and again on the way up, long before the landing could take a press.
        int presses = 0;
        // Presses only while rising; the limit of 100 ends the loop if the character should never
        // slow down.
        while (_h.Movement.Velocity.Y > 0f && presses < 100)
        {
            _h.Tap("Jump");
            presses++;
        }
        Assert.True(_h.RunUntil(() => _h.States.IsGrounded && !_h.States.IsJumping, 3f));
        // Half a second on the ground gives a press remembered from the air time to show up as a
        // second jump.
        _h.Run(0.5f);
        Assert.True(rose);
        Assert.True(presses > 1, $"{presses} presses");
        Assert.Equal(1, jumps);
    }

    [Theory]
    [InlineData(false, 1f)]  // held on in the jump's direction: speeds up to the air limit and no further
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]   // let go: brakes to the release floor and keeps it
    [InlineData(true, -1f)]  // pushed back: brakes the same way, never turns round in the air
    public void Air_control_after_a_jump_on_the_move(bool run, float input)
    {
        var (walk, runSpeed, _) = _h.Movement.GetMoveSpeed();
        // The air speed has several ceilings and the lowest wins: the tuned air maximum, the run
        // speed, and below, a limit that depends on the speed at take-off.
        float cap = MathF.Min(MovementTuning.Get(_h.Movement, "_maxVelocityAir"), runSpeed);
        float floor = MovementTuning.Get(_h.Movement, "_minVelocityAirRelease");
        float margin = MovementTuning.Get(_h.Movement, "_airSpeedOverTakeOff");
        // A long, floaty flight (as a scene may set), so the air rules have time to show.
        _h.Movement.OverrideGravity(MovementTuning.Get(_h.Movement, "_gravity") / 3f);
        _h.Teleport(-4.5f, 0.01f);
        if (run) _h.Press("Run");
        _h.Move(Vector2.UnitX);
        _h.Run(0.6f);
        // Must be read before the jump, since the air limit is worked out from the speed the
        // character leaves the ground with.
        float onGround = _h.Movement.Velocity.X;
        float limit = MathF.Min(cap, AirSpeedLimit.For(onGround, walk, runSpeed, margin));
        _h.Tap("Jump");
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 1f));
        // The direction changes only once airborne, so the take-off is the same for the three
        // inputs.
        _h.Move(new Vector2(input, 0f));
        _h.Step(2); // the physics step after the next frame is the first to see the new input
        var vx = TrackVx(() => _h.States.IsGrounded, 5f);
        vx.RemoveAt(vx.Count - 1); // the landing step stops it
        Assert.True(vx.Count > 25, $"a flight of {vx.Count} steps");
        Assert.All(vx, v => Assert.True(v <= limit + 1e-6f, $"{v} over the air limit {limit}"));
        Assert.False(_h.States.FlippedX);
        if (input > 0f)
        {
            // Equal neighbours are allowed, because the speed stays level once it reaches the
            // limit.
            for (int i = 1; i < vx.Count; i++) Assert.True(vx[i] >= vx[i - 1], $"slowed while held on: {string.Join(", ", vx)}");
            Assert.Equal(limit, vx.Max(), 4);
        }
        else
        {
            for (int i = 1; i < vx.Count; i++) Assert.True(vx[i] <= vx[i - 1], $"sped up while let go: {string.Join(", ", vx)}");
            Assert.True(vx[^1] < onGround, "it braked");
            // The floor is reached for both 0 and -1: pushing back brakes to the same forward
            // speed and does not go below it.
            Assert.Equal(floor, vx[^1], 5);
        }
    }

    [Fact]
    public void Held_on_in_the_air_a_standing_jump_speeds_up_the_way_it_faces()
    {
        _h.MoveFor(-Vector2.UnitX, 0.3f); // face left
        // Standing still first means that the sideways speed in the jump cannot be left over from
        // the walk.
        _h.Run(0.5f);
        _h.Tap("Jump");
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 1f));
        _h.Move(-Vector2.UnitX);
        _h.Step(2);
        var vx = TrackVx(() => _h.States.IsGrounded, 3f);
        vx.RemoveAt(vx.Count - 1);
        Assert.True(vx[0] < 0f, $"the jump goes the way it faces: {vx[0]}");
        // Leftward speeds are negative, so speeding up means the values fall from step to step.
        for (int i = 1; i < vx.Count; i++) Assert.True(vx[i] <= vx[i - 1], $"not speeding up leftwards: {string.Join(", ", vx)}");
        Assert.True(vx[^1] < vx[0]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_character_faces_the_way_it_walks_and_jumps_that_way(float dir)
    {
        // Walks the other way first, so the facing has to change: for dir = 1 it goes left, then
        // right.
        _h.MoveFor(new Vector2(-dir, 0f), 0.4f);
        _h.MoveFor(new Vector2(dir, 0f), 0.6f);
        _h.Run(0.5f);
        Assert.Equal(dir, _h.Animation.GetSkeleton()!.ScaleX);
        Assert.Equal(dir < 0f, _h.States.FlippedX);
        Assert.Equal(dir, _h.Animation.GetFlipDirection());

        // Its jump goes the way it faces: pushing back in the air cannot turn it round.
        float x = _h.Position.X;
        _h.Tap("Jump");
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 1f));
        _h.Move(new Vector2(-dir, 0f));
        float back = 0f;
        _h.RunUntil(() =>
        {
            // Multiplying by dir makes backward movement positive on either side. With dir = -1,
            // going from -3 to -2.9 gives (-3 + 2.9) * -1 = 0.1. The condition doubles as a
            // sampler and keeps the largest value until landing.
            back = MathF.Max(back, (x - _h.Position.X) * dir);
            return _h.States.IsGrounded;
        }, 3f);
        _h.StopMoving();
        Assert.True(back < 0.01f, $"moved {back} backwards in the air");
        Assert.Equal(dir, _h.Animation.GetSkeleton()!.ScaleX);
    }

    [Fact]
    public void Block_and_unblock_are_told_in_the_order_they_happen_with_the_new_value_in_place()
    {
        var told = new List<string>();
        // Reads the flag inside the listener, so an event raised before the flag changes would
        // record the wrong word.
        _h.States.InputBlockedEvent.AddListener(() => told.Add("blocked " + _h.States.BlockMoveAndJump));
        _h.States.InputUnblockedEvent.AddListener(() => told.Add("unblocked " + _h.States.BlockMoveAndJump));
        _h.Teleport(20.2f, 2.51f);
        _h.Move(-Vector2.UnitY); // down from the ledge, rung by rung, to the floor
        // The height condition is needed because the ledge is ground too; without it the wait
        // could end before the descent has begun.
        Assert.True(_h.RunUntil(() => _h.States.IsGrounded && !_h.States.IsOnLadder && !_h.States.BlockMoveAndJump && _h.Position.Y < 0.1f, 25f));
        _h.StopMoving();
        _h.Movement.TogglePause(true);
        _h.Movement.TogglePause(false);
        // Four entries are two full block and unblock pairs, the least that can show the order
        // holding over repeats.
        Assert.True(told.Count >= 4, string.Join(", ", told));
        // Strict alternation also catches a doubled event: two blocks in a row would put "blocked
        // True" at an odd index.
        for (int i = 0; i < told.Count; i++) Assert.Equal(i % 2 == 0 ? "blocked True" : "unblocked False", told[i]);
    }
}
