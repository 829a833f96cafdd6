/*
 * Measures how the character moves in a live scene and holds each figure to a range.
 * TargetsForBoth pairs the rows of Targets with both players, the test builds a harness for that
 * player, and Measure picks a helper by the row's text, so the text must be identical in the table
 * and in the switch. Each helper teleports to its own start, drives the input and reads back
 * positions, velocities or events; the asserts inside it stop a run whose setup went wrong. A test
 * instance takes a single measurement, so keys still pressed and listeners still attached do not
 * carry over to the next one.
 */
using System.Numerics;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Lorestone.Game.Tests.Character;

/// <summary>
/// How the character feels to play, measured in the playground through the scripted keyboard at 60
/// frames and 30 physics steps a second: each row is one measurement held to the tuning's target.
/// </summary>
public sealed class CharacterFeelTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Built in the test method because it needs the player, so it is null until then and Dispose
    /// has to allow for that.
    /// </summary>
    private SceneHarness _h = null!;

    public void Dispose() => _h?.Dispose();

    // what is measured, the lowest and the highest value that still feel right
    public static readonly TheoryData<string, float, float> Targets = new()
    {
        { "walk speed, body heights per second", 0.85f, 1.15f },
        { "run speed, body heights per second", 2.2f, 2.8f },
        { "air speed over take-off speed after a walking jump", 0.8f, 1.1f },
        { "air speed over take-off speed after walking off an edge", 0.8f, 1.1f },
        { "air speed over run speed after a running jump", 0.8f, 1.0f },
        { "stop distance from a run with Run held, units", 0f, 0.3f },
        { "stop time from a run with Run held, seconds", 0f, 0.3f },
        { "hold after a hard landing from a 2.5-unit drop, seconds", 0.15f, 0.5f },
        { "hard landings from a 2.5-unit drop", 1f, 1f },
        { "hard landings from a jump on flat ground", 0f, 0f },
        { "seconds to climb the 2.5-unit ladder until the body is on top", 2.5f, 3.4f },
        { "seconds still locked after the body is on top of the ladder", 0f, 0.1f },
        { "jumps taken when Jump is pressed 0.1 s before landing", 1f, 1f },
        { "jumps taken when Jump is pressed 0.3 s before landing", 0f, 0f },
        { "jumps taken when Jump is pressed 0.07 s after walking off an edge", 1f, 1f },
        { "jumps taken when Jump is pressed 0.25 s after walking off an edge", 0f, 0f },
        { "units a jump 0.07 s after walking off an edge rises above the edge", 0.45f, 0.85f },
        { "units a standing jump rises", 0.6f, 0.9f },
        { "units the camera frames ahead of the character walking right", 0.1f, 0.8f },
        { "units the camera frames ahead of the character running left", 0.3f, 1.3f },
    };

    // Every row for both characters: they share the rig and the tuning, and must stay that way.
    public static IEnumerable<object[]> TargetsForBoth() =>
        from row in Targets from player in new[] { Player.Oska, Player.Ilvo } select new object[] { player, row[0], row[1], row[2] };

    [Theory]
    [MemberData(nameof(TargetsForBoth))]
    public void The_character_moves_as_tuned(Player player, string what, float lowest, float highest)
    {
        _h = new SceneHarness("90_Playground", player);
        _h.Settle();
        // Shows that the requested player is the one loaded; otherwise both halves of the table
        // could measure the same character.
        Assert.Equal(player.ToString(), _h.Animation.GetSkeleton()!.Pose!.Skin!.Name);
        float measured = Measure(what);
        output.WriteLine($"{player} {what}: {measured:0.###}");
        // Both ends are included, so a row such as 1 to 1 demands an exact count. A NaN from a
        // division of zero by zero fails both comparisons and the test with them.
        Assert.True(measured >= lowest && measured <= highest, $"{what}: measured {measured:0.###}, wanted {lowest:0.###}..{highest:0.###}");
    }

    /// <summary>
    /// The var patterns always match; they only name the tuple so that one run supplies both
    /// numbers of a ratio. Rows that share a helper, such as the two stop rows, run it afresh in
    /// their own test case. A text without an arm throws.
    /// </summary>
    private float Measure(string what) => what switch
    {
        "walk speed, body heights per second" => GroundSpeed(run: false) / BodyHeight,
        "run speed, body heights per second" => GroundSpeed(run: true) / BodyHeight,
        "air speed over take-off speed after a walking jump" => Air(run: false, jump: true) is var a ? a.fastest / a.takeOff : 0f,
        "air speed over take-off speed after walking off an edge" => Air(run: false, jump: false) is var e ? e.fastest / e.takeOff : 0f,
        "air speed over run speed after a running jump" => Air(run: true, jump: true) is var r ? r.fastest / r.runSpeed : 0f,
        "stop distance from a run with Run held, units" => StopFromRun().distance,
        "stop time from a run with Run held, seconds" => StopFromRun().seconds,
        "hold after a hard landing from a 2.5-unit drop, seconds" => HardLandingHold(),
        "hard landings from a 2.5-unit drop" => HardLandingsFromTheLedge(),
        "hard landings from a jump on flat ground" => HardLandingsFromAJump(),
        "seconds to climb the 2.5-unit ladder until the body is on top" => Ladder().toTop,
        "seconds still locked after the body is on top of the ladder" => Ladder().locked,
        "jumps taken when Jump is pressed 0.1 s before landing" => BufferedJumps(0.1f),
        "jumps taken when Jump is pressed 0.3 s before landing" => BufferedJumps(0.3f),
        "jumps taken when Jump is pressed 0.07 s after walking off an edge" => GraceJumps(0.07f),
        "jumps taken when Jump is pressed 0.25 s after walking off an edge" => GraceJumps(0.25f),
        "units a jump 0.07 s after walking off an edge rises above the edge" => GraceJumpHeight(0.07f),
        "units a standing jump rises" => StandingJumpHeight(),
        "units the camera frames ahead of the character walking right" => CameraAhead(1f, run: false),
        "units the camera frames ahead of the character running left" => CameraAhead(-1f, run: true),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Taken from the collider's bounds, it makes the speed rows independent of the character's
    /// size: a body 0.8 units high that covers 0.8 units a second scores 1.
    /// </summary>
    private float BodyHeight
    {
        get
        {
            var b = _h.States.GetComponent<CharacterCollision>()!.MainCollider!.Bounds;
            return b.Max.Y - b.Min.Y;
        }
    }

    // Steady speed on the flat, units per second.
    private float GroundSpeed(bool run)
    {
        _h.Teleport(-4.5f, 0.01f);
        if (run) _h.Press("Run");
        _h.Move(Vector2.UnitX);
        // Leaves the speeding up out of the measurement. The division below uses the time that
        // really passed, so a run ending slightly late does not distort the speed.
        _h.Run(0.6f);
        float x0 = _h.Position.X, t0 = _h.Time;
        _h.Run(1f);
        return (_h.Position.X - x0) / (_h.Time - t0);
    }

    // The fastest horizontal speed in the air and the ground speed at take-off (units per step), pushing on all the way.
    private (float fastest, float takeOff, float runSpeed) Air(bool run, bool jump)
    {
        // The jump starts from the flat; the walk-off starts on the ledge 2.5 units up, with its
        // edge ahead.
        if (jump) _h.Teleport(-4.5f, 0.01f);
        else _h.Teleport(19f, 2.51f);
        if (run) _h.Press("Run");
        _h.Move(Vector2.UnitX);
        _h.Run(0.6f);
        float takeOff = MathF.Abs(_h.Movement.Velocity.X);
        // For a jump the take-off speed is the one read just before the key goes down. For a
        // walk-off it is read again at each grounded poll, so it ends as the last speed before the
        // edge.
        if (jump) _h.Press("Jump");
        else Assert.True(_h.RunUntil(() => { if (_h.States.IsGrounded) takeOff = MathF.Abs(_h.Movement.Velocity.X); return !_h.States.IsGrounded; }, 4f));
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 1f), "it left the ground");
        float fastest = 0f;
        Assert.True(_h.RunUntil(() =>
        {
            // Only airborne polls count, so the speed on touching down cannot raise the maximum. A
            // take-off at 0.035 and a fastest 0.03675 give a ratio of 1.05.
            if (!_h.States.IsGrounded) fastest = MathF.Max(fastest, MathF.Abs(_h.Movement.Velocity.X));
            return _h.States.IsGrounded;
        }, 4f), "it landed");
        _h.Release("Jump");
        _h.StopMoving();
        var (_, runSpeed, _) = _h.Movement.GetMoveSpeed();
        return (fastest, takeOff, runSpeed);
    }

    /// <summary>
    /// Only the direction is released and Run stays pressed. Distance and time count from that
    /// moment to the first poll at which the horizontal velocity is exactly zero.
    /// </summary>
    private (float distance, float seconds) StopFromRun()
    {
        _h.Teleport(-4.5f, 0.01f);
        _h.Press("Run");
        _h.Move(Vector2.UnitX);
        _h.Run(1f);
        Assert.True(_h.Movement.IsRunning() || _h.Movement.ShouldRun);
        _h.StopMoving();
        float x0 = _h.Position.X, t0 = _h.Time;
        Assert.True(_h.RunUntil(() => _h.Movement.Velocity.X == 0f, 3f), "it stopped");
        return (_h.Position.X - x0, _h.Time - t0);
    }

    // From touching the ground until pushing on moves it again.
    private float HardLandingHold()
    {
        _h.Teleport(19.2f, 2.51f);
        // A negative time stands for "not landed yet", since the scene's clock does not give one.
        float landedAt = -1f;
        _h.States.LandEvent.AddListener(() => landedAt = _h.Time);
        _h.Move(Vector2.UnitX);
        Assert.True(_h.RunUntil(() => landedAt >= 0f, 8f), "it landed");
        // The push to the right never lets go, so the first shift beyond 0.001 units marks the end
        // of the hold.
        float x = _h.Position.X;
        Assert.True(_h.RunUntil(() => _h.Position.X > x + 0.001f, 3f), "it walked on");
        return _h.Time - landedAt;
    }

    private int HardLandingsFromTheLedge()
    {
        _h.Teleport(19.2f, 2.51f);
        // Attached after the teleport, so a landing caused by the teleport itself is not counted.
        CountHardLandings();
        // The height is part of the condition because the character is already grounded on the
        // ledge when the walk begins.
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.Y < 0.05f && _h.States.IsGrounded, 8f));
        _h.Run(0.2f);
        return _hardLandings;
    }

    private int HardLandingsFromAJump()
    {
        _h.Teleport(-3f, 0.01f);
        CountHardLandings();
        _h.Tap("Jump");
        // Waiting for the jump first matters: a standing character already meets the landing
        // condition below, which would end the wait at once.
        Assert.True(_h.RunUntil(() => _h.States.IsJumping, 1f));
        Assert.True(_h.RunUntil(() => _h.States.IsGrounded && !_h.States.IsJumping, 3f));
        _h.Run(0.2f);
        return _hardLandings;
    }

    /// <summary>
    /// Starts at zero for each measurement because xUnit makes a new instance for each case.
    /// </summary>
    private int _hardLandings;

    private void CountHardLandings() => _h.States.LandEvent.AddListener(() =>
    {
        // A hard landing is recognised by its wait time, so the timer must be set before LandEvent
        // is raised and the two wait times must differ, or soft landings would count as well.
        if (_h.Movement.WaitAfterLandTimer == _h.Movement.WaitTimeAfterHardLand) _hardLandings++;
    });

    // From pushing up at the foot of the ladder: until the feet stand at the top, and then until it is free.
    private (float toTop, float locked) Ladder()
    {
        _h.Teleport(16f, 0.01f);
        const float top = 2.5f;
        // NaN means the top has not been reached. The first poll at 2.495 or higher fixes the
        // time, and the wait goes on until the character is unblocked and off the ladder, so the
        // second figure is zero when both happen in the same poll.
        float t0 = _h.Time, onTop = float.NaN;
        _h.Move(Vector2.UnitY);
        Assert.True(_h.RunUntil(() =>
        {
            if (float.IsNaN(onTop) && _h.Position.Y >= top - 0.005f) onTop = _h.Time;
            return !float.IsNaN(onTop) && !_h.States.BlockMoveAndJump && !_h.States.IsOnLadder;
        }, 15f), "it climbed over the top");
        _h.StopMoving();
        return (onTop - t0, _h.Time - onTop);
    }

    // A standing jump's flight time is learned first; the second jump presses again that long before it lands.
    private int BufferedJumps(float beforeLanding)
    {
        _h.Teleport(-3f, 0.01f);
        float start = _h.Time, landed = float.NaN;
        _h.States.LandEvent.AddListener(() => landed = _h.Time);
        _h.Tap("Jump");
        Assert.True(_h.RunUntil(() => !float.IsNaN(landed), 3f));
        float flight = landed - start;
        // Gives the landing wait time to pass, so the second jump starts from the same standing
        // state as the first.
        _h.Run(0.6f);

        int jumps = 0;
        // The first listener is still attached and fills this in again at the second landing.
        landed = float.NaN;
        _h.States.JumpEvent.AddListener(() => jumps++);
        start = _h.Time;
        _h.Tap("Jump");
        Assert.Equal(1, jumps);
        // With a flight of 0.8 s and a lead of 0.1 s, the second press comes 0.7 s after the
        // first.
        Assert.True(_h.RunUntil(() => _h.Time - start >= flight - beforeLanding, 3f));
        Assert.False(_h.States.IsGrounded && !_h.States.IsJumping, "still in the air when Jump is pressed again");
        _h.Tap("Jump");
        Assert.True(_h.RunUntil(() => !float.IsNaN(landed), 3f));
        _h.Run(0.4f);
        // Takes off the jump that was needed to get into the air: 1 means the early press was
        // kept, 0 that it was dropped.
        return jumps - 1;
    }

    // The highest the feet get above the ledge top after a jump from the edge grace.
    private float GraceJumpHeight(float afterLeaving)
    {
        const float ledge = 2.5f;
        // Without exactly one jump the highest point would only be the height at the press, not a
        // jump's peak.
        Assert.Equal(1, GraceJumps(afterLeaving, keepPushing: true, out float highest));
        return highest - ledge;
    }

    private float StandingJumpHeight()
    {
        _h.Teleport(-3f, 0.01f);
        float ground = _h.Position.Y, highest = ground;
        _h.Tap("Jump");
        // The rise of 0.05 is required because the character is grounded and not jumping before it
        // leaves the floor, which would otherwise end the wait early.
        Assert.True(_h.RunUntil(() => { highest = MathF.Max(highest, _h.Position.Y); return _h.States.IsGrounded && !_h.States.IsJumping && highest > ground + 0.05f; }, 3f));
        return highest - ground;
    }

    // After a couple of seconds on the flat, how far the shot's centre is ahead of the character, in the direction it goes.
    private float CameraAhead(float direction, bool run)
    {
        _h.Teleport(direction > 0f ? -4.5f : 5.5f, 0.01f);
        // Removes the camera's catching up after the teleport, so that only the framing built up
        // by moving is measured.
        _h.Get<Lorestone.Engine.Cameras.VirtualCamera>("/Follow Camera").SnapToTarget();
        if (run) _h.Press("Run");
        _h.Move(new Vector2(direction, 0f));
        _h.Run(2f);
        var camera = Lorestone.Engine.Rendering.Camera.Main!;
        // The factor makes "ahead" positive both ways: going left with the camera at -1 and the
        // character at -0.5 gives 0.5.
        return (camera.Transform.Position.X - _h.Position.X) * direction;
    }

    // Walks off the high ledge and presses Jump this long after the ground is gone.
    private int GraceJumps(float afterLeaving) => GraceJumps(afterLeaving, keepPushing: false, out _);

    private int GraceJumps(float afterLeaving, bool keepPushing, out float highest)
    {
        _h.Teleport(19.6f, 2.51f);
        int jumps = 0;
        _h.States.JumpEvent.AddListener(() => jumps++);
        _h.Move(Vector2.UnitX);
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 4f), "it walked off");
        float left = _h.Time;
        // The small tolerance keeps a rounding error in the clock from delaying the press by
        // another step.
        Assert.True(_h.RunUntil(() => _h.Time - left >= afterLeaving - 0.001f, 1f));
        float top = _h.Position.Y;
        _h.Press("Jump");
        // The condition never holds on purpose: the run lasts its full 0.6 s and samples the
        // height on the way.
        _h.RunUntil(() => { top = MathF.Max(top, _h.Position.Y); return false; }, 0.6f);
        _h.Release("Jump");
        if (!keepPushing) _h.StopMoving();
        highest = top;
        return jumps;
    }
}
