/*
 * Plays the companion-flight puzzle in its gallery scene with a bot that walks to switches and
 * uses them. The start switch sends the companion from one wall slot to the next, and at each stop
 * the bot picks a symbol and the companion's animation shows whether it was right. A wrong pick or
 * a timeout resets the puzzle, while a full route plays the solved sequence and then returns it to
 * idle. The picks make sense only while the puzzle reports WaitingForPick, so the tests wait for
 * that first.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The companion-flight puzzle of the second puzzles gallery, played by a bot with both characters.</summary>
public sealed class GalleryFlightTests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    /// <summary>
    /// World x of a symbol's switch: the row begins at 73.9 with 1.45 between switches, so symbol 2
    /// is at 76.8.
    /// </summary>
    private static float SwitchX(int symbol) => 73.9f + 1.45f * symbol;

    [Theory]
    [MemberData(nameof(Players))]
    public void A_wrong_pick_breaks_the_symbol_and_sends_the_companion_home_and_right_picks_over_the_whole_route_solve_it(Player player)
    {
        using var g = new Puzzles2Gallery(player);
        g.H.Teleport(70.5f, 0.01f);
        var puzzle = g.H.Get<CompFlyPuzzle>("/Flight Symbol");
        var companion = Objects.FindFirst<CompanionController>()!;
        var anim = companion.GetComponent<CompanionAnimation>()!;
        var start = g.H.Get<InteractablePuzzleTrigger>("/Flight Start");
        Assert.Equal(3, puzzle.StopCount);

        // Waits for the companion to sit in the stop's wall slot, picks, and reads its reaction.
        string Pick(int stop, int symbol)
        {
            // Checks the stop number as well, so a pick cannot be counted for the stop before.
            Assert.True(g.H.RunUntil(() => puzzle.WaitingForPick && puzzle.CurrentStop == stop, 8f), $"the companion did not reach stop {stop}");
            Assert.Same(puzzle.WallSymbol(stop), companion.GetCurrentSlot());
            g.UseAt(SwitchX(symbol));
            string seen = "";
            // The name is stored inside the condition, so the value returned is the very one that
            // ended the wait, even if the animation changes afterwards.
            Assert.True(g.H.RunUntil(() => (seen = anim.CurrentAnimation) is CompanionAnimation.Idle_SlotSurpriseYes or CompanionAnimation.Idle_SlotSurpriseNo, 4f), $"no reaction to the pick at stop {stop}");
            Assert.Equal(symbol, puzzle.ShownSymbol);
            return seen;
        }

        // Fail: right at the first stop, wrong at the second.
        g.UseAt(71.5f);
        Assert.True(puzzle.IsRunning);
        // The start switch is inactive during a run, so the bot cannot start a second one on top
        // of it.
        Assert.Equal(InteractableState.Inactive, start.GetState());
        Assert.Equal(CompanionAnimation.Idle_SlotSurpriseYes, Pick(0, 2));
        // The second stop wants symbol 0, as the route further down shows, so symbol 1 is wrong.
        Assert.Equal(CompanionAnimation.Idle_SlotSurpriseNo, Pick(1, 1));
        Assert.True(g.H.RunUntil(() => !puzzle.IsRunning, 4f), "a wrong pick should reset the puzzle");
        Assert.Equal(InteractableState.Active, start.GetState());
        Assert.True(g.H.RunUntil(() => companion.GetCurrentSlot() == companion.Home, 1f), "the companion is sent home");
        g.H.Run(0.5f);
        // -1 is the neutral symbol; the half second before gives the display time to return to it.
        Assert.Equal(-1, puzzle.ShownSymbol);

        // Solve: the whole route right.
        g.UseAt(71.5f);
        int[] route = [2, 0, 3];
        for (int stop = 0; stop < route.Length; stop++)
            Assert.Equal(CompanionAnimation.Idle_SlotSurpriseYes, Pick(stop, route[stop]));
        Assert.True(g.H.RunUntil(() => g.H.Get<Game.Sequences.Sequencer>("/Flight Solved").isPlaying, 3f), "the solved sequence should start");
        // The switches show as solved while the sequence plays; once it ends, the puzzle is idle
        // and can be started again.
        Assert.Equal(InteractableState.Solved, g.H.Get<InteractablePuzzleTrigger>("/Flight Switch 0").GetState());
        Assert.True(g.H.RunUntil(() => !puzzle.IsRunning, 4f), "the end of the solved sequence puts the puzzle back to idle");
        Assert.Equal(InteractableState.Active, start.GetState());
        Assert.DoesNotContain(g.H.Errors, e => e.Contains("companion-flight", StringComparison.Ordinal));
    }

    [Fact]
    public void Timed_a_stop_without_a_pick_counts_as_wrong_when_its_time_runs_out_and_a_right_pick_ends_the_stop_at_once()
    {
        using var g = new Puzzles2Gallery();
        g.H.Teleport(70.5f, 0.01f);
        var puzzle = g.H.Get<CompFlyPuzzle>("/Flight Symbol");
        var anim = Objects.FindFirst<CompanionController>()!.GetComponent<CompanionAnimation>()!;
        puzzle.TimeBased = true; // six seconds a stop

        g.UseAt(71.5f);
        Assert.True(g.H.RunUntil(() => puzzle.WaitingForPick, 8f));
        // Just under the six seconds, so the stop must still be open. The next wait of 1.5 s
        // covers the remaining half second and the start of the reaction.
        g.H.Run(5.5f);
        Assert.True(puzzle.WaitingForPick, "the stop should last its whole time");
        Assert.True(g.H.RunUntil(() => anim.CurrentAnimation == CompanionAnimation.Idle_SlotSurpriseNo, 1.5f), "running out of time counts as wrong");
        Assert.True(g.H.RunUntil(() => !puzzle.IsRunning, 4f));

        // Standing at the right switch already, the bot picks the moment the stop begins.
        g.UseAt(71.5f);
        // Symbol 2 is right for the first stop. Walking there during the companion's flight leaves
        // no walking time in the measurement below.
        Assert.True(g.GoTo(SwitchX(2)));
        Assert.True(g.H.RunUntil(() => puzzle.WaitingForPick, 8f));
        float begun = g.H.Time;
        g.H.Tap("Action");
        Assert.True(g.H.RunUntil(() => puzzle.CurrentStop == 1, 6f));
        // A limit of 2.5 s allows for the reaction and the move to the next stop, but lies well
        // below the six-second timer.
        Assert.True(g.H.Time - begun < 2.5f, $"a right pick should end the stop without waiting out the timer; it took {g.H.Time - begun} s");
    }
}
