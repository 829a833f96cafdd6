/*
 * Plays the playground's two ladders through scripted keys and checks where the body ends up and
 * whether the character is free again. The tests share one harness in _h: the constructor starts
 * it with Player.Oska, and Start swaps it for a new one when a case names another player. A test
 * places the body with Teleport, holds a direction with Move, then steps frames until a condition
 * holds or its time limit runs out. Tests that could leave the character stuck end in
 * AssertThereIsAWayOut, which lets go of the keys itself and then proves that climbing down,
 * jumping and walking still work.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Character;

/// <summary>Getting on, along and off the playground's ladders, played through the scripted keyboard.</summary>
public sealed class LadderTests : IDisposable
{
    /// <summary>
    /// The first ladder, climbed from the floor at height 0. The second, at LadderDownX, is entered
    /// from the ledge at about 2.5.
    /// </summary>
    private const float LadderUpX = 16f;
    private const float LadderDownX = 20.25f;
    private SceneHarness _h = null!;

    public LadderTests() => Start(Player.Oska);

    // Tests that play with a chosen character start the playground again with it.
    private void Start(Player player)
    {
        // Null on the constructor's call. On a later call the running harness is disposed before
        // its successor is built, so two never run side by side.
        _h?.Dispose();
        _h = new SceneHarness("90_Playground", player);
        _h.Settle();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Text for failure messages. As an argument it is built after the condition beside it has been
    /// evaluated, so it shows the state at the end of the wait.
    /// </summary>
    private string State() =>
        $"at {_h.Position} ladder={_h.States.IsOnLadder} grounded={_h.States.IsGrounded} blocked={_h.States.BlockMoveAndJump} " +
        $"anim={_h.Animation.GetCurrentAnimation()} phase={_h.Climbing.CurrentClimbingPhase}";

    private static bool IsRung(string anim) => anim is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1;

    // Whatever the character is doing, letting go and pushing down must bring it back onto a floor, free.
    private void AssertThereIsAWayOut()
    {
        _h.StopMoving();
        _h.Release("Run");
        _h.Run(0.5f);
        // The three conditions must hold in the same frame; touching the floor while still blocked
        // or on the ladder does not count as out.
        Assert.True(_h.MoveUntil(-Vector2.UnitY, () => _h.States.IsGrounded && !_h.States.IsOnLadder && !_h.States.BlockMoveAndJump, 12f), State());
        _h.Run(0.3f);
        // Counted from here on, so jumps made earlier in the test don't matter. Each call has its
        // own counter, which lets the random test call this repeatedly on one harness.
        int jumps = 0;
        _h.States.JumpEvent.AddListener(() => jumps++);
        _h.Tap("Jump");
        Assert.Equal(1, jumps);
        Assert.True(_h.RunUntil(() => _h.States.IsGrounded && !_h.States.IsJumping && !_h.States.IsLanding, 3f), State());
        float x = _h.Position.X; // a wall may stand on one side
        // The right-hand try runs if the left one fails, and is still measured from the old x.
        // From 16, a body stopped at 15.8 on the left must then reach 16.3, which is why it gets
        // the longer limit.
        bool walked = _h.MoveUntil(-Vector2.UnitX, () => _h.Position.X < x - 0.3f, 2f) || _h.MoveUntil(Vector2.UnitX, () => _h.Position.X > x + 0.3f, 4f);
        Assert.True(walked, State());
    }

    /// <summary>
    /// Holds a diagonal, so the sideways half of the input competes with the climb. The body must
    /// rise and yet keep the ladder's x to two decimals.
    /// </summary>
    [Theory]
    [InlineData(Player.Oska, true)]
    [InlineData(Player.Ilvo, true)]
    [InlineData(Player.Oska, false)]
    public void Pushing_up_left_at_the_foot_of_the_ladder_climbs_and_letting_go_leaves_a_way_out(Player player, bool running)
    {
        if (player != Player.Oska) Start(player);
        _h.Teleport(LadderUpX, 0.01f);
        if (running) _h.Press("Run");
        _h.Move(new Vector2(-1f, 1f));
        float highest = _h.Position.Y;
        // Collects the names instead of failing at once, so the failed assertion lists each
        // animation that cut in.
        var stolen = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            _h.Step();
            highest = MathF.Max(highest, _h.Position.Y);
            // While a rung step drives the body nothing else may take the body's animation.
            if (_h.Climbing.CurrentClimbingPhase == CharacterClimbing.ClimbingPhase.Climb && !IsRung(_h.Animation.GetCurrentAnimation()))
                stolen.Add(_h.Animation.GetCurrentAnimation());
        }
        Assert.Empty(stolen);
        Assert.True(highest > 0.5f, "it climbed: " + State());
        Assert.Equal(LadderUpX, _h.Position.X, 2);
        AssertThereIsAWayOut();
    }

    /// <summary>
    /// Cuts each kind of climbing step off in the middle. ClimbDown starts on top of the second
    /// ladder; the other two start at the foot of the first, and ClimbUp is reached after the
    /// rungs, hence the long limit.
    /// </summary>
    [Theory]
    [InlineData(CharacterClimbing.ClimbingPhase.Climb)]
    [InlineData(CharacterClimbing.ClimbingPhase.ClimbUp)]
    [InlineData(CharacterClimbing.ClimbingPhase.ClimbDown)]
    public void A_climbing_step_cut_short_by_another_body_animation_does_not_hold_the_character(CharacterClimbing.ClimbingPhase phase)
    {
        if (phase == CharacterClimbing.ClimbingPhase.ClimbDown)
        {
            _h.Teleport(LadderDownX - 0.05f, 2.51f);
            _h.Move(-Vector2.UnitY);
        }
        else
        {
            _h.Teleport(LadderUpX, 0.01f);
            _h.Move(Vector2.UnitY);
        }
        // Waits for the animation as well as the phase, then goes four frames further, so that the
        // reset lands inside a running step.
        Assert.True(_h.RunUntil(() => _h.Climbing.CurrentClimbingPhase == phase && _h.Climbing.AnimationIsRunning, 15f), State());
        _h.Step(4);
        _h.Movement.ResetData(); // a script stops the character: the body goes back to idle mid-step
        // No frame is stepped in between: ResetData itself must have dropped the phase.
        Assert.NotEqual(phase, _h.Climbing.CurrentClimbingPhase);
        AssertThereIsAWayOut();
    }

    // Up the first ladder, over its top, and along the ledge to the top of the second one.
    private void ClimbOverTheFirstLadderAndWalkToTheSecond()
    {
        _h.Teleport(LadderUpX, 0.01f);
        _h.Move(Vector2.UnitY);
        // The animation name is not enough; the character must also be unblocked, or the walk
        // along the ledge would start while it is still held.
        Assert.True(_h.RunUntil(() => _h.Animation.GetCurrentAnimation() == PlayerAnimation.ClimbUp_0 && !_h.States.BlockMoveAndJump, 20f), State());
        _h.StopMoving();
        _h.Run(0.5f);
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X >= LadderDownX - 0.1f, 12f), State());
        _h.Run(0.5f);
        Assert.True(_h.States.IsGrounded, State());
    }

    /// <summary>
    /// The body may start a little beside the ladder and must be drawn onto its centre. The cases
    /// vary the player, whether another ladder was climbed before, and whether one long frame falls
    /// at the start of the descent.
    /// </summary>
    [Theory]
    [InlineData(Player.Oska, true, 0f)]
    [InlineData(Player.Ilvo, true, 0f)]
    [InlineData(Player.Oska, true, 0.08f)]
    [InlineData(Player.Ilvo, true, 0.12f)]
    [InlineData(Player.Oska, false, 0f)]
    [InlineData(Player.Ilvo, false, 0.1f)]
    public void Climbing_down_from_a_ladder_top_goes_straight_onto_that_ladder(Player player, bool afterAnotherLadder, float slowFrame)
    {
        if (player != Player.Oska) Start(player);
        if (afterAnotherLadder) ClimbOverTheFirstLadderAndWalkToTheSecond();
        else _h.Teleport(LadderDownX - 0.08f, 2.53f); // a fresh character that never touched a ladder
        // Distances from the ladder's centre. Starting at 20.17 gives 0.08, so the limit below is
        // 0.085; a slide left to 20.16 would measure 0.09 and fail.
        float x0 = _h.Position.X, startOff = MathF.Abs(x0 - LadderDownX), worstOff = startOff;
        int reached = 0;
        _h.States.ReachedFloorInClimbingEvent.AddListener(() => reached++);

        _h.Move(-Vector2.UnitY);
        Assert.True(_h.RunUntil(() => _h.Animation.GetCurrentAnimation() == PlayerAnimation.ClimbDown, 1f), State());
        if (slowFrame > 0f)
        {
            // Stretches a single frame just after the descent has begun, then restores the usual
            // length, so a step scaled by frame time would show up as a sideways jump.
            float normal = _h.Runner.FrameSeconds;
            _h.Runner.FrameSeconds = slowFrame;
            _h.Step();
            _h.Runner.FrameSeconds = normal;
        }
        // The condition also takes the samples: it records the largest distance each time it is
        // evaluated, until the floor event arrives.
        bool down = _h.RunUntil(() =>
        {
            worstOff = MathF.Max(worstOff, MathF.Abs(_h.Position.X - LadderDownX));
            return reached > 0;
        }, 25f);
        _h.StopMoving();
        Assert.True(down, State());
        // The body only ever moves toward the ladder's centre: never the other way, never past it.
        Assert.True(worstOff <= startOff + 0.005f, $"started {startOff:F3} off the ladder's centre, went {worstOff:F3} off");
        Assert.Equal(LadderDownX, _h.Position.X, 2);
        _h.Run(0.3f);
        Assert.False(_h.States.BlockMoveAndJump);
        Assert.True(_h.States.IsGrounded, State());
    }

    /// <summary>
    /// The block is 3 wide and centred at 4, so it spans 2.5 to 5.5 and the character at 3 stands
    /// inside it, one unit from its centre. Being pulled to that centre, as on a ladder, would show
    /// as sideways movement.
    /// </summary>
    [Fact]
    public void Climbing_down_over_a_climbable_that_is_no_ladder_goes_straight_down()
    {
        const float x = 3f;
        _h.Runner.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Ledge", scene =>
        {
            var root = new SceneObject("Root", scene);
            var floor = new SceneObject("Floor", scene) { Layer = Layers.NameToLayer("Floor") };
            // One unit high and centred at -0.5, so its top lies at 0, just under the character's
            // 0.01.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector2(40f, 1f);
            // A wide climbable block with no ladder about it, its centre well to the right.
            var block = new SceneObject("Climbable block", scene) { Layer = Layers.NameToLayer("Climbable") };
            block.Transform.Position = new Vector3(x + 1f, 0.5f, 0f);
            var box = block.AddComponent<BoxCollider>();
            box.Size = new Vector2(3f, 1f);
            box.IsTrigger = true;
            var character = SceneObject.Copy(_h.Content.LoadTemplate("Character"), root.Transform);
            character.Transform.Position = new Vector3(x, 0.01f, 0f);
        }));
        Assert.True(_h.Runner.Runtime.Scenes.LoadNow("Ledge"));
        _h.Settle();
        Assert.True(_h.States.StandingOverClimbable && !_h.States.StandingUnderClimbable, State());
        _h.Move(-Vector2.UnitY);
        Assert.True(_h.RunUntil(() => _h.Animation.GetCurrentAnimation() == PlayerAnimation.ClimbDown, 1f), State());
        float farthest = 0f;
        // The result is ignored on purpose: whether the animation ends or the time runs out, the
        // sideways distance is what gets judged.
        _h.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, MathF.Abs(_h.Position.X - x));
            return _h.Animation.GetCurrentAnimation() != PlayerAnimation.ClimbDown;
        }, 3f);
        _h.StopMoving();
        Assert.True(farthest < 0.01f, $"slid {farthest} sideways");
    }

    /// <summary>
    /// Presses random keys from three starts: the foot of the first ladder, the top of the second,
    /// and the ledge beside the first. Being blocked is fine during a climb; blocked without one,
    /// it may last less than half a second.
    /// </summary>
    [Fact]
    public void Random_play_around_the_ladders_never_leaves_the_character_held_without_a_climb()
    {
        // The fixed seed gives the same presses on each run, so a failure can be replayed.
        var random = new Random(1717);
        var directions = new[] { Vector2.Zero, Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY, new(1, 1), new(-1, 1), new(1, -1), new(-1, -1) };
        float heldWithoutClimb = 0f, longestHeld = 0f;
        string worst = "";
        foreach (var start in new[] { new Vector2(LadderUpX, 0.01f), new Vector2(LadderDownX - 0.05f, 2.51f), new Vector2(LadderUpX + 0.5f, 2.51f) })
        {
            _h.Teleport(start.X, start.Y);
            for (int burst = 0; burst < 24; burst++)
            {
                _h.Move(directions[random.Next(directions.Length)]);
                if (random.Next(2) == 0) _h.Press("Run"); else _h.Release("Run");
                if (random.Next(4) == 0) _h.Press("Jump");
                // The upper bound is exclusive, so a burst lasts 4 to 79 frames. At least 4 means
                // the release of Jump on the second frame is always reached.
                int frames = random.Next(4, 80);
                for (int f = 0; f < frames; f++)
                {
                    _h.Step();
                    if (f == 1) _h.Release("Jump");
                    var s = _h.States;
                    bool climbing = s.IsOnLadder || _h.Climbing.CurrentClimbingPhase != CharacterClimbing.ClimbingPhase.None;
                    // Seconds blocked without a break while not climbing. One free or climbing
                    // frame sets it back to zero, so short holds don't add up.
                    heldWithoutClimb = s.BlockMoveAndJump && !climbing ? heldWithoutClimb + 1f / SceneHarness.FrameRate : 0f;
                    // Keeps the description from the worst moment, since the state will have
                    // changed by the time of the assertion.
                    if (heldWithoutClimb > longestHeld) { longestHeld = heldWithoutClimb; worst = State(); }
                }
            }
            Assert.True(longestHeld < 0.5f, $"held {longestHeld:F2} s off the ladder: {worst}");
            AssertThereIsAWayOut();
        }
    }
}
