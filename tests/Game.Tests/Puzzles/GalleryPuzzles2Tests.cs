/*
 * Plays puzzles in a Puzzles2Gallery, a scene laid out along the x axis, by walking the character
 * to fixed x positions and pressing actions there. Every test builds its own gallery and disposes
 * it, so no puzzle state passes from one test to another. The playthroughs make the wrong move
 * first and then solve the same puzzle instance, so they also prove that a failure leaves it
 * playable. Time passes only through the harness: RunUntil stops as soon as its condition holds or
 * its limit in seconds is spent, and Run lets a fixed time go by.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.World;
using Timer = Lorestone.Game.Puzzles.Timer;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The second puzzles gallery played by a bot with both characters: each puzzle failed, then solved.</summary>
public sealed class GalleryPuzzles2Tests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    /// <summary>
    /// Writes the row as one digit per light, index 0 first, so "00111" means lights 0 and 1 are
    /// out and the other three still burn.
    /// </summary>
    private static string Lights(Timer t) => string.Concat(Enumerable.Range(0, t.LightCount).Select(i => t.IsOn(i) ? "1" : "0"));

    [Theory]
    [MemberData(nameof(Players))]
    public void The_light_row_shuts_its_door_when_the_last_light_goes_out_and_crossing_in_time_keeps_it_lit(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        var row = g.H.Get<Timer>("/Light Row");
        Assert.Equal("00000", Lights(row));

        // Fail: light the row and dawdle until it runs out; the door is shut again.
        g.UseAt(3f);
        Assert.Equal("11111", Lights(row));
        // An open door is one that Objects.Find no longer returns, so null means open here and
        // non-null means shut.
        Assert.Null(Objects.Find("/Row Door"));
        // Waiting for this halfway pattern checks the direction as well as the countdown: a row
        // going out from the other end would show "11100" and never match.
        Assert.True(g.H.RunUntil(() => Lights(row) == "00111", 3f), $"the row should go out from the left, it shows {Lights(row)}");
        Assert.True(g.H.RunUntil(() => Lights(row) == "00000", 4f));
        Assert.NotNull(Objects.Find("/Row Door"));
        // The result of GoTo is ignored because the walk is meant to fail. The range below then
        // shows that the character left the switch at 3 but was held before the door.
        g.GoTo(12f, seconds: 4f);
        Assert.InRange(g.H.Position.X, 5f, 9.4f);

        // Solve: light it again and run through.
        g.UseAt(3f);
        Assert.True(g.GoTo(12f, run: true, seconds: 5f), $"the character did not get through the door; it stands at {g.H.Position}");
        // The failed try showed two lights going out within 3 seconds, so a countdown still
        // running would be visible after these five.
        g.H.Run(5f);
        Assert.Equal("11111", Lights(row));
        Assert.Null(Objects.Find("/Row Door"));
        Assert.Equal(InteractableState.Solved, g.H.Get<InteractablePuzzleTrigger>("/Row Switch").GetState());
        Assert.DoesNotContain(g.H.Errors, e => e.Contains("Timer", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_run_floor_drops_a_walker_in_the_run_stretch_and_holds_a_runner(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        var floor = g.H.Get<RunPuzzle>("/Run Floor");
        g.H.Teleport(13.5f, 0.01f);

        // Fail: walking all the way, the run stretch gives way.
        g.GoTo(24.5f, seconds: 8f);
        Assert.True(g.H.Position.Y < -0.8f, $"a walker should fall into the pit, it is at {g.H.Position}");
        // The lower bound shows that the walk stretch carried the walker and that only the part
        // reserved for running gave way.
        Assert.InRange(g.H.Position.X, 19f, 25f);
        Assert.False(floor.FloorHolds);
        Assert.False(floor.IsTracking);
        // The climb must come before the wait below, since the floor is restored only once the
        // character has left the trigger.
        g.ClimbOutOfPit();
        Assert.True(g.H.RunUntil(() => floor.FloorHolds, 1f), "leaving the trigger should restore the floor");

        // Solve: walk the first stretch, run the second.
        Assert.True(g.GoTo(14f));
        // Move keeps the direction held until StopMoving, so the gait can change in mid-stride
        // without a halt between the stretches.
        g.H.Move(Vector2.UnitX);
        // At 18.9 the character is inside the overlap from 18.6 to 19.4, where both gaits are
        // valid. Pressing Run before 18.6 or after 19.4 would break the rule of one stretch or the
        // other.
        Assert.True(g.H.RunUntil(() => g.H.Position.X > 18.9f, 5f));
        g.H.Press("Run");
        // The wait also ends on a fall, so a failure shows at once instead of using up the limit.
        // That makes crossed true in both cases, which is why the height is checked again below.
        bool crossed = g.H.RunUntil(() => g.H.Position.X > 25.6f || g.H.Position.Y < -0.3f, 5f);
        g.H.Release("Run");
        g.H.StopMoving();
        Assert.True(crossed && g.H.Position.Y > -0.1f, $"a runner should cross the run stretch, it is at {g.H.Position}");
        Assert.True(floor.FloorHolds);
    }

    [Fact]
    public void A_gait_change_exactly_on_a_stretch_boundary_counts_either_gait()
    {
        using var g = new Puzzles2Gallery();
        var floor = g.H.Get<RunPuzzle>("/Run Floor");
        // The run stretch starts at x = 18.6 and the walk stretch ends at x = 19.4; a bound counts as inside.
        (float X, bool Walk, bool Run)[] cases =
        [
            (14f, true, false), (18.59f, true, false), (18.6f, true, true), (19f, true, true),
            (19.4f, true, true), (19.41f, false, true), (25f, false, true), (25.2f, false, false),
        ];
        foreach (var (x, walk, run) in cases)
        {
            // The position is written directly and no step runs, so physics cannot shift the
            // character off the exact bound before the check.
            g.H.States.Transform.Position = new Vector3(x, 0f, 0f);
            Assert.True(walk == floor.CheckIfInputIsValidInCurrentArea(false), $"walking at x={x}");
            Assert.True(run == floor.CheckIfInputIsValidInCurrentArea(true), $"running at x={x}");
        }
    }

    /// <summary>
    /// Walks to x and strikes whatever stands there; the chime number serves only the failure
    /// message. The short run afterwards lets the strike register before the next walk begins.
    /// </summary>
    private static void Strike(Puzzles2Gallery g, string puzzle, int chime, float x)
    {
        Assert.True(g.GoTo(x), $"the character did not reach chime {chime} at x={x}");
        g.H.Tap("Action");
        g.H.Run(0.2f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_ordered_chimes_fail_on_a_wrong_order_and_solve_both_stages(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        g.H.Teleport(28.5f, 0.01f);
        var p = g.H.Get<ChimePuzzle>("/Ordered Chimes");
        float[] at = [29.5f, 30.8f, 32.1f];
        void Play(params int[] chimes) { foreach (int c in chimes) Strike(g, "/Ordered Chimes", c, at[c]); }

        Play(1, 0, 2);
        // All three strikes are still listed in the order played, so a wrong first chime does not
        // cut the attempt short; the order is judged on the full set.
        Assert.Equal([1, 0, 2], p.Entries);
        Assert.True(g.H.RunUntil(() => p.Entries.Count == 0 && !p.IsBlocked, 2f), "a wrong order should start over");
        Assert.Equal(0, p.CurrentStage);

        Play(0, 1, 2);
        Assert.True(g.H.RunUntil(() => p.CurrentStage == 1, 2f), "the first stage should be solved");
        // The stage number rises while the chimes are still blocked by the sequence, so playing
        // the second order must wait for this separate condition.
        Assert.True(g.H.RunUntil(() => !p.IsBlocked, 4f), "the stage's sequence should hand the chimes back");
        Play(2, 0, 1);
        Assert.True(g.H.RunUntil(() => g.H.Get<SchimmerSymbolScript>("/Ordered Chimes/Reveal").MaskOffset < 0.05f, 4f), "the second stage should reveal the symbol");
        Assert.DoesNotContain(g.H.Errors, e => e.Contains("chime", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_gem_chimes_stay_blocked_on_a_wrong_set_until_the_stone_resets_them_and_solve_both_stages(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        g.H.Teleport(36f, 0.01f);
        var p = g.H.Get<ChimePuzzle>("/Gem Chimes");
        float[] at = [37f, 38.2f, 39.4f, 40.6f];
        void Play(params int[] chimes) { foreach (int c in chimes) Strike(g, "/Gem Chimes", c, at[c]); }
        var glyph1 = g.H.Get<SchimmerScript>("/Gem Chimes/Chime 1/Glyph");
        // Chime 0 shows a lit glyph and chime 1 does not, which matches the first stage: chimes 0
        // and 2 solve it, so 0 and 1 is a wrong set.
        Assert.True(g.H.Get<SchimmerScript>("/Gem Chimes/Chime 0/Glyph").VisuallyActive);
        Assert.False(glyph1.VisuallyActive);

        Play(0, 1);
        // A full second passes to show that these chimes do not free themselves, unlike the
        // ordered ones, which start over after a mistake.
        g.H.Run(1f);
        Assert.True(p.IsBlocked, "a wrong set keeps the chimes blocked");
        Assert.Equal(0, p.CurrentStage);
        g.UseAt(42.3f); // the reset stone
        Assert.False(p.IsBlocked);
        Assert.Empty(p.Entries);

        Play(2, 2, 0); // the lit gem of chime 2 does not count twice
        Assert.True(g.H.RunUntil(() => p.CurrentStage == 1, 2f));
        // Both conditions are needed before playing on: the chimes must accept strikes again, and
        // the glyph of chime 1, dark in the first stage, must show that it now belongs to the set.
        Assert.True(g.H.RunUntil(() => !p.IsBlocked && glyph1.VisuallyActive, 4f), "the second stage's glyphs should light");
        Play(3, 1, 2);
        Assert.True(g.H.RunUntil(() => !glyph1.VisuallyActive, 3f), "the last stage's sequence puts the glyphs out");
        Assert.True(g.H.RunUntil(() => !p.IsBlocked && p.Entries.Count == 0, 4f));
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_similarity_stones_fail_on_a_mismatch_and_solve_both_patterns(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        g.H.Teleport(46f, 0.01f);
        var h = g.H.Get<SimilarHandler>("/Similarity");
        bool On(int k) => g.H.Get<SimilarStateObject>("/Similarity/Stone " + k).GetCurrenState();
        // The stones stand 1.2 apart from x = 47, so stone 2 is used at 49.4. The check stone is
        // at 51.2.
        void Toggle(int k) => g.UseAt(47f + 1.2f * k);

        Toggle(0);
        g.UseAt(51.2f);
        Assert.Equal(0, h.CurrentStage);
        Assert.NotNull(Objects.Find("/Similarity/Board 0"));

        // A failed check leaves the stones as they were, so stone 0 is still on and one more
        // toggle completes the first pattern.
        Toggle(2); // now on, off, on
        g.UseAt(51.2f);
        Assert.Equal(1, h.CurrentStage);
        Assert.Null(Objects.Find("/Similarity/Board 0"));
        Assert.NotNull(Objects.Find("/Similarity/Board 1"));

        // Solving a stage does not reset the stones either. From on, off, on, these two toggles
        // give off, on, on, which the next assertion confirms before the check.
        Toggle(0);
        Toggle(1); // off, on, on
        Assert.Equal([false, true, true], new[] { On(0), On(1), On(2) });
        g.UseAt(51.2f);
        Assert.True(h.IsFinished);
        Assert.Equal(InteractableState.Solved, g.H.Get<InteractablePuzzleTrigger>("/Similarity/Check Stone").GetState());
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_wheel_and_the_pillar_open_the_gate_only_when_both_stand_right(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        g.H.Teleport(59f, 0.01f);
        var wheel = g.H.Get<FlorestWheelState>("/Wheel And Pillar/Wheel");
        var pillar = g.H.Get<FlorestPillarState>("/Wheel And Pillar/Pillar");
        bool GateShut() => Objects.Find("/Florest Gate") != null;

        // The wheel right alone does not open the gate; a blocked walk proves it.
        for (int i = 0; i < 2; i++) { g.UseAt(60f); g.H.Run(1.1f); }
        // Two uses bring the wheel to its right position; the 1.1 seconds after each let the turn
        // finish before the next use.
        Assert.True(wheel.GetState());
        Assert.True(GateShut());
        // The walk is expected to fall short, so only the position reached is judged, not the
        // result of GoTo.
        g.GoTo(68f, seconds: 5f);
        Assert.True(g.H.Position.X < 66.8f, $"the shut gate should stop the character, it is at {g.H.Position}");

        // The pillar up two steps: 0 -> 1 -> 2 (solved); the gate opens.
        for (int i = 0; i < 2; i++) { g.UseAt(63.6f); g.H.Run(1.0f); }
        Assert.Equal(2, pillar.GetStateIndex());
        // The solved step is also checked by height, to two decimals, so the index cannot pass
        // while the pillar itself stands elsewhere.
        Assert.Equal(0f, pillar.Transform.LocalPosition.Y, 2);
        Assert.False(GateShut());
        Assert.True(g.GoTo(68f), "the open gate lets the character through");
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void A_companion_locked_on_the_pillar_is_let_go_when_the_pillar_has_moved(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        g.H.Teleport(62.5f, 0.01f);
        var pillar = g.H.Get<FlorestPillarState>("/Wheel And Pillar/Pillar");
        var perch = g.H.Get<Game.Companion.CompanionLockSlot>("/Wheel And Pillar/Pillar/Perch");
        var companion = Objects.FindFirst<Game.Companion.CompanionController>()!;
        Assert.True(g.GoTo(64.2f));
        // The companion must have arrived as well as chosen the perch, because the tap below is
        // meant to lock a seated companion.
        Assert.True(g.H.RunUntil(() => companion.GetCurrentSlot() == perch && companion.IsSeatedInSlot, 6f), "the companion should sit on the pillar's perch");
        g.H.Tap("SecondaryAction");
        Assert.True(companion.IsLockedInSlot());

        g.UseAt(63.6f); // the pillar's switch
        Assert.True(pillar.IsMoving);
        g.H.Run(0.3f);
        // This check falls in the middle of the move, so a release at its start would be caught.
        Assert.True(companion.IsLockedInSlot(), "the companion stays locked while the pillar moves");
        Assert.True(g.H.RunUntil(() => !pillar.IsMoving, 2f));
        // The release follows the end of the move, so a couple of steps are allowed for it to take
        // effect.
        g.H.Step(2);
        Assert.False(companion.IsLockedInSlot(), "the end of the move lets the companion go");
    }
}
