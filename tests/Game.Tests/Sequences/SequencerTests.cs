/*
 * Pins down how a Sequencer plays its list: when each action starts, when the run ends, and when
 * it takes and gives back its blocks on pausing and interaction. Tests build a sequence of
 * ProbeActions, start it, step a headless runner frame by frame and then read the frames the
 * probes recorded, FinishedPlaying and the log. The blocks are read from two components the
 * constructor places on an object kept across scene loads: PauseProbe lists the pause calls in
 * order, and CharacterStates holds the interaction flag.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Sequences;
using Lorestone.Game.Tests.Core;

namespace Lorestone.Game.Tests.Sequences;

public sealed class SequencerTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1f);
    private readonly PauseProbe _pause;
    private readonly CharacterStates _states;

    public SequencerTests()
    {
        _run.Runtime.AddSystem(new TweenSystem());
        _run.Runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("Level", s => new SceneObject("LevelRoot", s))
            .Add("Next", s => new SceneObject("NextRoot", s)));
        _run.Runtime.Scenes.LoadNow("Level");
        var keep = new SceneObject("Persistent");
        // A scene load must not take these two components with it, or the tests could not read
        // what a cut-short run gave back.
        Objects.KeepAcrossLoads(keep);
        _pause = keep.AddComponent<PauseProbe>();
        _states = keep.AddComponent<CharacterStates>();
        _run.Step();
    }

    public void Dispose() => _run.Dispose();

    private Sequencer Sequence(string name, params BaseAction[] actions)
    {
        // The block switches keep their defaults, with which a run blocks the pause input at its
        // start and releases it at its end; tests that expect true, false without setting them
        // rely on this.
        var o = new SceneObject(name);
        var s = o.AddComponent<Sequencer>();
        s.actions.AddRange(actions);
        return s;
    }

    private static ProbeAction Probe(bool wait = true, bool hold = false) => new() { WaitForAction = wait, HoldUntilReleased = hold };

    public static TheoryData<bool[], int[]> Waits => new()
    {
        // Each waiting report reaches the sequencer one frame after the action finished.
        { new[] { true, true, true }, new[] { 0, 1, 2 } },
        // Not waiting: the next action plays within the same call.
        { new[] { false, false, false }, new[] { 0, 0, 0 } },
        { new[] { false, true, false }, new[] { 0, 0, 1 } },
        { new[] { true, false, true }, new[] { 0, 1, 1 } },
    };

    [Theory, MemberData(nameof(Waits))]
    public void Actions_play_in_order_each_a_frame_after_a_waiting_report_or_at_once(bool[] waits, int[] frameOffsets)
    {
        var probes = waits.Select(w => Probe(w)).ToArray();
        var s = Sequence("Seq", probes);
        int finishedAt = -1;
        s.FinishedPlaying += () => finishedAt = GameTime.FrameCount;
        // Read before the start, because the first action plays inside StartSequence and so has
        // offset 0.
        int start = GameTime.FrameCount;

        s.StartSequence();
        _run.Step(5);

        Assert.Equal(frameOffsets, probes.Select(p => p.PlayedAtFrames.Single() - start).ToArray());
        // A waiting last action adds a frame for its report: true, false, true plays at 0, 1, 1
        // and ends at 2, while false, true, false plays at 0, 0, 1 and ends at 1.
        int lastReport = frameOffsets[^1] + (waits[^1] ? 1 : 0);
        Assert.Equal(lastReport, finishedAt - start);
        Assert.False(s.isPlaying);
        Assert.True(s.HasPlayedOnceAlready());
    }

    [Fact]
    public void A_list_that_never_waits_has_finished_when_StartSequence_returns()
    {
        var s = Sequence("Seq", Probe(false), Probe(false), Probe(false));
        bool finished = false;
        s.FinishedPlaying += () => finished = true;
        s.StartSequence();
        // Checked without a step: the reports of non-waiting actions are handled inside the call.
        Assert.True(finished);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_held_action_keeps_the_run_going_and_a_second_start_is_ignored()
    {
        var held = Probe(hold: true);
        var after = Probe();
        var s = Sequence("Seq", held, after);
        s.StartSequence();
        _run.Step(3);
        s.StartSequence();
        Assert.Single(held.PlayedAtFrames);
        Assert.Empty(after.PlayedAtFrames);
        Assert.Same(held, s.CurrentPlayingAction);
        held.Release();
        _run.Step(3);
        Assert.Single(after.PlayedAtFrames);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Taking and releasing are independent: the third row releases a pause block it never took and
    /// still sends false, and the last row leaves interaction blocked after the run because its
    /// release switch is off.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool[], bool, bool> Blocks => new()
    {
        // block pause, release pause, block interaction, release interaction → pause calls, interaction blocked during, after
        { true, true, false, false, new[] { true, false }, false, false },
        { true, false, false, false, new[] { true }, false, false },
        { false, true, false, false, new[] { false }, false, false },
        { false, false, true, true, new bool[0], true, false },
        { false, false, true, false, new bool[0], true, true },
    };

    [Theory, MemberData(nameof(Blocks))]
    public void Blocks_are_taken_when_a_run_starts_and_released_by_their_own_switches_at_its_end(
        bool blockPause, bool releasePause, bool blockInteract, bool releaseInteract, bool[] pauseCalls, bool blockedDuring, bool blockedAfter)
    {
        var held = Probe(hold: true);
        var s = Sequence("Seq", held);
        s._shouldBlockPauseInput = blockPause;
        s._shouldReleasePauseInput = releasePause;
        s._shouldBlockInteraction = blockInteract;
        s._shouldReleaseInteraction = releaseInteract;

        s.StartSequence();
        _run.Step(2);
        Assert.Equal(blockedDuring, _states.BlockInteract);
        held.Release();
        _run.Step(2);

        Assert.Equal(pauseCalls, _pause.Blocks);
        Assert.Equal(blockedAfter, _states.BlockInteract);
    }

    [Fact]
    public void A_run_cut_short_by_a_scene_load_gives_back_the_blocks_it_took_even_when_set_not_to_release()
    {
        var s = Sequence("Door Sequence", Probe(hold: true), Probe());
        s._shouldBlockInteraction = true;
        // A run that ends by itself with this switch off sends no release, as the second row of
        // Blocks shows, so the false expected below can only come from the run being cut short.
        s._shouldReleasePauseInput = false;
        s.StartSequence();
        _run.Step(2);
        Assert.True(_states.BlockInteract);
        Assert.Equal(new[] { true }, _pause.Blocks);

        _run.Runtime.Scenes.LoadNow("Next");
        _run.Step(2);

        Assert.False(_states.BlockInteract);
        Assert.Equal(new[] { true, false }, _pause.Blocks);
    }

    [Fact]
    public void A_run_on_an_object_switched_off_midway_gives_back_its_blocks_and_can_play_again()
    {
        var held = Probe(hold: true);
        var s = Sequence("Seq", held);
        s._shouldBlockInteraction = true;
        s._shouldReleaseInteraction = true;
        s.StartSequence();
        _run.Step();
        s.SceneObject.SetActive(false);
        // Read without a step: switching the object off ends the run and gives back its blocks
        // within the call.
        Assert.False(s.isPlaying);
        Assert.False(_states.BlockInteract);
        Assert.Equal(new[] { true, false }, _pause.Blocks);

        s.SceneObject.SetActive(true);
        // The probe now reports by itself, so the second run can end within two frames; its
        // recorded frames count both the cut run and this one.
        held.HoldUntilReleased = false;
        s.StartSequence();
        _run.Step(2);
        Assert.Equal(2, held.PlayedAtFrames.Count);
        Assert.True(s.HasPlayedOnceAlready());
    }

    [Fact]
    public void A_once_only_sequence_never_replays_and_a_second_start_raises_the_later_trigger_event_without_blocking()
    {
        var probe = Probe();
        var s = Sequence("Once", probe);
        s._triggerType = SequenceTriggerType.OnlyOnce;
        int later = 0, finished = 0;
        s.EventForTriggersAfterInitial.AddListener(() => later++);
        s.FinishedPlaying += () => finished++;

        s.StartSequence();
        _run.Step(2);
        for (int i = 0; i < 3; i++)
        {
            s.StartSequence();
            _run.Step(2);
        }

        Assert.Single(probe.PlayedAtFrames);
        Assert.Equal(1, finished);
        Assert.Equal(3, later);
        // One pair only, from the first run: the three refused starts neither block nor release.
        Assert.Equal(new[] { true, false }, _pause.Blocks);
    }

    [Fact]
    public void Restarting_from_its_own_end_keeps_the_new_runs_blocks()
    {
        var probe = Probe();
        var s = Sequence("Loop", probe);
        s._shouldBlockInteraction = true;
        s._shouldReleaseInteraction = true;
        int runs = 0;
        // Restarts only after the first run; without the counter each end would start another run
        // and the sequence would never stop.
        s.FinishedPlaying += () => { if (++runs == 1) s.StartSequence(); };

        s.StartSequence();
        // One frame brings the first report: the run ends, the handler starts the second one in
        // the same frame, and that run's own report is still a frame away.
        _run.Step(1);
        Assert.Equal(1, runs);
        Assert.True(s.isPlaying);
        Assert.True(_states.BlockInteract);
        _run.Step(3);
        Assert.Equal(2, runs);
        Assert.False(_states.BlockInteract);
        // No false stands between the two trues: the first run's release is dropped, since it
        // would lift the block the new run has just taken.
        Assert.Equal(new[] { true, true, false }, _pause.Blocks);
    }

    [Fact]
    public void An_action_with_a_missing_target_is_reported_with_the_path_and_index_and_skipped()
    {
        var first = Probe();
        var broken = new ProbeAction { Missing = true, actionName = "Open door" };
        var last = Probe();
        var s = Sequence("Door Sequence", first, broken, last);
        s.StartSequence();
        _run.Step(4);

        Assert.Empty(broken.PlayedAtFrames);
        Assert.Single(last.PlayedAtFrames);
        Assert.False(s.isPlaying);
        var error = Assert.Single(_run.Context.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("/Door Sequence", error.Message);
        // The index counts from zero, so the second of the three actions is action 1.
        Assert.Contains("action 1", error.Message);
        Assert.Contains("Open door", error.Message);
    }

    /// <summary>
    /// Covers the first and the last place, as ignoring the last action must still end the run.
    /// When ignored, ProbeAction returns before its own call to Finished(), so the sequence has to
    /// go on without it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void An_ignored_action_warns_and_the_sequence_goes_on(int ignoredIndex)
    {
        var probes = new[] { Probe(), Probe(), Probe() };
        probes[ignoredIndex].ignoreThisAction = true;
        probes[ignoredIndex].actionName = "Shake";
        var s = Sequence("Seq", probes);
        bool finished = false;
        s.FinishedPlaying += () => finished = true;
        s.StartSequence();
        _run.Step(5);

        Assert.True(finished);
        for (int i = 0; i < probes.Length; i++) Assert.Equal(i == ignoredIndex ? 0 : 1, probes[i].PlayedAtFrames.Count);
        Assert.Contains(_run.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Shake IGNORED");
    }

    [Fact]
    public void An_empty_sequence_is_reported_and_ends_at_once_with_its_blocks_released()
    {
        var s = Sequence("Empty");
        bool finished = false;
        s.FinishedPlaying += () => finished = true;
        s.StartSequence();
        // Even with nothing to play, the start takes the pause block and releases it in the same
        // call, and the end is still announced.
        Assert.True(finished);
        Assert.False(s.isPlaying);
        Assert.Equal(new[] { true, false }, _pause.Blocks);
        Assert.Contains(_run.Context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/Empty"));
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_does_not_start_and_takes_no_block()
    {
        // Held, so a run that did start would still be playing when isPlaying is read.
        var s = Sequence("Off", Probe(hold: true));
        s.SceneObject.SetActive(false);
        s.StartSequence();
        Assert.False(s.isPlaying);
        Assert.Empty(_pause.Blocks);
    }

    [Fact]
    public void A_run_cut_short_by_a_scene_load_leaves_the_next_scenes_pause_menu_alone()
    {
        // Here each scene has its own pause menu, unlike the kept one from the constructor, so a
        // release sent after the load could reach a menu that was never blocked.
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        PauseProbe? next = null;
        run.Runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("Level", s => new SceneObject("Pause Menu", s).AddComponent<PauseProbe>())
            .Add("Next", s => next = new SceneObject("Pause Menu", s).AddComponent<PauseProbe>()));
        run.Runtime.Scenes.LoadNow("Level");
        var first = Objects.FindFirst<PauseProbe>()!;
        var seq = new SceneObject("Seq").AddComponent<Sequencer>();
        seq.actions.Add(Probe(hold: true));
        seq.StartSequence();
        run.Step();

        run.Runtime.Scenes.LoadNow("Next");
        run.Step();
        Assert.Equal(new[] { true }, first.Blocks);
        Assert.Empty(next!.Blocks);
    }
}
