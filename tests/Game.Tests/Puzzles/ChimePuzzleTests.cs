/*
 * Checks the chime puzzle's rules in a small scene built from text, in ordered and unordered mode.
 * Strike sends strikes to the chimes, the puzzle collects them in Entries, and once the stage's
 * count is reached it blocks further strikes and judges them after a pause. The outcome arrives as
 * names recorded by the probe in the scene's Events list, and as the indicators' emission colour
 * read by Glow. A solved stage moves CurrentStage on, except on the last one, and strikes count
 * again only after the chimes are reset.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The chime puzzle in a small scene: three chimes, indicators, stage sequences and the probe's events.</summary>
public sealed class ChimePuzzleTests
{
    /// <summary>
    /// Seconds between the last strike and the verdict. The same value goes into the scene text and
    /// into the waits below, so the two stay in step.
    /// </summary>
    private const float Pause = 0.5f;

    /// <summary>
    /// Builds the scene text. With the $$ prefix, single braces are literal YAML and only double
    /// braces insert values. The text in chimeExtras lands inside the braces of chime C0, so it
    /// must begin with a comma. Each stage's sequence lasts 0.4 s, which leaves time to look at the
    /// solved state before the reset.
    /// </summary>
    private static string Scene(bool ordered, string solutions, string chimeExtras = "") => $$"""
  - name: Stage 0 Done
    components:
      - kind: Sequencer
        _shouldBlockPauseInput: false
        _shouldReleasePauseInput: false
        actions:
          - { kind: WaitAction, actionName: "ring out", waitTime: 0.4 }
  - name: Stage 1 Done
    components:
      - kind: Sequencer
        _shouldBlockPauseInput: false
        _shouldReleasePauseInput: false
        actions:
          - { kind: WaitAction, actionName: "ring out", waitTime: 0.4 }
  - name: Chimes
    components:
      - kind: ChimePuzzle
        CHECK_ORDER: {{(ordered ? "true" : "false")}}
        Solutions: {{solutions}}
        TimeToWaitBeforeCheck: {{Pause}}
        IndicatorColor_Normal: [0, 0, 0, 1]
        IndicatorColor_Active: [1, 1, 1, 1]
        IndicatorColor_Solved: [0, 2, 0, 1]
        IndicatorChangeDuration: 0.1
        Indicators: ["/Chimes/I0:SpriteRenderer", "/Chimes/I1:SpriteRenderer", "/Chimes/I2:SpriteRenderer"]
        SolvedSequence: ["/Stage 0 Done:Sequencer", "/Stage 1 Done:Sequencer"]
        SolvedEvents:
          - [{ target: "/Probe:EventProbe", method: Record, arg: solved0 }]
          - [{ target: "/Probe:EventProbe", method: Record, arg: solved1 }]
        FailedEvent: [{ target: "/Probe:EventProbe", method: Record, arg: failed }]
        IndicatorHighlightEvent: [{ target: "/Probe:EventProbe", method: Record, arg: lit }]
    children:
    - { name: I0, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }] }
    - { name: I1, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }] }
    - { name: I2, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }] }
    - name: C0
      components: [{ kind: ChimeScript, ChimeIndex: 0 {{chimeExtras}} }]
    - name: C1
      components: [{ kind: ChimeScript, ChimeIndex: 1 }]
    - name: C2
      components: [{ kind: ChimeScript, ChimeIndex: 2 }]
      children:
      - { name: Gem, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#gem, Color: "#FFFFFF00" }] }

""";

    /// <summary>
    /// The stages differ in length, three strikes and then two, so a check that always waited for
    /// three would hang on the second.
    /// </summary>
    private const string TwoOrderedStages = "[{ Solution: [2, 0, 1] }, { Solution: [1, 2] }]";

    /// <summary>
    /// Strikes through OnInteract directly, with no character in the scene, and steps three frames
    /// after each strike so that it is handled before the next.
    /// </summary>
    private static void Strike(WorldScene s, params int[] chimes)
    {
        foreach (int c in chimes)
        {
            s.Get<ChimeScript>("/Chimes/C" + c).OnInteract();
            s.Step(3);
        }
    }

    /// <summary>
    /// Reads the indicator's emission colour, where red and green tell the states apart: normal is
    /// 0/0, active 1/1 and solved 0/2.
    /// </summary>
    private static Color Glow(WorldScene s, int i) => s.Get<SpriteRenderer>("/Chimes/I" + i).Material.GetColor("_EmissionColor");

    [Fact]
    public void Ordered_the_right_order_lights_the_row_solves_after_the_pause_plays_the_stage_and_then_expects_the_next_stage()
    {
        using var s = new WorldScene(Scene(true, TwoOrderedStages));
        s.Step(2);
        var p = s.Get<ChimePuzzle>("/Chimes");
        Strike(s, 2, 0, 1);
        // Longer than the 0.1 s colour change but short enough to stay inside the pause, so the
        // row is lit and not yet judged.
        s.Run(0.2f);
        Assert.Equal([2, 0, 1], p.Entries);
        Assert.Equal(["lit", "lit", "lit"], s.Events);
        for (int i = 0; i < 3; i++) Assert.Equal(1f, Glow(s, i).R, 2);
        Assert.True(p.IsBlocked);
        Assert.True(s.RunUntil(() => s.Events.Contains("solved0"), 1f));
        Assert.True(s.Get<Game.Sequences.Sequencer>("/Stage 0 Done").isPlaying, "the stage's sequence plays");
        // Enough for the change to the solved colour, yet shorter than the 0.4 s sequence whose
        // end clears the row.
        s.Run(0.15f);
        for (int i = 0; i < 3; i++) Assert.Equal(2f, Glow(s, i).G, 2);
        // The stage counter moves on at the solve, before the sequence ends and the chimes are
        // reset.
        Assert.Equal(1, p.CurrentStage);

        Assert.True(s.RunUntil(() => !p.IsBlocked, 1f), "the stage's sequence finishing should reset the chimes");
        s.Run(0.2f);
        Assert.Empty(p.Entries);
        for (int i = 0; i < 3; i++) Assert.Equal(0f, Glow(s, i).G, 2);

        // Stage 1 is two strikes long.
        Strike(s, 1, 2);
        Assert.True(s.RunUntil(() => s.Events.Contains("solved1"), 1f));
        Assert.DoesNotContain("failed", s.Events);
        Assert.Equal(1, p.CurrentStage); // stays on the last stage
    }

    /// <summary>
    /// Against the wanted 2, 0, 1 the rows go wrong at the second, the second and the first strike.
    /// All three have three strikes, because a mistake is judged only when the stage's full count
    /// is in.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 0 })]
    [InlineData(new[] { 2, 2, 1 })]
    [InlineData(new[] { 0, 0, 0 })]
    public void Ordered_a_wrong_order_fails_after_the_pause_and_starts_over(int[] strikes)
    {
        using var s = new WorldScene(Scene(true, TwoOrderedStages));
        s.Step(2);
        var p = s.Get<ChimePuzzle>("/Chimes");
        Strike(s, strikes);
        Assert.Equal(strikes, p.Entries); // repeats count in ordered mode
        // Stops 0.15 s short of the pause, to show that the failure is not raised early.
        s.Run(Pause - 0.15f);
        Assert.DoesNotContain("failed", s.Events);
        Assert.True(s.RunUntil(() => s.Events.Contains("failed"), 0.5f));
        Assert.DoesNotContain("solved0", s.Events);
        // A failure clears the entries and lifts the block at once; no sequence has to finish
        // first, as it does after a solve.
        Assert.Empty(p.Entries);
        Assert.False(p.IsBlocked);
        Assert.Equal(0, p.CurrentStage);
        s.Run(0.2f);
        for (int i = 0; i < 3; i++) Assert.Equal(0f, Glow(s, i).R, 2);
    }

    [Fact]
    public void A_strike_during_the_check_pause_is_ignored()
    {
        using var s = new WorldScene(Scene(true, TwoOrderedStages));
        s.Step(2);
        var p = s.Get<ChimePuzzle>("/Chimes");
        Strike(s, 2, 0, 1);
        Strike(s, 2); // inside the pause: neither counted nor lit
        Assert.Equal([2, 0, 1], p.Entries);
        // Three is the count from the valid strikes alone; a fourth would mean that the blocked
        // strike still lit an indicator.
        Assert.Equal(3, s.Events.Count(e => e == "lit"));
        Assert.True(s.RunUntil(() => s.Events.Contains("solved0"), 1f));
        Assert.DoesNotContain("failed", s.Events);
    }

    [Fact]
    public void Unordered_repeats_count_once_and_two_stages_solve_with_the_scene_resetting_between()
    {
        using var s = new WorldScene(Scene(false, "[{ Solution: [0, 1, 2] }, { Solution: [2, 0] }]"));
        s.Step(2);
        var p = s.Get<ChimePuzzle>("/Chimes");
        // The second strike on chime 1 is dropped, so four strikes leave three entries. They stay
        // in the order struck, 1, 0, 2, and still match the set 0, 1, 2.
        Strike(s, 1, 1, 0, 2);
        Assert.Equal([1, 0, 2], p.Entries);
        Assert.True(s.RunUntil(() => s.Events.Contains("solved0"), 1f));
        Assert.DoesNotContain("lit", s.Events); // no indicators in unordered mode
        Assert.True(p.IsBlocked, "a solved stage before the last keeps strikes blocked");
        Assert.Equal(1, p.CurrentStage);

        // The test plays the scene's part here. Without this call the puzzle would stay blocked
        // and the next two strikes would be lost.
        p.ResetChimes();
        Strike(s, 0, 2);
        Assert.True(s.RunUntil(() => s.Events.Contains("solved1"), 1f));
        // The last stage plays the first sequence and its end resets the chimes.
        Assert.True(s.RunUntil(() => !p.IsBlocked && p.Entries.Count == 0, 2f));
    }

    [Fact]
    public void Unordered_a_set_outside_the_solution_stays_blocked_and_raises_nothing()
    {
        using var s = new WorldScene(Scene(false, "[{ Solution: [0, 1] }]"));
        s.Step(2);
        var p = s.Get<ChimePuzzle>("/Chimes");
        // Two strikes fill the two-chime stage, so the check does run, but chime 2 is not in the
        // solution. Ordered mode would raise the failed event here; unordered mode raises none.
        Strike(s, 2, 0);
        s.Run(Pause + 0.3f);
        Assert.Empty(s.Events);
        Assert.True(p.IsBlocked);
        // Chime 1 belongs to the solution, yet it is not added, because the block is still on.
        Strike(s, 1);
        Assert.Equal([2, 0], p.Entries);
    }

    [Fact]
    public void A_gem_chime_lights_once_and_a_custom_chime_only_raises_its_own_event()
    {
        string custom = """, CustomOnInteract: true, _customInteractEvent: [{ target: "/Probe:EventProbe", method: Record, arg: custom }]""";
        // The replacement matches only chime C2, the one whose braces close right after index 2.
        // The solution asks for chime 2 twice, which a gem chime cannot give without a reset, so
        // the entries never reach three and no check interferes.
        using var s = new WorldScene(Scene(true, "[{ Solution: [2, 1, 2] }]", custom).Replace("ChimeIndex: 2 }", "ChimeIndex: 2, HasGemAndIsTriggeredOnlyOnce: true, _gemRen: \"/Chimes/C2/Gem:SpriteRenderer\" }"));
        s.Step(2);
        var p = s.Get<ChimePuzzle>("/Chimes");
        var gem = s.Get<SpriteRenderer>("/Chimes/C2/Gem");
        Strike(s, 0);
        Assert.Equal(["custom"], s.Events);
        Assert.Empty(p.Entries);

        Strike(s, 2);
        s.Run(0.3f);
        // The gem starts with zero alpha in the scene text, so its alpha shows whether it is lit.
        Assert.Equal(1f, gem.Color.A, 2);
        Strike(s, 2, 1); // the lit gem does not count again
        Assert.Equal([2, 1], p.Entries);
        p.ResetChimes();
        s.Run(0.3f);
        Assert.Equal(0f, gem.Color.A, 2);
        Assert.False(s.Get<ChimeScript>("/Chimes/C2").GemLit);
    }

    /// <summary>
    /// Mode, stages and the expected message; stages are numbered from zero in the messages. A
    /// repeat is an error only in unordered mode, where it counts once and three entries could
    /// never be reached. The gem test uses the same 2, 1, 2 in ordered mode.
    /// </summary>
    public static TheoryData<bool, string, string> BadStages => new()
    {
        { true, "[]", "has no stages" },
        { true, "[{ Solution: [] }]", "stage 0 has no chimes" },
        { true, "[{ Solution: [0, 7] }]", "chime 7, which no chime has" },
        { false, "[{ Solution: [0, 1] }, { Solution: [2, 1, 2] }]", "stage 1 repeats chime 2" },
    };

    [Theory]
    [MemberData(nameof(BadStages))]
    public void A_stage_that_cannot_be_played_is_reported_with_the_file_and_the_puzzle_takes_no_strikes(bool ordered, string solutions, string message)
    {
        using var s = new WorldScene(Scene(ordered, solutions));
        s.Step(2);
        // Filtered to the puzzle's own messages, so that exactly one report is required without
        // ruling out errors from elsewhere.
        var error = Assert.Single(s.Errors, e => e.Contains("ChimePuzzle", StringComparison.Ordinal) || e.Contains("chime puzzle", StringComparison.Ordinal));
        Assert.Contains("scenes/World.scene.yaml /Chimes", error);
        Assert.Contains(message, error);
        var p = s.Get<ChimePuzzle>("/Chimes");
        Strike(s, 0, 1, 2, 0);
        // Asks for the check directly, since a puzzle that takes no strikes would not get there by
        // itself.
        p.CheckEntries();
        s.Run(Pause + 0.3f);
        Assert.Empty(p.Entries);
        Assert.Empty(s.Events);
    }
}
