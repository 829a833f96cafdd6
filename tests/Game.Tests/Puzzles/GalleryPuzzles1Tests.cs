/*
 * Plays the wheel, force field, dial plate and dual plate of the first puzzle gallery with a bot,
 * once per character. Start loads and settles the scene, PuzzleBot.StandAt brings the character to
 * a puzzle's switch, and taps of the Action button start and stop the moving parts. PressAtAngle
 * times a tap to the angle it is given, so a test selects a right or wrong sector by its middle.
 * After a failure the tests wait until the puzzle has turned back or closed before they try again.
 */
using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The first puzzles gallery played by a bot, with either character: each puzzle failed, then solved.</summary>
public sealed class GalleryPuzzles1Tests
{
    public const string Scene = "94_GalleryPuzzles1";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    /// <summary>
    /// World x positions of the four switches; they must match the scene, since the bot is sent to
    /// these spots.
    /// </summary>
    private const float WheelSwitchX = 6.4f;
    private const float ForceFieldSwitchX = 17.6f;
    private const float DialSwitchX = 37.8f;
    private const float DualSwitchX = 49.2f;

    /// <summary>An object of the scene by path, also an inactive one.</summary>
    public static SceneObject Obj(string path) => Objects.Find("/Startup")!.Scene!.FindByPath(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>
    /// Returns a settled scene with the given character. The caller owns the harness and disposes
    /// it.
    /// </summary>
    public static SceneHarness Start(Player player)
    {
        var h = new SceneHarness(Scene, player);
        h.Settle();
        return h;
    }

    [Theory, MemberData(nameof(Players))]
    public void The_wheel_is_failed_by_a_wrong_stop_turns_back_and_is_solved_by_three_right_stops(Player player)
    {
        using var h = Start(player);
        var wheel = h.Get<Wheel>("/Wheel");
        var follow = h.Get<VirtualCamera>("/Follow Camera");
        // Read before the bot walks up, because standing at the wheel is what moves the camera
        // back.
        float before = follow.Offset.Z;
        PuzzleBot.StandAt(h, WheelSwitchX);
        h.Run(1.3f);
        Assert.True(follow.Offset.Z < before - 1f, $"the camera stepped back to frame the wheel ({before} → {follow.Offset.Z})");

        // A stop on the first symbol, where the triangle is wanted: the wheel turns back to zero.
        h.Tap("Action");
        Assert.True(wheel.IsRotating);
        // 22.5° is the middle of the first 45° sector.
        PuzzleBot.PressAtAngle(h, () => wheel.CurrentDegrees, 22.5f);
        Assert.True(h.RunUntil(() => wheel.IsResetting, 0.5f), "the wrong stop fails");
        Assert.Equal(0, wheel.CurrentStep);
        Assert.True(h.RunUntil(() => !wheel.IsRotating && !wheel.IsResetting, 6f), "the wheel turned back");
        Assert.Equal(0f, wheel.CurrentDegrees, 3);
        // A tap does something only while an interactable is in reach, so the restart has to wait
        // for this.
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 1f), "the wheel's pedestal is in reach again");

