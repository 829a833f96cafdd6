using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Sequences;

/// <summary>Resets a state object or a composite of them; when waiting, once it can be reset (its switch animation is over).</summary>
public sealed class ResetStateAction : BaseAction
{
    /// <summary>Reset without waiting for the object to allow it.</summary>
    public bool _forceImmediateReset;

    public bool _useComposite;
    public CompositeStateObject? _compositeState;
    public bool _useSingle;
    public StateObject? _singleState;

    public override string? MissingTarget()
    {
        if (_useComposite) return IsMissing(_compositeState) ? "no composite state object is set" : null;
        if (_useSingle) return IsMissing(_singleState) ? "no state object is set" : null;
        return null;
    }

    public override void PlayAction()
    {
        if (ignoreThisAction)
        {
            Log.Warning(actionName + " IGNORED", sequencer);
            RaiseActionFinished();
            return;
        }
        if (StartRoutine(WaitForFinish()) is null)
        {
            // No routine can run: reset at once rather than never.
            if (_useComposite && _compositeState != null) _compositeState.ResetStates();
            else if (_useSingle && _singleState != null) _singleState.ResetState();
            RaiseActionFinished();
        }
    }

    // The play routine: it reports itself, in place of the base one-frame report.
    protected override IEnumerator WaitForFinish()
    {
        bool wait = WaitForAction && !_forceImmediateReset;
        if (_useComposite)
        {
            while (wait && _compositeState != null && !_compositeState.CanReset()) yield return null;
            if (_compositeState != null) _compositeState.ResetStates();
        }
        else if (_useSingle)
        {
            while (wait && _singleState != null && !_singleState.CanReset()) yield return null;
            if (_singleState != null) _singleState.ResetState();
        }
        RaiseActionFinished();
    }
}
