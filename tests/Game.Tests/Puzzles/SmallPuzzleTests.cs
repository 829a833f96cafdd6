/*
 * Loads short YAML scenes into a WorldScene, drives the puzzle components in them by direct calls,
 * and moves time on by hand with Step and Run before checking states, colours, fades and recorded
 * events. Each test builds and disposes its own scene, so the tests share scene texts and helpers
 * but no running state. Two steps come first in each test, ahead of the first component lookup or
 * error check. The scene texts refer to objects by absolute path, so renaming an object means
 * changing its YAML references and the lookups in the tests together.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.World;
using Lorestone.Game.World;
using Timer = Lorestone.Game.Puzzles.Timer;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The light row, the similarity puzzle, the shimmer displays and the bobbing hints in small scenes.</summary>
public sealed class SmallPuzzleTests
{
    /// <summary>
    /// The order of _highlight is the order in which the lights go out, and it matches the digits
    /// that Lights returns. The two colours differ in every visible channel, so a check on
    /// _EmissionColor can tell a lit light from a solved one.
    /// </summary>
    private const string Row = """
  - name: Row
    components:
      - kind: Timer
        _highlight: ["/Row/L0:SpriteRenderer", "/Row/L1:SpriteRenderer", "/Row/L2:SpriteRenderer"]
        _activeColor: [1, 0.5, 0, 1]
        _solvedColor: [0, 1, 0, 1]
    children:
    - { name: L0, transform: { position: [0, 0, 0] }, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }, { kind: Animator, _controller: animation/Highlight.animator.yaml }] }
    - { name: L1, transform: { position: [1, 0, 0] }, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }, { kind: Animator, _controller: animation/Highlight.animator.yaml }] }
    - { name: L2, transform: { position: [2, 0, 0] }, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }, { kind: Animator, _controller: animation/Highlight.animator.yaml }] }

""";

    /// <summary>
    /// Digit i stands for light i, so with three lights "011" means that L0 is out while L1 and L2
    /// still burn.
    /// </summary>
    private static string Lights(Timer t) => string.Concat(Enumerable.Range(0, t.LightCount).Select(i => t.IsOn(i) ? "1" : "0"));

    [Fact]
    public void The_light_row_goes_out_one_by_one_and_reaching_zero_is_harmless()
    {
        using var s = new WorldScene(Row);
        s.Step(2);
        var t = s.Get<Timer>("/Row");
        var audio = Engine.Audio.Audio.System!;
        t.SetActiveAll();
        Assert.Equal("111", Lights(t));
        Assert.Equal(new Color(1, 0.5f, 0, 1), s.Get<SpriteRenderer>("/Row/L1").Material.GetColor("_EmissionColor"));
        string[] expected = ["011", "001", "000"];
        foreach (var e in expected)
        {
            // The counter moves up as the lights go out from index 0: after three calls the row
            // reads "000" and the counter stands at 3, the number of lights.
            t.SetInactiveNext();
            Assert.Equal(e, Lights(t));
        }
        Assert.Equal(3, t.counter);
        // Past zero: nothing changes and nothing throws.
        t.SetInactiveNext();
        // One step past the end and then a full switch-off must leave the row dark, the counter
        // back at 0 and the error list empty.
        t.SetInactiveAll();
        s.Step(2);
        Assert.Equal("000", Lights(t));
        Assert.Equal(0, t.counter);
        Assert.Empty(s.Errors);

        t.SetActiveAll();
        // One light is put out first so that SetSolvedAll starts from "011" with a counter that
        // has moved. It must then relight L0 as well and bring the counter back to 0.
        t.SetInactiveNext();
        t.SetSolvedAll();
        Assert.Equal("111", Lights(t));
        Assert.Equal(0, t.counter);
        Assert.Equal(new Color(0, 1, 0, 1), s.Get<SpriteRenderer>("/Row/L2").Material.GetColor("_EmissionColor"));
        Assert.NotNull(audio);
    }

    /// <summary>
    /// The two dollar signs make only double braces an insertion, so the single braces of the YAML
    /// flow maps stay as text. The stages argument lands right after the _solutionStates key and
    /// may be an inline list or an indented block that opens with a line break. The probe records
    /// one word for each event, which lets the tests compare which events fired and in what order.
    /// </summary>
    private static string Similar(string stages) => $$"""
  - name: Puzzle
    components:
      - kind: SimilarHandler
        _stateObjects: ["/Puzzle/A:SimilarStateObject", "/Puzzle/B:SimilarStateObject", "/Puzzle/C:SimilarStateObject"]
        _solutionStates: {{stages}}
        _onSolve: [{ target: "/Probe:EventProbe", method: Record, arg: solve }]
        _onFail: [{ target: "/Probe:EventProbe", method: Record, arg: fail }]
        _onFinishPuzzle: [{ target: "/Probe:EventProbe", method: Record, arg: finish }]
    children:
    - { name: A, components: [{ kind: BoxCollider, _isTrigger: true }, { kind: SimilarStateObject }, { kind: InteractablePuzzleTrigger }] }
    - { name: B, components: [{ kind: BoxCollider, _isTrigger: true }, { kind: SimilarStateObject }, { kind: InteractablePuzzleTrigger }] }
    - { name: C, components: [{ kind: BoxCollider, _isTrigger: true }, { kind: SimilarStateObject }, { kind: InteractablePuzzleTrigger }] }

""";

    /// <summary>
    /// The empty first line puts the list on its own lines below _solutionStates, and the
    /// indentation must stay deeper than that key for the YAML to parse. The patterns read 101 and
    /// then 011 in the order A, B, C.
    /// </summary>
    private const string TwoStages = """

          - { FeedbackStates: [true, false, true], solvedEvent: [{ target: "/Probe:EventProbe", method: Record, arg: stage0 }] }
          - { FeedbackStates: [false, true, true], solvedEvent: [{ target: "/Probe:EventProbe", method: Record, arg: stage1 }] }
""";

    /// <summary>
    /// Brings A, B and C to the given pattern, where '1' means true. NextState is called just on
    /// the pieces that differ, because a call on a piece that already fits would turn it away. The
    /// string needs three characters, one for each piece.
    /// </summary>
    private static void Set(WorldScene s, string pieces)
    {
        string[] names = ["A", "B", "C"];
        for (int i = 0; i < 3; i++)
        {
            var piece = s.Get<SimilarStateObject>("/Puzzle/" + names[i]);
            if (piece.GetCurrenState() != (pieces[i] == '1')) piece.NextState();
        }
    }

    [Fact]
    public void The_similarity_puzzle_matches_stage_after_stage_and_a_mismatch_only_fails()
    {
        using var s = new WorldScene(Similar(TwoStages));
        s.Step(2);
        var h = s.Get<SimilarHandler>("/Puzzle");
        (string Pieces, string[] Events, int Stage)[] steps =
        [
            ("000", ["fail"], 0),
            ("101", ["stage0", "solve"], 1),
            ("101", ["fail"], 1),
            ("011", ["stage1", "solve", "finish"], 1),
            ("011", ["stage1", "solve", "finish"], 1), // once finished, the last pattern solves again
        ];
        // Pieces and stage carry over from row to row, so the order of the table matters. The
        // second "101" changes no piece, yet it fails because the puzzle has moved on to stage 1,
        // which wants "011".
        foreach (var (pieces, events, stage) in steps)
        {
            Set(s, pieces);
            // Cleared after the pieces are set, so the comparison covers just the events that
            // CheckSolution raises.
            s.Events.Clear();
            h.CheckSolution();
            Assert.Equal(events, s.Events);
            Assert.Equal(stage, h.CurrentStage);
        }
        Assert.True(h.IsFinished);

        // The final pattern is that of the last stage, [false, true, true], which the triggers
        // show as Inactive, Active, Active. SetToSolvedState then overrides it with Solved on all
        // three, and ResetStates takes the pieces back to false.
        h.ResetToFinalSolution();
        Assert.Equal([InteractableState.Inactive, InteractableState.Active, InteractableState.Active],
            new[] { "A", "B", "C" }.Select(n => s.Get<InteractablePuzzleTrigger>("/Puzzle/" + n).GetState()));
        h.SetToSolvedState();
        Assert.All(new[] { "A", "B", "C" }, n => Assert.Equal(InteractableState.Solved, s.Get<InteractablePuzzleTrigger>("/Puzzle/" + n).GetState()));
        h.ResetStates();
        Assert.All(new[] { "A", "B", "C" }, n => Assert.False(s.Get<SimilarStateObject>("/Puzzle/" + n).GetCurrenState()));
    }

    /// <summary>
    /// Each row pairs the YAML for _solutionStates with a part of the error it must cause. The
    /// second pattern has two entries while the scene has three pieces.
    /// </summary>
    public static TheoryData<string, string> BadPatterns => new()
    {
        { "[]", "has no stages" },
        { "[{ FeedbackStates: [true, false] }]", "stage 0 has 2 entries for 3 pieces" },
    };

    [Theory]
    [MemberData(nameof(BadPatterns))]
    public void A_similarity_puzzle_without_usable_stages_is_reported_and_every_check_fails(string stages, string message)
    {
        using var s = new WorldScene(Similar(stages));
        s.Step(2);
        var error = Assert.Single(s.Errors, e => e.Contains("similarity", StringComparison.Ordinal));
        Assert.Contains("scenes/World.scene.yaml /Puzzle", error);
        Assert.Contains(message, error);
        var h = s.Get<SimilarHandler>("/Puzzle");
        // All three calls must get by without a usable stage. The single "fail" expected below
        // comes from CheckSolution, so the two resets must raise no event.
        h.CheckSolution();
        h.ResetToFinalSolution();
        h.ResetStates();
        Assert.Equal(["fail"], s.Events);
    }

    /// <summary>
    /// Stretches are numbered from 0 in the messages. Back starts at x 4 and ends at x 1, which is
    /// the wrong way round. In the second row Ok is valid, so the report must name stretch 1, whose
    /// object Lonely has a start child but no end.
    /// </summary>
    public static TheoryData<string, string> BadAreas => new()
    {
        { "[{ Run: true, AreaObject: /Areas/Back }]", "stretch 0 ends (x 1) before it starts (x 4)" },
        { "[{ Run: false, AreaObject: /Areas/Ok }, { Run: true, AreaObject: /Areas/Lonely }]", "stretch 1 needs an AreaObject with a start and an end" },
        { "[]", "no stretches" },
    };

    [Theory]
    [MemberData(nameof(BadAreas))]
    public void A_run_floor_with_a_bad_stretch_is_reported_and_holds_for_good(string areas, string message)
    {
        using var s = new WorldScene($$"""
  - name: Areas
    children:
    - name: Back
      children: [{ name: S, transform: { position: [4, 0, 0] } }, { name: E, transform: { position: [1, 0, 0] } }]
    - name: Ok
      children: [{ name: S, transform: { position: [0, 0, 0] } }, { name: E, transform: { position: [2, 0, 0] } }]
    - name: Lonely
      children: [{ name: S }]
  - name: Floor
    components: [{ kind: BoxCollider, _size: [6, 0.2] }]
  - name: Run Floor
    components:
      - { kind: BoxCollider, _isTrigger: true, _size: [6, 2] }
      - kind: RunPuzzle
        _areas: {{areas}}
        _floorCollider: "/Floor:BoxCollider"

""");
        s.Step(2);
        // Exactly one error is allowed in the whole scene, so a bad stretch must not set off
        // further reports.
        var error = Assert.Single(s.Errors);
        Assert.Contains("scenes/World.scene.yaml /Run Floor", error);
        Assert.Contains(message, error);
        var run = s.Get<RunPuzzle>("/Run Floor");
        Assert.True(run.IsDeactivated);
        run.BreakThrough();
        Assert.False(run.FloorHolds); // an explicit break still works
        // Deactivating after the break makes the floor hold again. Even running, passed as true,
        // does not count as valid input from then on.
        run.Deactivate();
        Assert.True(run.FloorHolds);
        Assert.False(run.CheckIfInputIsValidInCurrentArea(true));
    }

    /// <summary>
    /// The fade lasts 0.25 s, and the two target alphas differ so that the main symbol and its
    /// blurred background can be checked apart.
    /// </summary>
    private const string Glyph = """
  - name: Glyph
    components:
      - kind: SchimmerScript
        _mainRen: "/Glyph/Main:SpriteRenderer"
        _blurBG: "/Glyph/Blur:SpriteRenderer"
        _fadeInDuration: 0.25
        _targetAlphaMain: 0.9
        _targetAlphaBlur: 0.5
    children:
    - { name: Main, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#wave }] }
    - { name: Blur, components: [{ kind: SpriteRenderer, Sprite: art/glow.svg#orb }] }
    - { name: Motes, components: [{ kind: ParticleSystem }] }

""";

    [Fact]
    public void A_shimmer_glyph_shown_twice_pulses_once_and_hiding_stops_the_pulse()
    {
        using var s = new WorldScene(Glyph);
        s.Step(2);
        var g = s.Get<SchimmerScript>("/Glyph");
        var main = s.Get<SpriteRenderer>("/Glyph/Main");
        var blur = s.Get<SpriteRenderer>("/Glyph/Blur");
        s.Run(0.2f);
        Assert.False(g.VisuallyActive);
        Assert.Equal(0f, main.Color.A, 2);

        g.Show();
        // The second Show comes 0.2 s after the first, while the 0.25 s fade is still under way.
        // The 0.6 s that follow are enough for a full new fade, so the pulse is running when the
        // checks begin.
        s.Run(0.2f);
        g.Show();
        s.Run(0.6f);
        Assert.True(g.VisuallyActive);
        Assert.True(Objects.Find("/Glyph/Motes")!.ActiveSelf);
        Assert.Equal(0.9f, main.Color.A, 2);
        Assert.True(g.IsPulsing);
        // One pulse: the halo swings smoothly between where the second show found it and its target,
        // turning once per half second; a second pulse left running would make it jitter.
        var samples = new List<float>();
        // Sixty single steps are one second, sampled on every frame so that a jitter between two
        // frames cannot hide.
        for (int i = 0; i < 60; i++) { s.Step(1); samples.Add(blur.Color.A); }
        Assert.InRange(samples.Max(), 0.45f, 0.5f);
        Assert.InRange(samples.Min(), 0.1f, 0.25f);
        // A turn is counted where two neighbouring changes have opposite signs, which makes their
        // product negative. Going 0.48, 0.50, 0.47 counts as one turn, while a flat stretch gives
        // 0 and does not count.
        int turns = 0;
        for (int i = 2; i < samples.Count; i++)
            if (MathF.Sign(samples[i] - samples[i - 1]) * MathF.Sign(samples[i - 1] - samples[i - 2]) < 0) turns++;
        Assert.InRange(turns, 1, 2);

        g.Hide();
        s.Run(0.3f);
        Assert.False(g.IsPulsing);
        Assert.False(g.VisuallyActive);
        Assert.False(Objects.Find("/Glyph")!.Transform.Find("Motes")!.SceneObject.ActiveSelf);
        Assert.Equal(0f, blur.Color.A, 2);
        Assert.Equal(0f, main.Color.A, 2);
    }

    [Fact]
    public void A_revealed_symbol_slides_its_mask_open_after_its_delay_and_closes_quickly()
    {
        using var s = new WorldScene("""
  - name: Symbol
    components:
      - kind: SchimmerSymbolScript
        _mainRen: "/Symbol/Face:SpriteRenderer"
        _fadeInDuration: 0.5
        _ease: Linear
        _delay: 0.3
    children:
    - { name: Face, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#diamond }] }

""");
        s.Step(2);
        var sym = s.Get<SchimmerSymbolScript>("/Symbol");
        s.Run(0.2f);
        Assert.Equal(1f, sym.MaskOffset, 2);
        sym.Show();
        // Mask offset 1 is closed and 0 is open. At 0.25 s the 0.3 s delay still holds it at 1. At
        // 0.55 s the linear slide is 0.25 s into its 0.5 s, so the offset is near 0.5. At 0.95 s
        // it is past the end at 0.8 s and stands at 0.
        s.Run(0.25f);
        Assert.Equal(1f, sym.MaskOffset, 2);
        s.Run(0.3f);
        Assert.InRange(sym.MaskOffset, 0.4f, 0.7f);
        s.Run(0.4f);
        Assert.Equal(0f, sym.MaskOffset, 2);
        sym.Hide();
        // 0.15 s is shorter than both the delay and the opening slide, so this fails if hiding
        // reuses either of those times.
        s.Run(0.15f);
        Assert.Equal(1f, sym.MaskOffset, 2);
    }

    [Fact]
    public void Bobbing_hints_pop_in_in_order_and_out_in_reverse_order_one_delay_apart()
    {
        using var s = new WorldScene("""
  - name: Hints
    components:
      - kind: ReamBobbleHintController
        _transforms: [/Hints/H0, /Hints/H1, /Hints/H2]
        _duration: 0.05
        _appearDelay: 0.1
        _easeIn: Linear
        _easeOut: Linear
    children:
    - { name: H0, transform: { scale: 0.5 }, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#circle }] }
    - { name: H1, transform: { scale: 0.5 }, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#triangle }] }
    - { name: H2, transform: { scale: 0.5 }, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#cross }] }

""");
        s.Step(2);
        // Gives the hints time to reach scale 0 before the first Show, so that the frames counted
        // later start from a fully hidden row.
        s.Run(0.3f);
        var hints = new[] { "H0", "H1", "H2" }.Select(n => Objects.Find("/Hints/" + n)!.Transform).ToArray();
        Assert.All(hints, h => Assert.Equal(0f, h.LocalScale.X, 3));
        var ctl = s.Get<ReamBobbleHintController>("/Hints");

        // The moment each hint is full size (in) or gone (out), in frames from the call.
        int[] Times(Func<Transform, bool> done)
        {
            // Zero stands for "not yet", which is why the frames count from 1 and each entry keeps
            // the first frame that fits. All 40 frames are run even when the hints are done
            // earlier, so the following Hide starts from a settled row. The third hint needs about
            // 15: two delays of six frames and three frames of its own.
            var at = new int[3];
            for (int f = 1; f <= 40; f++)
            {
                s.Step(1);
                for (int i = 0; i < 3; i++) if (at[i] == 0 && done(hints[i])) at[i] = f;
            }
            return at;
        }
        ctl.Show();
        var shown = Times(h => h.LocalScale.X >= 0.499f);
        ctl.Hide();
        var hidden = Times(h => h.LocalScale.X <= 0.001f);
        // 0.1 s is six frames at 60 a second.
        Assert.Equal([6, 6], new[] { shown[1] - shown[0], shown[2] - shown[1] });
        // Hiding starts at H2, so the differences are taken the other way round from those for
        // showing.
        Assert.Equal([6, 6], new[] { hidden[1] - hidden[2], hidden[0] - hidden[1] });
        // A duration of 0.05 s is three frames; the range leaves room for a frame or two around
        // it.
        Assert.InRange(shown[0], 2, 5);
        Assert.InRange(hidden[2], 2, 5);
    }
}
