/*
 * Follows a symbol through its flip, its glow when solved and its return to use. The scene text
 * puts a StateObject, which holds the index, beside a SymbolController, which shows the matching
 * sprite and glow, and the tests advance both through Switch. While a flip or a glow is running
 * the collider is off, so the tests run time forward before they switch again. The glow can be
 * ended by a direct call, by a timer or by a feedback sequence, and a composite in manual mode
 * holds it back until the puzzle is checked.
 */
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class SymbolControllerTests
{
    /// <summary>
    /// Builds one complete symbol under the given name. The sprites are in the order of the states,
    /// so index 1 shows the triangle, and by default only the third state is solved. The extra text
    /// follows the controller's last field, so callers pass further controller fields indented by
    /// eight spaces.
    /// </summary>
    internal static string Symbol(string name, string extra = "", string states = "[false, false, true]") => $$"""
  - name: {{name}}
    components:
      - kind: BoxCollider
        _isTrigger: true
        _size: [1, 1]
      - kind: StateObject
        States: {{states}}
        _col: /{{name}}:BoxCollider
      - kind: Animator
        _controller: animation/Symbol.animator.yaml
      - kind: SymbolController
        _minWaitTimeInSolvedState: 0.3
        Sprites: [art/symbols.svg#circle, art/symbols.svg#triangle, art/symbols.svg#cross]
        ActiveColor: [0.2, 0.2, 0.2, 1]
        SolvedColor: [3, 1, 2, 1]
        _spriteRen: /{{name}}/Sprite:SpriteRenderer
        _rens: [/{{name}}/Sprite:SpriteRenderer]
        _ps: /{{name}}/Motes:ParticleSystem
{{extra}}
    children:
      - name: Sprite
        components:
          - kind: SpriteRenderer
            Sprite: art/symbols.svg#circle
            _material: assets/world/SymbolGlow.material.yaml
      - name: Motes
        components:
          - kind: ParticleSystem

""";

    /// <summary>
    /// Sprite names end in a part after the hash, so art/symbols.svg#circle comes back as circle.
    /// </summary>
    private static string Shown(WorldScene scene, string name) => scene.Get<SpriteRenderer>("/" + name + "/Sprite").Sprite!.Name.Split('#')[^1];

    private static Lorestone.Engine.Core.Color Glow(WorldScene scene, string name) =>
        scene.Get<SpriteRenderer>("/" + name + "/Sprite").Material.GetColor("_EmissionColor");

    // A designer-wired switch: the state steps, then the symbol flips.
    private static void Switch(WorldScene scene, string name)
    {
        // The index has to move first, because the flip started by OnInteract ends on the sprite
        // of the index it finds.
        scene.Get<StateObject>("/" + name).NextState();
        scene.Get<SymbolController>("/" + name).OnInteract();
    }

    [Fact]
    public void A_switch_flips_to_the_new_symbol_and_is_out_of_reach_until_the_flip_ends()
    {
        using var scene = new WorldScene(Symbol("Sym"));
        scene.Step();
        var symbol = scene.Get<SymbolController>("/Sym");
        Switch(scene, "Sym");
        // Right after the switch the index has moved, but the old sprite still shows and both the
        // reset and the collider are blocked. All of this must hold before any frame runs.
        Assert.False(symbol.CanReset());
        Assert.False(scene.Get<BoxCollider>("/Sym").Enabled);
        Assert.Equal("circle", Shown(scene, "Sym"));
        // 1.2 s is long enough for the whole flip, so the checks below see the symbol at rest.
        scene.Run(1.2f);
        Assert.Equal("triangle", Shown(scene, "Sym"));
        Assert.True(symbol.CanReset());
        Assert.True(scene.Get<BoxCollider>("/Sym").Enabled);
        Assert.False(symbol.IsGlowing); // not a solved state
    }

    [Fact]
    public void The_solved_symbol_glows_in_its_colour_and_the_puzzle_ends_the_glow()
    {
        using var scene = new WorldScene(Symbol("Sym"));
        scene.Step();
        var symbol = scene.Get<SymbolController>("/Sym");
        // The first switch only reaches state 1, which is not solved; the second reaches state 2
        // and sets off the glow.
        Switch(scene, "Sym");
        scene.Run(1.2f);
        Switch(scene, "Sym");
        scene.Run(1.5f);
        Assert.True(symbol.IsGlowing);
        Assert.Equal(new Lorestone.Engine.Core.Color(3, 1, 2, 1), Glow(scene, "Sym"));
        Assert.False(scene.Get<ParticleSystem>("/Sym/Motes").IsEmitting);
        // The extra 3 s are ten times the 0.3 s minimum, so a glow that ended by itself would show
        // up here.
        scene.Run(3f);
        Assert.True(symbol.IsGlowing); // neither time nor a sequence ends it: it stays until told
        Assert.False(scene.Get<BoxCollider>("/Sym").Enabled);
        symbol.FeedbackFinished();
        scene.Step(2);
        Assert.False(symbol.IsGlowing);
        // The colour goes back to ActiveColor, whose channels are 0.2, from the solved 3, 1, 2.
        Assert.Equal(0.2f, Glow(scene, "Sym").R, 4);
        Assert.Equal(0.2f, Glow(scene, "Sym").G, 4);
        Assert.True(scene.Get<BoxCollider>("/Sym").Enabled);
        Assert.True(scene.Get<ParticleSystem>("/Sym/Motes").IsEmitting);
    }

    [Fact]
    public void Ending_the_glow_of_a_symbol_that_was_not_solved_changes_no_colour()
    {
        using var scene = new WorldScene(Symbol("Sym"));
        scene.Step();
        var before = Glow(scene, "Sym");
        var symbol = scene.Get<SymbolController>("/Sym");
        // The collider is turned off by hand so that finding it on again proves the call gives the
        // switch back even when there was no glow to end.
        scene.Get<StateObject>("/Sym").ToggleCollider(false);
        symbol.FeedbackFinished();
        scene.Step(2);
        Assert.Equal(before, Glow(scene, "Sym"));
        Assert.True(scene.Get<BoxCollider>("/Sym").Enabled);
    }

    /// <summary>
    /// A reset can start at the state object or at the symbol, and both must play the same flip. No
    /// state is solved here, so a glow cannot hold up the timing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resetting_plays_the_whole_flip_and_lands_on_state_zero_and_its_sprite(bool throughTheStateObject)
    {
        using var scene = new WorldScene(Symbol("Sym", states: "[false, false, false]"));
        scene.Step();
        var state = scene.Get<StateObject>("/Sym");
        Switch(scene, "Sym");
        scene.Run(1.2f);
        Assert.Equal(1, state.GetStateIndex());
        if (throughTheStateObject) state.ResetState();
        else scene.Get<SymbolController>("/Sym").ResetSymbol();
        Assert.Equal(1, state.GetStateIndex()); // the flip first turns off
        Assert.False(state.CanReset());
        // The index drops to 0 during the flip, and the reset becomes possible again only when the
        // flip is over.
        scene.Run(1.2f);
        Assert.Equal(0, state.GetStateIndex());
        Assert.Equal("circle", Shown(scene, "Sym"));
        Assert.True(state.CanReset());
    }

    [Fact]
    public void With_the_override_every_switch_returns_to_state_zero()
    {
        using var scene = new WorldScene(Symbol("Sym", extra: "        OverrideResetOnNextSwitch: true", states: "[false, false, false]"));
        scene.Step();
        // Each switch steps from 0 to 1 and the flip brings it back to 0. Three rounds show that
        // the override is not used up by the first switch.
        for (int i = 0; i < 3; i++)
        {
            Switch(scene, "Sym");
            scene.Run(1.2f);
            Assert.Equal(0, scene.Get<StateObject>("/Sym").GetStateIndex());
            Assert.Equal("circle", Shown(scene, "Sym"));
        }
    }

    [Fact]
    public void A_symbol_of_a_composite_in_manual_mode_never_glows_and_only_gives_its_switch_back()
    {
        // The puzzle has this symbol as its only part, and state 1 is solved, so one switch is
        // enough to satisfy it.
        using var scene = new WorldScene(Symbol("Sym", states: "[false, true, false]") + """
  - name: Puzzle
    components:
      - kind: CompositeStateObject
        _manualValueChangeNotification: true
        _compositeStates: [/Sym]
        _compositeSolvedEvent: [{target: "/Probe:EventProbe", method: Record, arg: "solved"}]

""");
        scene.Step();
        var symbol = scene.Get<SymbolController>("/Sym");
        Switch(scene, "Sym");
        scene.Run(1.5f);
        Assert.True(scene.Get<StateObject>("/Sym").GetState());
        // The symbol's own state is already true, but the puzzle has not been checked. So there is
        // no glow and no event, and the collider is back for another try.
        Assert.False(symbol.IsGlowing);
        Assert.Empty(scene.Events);
        Assert.True(scene.Get<BoxCollider>("/Sym").Enabled);
        // The explicit check is what makes the puzzle notice its solution; the event and the
        // symbol's glow both follow from it.
        scene.Get<CompositeStateObject>("/Puzzle").ManuallyCheckValue();
        scene.Step(2);
        Assert.True(symbol.IsGlowing);
        Assert.Equal(new[] { "solved" }, scene.Events);
    }

    [Fact]
    public void A_symbol_with_time_feedback_ends_its_glow_after_the_minimum_and_the_wait()
    {
        using var scene = new WorldScene(Symbol("Sym", extra: "        _useTimeForFeedback: true\n        _waitTimeAfterSolvedFeedback: 1", states: "[false, true]"));
        scene.Step();
        var symbol = scene.Get<SymbolController>("/Sym");
        Switch(scene, "Sym");
        Assert.True(scene.RunUntilGlowing(symbol, 2f));
        // The clock starts when the glow does, not at the switch, so the length of the flip stays
        // out of the measurement.
        float start = Lorestone.Engine.Core.GameTime.Time;
        Assert.True(scene.RunUntil(() => !symbol.IsGlowing, 3f));
        Assert.InRange(Lorestone.Engine.Core.GameTime.Time - start, 1.25f, 1.45f); // 0.3 s glow, then 1 s
    }

    [Fact]
    public void A_once_only_feedback_sequence_that_already_played_ends_the_glow_right_after_the_minimum_time()
    {
        // The sequence waits 3 s and may play only once. The first glow therefore has to last far
        // longer than the second, which has just the 0.3 s minimum.
        using var scene = new WorldScene(Symbol("Sym", extra: "        _useSequenceForFeedback: true\n        _feedbackSequence: /Feedback:Sequencer", states: "[false, true]") + """
  - name: Feedback
    components:
      - kind: Sequencer
        _triggerType: OnlyOnce
        _shouldBlockPauseInput: false
        actions:
          - { kind: WaitAction, waitTime: 3 }

""");
        scene.Step();
        var symbol = scene.Get<SymbolController>("/Sym");
        var feedback = scene.Get<Lorestone.Game.Sequences.Sequencer>("/Feedback");
        Switch(scene, "Sym");
        Assert.True(scene.RunUntilGlowing(symbol, 2f));
        Assert.True(scene.RunUntil(() => !symbol.IsGlowing, 5f)); // the first time the glow lasts the sequence
        Assert.True(feedback.HasPlayedOnceAlready());

        // With two states, one switch leaves the solved state and the next one returns to it. The
        // first flip must be over before the second switch.
        Switch(scene, "Sym"); // away from the solved state
        scene.Run(1.2f);
        Switch(scene, "Sym"); // and back
        Assert.True(scene.RunUntilGlowing(symbol, 2f));
        float start = Lorestone.Engine.Core.GameTime.Time;
        Assert.True(scene.RunUntil(() => !symbol.IsGlowing, 2f));
        Assert.InRange(Lorestone.Engine.Core.GameTime.Time - start, 0.25f, 0.4f); // the 0.3 s minimum, no sequence
    }
}
