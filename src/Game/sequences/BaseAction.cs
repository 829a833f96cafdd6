using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>
/// One step of a sequence: it does one thing when played and then reports that it has finished,
/// which moves its <see cref="Sequencer"/> on. The sequencer owns it; its waits run as routines of
/// the sequencer's object.
/// </summary>
public class BaseAction
{
    /// <summary>The owner; set when the sequence is initialised.</summary>
    [NotSaved] public Sequencer? sequencer;

    /// <summary>Name for diagnostics.</summary>
    public string actionName = "";

    /// <summary>Wait for the work to complete, and report one frame later; false reports at once.</summary>
    public bool WaitForAction = true;

    /// <summary>Debug switch: the action does nothing and reports finished.</summary>
    public bool ignoreThisAction;

    private Action? _actionFinished;

    /// <summary>Raised when the action reports finished; the sequencer listens to it.</summary>
    public event Action? actionFinished
    {
        add => _actionFinished += value;
        remove => _actionFinished -= value;
    }

    /// <summary>Does the action; empty in the base. Must end, sooner or later, in one call of <see cref="Finished"/>.</summary>
    public virtual void PlayAction() { }

    /// <summary>The action's report: at once, or, when waiting, one frame later through <see cref="WaitForFinish"/>.</summary>
    public virtual void Finished()
    {
        if (sequencer is { ShowDebugLog: true } s)
            Log.Info(string.IsNullOrEmpty(actionName) ? "BaseAction finished" : actionName, s);
        if (WaitForAction && StartRoutine(WaitForFinish()) is not null) return;
        RaiseActionFinished();
    }

    /// <summary>The waiting report: one frame, then <see cref="actionFinished"/>.</summary>
    protected virtual IEnumerator WaitForFinish()
    {
        yield return null;
        RaiseActionFinished();
    }

    /// <summary>What this action needs and does not have (an unset or destroyed target), or null when it can play.</summary>
    public virtual string? MissingTarget() => null;

    /// <summary>The run this action played in was cut short: put back what it left running (a camera shot, say).</summary>
    protected internal virtual void OnInterrupted() { }

    /// <summary>Whether playing this action leaves the character driven by a script (true), gives it back (false), or does not touch it (null).</summary>
    internal virtual bool? LeavesCharacterOverridden => null;

    /// <summary>Raises <see cref="actionFinished"/> now.</summary>
    protected void RaiseActionFinished() => _actionFinished?.Invoke();

    /// <summary>The ignore rule: when the debug switch is set, warns, reports finished and returns true.</summary>
    protected bool IsIgnored()
    {
        if (!ignoreThisAction) return false;
        Log.Warning(actionName + " IGNORED", sequencer);
        Finished();
        return true;
    }

    /// <summary>Starts a routine on the owning sequencer's object; null when there is none that can run it.</summary>
    protected Routine? StartRoutine(IEnumerator routine)
    {
        var owner = sequencer;
        if (owner == null || !owner.SceneObject.ActiveInHierarchy) return null;
        return owner.StartRoutine(routine);
    }

    /// <summary>The sequencer's name for log lines, or the action's kind when it has none yet.</summary>
    protected string SequenceLabel => sequencer != null ? sequencer.SceneObject.Path : GetType().Name;

    // The sequencer moves on without playing an action it cannot play.
    internal void ReportSkipped() => RaiseActionFinished();

    internal void SetOnlyListener(Action? listener) => _actionFinished = listener;

    internal void RemoveListener(Action listener) => _actionFinished -= listener;

    // An engine object that was set but has since been destroyed counts as missing.
    protected static bool IsMissing(object? target) => target is null || target is EngineObject o && o == null;
}