        // The triangle (sector 3), the wave (6) and the eye (8), each in the middle of its sector.
        h.Tap("Action");
        // Sectors count from 1 here. With sectors of 45° the presses fall at 112.5°, 247.5° and
        // 337.5°. One tap starts the wheel and it is not restarted between stops, so the three
        // must fit, in rising order, into a single turn.
        foreach (int position in new[] { 3, 6, 8 })
        {
            PuzzleBot.PressAtAngle(h, () => wheel.CurrentDegrees, (position - 1) * wheel.SectorDegrees + wheel.SectorDegrees / 2);
            // Two frames let a wrong stop show itself as a reset before the check.
            h.Step(2);
            Assert.False(wheel.IsResetting, $"the stop on sector {position} was right");
        }
        Assert.True(h.RunUntil(() => wheel.AlreadySolved, 1f));
        h.Run(0.5f);
        Assert.True(Obj("/Wheel Lamps/Left").ActiveSelf, "the wheel's lamps lit");
        Assert.DoesNotContain(h.Errors, e => e.Contains("Wheel"));
    }

    [Theory, MemberData(nameof(Players))]
    public void The_wheel_fails_when_its_turn_runs_out_without_a_stop(Player player)
    {
        using var h = Start(player);
        var wheel = h.Get<Wheel>("/Wheel");
        PuzzleBot.StandAt(h, WheelSwitchX);
        h.Tap("Action");
        Assert.True(h.RunUntil(() => wheel.IsResetting, 5.5f), "a full turn without a stop fails");
        Assert.True(h.RunUntil(() => !wheel.IsRotating && !wheel.IsResetting, 6f));
        h.Tap("Action");
        Assert.True(wheel.IsRotating, "the wheel can be started again");
    }

    [Theory, MemberData(nameof(Players))]
    public void The_force_field_is_failed_by_a_pulse_that_shatters_a_sun_and_solved_by_shattering_only_thorns_and_bars(Player player)
    {
        using var h = Start(player);
        var puzzle = h.Get<ForceFieldPuzzle>("/Force Field");
        var brain = Objects.FindFirst<CameraBrain>()!;
        var ffCamera = Obj("/FF Camera").GetComponent<VirtualCamera>()!;
        // Fetched through Obj and kept, because the gate is switched off later and has to be
        // inspected in that state too.
        var gate = Obj("/Lift/Gate");
        PuzzleBot.StandAt(h, ForceFieldSwitchX);

        // First run: the bot pulses the wall while a sun is inside it.
        h.Tap("Action");
        Assert.True(h.RunUntil(() => puzzle.Symbols.Count > 0, 4f), "the symbols appear");
        // The run's symbols depend on the character, so the expected count comes from that
        // character's data.
        Assert.Equal(puzzle.Data!.Get(player).Count, puzzle.Symbols.Count);
        Assert.True(h.States.BlockMoveAndJump, "the character is held while the run plays");
        // A sun is a symbol marked Correct: it has to reach the target whole, so a pulse while it
        // is inside the wall spoils the run.
        Assert.True(h.RunUntil(() => Inside(puzzle, correct: true) is not null, 8f));
        h.Tap("Action");
        Assert.True(h.RunUntil(() => !puzzle.RunStillRight, 1f), "the shattered sun fails the run");
        Assert.Same(ffCamera, brain.ActiveVirtualCamera);
        // The run is already lost at this point but plays to its end, hence the long limit.
        Assert.True(h.RunUntil(() => !puzzle.PuzzleActive, 20f), "the failed run closes");
        Assert.True(gate.ActiveSelf, "a failed run opens nothing");
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message == "PuzzleFailed");
        Assert.False(h.States.BlockMoveAndJump);

        // Second run: a pulse for every thorn and bar that is inside the wall, and none for a sun.
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 1f), "the pedestal is in reach again");
        h.Tap("Action");
        // The loop below runs only while the puzzle is started; entering it too early would end it
        // at once with no pulse given.
        Assert.True(h.RunUntil(() => puzzle.PuzzleStarted, 2f), "the puzzle is played again");
        Assert.True(puzzle.RunStillRight);
        int pulses = 0;
        // The time limit counts from the start of the harness and keeps a run that never ends from
        // hanging the test.
        while (puzzle.PuzzleStarted && h.Time < 200f)
        {
            // Pulses only when the wall is not already active, a wrong symbol is in the ring and
            // no sun is there with it, since the same pulse would shatter both.
            if (!puzzle.WallActive && Inside(puzzle, correct: false) is not null && Inside(puzzle, correct: true) is null)
            {
                h.Tap("Action");
                pulses++;
            }
            else h.Step();
        }
        Assert.True(puzzle.RunStillRight, "every symbol ended the right way");
        int wrong = puzzle.Data.Get(player).Count(s => !s.Correct);
        // One pulse per thorn or bar is expected, with up to two spare for a repeated tap.
        Assert.InRange(pulses, wrong, wrong + 2);
        Assert.True(h.RunUntil(() => !gate.ActiveSelf, 5f), "the solved run opens the lift");
        Assert.True(Obj("/Lift/Lamp Left").ActiveSelf, "the solved sequence lit the lift");
        Assert.True(h.RunUntil(() => !puzzle.PuzzleActive, 6f));
        Assert.NotSame(ffCamera, brain.ActiveVirtualCamera);
        Assert.DoesNotContain(h.Errors, e => e.Contains("Force") || e.Contains("force"));
    }

    // A flying symbol of the wanted kind inside the wall's ring and not yet at the target.
    private static ForceFieldPuzzleSymbol? Inside(ForceFieldPuzzle puzzle, bool correct)
    {
        var target = puzzle.Transform.Position;
        foreach (var s in puzzle.Symbols)
        {
            // Symbols not in flight are passed over before their Info is read.
            if (!s.IsFlying || s.Info!.Correct != correct) continue;
            // Measured in the plane only, so a difference in depth does not matter. A symbol at
            // distance 1.0 counts; one at 0.7 is too near the target and one at 1.3 is still
            // outside.
            float d = Vector2.Distance(new Vector2(s.Transform.Position.X, s.Transform.Position.Y), new Vector2(target.X, target.Y));
            if (d < 1.2f && d > 0.75f) return s;
        }
        return null;
    }

    [Theory, MemberData(nameof(Players))]
    public void The_dial_plate_is_failed_by_a_wrong_stop_turns_back_and_is_solved_by_its_three_stops(Player player)
    {
        using var h = Start(player);
        var plate = h.Get<Dialplate>("/Dial Plate");
        var dial = h.Get<RotationObject>("/Dial Plate/Dial");
        var reward = Obj("/Dial Reward");
        PuzzleBot.StandAt(h, DialSwitchX);

        // Right first stop (sector 2), wrong second stop (sector 0): the row starts over.
        h.Tap("Action");
        PuzzleBot.PressAtAngle(h, dial.GetCurrentDegrees, 2 * 45 + 22.5f);
        // This is the place in the row, counted from 1, and not the sector: one right stop moves
        // it to 2, and the wrong stop below puts it back to 1.
        Assert.Equal(2, plate.CurrentPosition);
        h.Tap("Action");
        PuzzleBot.PressAtAngle(h, dial.GetCurrentDegrees, 22.5f);
        Assert.Equal(1, plate.CurrentPosition);
        Assert.True(plate.rotationBlocked, "the dial turns back");
        // The tap is made on purpose during the turn back, when rotationBlocked must keep the dial
        // still.
        h.Tap("Action");
        Assert.False(dial.IsRotating, "an interaction while it turns back does nothing");
        Assert.True(h.RunUntil(() => !plate.rotationBlocked, 10f));
        Assert.Equal(0f, dial.GetCurrentDegrees(), 2);

        // Sectors count from 0 here, so these are again 112.5°, 247.5° and 337.5°. Unlike the
        // wheel, the dial halts at each stop and needs a new tap to go on.
        foreach (int sector in new[] { 2, 5, 7 })
        {
            h.Tap("Action");
            PuzzleBot.PressAtAngle(h, dial.GetCurrentDegrees, sector * 45 + 22.5f);
        }
        Assert.True(plate.IsSolved);
        h.Run(0.3f);
        Assert.True(reward.ActiveSelf);
        h.Tap("Action");
        Assert.False(dial.IsRotating, "a solved plate stays still");
        Assert.DoesNotContain(h.Errors, e => e.Contains("dial"));
    }

    [Theory, MemberData(nameof(Players))]
    public void The_dual_plate_is_solved_only_when_both_dials_stand_in_their_sectors_at_once(Player player)
    {
        using var h = Start(player);
        var plate = h.Get<Dualplate>("/Dual Plate");
        var a = h.Get<RotationObject>("/Dual Plate/Dial A/Disc");
        var b = h.Get<RotationObject>("/Dual Plate/Dial B/Disc");
        var reward = Obj("/Dual Reward");
        PuzzleBot.StandAt(h, DualSwitchX);

        // Dial A in its sector (60° to 120°) but dial B (150° ahead) past its own: not solved.
        h.Tap("Action");
        // With A at 110°, B stands at 260°, beyond the 240° where its sector ends.
        PuzzleBot.PressAtAngle(h, a.GetCurrentDegrees, 110f);
        Assert.False(plate.IsSolved);
        // A miss neither blocks the plate nor turns it back, so the next tap simply carries on
        // from here.
        Assert.False(plate.rotationBlocked);
        // Both in: A between 60° and 90° puts B between 210° and 240°.
        h.Tap("Action");
        // A has to come round from 110° to 75° again, which puts B at 225°, the middle of the
        // range where both fit.
        PuzzleBot.PressAtAngle(h, a.GetCurrentDegrees, 75f);
        Assert.True(plate.IsSolved, $"solved with A at {a.GetCurrentDegrees()}° and B at {b.GetCurrentDegrees()}°");
        h.Run(0.2f);
        Assert.True(reward.ActiveSelf);
    }
}
