/*
 * Drives the character's movement, climbing, animation, sound and state objects in a live
 * 90_Playground scene and checks the boundaries between their behaviours. xUnit builds a new
 * instance for each test case, so the settle and the teleport run before it and Dispose ends its
 * harness afterwards. A test either calls a component directly, such as OnLand or
 * TriggerAnimation, or feeds input through Move and Tap and lets Step, Run or RunUntil advance the
 * scene. The results are read from the same live objects, so moving a check across a step changes
 * what it sees.
 */
using Lorestone.Engine.Skeleton;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Character;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Character;

/// <summary>The edge cases of the character's behaviours, on the real rig in the playground.</summary>
public sealed class CharacterEdgeTests : IDisposable
{
    private readonly SceneHarness _h = new("90_Playground");

    public CharacterEdgeTests()
    {
        _h.Settle();
        _h.Teleport(-3f, 0.01f);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_blink_plays_again_once_the_last_one_has_finished_but_never_restarts_one_that_plays()
    {
        var state = _h.Animation.GetSkeleton()!.State!;
        // Asks for the blink and returns whatever entry the track holds afterwards, so the same
        // call serves an ignored request and one that starts.
        TrackEntry? Blink()
        {
            _h.Animation.TriggerSideAnimation(PlayerAnimation.Blink, PlayerAnimation.EmotionTrack, false);
            return state.GetCurrent(PlayerAnimation.EmotionTrack);
        }
        var first = Blink()!;
        Assert.Equal(PlayerAnimation.Blink, first.AnimationName);
        _h.Step(3);
        // Copied out as a number because the entry is live and its time moves on. A restart would
        // put TrackTime back to 0, below this value.
        float playing = first.TrackTime;
        Assert.True(playing > 0f);
        Assert.True(Blink()!.TrackTime >= playing);  // still blinking: not restarted
        _h.Run(1.5f);                                 // long past the blink's end
        Assert.True(state.GetCurrent(PlayerAnimation.EmotionTrack)!.IsComplete);
        var second = Blink()!;
        Assert.Equal(PlayerAnimation.Blink, second.AnimationName);
        Assert.False(second.IsComplete);              // a fresh blink, from its start
    }

    /// <summary>
    /// Across, only the sign survives player input: 0.3 becomes 1, -0.7 becomes -1 and 0 stays 0,
    /// while the vertical part passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 1f, 0f)]
    [InlineData(-0.7f, 0.4f, -1f, 0.4f)]
    [InlineData(0f, -0.9f, 0f, -0.9f)]
    public void Player_move_input_keeps_only_the_sign_across_and_a_script_keeps_it_as_given(float x, float y, float ex, float ey)
    {
        _h.Movement.OnMoveInput(new Vector2(x, y));
        Assert.Equal(new Vector2(ex, ey), _h.Movement.GetMoveInput());
        _h.Movement.OverrideMoveInput(new Vector2(x, y), true);
        Assert.Equal(new Vector2(x, y), _h.Movement.GetMoveInput());
        // Ending the override does not bring back the earlier player input: in the first row the
        // result is zero, not (1, 0).
        _h.Movement.StopOverride();
        Assert.True(_h.Movement.ShouldRun, "stopping the script leaves the run flag until the next run input");
        Assert.Equal(Vector2.Zero, _h.Movement.GetMoveInput());
    }

    /// <summary>
    /// The comparison is strict. An offset of -0.001 makes the fall slightly faster than the
    /// threshold and so hard; an offset of 0 lands exactly on it and stays soft.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]        // exactly at the threshold: soft
    [InlineData(-0.001f, true)]
    [InlineData(0.1f, false)]
    public void A_landing_is_hard_only_below_the_threshold(float beyond, bool hard)
    {
        _h.Movement.Velocity = new Vector2(0f, -_h.Movement.YThresholdForHardLanding + beyond);
        _h.Movement.OnLand();
        // No step runs between OnLand and these checks, so the timer still holds its full starting
        // value and can be compared exactly.
        Assert.Equal(hard ? _h.Movement.WaitTimeAfterHardLand : _h.Movement.WaitTimeAfterLand, _h.Movement.WaitAfterLandTimer);
        Assert.Equal(hard ? PlayerAnimation.LandHard : PlayerAnimation.Land, _h.Animation.GetCurrentAnimation());
        Assert.Equal(Vector2.Zero, _h.Movement.Velocity);
        Assert.True(_h.States.IsLanding);
    }

    [Fact]
    public void A_jump_in_the_land_wait_starts_when_grounded()
    {
        _h.Movement.Velocity = new Vector2(0f, -1f);
        _h.Movement.OnLand();
        _h.Step(2);
        // The wait must still be running here, or the tap below would only test an ordinary jump
        // from standing.
        Assert.True(_h.Movement.WaitAfterLandTimer > 0f);
        int jumps = 0;
        _h.States.JumpEvent.AddListener(() => jumps++);
        _h.Tap("Jump");
        Assert.Equal(1, jumps);
        Assert.True(_h.RunUntil(() => _h.Position.Y > 0.2f, 1f));
    }

    [Fact]
    public void With_no_input_in_the_air_the_horizontal_speed_brakes_to_the_release_floor_and_stays()
    {
        _h.Move(Vector2.UnitX);
        _h.Run(1f);
        _h.Tap("Jump");
        _h.StopMoving();
        Assert.True(_h.RunUntil(() => !_h.States.IsGrounded, 1f));
        _h.Run(0.3f);
        // The character must still be airborne, since braking on the ground would make the two
        // speed samples meaningless.
        Assert.False(_h.States.IsGrounded);
        float floor = _h.Movement.Velocity.X;
        _h.Step(2);
        // Two samples two steps apart must match exactly, which shows the braking has ended. The
        // range below then shows that it ended above zero, at about 0.01 units per step at most.
        Assert.Equal(floor, _h.Movement.Velocity.X);
        Assert.InRange(floor, 0.001f, 0.0101f);
    }

    [Fact]
    public void Vertical_input_under_a_ladder_attaches_even_while_blocked()
    {
        _h.Teleport(16f, 0.01f);
        // Set before the push, so the ladder is taken while walking and jumping are already
        // blocked.
        _h.States.BlockMoveAndJump = true;
        _h.Move(Vector2.UnitY);
        _h.Step(3);
        Assert.True(_h.States.IsOnLadder);
        Assert.True(_h.Movement.ApplyClimb);
    }

    [Fact]
    public void Pushing_down_at_the_foot_of_a_ladder_starts_no_step()
    {
        _h.Teleport(16f, 0.01f);
        _h.MoveFor(-Vector2.UnitY, 1.5f);
        Assert.Equal(CharacterClimbing.ClimbingPhase.None, _h.Climbing.CurrentClimbingPhase);
        Assert.False(_h.States.IsOnLadder);
        // The floor is at 0, so this narrow band catches both sinking into it and being lifted
        // onto the ladder.
        Assert.InRange(_h.Position.Y, -0.02f, 0.03f);
    }

    [Fact]
    public void A_short_fall_without_a_jump_is_no_landing()
    {
        int lands = 0;
        _h.States.LandEvent.AddListener(() => lands++);
        // Held still (as a script or a pause would), so no airborne step marks it as jumping.
        _h.States.BlockMoveAndJump = true;
        // At 0.09 the character counts as off the ground, and at 0.035 as on it. Going from one to
        // the other without a jump must not raise LandEvent.
        _h.Teleport(-2f, 0.09f, settleSeconds: 0.3f);
        Assert.False(_h.States.IsGrounded, $"{_h.Position} {_h.States.CurrentFloor}");
        _h.Teleport(-2f, 0.035f, settleSeconds: 0.3f);
        Assert.Equal(0, lands);
        Assert.False(_h.States.IsLanding);
        Assert.True(_h.States.IsGrounded);
    }

    [Fact]
    public void The_block_switches_tell_only_real_changes()
    {
        int blocked = 0, unblocked = 0;
        var interaction = new List<bool>();
        _h.States.InputBlockedEvent.AddListener(() => blocked++);
        _h.States.InputUnblockedEvent.AddListener(() => unblocked++);
        _h.States.InteractionBlockedEvent += interaction.Add;
        // Of the four assignments only false to true and true to false count. The first false and
        // the second true change nothing, which leaves one event of each kind.
        _h.States.BlockMoveAndJump = false;
        _h.States.BlockMoveAndJump = true;
        _h.States.BlockMoveAndJump = true;
        _h.States.BlockMoveAndJump = false;
        _h.States.BlockInteract = true;
        _h.States.BlockInteract = true;
        Assert.Equal((1, 1), (blocked, unblocked));
        // The event passes the new value, so setting true twice leaves a single true in the list.
        Assert.Equal(new[] { true }, interaction);
        Assert.Contains(_h.Runner.Context.Log.Entries, e => e.Message == "blocking True");
    }

    [Fact]
    public void Body_animations_start_once_follow_their_table_and_wait_while_a_script_holds_the_body()
    {
        var anim = _h.Animation;
        var state = anim.GetSkeleton()!.State!;
        anim.TriggerAnimation(PlayerAnimation.Walk);
        var first = state.GetCurrent(0);
        // A marker value: it shows that the repeated request sets the speed back to 1 although the
        // entry itself is kept.
        anim.GetSkeleton()!.TimeScale = 0.5f;
        anim.TriggerAnimation(PlayerAnimation.Walk);
        Assert.Same(first, state.GetCurrent(0));
        Assert.Equal(1f, anim.GetSkeleton()!.TimeScale); // the second call only resets the speed

        anim.TriggerAnimation(PlayerAnimation.ClimbUp_1);
        // Asking with the ClimbUp_1 constant ends in the animation named ClimbUp_0, so the check
        // uses the literal name.
        Assert.Equal("ClimbUp_0", anim.GetCurrentAnimation());

        anim.TriggerAnimation(PlayerAnimation.Land);
        // The two runs bracket the change: at 0.9 s the landing still plays, and at 1.15 s idle
        // has taken over.
        _h.Run(0.9f);
        Assert.Equal(PlayerAnimation.Land, anim.GetCurrentAnimation());
        _h.Run(0.25f);
        Assert.Equal(PlayerAnimation.Idle, anim.GetCurrentAnimation()); // 1 s after the landing began

        anim.TriggerAnimationFromOutside(PlayerAnimation.Emote_Sad, false, 0, false);
        anim.GetSkeleton()!.TimeScale = 0.5f;
        // While the outside animation holds the body a request returns null and has no side
        // effect; even the speed stays at 0.5 instead of going back to 1.
        Assert.Null(anim.TriggerAnimation(PlayerAnimation.Idle));
        Assert.Equal(PlayerAnimation.Emote_Sad, anim.GetCurrentAnimation());
        Assert.Equal(0.5f, anim.GetSkeleton()!.TimeScale);
        anim.ReleaseAnimation();
        Assert.Equal(PlayerAnimation.Idle, anim.GetCurrentAnimation());
    }

    [Fact]
    public void A_side_animation_on_any_track_restarts_where_it_plays_or_takes_a_new_track()
    {
        var state = _h.Animation.GetSkeleton()!.State!;
        state.SetAnimation(4, PlayerAnimation.Blink, false);
        _h.Step(3);
        int tracks = state.TrackCount;
        // With -1 for the track, the blink is found on track 4 and starts again there. Naming the
        // track, as the blink test does, leaves a playing blink alone.
        _h.Animation.TriggerSideAnimation(PlayerAnimation.Blink, -1, false);
        Assert.Equal(0f, state.GetCurrent(4)!.TrackTime);
        Assert.Equal(tracks, state.TrackCount);

        _h.Animation.TriggerSideAnimation(PlayerAnimation.GenericInteract_Left, -1, false);
        // Track indexes start at 0, so the old count is the index of the track that was added.
        Assert.Equal(PlayerAnimation.GenericInteract_Left, state.GetCurrent(tracks)!.AnimationName);
    }

    [Fact]
    public void Footstep_dust_facing_left_mirrors_the_emitter_place_and_angle()
    {
        var dust = Objects.Find("/Oska/FootstepDust")!;
        var ps = dust.GetComponent<ParticleSystem>()!;
        // Taken before any flip, as the right-facing reference. Mirroring only changes the sign,
        // so exact comparison works.
        float x = dust.Transform.LocalPosition.X, angle = ps.ShapeRotation;
        var effects = _h.States.GetComponent<CharacterEffects>()!;
        _h.Animation.FlipX(true);
        effects.PlayFootstepParticle();
        Assert.Equal(-x, dust.Transform.LocalPosition.X);
        Assert.Equal(-angle, ps.ShapeRotation);
        Assert.Equal(5, ps.ParticleCount);
        _h.Animation.FlipX(false);
        effects.PlayFootstepParticle();
        Assert.Equal(x, dust.Transform.LocalPosition.X);
        Assert.Equal(angle, ps.ShapeRotation);
    }

    [Fact]
    public void An_unknown_custom_interaction_sound_falls_back_to_the_default_with_a_warning()
    {
        _h.Sounds.PlayInteract("event:/SFX/Nowhere");
        Assert.Equal("event:/SFX/Character/Interact", _h.Sounds.LastRequested);
        Assert.Contains(_h.Runner.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Custom Interact sound is probably not in Master Bank"));
        // A known event afterwards plays under its own path, so the fallback does not stick.
        _h.Sounds.PlayInteract("event:/SFX/Global/Correct");
        Assert.Equal("event:/SFX/Global/Correct", _h.Sounds.LastRequested);
    }

    [Fact]
    public void Right_after_climbing_down_from_a_ledge_the_hands_over_the_top_wait_for_one_rung_step()
    {
        _h.Teleport(20.2f, 2.51f);
        _h.Move(-Vector2.UnitY);
        Assert.True(_h.RunUntil(() => _h.Climbing.CurrentClimbingPhase == CharacterClimbing.ClimbingPhase.ClimbDown, 2f));
        // The block lifts when the climb down from the ledge is over, which is the moment the hand
        // request below has to be refused.
        Assert.True(_h.RunUntil(() => !_h.States.BlockMoveAndJump, 3f));
        _h.Climbing.ClimbUp(0); // as a hand over the top would ask
        Assert.NotEqual(PlayerAnimation.ClimbUp_0, _h.Animation.GetCurrentAnimation());
        var seen = new List<string>();
        _h.Move(Vector2.UnitY);
        // The result is not asserted: on a timeout ClimbUp_0 is missing from the list, and the
        // order check fails and prints what was seen.
        _h.RunUntil(() =>
        {
            string a = _h.Animation.GetCurrentAnimation();
            if (seen.Count == 0 || seen[^1] != a) seen.Add(a);
            return a == PlayerAnimation.ClimbUp_0;
        }, 6f);
        _h.StopMoving();
        Assert.True(seen.IndexOf(PlayerAnimation.ClimbUp_0) > seen.FindIndex(a => a is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1), string.Join(",", seen));
        // Needed beside the order check: without any rung step FindIndex gives -1 and that check
        // would pass. ClimbUp_0 does not begin with "Climb_", so it fails here.
        Assert.StartsWith("Climb_", seen.First(a => a != PlayerAnimation.ClimbDown));
    }

    [Fact]
    public void Leaving_an_interactable_area_other_than_the_current_one_keeps_the_current_one()
    {
        _h.Teleport(2.5f, 0.01f);
        var lamp = _h.States.CurrentInteractable;
        Assert.NotNull(lamp);
        // The plate's collider is handed to OnTriggerExit by hand while the character stands at
        // the lamp. Only the later teleport leaves the lamp's own area, and that clears the
        // current interactable.
        var plateArea = Objects.Find("/Hold Plate")!.GetComponent<Lorestone.Engine.Physics.Collider>()!;
        ((Lorestone.Engine.Physics.ITriggerReceiver)_h.States.GetComponent<CharacterCollision>()!).OnTriggerExit(plateArea);
        Assert.Same(lamp, _h.States.CurrentInteractable);
        _h.Teleport(0.5f, 0.01f);
        Assert.Null(_h.States.CurrentInteractable);
    }
}
