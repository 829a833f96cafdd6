using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>
/// Starts another sequence and, when waiting, goes on once that run has ended. It can be made to
/// start the target only once some other sequence has finished a run.
/// </summary>
public sealed class SequenceAction : BaseAction
{
    /// <summary>The sequence to start.</summary>
    public Sequencer? TargetSequence;

    /// <summary>Start the target only if <see cref="OtherConditionalSequence"/> has finished a run.</summary>
    public bool OtherSeqMustHaveBeenPlayedOnce;

    public Sequencer? OtherConditionalSequence;

    private bool _targetHasFinished;
    private Action? _onTargetFinished;

    public override string? MissingTarget()
    {
        if (IsMissing(TargetSequence)) return "no target sequence is set";
        if (TargetSequence == sequencer) return "the target is its own sequence";
        return null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        var target = TargetSequence!;
        if (OtherSeqMustHaveBeenPlayedOnce && !IsMissing(OtherConditionalSequence) && !OtherConditionalSequence!.HasPlayedOnceAlready())
        {
            Finished();
            return;
        }
        _onTargetFinished ??= () => _targetHasFinished = true;
        target.FinishedPlaying += _onTargetFinished;
        // A once-only target that has played counts as finished when it refuses to play again.
        if (target._triggerType == SequenceTriggerType.OnlyOnce) target.EventForTriggersAfterInitial.AddListener(_onTargetFinished);
        _targetHasFinished = false;
        bool wasPlaying = target.isPlaying;
        target.StartSequence();
        if (wasPlaying && WaitForAction && WaitsFor(target, sequencer))
        {
            // The target is itself waiting, through others, for this sequence: both would wait for good.
            Log.Error($"Sequence {SequenceLabel}: '{target.SceneObject.Path}' already plays and waits for this sequence; not waiting for it", sequencer);
            Unsubscribe(target);
            Finished();
            return;
        }
        if (StartRoutine(WaitForTarget(target)) is null)
        {
            Unsubscribe(target);
            Finished();
        }
    }

    // Its first check runs at once. A target that stops playing without reporting an end (cut
    // short, or it never started) does not hold this sequence back.
    private IEnumerator WaitForTarget(Sequencer target)
    {
        if (sequencer != null) sequencer.WaitingOn = target;
        while (!_targetHasFinished && WaitForAction && target != null && target.isPlaying) yield return null;
        if (sequencer != null) sequencer.WaitingOn = null;
        Unsubscribe(target);
        Finished();
    }

    private void Unsubscribe(Sequencer? target)
    {
        if (_onTargetFinished is null || target is null) return; // a destroyed target still drops the listener
        target.FinishedPlaying -= _onTargetFinished;
        target.EventForTriggersAfterInitial.RemoveListener(_onTargetFinished);
    }

    private static bool WaitsFor(Sequencer target, Sequencer? waiter)
    {
        if (waiter is null) return false;
        var s = target;
        for (int hops = 0; s is not null && hops < 64; hops++)
        {
            if (s == waiter) return true;
            s = s.WaitingOn;
        }
        return false;
    }
}
