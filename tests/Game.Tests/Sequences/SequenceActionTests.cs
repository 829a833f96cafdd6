/*
 * Checks how SequenceAction lets one Sequencer start another and when the outer one moves on.
 * Tests build an inner and an outer sequence, start the outer and step a headless runner at 0.1 s
 * a frame; a ProbeAction placed after the SequenceAction shows by its recorded frames whether the
 * outer got past it. The cases cover waiting or not, a target that refuses to replay, an unmet
 * condition, two sequences in a circle and a destroyed target.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Sequences;

namespace Lorestone.Game.Tests.Sequences;

public sealed class SequenceActionTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1f);

    public SequenceActionTests() => _run.Runtime.AddSystem(new TweenSystem());

    public void Dispose() => _run.Dispose();

    private static Sequencer Sequence(string name, params BaseAction[] actions)
    {
        var s = new SceneObject(name).AddComponent<Sequencer>();
        // No pause menu is set up in these tests, so the sequences leave the pause input alone.
        s._shouldBlockPauseInput = false;
        s.actions.AddRange(actions);
        return s;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outer_sequence_goes_on_when_the_target_has_ended_or_at_once_when_not_waiting(bool wait)
    {
        var inner = Sequence("Inner", new WaitAction { waitTime = 1f });
        var after = new ProbeAction();
        var outer = Sequence("Outer", new SequenceAction { TargetSequence = inner, WaitForAction = wait }, after);
        bool innerDone = false;
        inner.FinishedPlaying += () => innerDone = true;

        outer.StartSequence();
        Assert.True(inner.isPlaying);
        _run.Step(3);
        // Three frames are 0.3 s of the inner one's 1 s wait: a waiting outer has not reached the
        // probe yet, while one that does not wait has already played it.
        Assert.Equal(!wait, after.PlayedAtFrames.Count == 1);
        Assert.True(_run.StepUntil(() => innerDone && !outer.isPlaying, 40));
        Assert.Single(after.PlayedAtFrames);
        Assert.False(outer.isPlaying);
    }

    [Fact]
    public void A_once_only_target_that_has_played_counts_as_finished_when_it_refuses_to_replay()
    {
        var probe = new ProbeAction();
        var once = Sequence("Once", probe);
        once._triggerType = SequenceTriggerType.OnlyOnce;
        once.StartSequence();
        // Lets the probe's report arrive, so the first run counts as finished before the outer
        // asks for another.
        _run.Step(2);

        var after = new ProbeAction();
        var outer = Sequence("Outer", new SequenceAction { TargetSequence = once }, after);
        outer.StartSequence();
        _run.Step(3);
        Assert.Single(probe.PlayedAtFrames);
        Assert.Single(after.PlayedAtFrames);
        Assert.False(outer.isPlaying);
    }

    [Theory]
    [InlineData(false, true)]  // the condition sequence has never finished a run: the target is skipped
    [InlineData(true, false)]
    public void A_target_that_needs_another_sequence_played_first_only_starts_after_it(bool conditionPlayed, bool skipped)
    {
        var condition = Sequence("Condition", new ProbeAction());
        if (conditionPlayed)
        {
            condition.StartSequence();
            _run.Step(2);
        }
        var targetProbe = new ProbeAction();
        var target = Sequence("Target", targetProbe);
        var outer = Sequence("Outer", new SequenceAction { TargetSequence = target, OtherSeqMustHaveBeenPlayedOnce = true, OtherConditionalSequence = condition });
        outer.StartSequence();
        _run.Step(3);
        Assert.Equal(skipped, targetProbe.PlayedAtFrames.Count == 0);
        Assert.False(outer.isPlaying);
    }

    [Fact]
    public void Two_sequences_that_start_each_other_do_not_wait_for_each_other_for_good()
    {
        var a = Sequence("A");
        var b = Sequence("B");
        // Added after both exist, since each action needs the other sequence. B's 0.3 s wait makes
        // it turn back to A only once A is already waiting for B.
        a.actions.Add(new SequenceAction { TargetSequence = b });
        b.actions.Add(new WaitAction { waitTime = 0.3f });
        b.actions.Add(new SequenceAction { TargetSequence = a });

        a.StartSequence();
        Assert.True(_run.StepUntil(() => !a.isPlaying && !b.isPlaying, 30));
        Assert.Contains(_run.Context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("waits for this sequence"));
    }

    [Fact]
    public void A_target_destroyed_while_waited_for_does_not_hold_the_sequence()
    {
        var target = Sequence("Target", new ProbeAction { HoldUntilReleased = true });
        var after = new ProbeAction();
        var outer = Sequence("Outer", new SequenceAction { TargetSequence = target }, after);
        outer.StartSequence();
        _run.Step(2);
        // Nothing releases the held probe, so the target cannot end by itself and the outer can
        // only go on because its target is gone.
        SceneObject.Destroy(target.SceneObject);
        Assert.True(_run.StepUntil(() => !outer.isPlaying, 10));
        Assert.Single(after.PlayedAtFrames);
    }
}
