/*
 * Plays the character through the playground scene: walking, jumping, falling, ladders, switches,
 * plates and footsteps. Each test gets its own settled scene, because xUnit builds a new instance
 * per test, and begins by teleporting to the spot it needs. Events are counted by listeners added
 * before the key press, while states that come and go are sampled inside the RunUntil conditions.
 * Positions such as 16, 20.25 or 2.5 are places in that scene, so moving its objects means
 * changing the numbers here.
 */
using System.Numerics;
using Lorestone.Game.Character;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;
using Lorestone.Showcase;

namespace Lorestone.Game.Tests.Character;

/// <summary>The character in the playground scene, played through the scripted keyboard.</summary>
public sealed class PlaygroundTests : IDisposable
{
    /// <summary>
    /// Seconds per movement step; turns the per-step speeds into units per second.
    /// </summary>
    private const float Step = 1f / 30f;
    private readonly SceneHarness _h = new("90_Playground");

    public PlaygroundTests() => _h.Settle();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_rig_gives_the_walk_and_run_speeds_and_walking_two_units_takes_the_time_they_promise()
    {
        var (walk, run, drag) = _h.Movement.GetMoveSpeed();
        Assert.Equal(0.035f, walk, 4);
        Assert.Equal(0.09f, run, 4);

        _h.Teleport(-3f, 0.01f);
        float start = _h.Position.X, t0 = _h.Time;
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X >= start + 2f, 10f));
        float took = _h.Time - t0;
        // With a walk of 0.035 per step this is 0.035 × 30 = 1.05 units a second, less the drag.
        // Two units then take a little over 1.9 s.
        float perSecond = (walk - drag * Step) / Step; // the drag is taken off every step
        Assert.InRange(took, 2f / perSecond - 0.1f, 2f / perSecond + 0.25f);
        Assert.False(_h.States.FlippedX);
    }

    [Fact]
    public void A_jump_lands_with_one_land_event_and_a_soft_wait()
    {
        _h.Teleport(-3f, 0.01f);
        int lands = 0, jumps = 0;
        float waitAtLanding = -1f;
        // The timer is read inside the event, so the exact comparison at the end uses its value at
        // landing and not the one a second later.
        _h.States.LandEvent.AddListener(() => { lands++; waitAtLanding = _h.Movement.WaitAfterLandTimer; });
        _h.States.JumpEvent.AddListener(() => jumps++);

        _h.Tap("Jump");
        Assert.Equal(1, jumps);
        Assert.True(_h.RunUntil(() => _h.Position.Y > 0.3f, 1f), "it left the ground");
        Assert.True(_h.States.IsJumping);
        Assert.True(_h.RunUntil(() => lands > 0, 2f));
        // Runs on after the landing, so a second land or jump event would still be counted.
        _h.Run(1f);

        Assert.Equal(1, jumps);
        Assert.Equal(1, lands);
        Assert.Equal(_h.Movement.WaitTimeAfterLand, waitAtLanding);
        Assert.True(_h.States.IsGrounded);
        Assert.False(_h.States.IsJumping);
        Assert.InRange(_h.Position.Y, -0.02f, 0.03f);
    }

    [Fact]
    public void Walking_off_the_high_ledge_lands_hard_and_holds_still_for_the_hard_wait()
    {
        _h.Teleport(19.2f, 2.51f);
        // Negative means not landed yet; the listener replaces it with the moment of landing, from
        // which the hold is measured.
        float landedAt = -1f;
        _h.States.LandEvent.AddListener(() => landedAt = _h.Time);
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => landedAt >= 0f, 8f));
        // Compared to one decimal, as some time may pass between the landing and this check.
        Assert.Equal(_h.Movement.WaitTimeAfterHardLand, _h.Movement.WaitAfterLandTimer + 0f, 1);
        Assert.Equal(PlayerAnimation.LandHard, _h.Animation.GetCurrentAnimation());

        // Keep pushing on: nothing moves until the hard wait is over.
        float x = _h.Position.X;
        _h.Move(Vector2.UnitX);
        Assert.True(_h.RunUntil(() => _h.Position.X > x + 0.001f, 3f));
        _h.StopMoving();
        // Measured from the land event up to the first movement of more than 0.001, so it covers
        // the whole standstill and not just the time since the key was pressed again.
        float held = _h.Time - landedAt;
        Assert.InRange(held, _h.Movement.WaitTimeAfterHardLand - 0.05f, _h.Movement.WaitTimeAfterHardLand + 0.15f);
    }

    [Fact]
    public void The_ladder_is_climbed_rung_by_rung_to_the_top_and_over_it_onto_the_ledge()
    {
        _h.Teleport(16f, 0.01f);
        var steps = new List<string>();
        float lowestDuringClimbUp = float.MaxValue, startOfClimbUp = float.NaN;
        int climbs = 0;
        _h.Move(Vector2.UnitY);
        Assert.True(_h.RunUntil(() =>
        {
            string anim = _h.Animation.GetCurrentAnimation();
            // Notes an animation when it differs from the last one, so the list is the order of
            // animations and not one entry per frame.
            if (steps.Count == 0 || steps[^1] != anim) steps.Add(anim);
            if (_h.Climbing.IsClimbingUp())
            {
                // NaN marks that the climb over the top has not begun. Its first frame sets the
                // reference height and gives a difference of 0; a later frame below that height
                // makes the minimum negative and fails the test.
                if (float.IsNaN(startOfClimbUp)) startOfClimbUp = _h.Position.Y;
                lowestDuringClimbUp = MathF.Min(lowestDuringClimbUp, _h.Position.Y - startOfClimbUp);
            }
            climbs = _h.Sounds.RequestCount;
            return anim == PlayerAnimation.ClimbUp_0 && !_h.States.BlockMoveAndJump;
        }, 20f), string.Join(",", steps));
        _h.StopMoving();
        _h.Run(0.5f);

        Assert.Equal(2.52f, _h.Position.Y, 1);
        Assert.Equal(16f, _h.Position.X, 2);
        Assert.False(_h.States.IsOnLadder);
        Assert.False(_h.States.BlockMoveAndJump);
        Assert.True(_h.States.IsGrounded);
        Assert.True(lowestDuringClimbUp >= 0f, "the climb over the top never moves the body down");
        // Rung steps alternate, starting with Climb_1, and end in the climb over the top.
        int rungs = steps.Count(s => s is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1);
        Assert.True(rungs >= 6, string.Join(",", steps));
        var rungSteps = steps.Where(s => s.StartsWith("Climb_")).ToList();
        Assert.Equal(PlayerAnimation.Climb_1, rungSteps[0]);
        for (int i = 1; i < rungSteps.Count; i++) Assert.NotEqual(rungSteps[i - 1], rungSteps[i]);
        Assert.Equal(PlayerAnimation.ClimbUp_0, steps[^1]);

        // And it walks on along the ledge.
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X > 17.5f, 6f));
        Assert.Equal(2.5f, _h.Position.Y, 1);
    }

    /// <summary>
    /// Starts 0.05 left of the ladder's centre and must finish on it. Arriving by ladder raises the
    /// climbing event once and no land event, unlike a fall.
    /// </summary>
    [Fact]
    public void Down_from_the_ledge_onto_the_ladder_and_down_to_the_floor_ends_unblocked()
    {
        _h.Teleport(20.2f, 2.51f);
        int reached = 0, lands = 0;
        _h.States.ReachedFloorInClimbingEvent.AddListener(() => reached++);
        _h.States.LandEvent.AddListener(() => lands++);
        bool sawClimbDown = false, blockedOnTheWay = false;

        _h.Move(-Vector2.UnitY);
        Assert.True(_h.RunUntil(() =>
        {
            // Both states are over by the time the floor is reached, so they are gathered with |=
            // along the way.
            sawClimbDown |= _h.Climbing.CurrentClimbingPhase == CharacterClimbing.ClimbingPhase.ClimbDown;
            blockedOnTheWay |= _h.States.BlockMoveAndJump;
            return reached > 0;
        }, 25f));
        _h.StopMoving();
        _h.Run(0.3f);

        Assert.True(sawClimbDown);
        Assert.True(blockedOnTheWay);
        Assert.Equal(1, reached);
        Assert.Equal(0, lands);
        Assert.False(_h.States.BlockMoveAndJump);
        Assert.False(_h.States.IsOnLadder);
        Assert.True(_h.States.IsGrounded);
        Assert.InRange(_h.Position.Y, -0.02f, 0.05f);
        Assert.Equal(20.25f, _h.Position.X, 2);

        // Free again: it walks away.
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X > 21f, 4f));
    }

    [Fact]
    public void The_blocker_above_the_ladder_stops_the_climb_below_it()
    {
        _h.Teleport(24.45f, 0.01f);
        // Pushes for a fixed time instead of waiting for a condition, because the expected outcome
        // is that the climb gets stuck.
        _h.MoveFor(Vector2.UnitY, 12f);
        // Taken from the collider, since the overhang stops the head while Position follows the
        // feet.
        float top = _h.States.GetComponent<CharacterCollision>()!.MainCollider!.Bounds.Max.Y;
        Assert.True(_h.Position.Y > 0.5f, "it climbed some rungs");
        Assert.True(top < 2.55f, $"the body's top {top} stays under the overhang");
        Assert.True(_h.States.IsOnLadder);
        Assert.False(_h.Climbing.IsClimbingUp());
    }

    [Fact]
    public void The_lamp_switch_fires_on_the_action_only_inside_its_area_and_on_the_ground()
    {
        var lamp = _h.Get<PlaygroundLamp>("/Lamp");
        _h.Teleport(0.6f, 0.01f);
        _h.Tap("Action");
        Assert.Equal(0, lamp.FlashCount);

        _h.Teleport(2.5f, 0.01f);
        Assert.IsType<InteractableTrigger>(_h.States.CurrentInteractable);
        _h.Tap("Action");
        Assert.Equal(1, lamp.FlashCount);

        _h.Tap("Jump");
        // The action is tapped after the body has left the ground; tapped sooner, it could still
        // count as a press on the floor.
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 1f));
        _h.Tap("Action");
        Assert.Equal(1, lamp.FlashCount);
        Assert.True(_h.RunUntil(() => _h.States.IsGrounded && !_h.States.IsJumping, 2f));
        _h.Tap("Action");
        Assert.Equal(2, lamp.FlashCount);
        Assert.Contains("event:/SFX/Character/Interact", _h.Sounds.LastRequested);
    }

    [Fact]
    public void Holding_on_the_plate_fills_the_bar_and_an_early_release_empties_it()
    {
        var bar = _h.Get<PlaygroundBar>("/Bar");
        var plate = _h.Get<HoldableTrigger>("/Hold Plate");
        _h.Teleport(4.6f, 0.01f);
        Assert.Same(plate, _h.States.CurrentInteractable);

        _h.Tap("Action"); // a tap does nothing to a holdable
        Assert.Equal(0f, plate.NormalizedState);

        // Too short to complete, and letting go empties the bar. The second hold therefore starts
        // from nothing, and its 2.4 s must be enough alone.
        _h.Hold("Action", 1.2f);
        Assert.False(plate.Completed);
        Assert.Equal(0f, bar.Progress);

        _h.Hold("Action", 2.4f);
        Assert.True(plate.Completed);
        Assert.True(bar.IsComplete);
    }

    [Fact]
    public void The_touch_plate_fires_on_contact_and_never_becomes_the_current_interactable()
    {
        var lamp = _h.Get<PlaygroundLamp>("/Touch Lamp");
        _h.Teleport(13.6f, 0.01f);
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X > 14.4f, 5f));
        Assert.Equal(1, lamp.FlashCount);
        Assert.Null(_h.States.CurrentInteractable);
    }

    [Fact]
    public void Footsteps_ask_for_the_footstep_sound_and_a_muted_character_asks_for_none()
    {
        _h.Teleport(-3f, 0.01f);
        int before = _h.Sounds.RequestCount;
        _h.MoveFor(Vector2.UnitX, 2f);
        // 2 s at one step per 0.38 s is about 5.3 steps. The difference is used because the
        // counter has been running since the scene began.
        Assert.InRange(_h.Sounds.RequestCount - before, 4, 7); // a step every 0.38 s
        Assert.Equal("event:/SFX/Character/Footstep", _h.Sounds.LastRequested);

        _h.States.DontPlayCharacterSounds = true;
        before = _h.Sounds.RequestCount;
        _h.MoveFor(-Vector2.UnitX, 2f);
        Assert.Equal(before, _h.Sounds.RequestCount);
        // The flip shows that the character did turn and walk left, so the unchanged count comes
        // from muting and not from standing still.
        Assert.True(_h.States.FlippedX);
    }
}
