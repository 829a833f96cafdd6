/*
 * Plays the gallery scene through scripted input and checks what each station does to the
 * character, the gates, the lights and the timelines. Every test starts its own scene with Start,
 * usually teleports next to a station, then presses, holds or walks, and reads the components
 * afterwards. Order matters inside a test: a direction set with Move or a key set with Press stays
 * down until it is released, and the checks depend on how much simulated time has passed. RunUntil
 * and MoveUntil return whether the condition came true within the given seconds, so the limit is
 * part of the expectation.
 */
using System.Numerics;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;
using Lorestone.Showcase;

namespace Lorestone.Game.Tests.World;

/// <summary>The world gallery played through the scripted keyboard, station by station.</summary>
public sealed class GalleryWorldTests
{
    private const string Scene = "91_GalleryWorld";

    /// <summary>
    /// Lets the scene settle before a test touches it. The caller owns the harness and disposes it
    /// with using.
    /// </summary>
    private static SceneHarness Start(Player player = Player.Oska)
    {
        var h = new SceneHarness(Scene, player);
        h.Settle();
        return h;
    }

    // The flip of a symbol (or lever) and its short glow take under two seconds.
    private static void Press(SceneHarness h, float settle = 1.6f)
    {
        h.Tap("Action");
        h.Run(settle);
    }

    private static Transform T(string path) => Objects.Find(path)?.Transform ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>
    /// A gate counts as open when its panel's collider is off, whatever the panel looks like at
    /// that moment.
    /// </summary>
    private static bool GateOpen(SceneHarness h, string gate) => !h.Get<BoxCollider>("/" + gate + "/Panel").Enabled;

    // Walks right from x0 for a while; true when the character got past x.
    private static bool WalksPast(SceneHarness h, float x0, float x, float seconds = 6f)
    {
        // Starts from a fixed place, so the answer does not depend on where the test left the
        // character. False means that the time ran out, so a closed gate costs the full six
        // seconds of simulated time.
        h.Teleport(x0, 0.01f);
        return h.MoveUntil(Vector2.UnitX, () => h.Position.X > x, seconds);
    }

    [Fact]
    public void The_lever_steps_through_its_three_states_opens_the_gate_on_the_last_and_resets()
    {
        using var h = Start();
        var lever = h.Get<StateObject>("/Lever");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.States.CurrentInteractable == h.Get<InteractableObject>("/Lever"), 10f));
        (int Index, bool Open)[] expected = [(1, false), (2, true), (0, false), (1, false), (2, true)];
        // Five presses wrap around once: from index 0 they give 1, 2, 0, 1, 2. The gate is open at
        // index 2 alone, so it must close again on the wrap, and the last press leaves it open for
        // the walk below.
        foreach (var (index, open) in expected)
        {
            Press(h);
            Assert.Equal(index, lever.GetStateIndex());
            Assert.Equal(open, GateOpen(h, "Gate 1"));
        }
        Assert.Equal("lever_2", h.Get<SpriteRenderer>("/Lever/Sprite").Sprite!.Name.Split('#')[^1]);
        Assert.True(WalksPast(h, 4.6f, 6.4f)); // open: the way on is free

        h.Teleport(1.6f, 0.01f);
        Assert.Same(h.Get<InteractableObject>("/Reset Stone"), h.States.CurrentInteractable);
        Press(h);
        Assert.Equal(0, lever.GetStateIndex());
        Assert.False(GateOpen(h, "Gate 1"));
        Assert.Equal("lever_0", h.Get<SpriteRenderer>("/Lever/Sprite").Sprite!.Name.Split('#')[^1]);
        Assert.False(WalksPast(h, 4.6f, 6.4f)); // closed: the gate stops the character
    }

    [Fact]
    public void The_three_symbols_open_their_gate_together_with_their_feedback_and_close_it_when_one_turns_away()
    {
        using var h = Start();
        var puzzle = h.Get<CompositeStateObject>("/Symbol Puzzle");
        var feedback = h.Get<Lorestone.Game.Sequences.Sequencer>("/Symbol Puzzle/Feedback");
        var shrine = h.Get<Animator>("/Shrine Lantern");
        // the hint over the gate reads circle, triangle, cross: A starts right, B needs one step, C three
        (string Switch, int Presses)[] steps = [("Switch B", 1), ("Switch C", 2)];
        // B and C are brought to one step short of the solution, and the gate must stay closed
        // until then. C's last step is a bare tap, since Press would run on for 1.6 seconds and
        // could miss the start of the feedback.
        foreach (var (sw, presses) in steps)
        {
            h.Teleport(T("/Symbol Puzzle/" + sw).Position.X, 0.01f);
            for (int i = 0; i < presses; i++) Press(h);
            Assert.False(puzzle.CurrentState);
            Assert.False(GateOpen(h, "Gate 2"));
        }
        h.Tap("Action"); // C's third step
        Assert.True(h.RunUntil(() => feedback.isPlaying, 2f));
        Assert.True(puzzle.CurrentState);
        Assert.True(h.Get<SymbolController>("/Symbol Puzzle/Symbol B").IsGlowing);
        Assert.True(h.RunUntil(() => GateOpen(h, "Gate 2"), 2f));
        // When the wait fails, the actual state name is compared instead, so the message tells
        // which state the lantern is in.
        Assert.Equal("Lit", h.RunUntil(() => shrine.GetCurrentState(0).Name == "Lit", 2f) ? "Lit" : shrine.GetCurrentState(0).Name);
        // the switches stay out of reach until the feedback sequence has played out
        Assert.False(h.Get<BoxCollider>("/Symbol Puzzle/Switch A").Enabled);
        Assert.True(h.RunUntil(() => !feedback.isPlaying && h.Get<BoxCollider>("/Symbol Puzzle/Switch A").Enabled, 4f));
        Assert.False(h.Get<SymbolController>("/Symbol Puzzle/Symbol B").IsGlowing);
        Assert.True(WalksPast(h, 11.0f, 12.6f));

        // One more step turns B away from its solution, which must undo the composite and put the
        // panel back in the way.
        h.Teleport(T("/Symbol Puzzle/Switch B").Position.X, 0.01f);
        Press(h);
        Assert.False(puzzle.CurrentState);
        Assert.True(h.RunUntil(() => !GateOpen(h, "Gate 2"), 2f));
        Assert.False(WalksPast(h, 11.0f, 12.6f));
    }

    /// <summary>
    /// The toggle row shares its look with the inactive one but must stay reachable, because a
    /// press has to be able to turn it active again.
    /// </summary>
    public static TheoryData<string, InteractableState, bool> Looks => new()
    {
        { "/Look None", InteractableState.None, true },
        { "/Look Active", InteractableState.Active, true },
        { "/Look Inactive", InteractableState.Inactive, false },
        { "/Look Solved", InteractableState.Solved, false },
        { "/Look Toggle", InteractableState.Inactive, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_puzzle_switch_shows_its_look_from_the_start(string path, InteractableState look, bool reachable)
    {
        using var h = Start();
        Assert.Equal(look, h.Get<InteractablePuzzleTrigger>(path).GetState());
        Assert.Equal(reachable, h.Get<BoxCollider>(path).Enabled);
    }

    [Fact]
    public void The_toggling_switch_alternates_between_its_active_and_inactive_look_and_stays_reachable()
    {
        using var h = Start();
        var toggle = h.Get<InteractablePuzzleTrigger>("/Look Toggle");
        h.Teleport(18.1f, 0.01f);
        InteractableState[] looks = [InteractableState.Active, InteractableState.Inactive, InteractableState.Active];
        // The switch starts inactive, so the first press gives the active look and the third ends
        // on it, as the highlight's flag confirms. Staying the current interactable shows that the
        // switch is still within reach after each press.
        foreach (var look in looks)
        {
            Press(h, 0.3f);
            Assert.Equal(look, toggle.GetState());
            Assert.Same(toggle, h.States.CurrentInteractable);
        }
        Assert.True(h.Get<Animator>("/Look Toggle/Highlight").GetBool("Active"));
    }

    [Theory]
    [InlineData(Player.Oska)]
    [InlineData(Player.Ilvo)]
    public void The_hold_plate_cancels_when_let_go_early_and_completing_it_raises_the_stepping_stones(Player player)
    {
        using var h = Start(player);
        var plate = h.Get<HoldableTrigger>("/Hold Plate");
        var bar = h.Get<PlaygroundBar>("/Hold Bar");
        var stones = h.Get<BobbleStateObject>("/Stepping Stones/Stone 2");
        h.Teleport(20.5f, 0.01f);
        Assert.Same(plate, h.States.CurrentInteractable);
        // Let go after 0.9 seconds, too early to complete: the plate and its bar must read exactly
        // 0 without any further time being run. The later 2.4 seconds are enough.
        h.Hold("Action", 0.9f);
        Assert.Equal(0f, plate.NormalizedState);
        Assert.Equal(0f, bar.Progress);
        Assert.False(stones.IsShown);
        h.Hold("Action", 2.4f);
        Assert.True(plate.Completed);
        Assert.True(bar.IsComplete);
        Assert.True(stones.IsShown);
        // IsShown is true at once, while the stone gets a second to reach its full scale of 1.
        h.Run(1f);
        Assert.Equal(1f, T("/Stepping Stones/Stone 2").LocalScale.X, 2);
        Assert.False(h.Get<BoxCollider>("/Hold Plate").Enabled); // done: holding on does not fire again
        Assert.Null(h.States.CurrentInteractable);
    }

    [Fact]
    public void The_lanterns_light_for_the_character_and_go_out_when_it_leaves()
    {
        using var h = Start();
        var lantern = h.Get<Animator>("/Lantern L");
        h.Teleport(22.5f, 0.01f);
        h.Run(0.5f);
        Assert.Equal("Dim", lantern.GetCurrentState(0).Name);
        // The character walks in but is teleported out, so the area has to notice a leave without
        // a walk across its edge.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 24.5f, 8f));
        Assert.True(h.RunUntil(() => lantern.GetCurrentState(0).Name == "Lit", 1f));
        h.Teleport(22.0f, 0.01f);
        Assert.True(h.RunUntil(() => lantern.GetCurrentState(0).Name == "Dim", 2f));
    }

    [Fact]
    public void The_counter_opens_its_gate_after_the_third_distinct_stone_and_not_before()
    {
        using var h = Start();
        var counter = h.Get<TriggerAfterXCalls>("/Counter");
        // back and forth over the first stone counts it once
        h.Teleport(27.2f, 0.01f);
        // Three passes touch the first stone three times, and the last one also touches the
        // second: at least four calls but two distinct callers, so the gate must still be closed.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 28.5f, 6f));
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < 27.5f, 6f));
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 29.1f, 8f));
        Assert.Equal(new[] { 1, 2 }, counter.DistinctCallers);
        h.Run(1f);
        Assert.False(GateOpen(h, "Gate 3"));
        Assert.Equal(3, h.Get<PlaygroundLamp>("/Count Lamp 1").FlashCount); // touched three times, counted once
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 30.3f, 6f));
        Assert.True(h.RunUntil(() => GateOpen(h, "Gate 3"), 2f));
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 32.5f, 8f));
    }

    [Theory]
    [InlineData(Player.Oska)]
    [InlineData(Player.Ilvo)]
    public void The_one_way_platform_lets_the_character_jump_up_through_it_stand_on_it_and_drop_through(Player player)
    {
        using var h = Start(player);
        var platform = h.Get<TogglePlattformCollider>("/One-way Platform");
        h.Teleport(35f, 0.01f);
        h.Run(0.3f);
        Assert.False(platform.IsSolid); // the character is below it
        h.Tap("Jump");
        // Height is part of the condition because the character is also grounded on the floor
        // below before the jump takes off.
        Assert.True(h.RunUntil(() => h.States.IsGrounded && !h.States.IsJumping && h.Position.Y > 0.5f, 3f));
        h.Run(0.5f);
        Assert.True(platform.IsSolid);
        Assert.InRange(h.Position.Y, 0.55f, 0.65f); // standing on it
        h.MoveFor(Vector2.UnitX * 0.5f, 0.4f);
        Assert.InRange(h.Position.Y, 0.55f, 0.65f);

        // Down is held until the fall has ended. The result is kept in a variable so that the key
        // is released before a failed assert can end the test.
        h.Move(-Vector2.UnitY);
        bool dropped = h.RunUntil(() => h.Position.Y < 0.1f && h.States.IsGrounded, 3f);
        h.StopMoving();
        Assert.True(dropped);
    }

    [Fact]
    public void The_bush_holds_the_character_for_a_moment_then_gives_way_and_closes_again()
    {
        using var h = Start();
        var bush = h.Get<PartialPhysicalCollision>("/Yielding Bush");
        h.Teleport(37.6f, 0.01f);
        h.Move(Vector2.UnitX);
        // A quarter of a second of pushing is not enough: the bush is still solid and the
        // character is held before 38.6.
        h.Run(0.25f);
        Assert.True(bush.IsSolid);
        Assert.True(h.Position.X < 38.6f);
        // The push goes on from above. The bush must yield within four seconds, still be open as
        // the character leaves it, and be solid again within two more.
        bool through = h.RunUntil(() => h.Position.X > 39f, 4f);
        h.StopMoving();
        Assert.True(through);
        Assert.False(bush.IsSolid);
        Assert.True(h.RunUntil(() => bush.IsSolid, 2f));
    }

    public static TheoryData<Player, string, string> Worlds => new()
    {
        { Player.Oska, "/Oska World", "/Ilvo World" },
        { Player.Ilvo, "/Ilvo World", "/Oska World" },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Each_character_finds_only_its_own_way_up_to_the_shelf(Player player, string own, string other)
    {
        using var h = Start(player);
        Assert.NotNull(Objects.Find(own));
        Assert.Null(Objects.Find(other));
        // Oska starts at the ladder, Ilvo before the first floating stone.
        h.Teleport(player == Player.Oska ? 42f : 39.4f, 0.01f);
        if (player == Player.Oska)
        {
            Assert.NotNull(h.States.CurrentClimbable);
            // Height and ground contact do not suffice while the character is still on the ladder,
            // so the climb counts as done once it has stepped off.
            Assert.True(h.MoveUntil(Vector2.UnitY, () => h.Position.Y > 2.4f && h.States.IsGrounded && !h.States.IsOnLadder, 15f));
            Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 43f, 4f));
        }
        else
        {
            Assert.Null(h.States.CurrentClimbable); // no ladder here in this world
            // four floating stones and the shelf, each a jump up and to the right, steered like a player
            h.Run(0.3f);
            (float X, float Y)[] landings = [(39.9f, 0.6f), (40.5f, 1.2f), (41.1f, 1.8f), (41.7f, 2.4f), (42.7f, 2.5f)];
            foreach (var (x, y) in landings)
            {
                // True for the last landing alone, at height 2.5. The shelf's target lies a full
                // unit further on (41.7 to 42.7) against 0.6 between the stones, so the character
                // first walks up to the edge.
                if (y > 2.45f) h.MoveUntil(Vector2.UnitX, () => h.Position.X > 41.95f, 2f); // to the end of the last stone
                h.Press("Jump");
                h.Move(Vector2.UnitX);
                // One jump gets at most 45 steps. Ground contact ends it early from i = 11 on,
                // because in the first steps the character may still touch the stone it leaves.
                // The jump key goes up after the ninth step, at i = 8, so the loop cannot end with
                // it still down.
                for (int i = 0; i < 45 && !(i > 10 && h.States.IsGrounded); i++)
                {
                    h.Step();
                    if (i == 8) h.Release("Jump");
                    // Stops pushing once over the target, so that the character comes down on the
                    // stone and not beyond it.
                    if (h.Position.X >= x) h.StopMoving();
                }
                h.StopMoving();
                Assert.True(h.RunUntil(() => h.States.IsGrounded && !h.States.IsJumping, 2f));
                h.Run(0.2f); // the landing settles
                Assert.InRange(h.Position.Y, y - 0.05f, y + 0.08f);
            }
        }
        Assert.InRange(h.Position.Y, 2.4f, 2.6f);
        Assert.InRange(h.Position.X, 42.2f, 45.6f);
    }

    [Theory]
    [InlineData(Player.Oska, "Ilvo")]
    [InlineData(Player.Ilvo, "Oska")]
    public void The_mirror_image_wears_the_other_skin_and_walks_opposite_to_the_character(Player player, string skin)
    {
        using var h = Start(player);
        var mirror = h.Get<MirroredPlayer>("/Mirror Image");
        var skeleton = h.Get<Lorestone.Engine.Skeleton.SkeletonAnimator>("/Mirror Image/Skeleton");
        Assert.Equal(skin, skeleton.Pose!.Skin?.Name);
        h.Teleport(47.6f, 0.01f);
        Assert.False(mirror.IsMirroring);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => mirror.IsMirroring, 4f));
        // Read once when mirroring begins and used for all samples, so the line has to stay put
        // while the character walks. With a line at 50, a character at 49 puts the image at 51.
        float line = mirror.MirrorLineX;
        h.Move(Vector2.UnitX);
        for (int i = 0; i < 4; i++)
        {
            h.Run(0.5f);
            float x = h.States.Transform.Position.X, mx = mirror.Transform.Position.X;
            Assert.Equal(line - x, mx - line, 2);
            Assert.Equal(h.States.Transform.Position.Y, mirror.Transform.Position.Y, 2);
            Assert.Equal(h.Animation.GetCurrentAnimation(), skeleton.State!.GetCurrent(0)!.AnimationName);
            Assert.Equal(-h.Animation.GetFlipDirection(), skeleton.ScaleX);
        }
        h.StopMoving();
    }

    [Fact]
    public void The_symbol_display_glows_on_its_solved_symbol_for_a_while_then_returns_to_its_active_glow()
    {
        using var h = Start();
        var symbol = h.Get<SymbolController>("/Sun Symbol");
        var state = h.Get<StateObject>("/Sun Symbol");
        h.Teleport(55f, 0.01f);
        // One press moves to the diamond, which is not the solved symbol, so nothing glows. The
        // second is a bare tap because the glow has to be caught as it starts.
        Press(h, 1f);
        Assert.False(symbol.IsGlowing);
        Assert.Equal("diamond", h.Get<SpriteRenderer>("/Sun Symbol/Sprite").Sprite!.Name.Split('#')[^1]);
        h.Tap("Action");
        Assert.True(h.RunUntil(() => symbol.IsGlowing, 1.5f));
        Assert.True(state.GetState());
        Assert.True(h.RunUntil(() => h.Get<Animator>("/Sun Lantern").GetCurrentState(0).Name == "Lit", 1f));
        // The switch is out of reach while the symbol glows and comes back when the glow ends, so
        // the symbol cannot be turned in between.
        Assert.False(h.Get<BoxCollider>("/Sun Switch").Enabled);
        Assert.True(h.RunUntil(() => !symbol.IsGlowing, 3.5f)); // half a second of glow and a second and a half more
        Assert.True(h.Get<BoxCollider>("/Sun Switch").Enabled);
    }

    /// <summary>
    /// The timeline runs backwards while the key is held: at rest it stands past its end with the
    /// slab at 0, and the goal is its start with the slab at 1.6. The marker halfway rings in both
    /// directions, so a broken hold gives two flashes and the completed one adds a third.
    /// </summary>
    [Theory]
    [InlineData(Player.Oska)]
    [InlineData(Player.Ilvo)]
    public void Holding_the_sync_place_scrubs_its_timeline_to_the_start_and_letting_go_scrubs_it_back_ringing_the_chime_both_ways(Player player)
    {
        using var h = Start(player);
        var sync = h.Get<SyncAnimation>("/Sync Lift");
        var director = h.Get<TimelinePlayer>("/Sync Lift");
        var chime = h.Get<PlaygroundLamp>("/Sync Lift Lamp");
        var slab = T("/Sync Lift/Slab");
        h.Teleport(58.6f, 0.01f);
        Assert.True(h.RunUntil(() => sync.CanSync, 1f)); // the place wakes when the character comes near

        h.Hold("Action", 1.8f); // the hold starts after the input's hold delay, then passes the marker halfway
        Assert.Equal(1, chime.FlashCount);
        Assert.True(h.States.BlockMoveAndJump == false);
        Assert.False(sync.CanSync);
        h.Run(0.4f); // scrubbed back over the marker
        Assert.Equal(2, chime.FlashCount);
        Assert.True(director.Time > director.Duration);
        Assert.Equal(0f, slab.LocalPosition.Y, 3);
        Assert.True(h.RunUntil(() => sync.CanSync, 2f));

        // Pressed rather than held for a fixed time, so the test can look at the character in
        // mid-hold; the key stays down until Release.
        h.Press("Action");
        h.Run(1.2f);
        Assert.True(h.States.BlockMoveAndJump);
        Assert.Contains(h.Animation.GetCurrentAnimation(), new[] { PlayerAnimation.SyncLiftUp, PlayerAnimation.SyncLoop }); // lifted and floating
        Assert.True(h.RunUntil(() => h.Get<HoldableTrigger>("/Sync Lift/Plate").Completed, 2f));
        h.Release("Action");
        h.Step(2);
        Assert.Equal(3, chime.FlashCount);
        Assert.Equal(1.6f, slab.LocalPosition.Y, 2); // raised at the start of the timeline
        Assert.False(h.States.BlockMoveAndJump);
        // Longer than the 0.4 seconds in which the broken hold came back over its marker, so an
        // unwanted return would show up in the height and the flash count.
        h.Run(1f);
        Assert.Equal(1.6f, slab.LocalPosition.Y, 2); // finished: letting go does not lower it
        Assert.Equal(3, chime.FlashCount);
    }

    [Theory]
    [InlineData(Player.Oska)]
    [InlineData(Player.Ilvo)]
    public void The_teleporting_sync_place_sends_the_character_back_to_the_start(Player player)
    {
        using var h = Start(player);
        Assert.Null(Objects.Find("/Sync Lift/Portal")); // the lifting place has no portal
        Assert.NotNull(Objects.Find("/Sync Portal/Portal"));
        h.Teleport(64.2f, 0.01f);
        h.Run(0.3f);
        h.Hold("Action", 3f);
        // No direction is pressed, so getting from 64.2 to below 1 has to be the work of the sync
        // place.
        Assert.True(h.RunUntil(() => h.Position.X < 1f, 3f));
        h.Run(1f);
        Assert.False(h.Movement.OverrideInput);
        Assert.False(h.States.BlockMoveAndJump);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 1f, 4f)); // the player has the character back
    }

    [Fact]
    public void The_return_point_snaps_a_walking_character_onto_its_line_stops_it_and_holds_it_for_the_script()
    {
        using var h = Start();
        h.Teleport(20f, 0.01f);
        h.Move(Vector2.UnitX);
        h.Run(1f);
        // Called while right is still held and checked before another frame runs, so the call
        // itself must set X to 0. Afterwards the move input reads zero although the key is down.
        h.Get<SetPlayerAxisAndVelocity>("/Return Point").ManualTriggerCall(); // what the teleport sequence calls
        Assert.Equal(0f, h.Position.X, 3);
        h.Run(1f); // the player still pushes right: a script holds the character
        Assert.Equal(0f, h.Position.X, 2);
        Assert.True(h.Movement.OverrideInput);
        Assert.Equal(Vector2.Zero, h.Movement.GetMoveInput());
        // No new Move is made: the direction held since the start must take effect again once the
        // override ends.
        h.Movement.StopOverride();
        h.Run(1f);
        Assert.True(h.Position.X > 0.2f);
        h.StopMoving();
    }

    /// <summary>
    /// A station that reports a bad value during the start or the first second adds to the error
    /// list and fails here.
    /// </summary>
    [Fact]
    public void The_gallery_starts_without_an_error()
    {
        using var h = Start();
        h.Run(1f);
        Assert.Empty(h.Errors);
    }
}
