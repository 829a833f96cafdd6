using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Sequences;

namespace Lorestone.Game.World;

/// <summary>
/// Watches several state objects and is solved exactly when all of them stand in a solved state; it
/// then plays solve feedback, raises its events and tells its members.
/// </summary>
/// <remarks>
/// Registers its members before their own creation code runs. A member list with an empty entry, or
/// with a member another composite already lists, is reported once and leaves this composite inert:
/// evaluating a puzzle with a piece missing would open it on a wrong state.
/// </remarks>
[ExecutionOrder(-1)]
public sealed class CompositeStateObject : Behaviour
{
    /// <summary>Member symbols play <see cref="FeedbackSequence"/> as their solve feedback.</summary>
    public bool UseSequenceForFeedback;
    /// <summary>The sequence played as feedback.</summary>
    public Sequencer? FeedbackSequence;
    [EditorField] private bool _hasSpecialCompositeFeedback = default;
    [EditorField] private float _minWaitTimeForSpecialFeedback = default;
    /// <summary>Member symbols end their feedback after <see cref="WaitTimeAfterSolvedFeedback"/>.</summary>
    public bool UseTimeForFeedback;
    public float WaitTimeAfterSolvedFeedback;
    [EditorField] private bool _manualValueChangeNotification;
    [EditorField] private EditorEvent _compositeSolvedEvent = new();
    [EditorField] private EditorEvent _compositeFalseEvent = new();
    [EditorField] private EditorEvent _onFeedbackFinishedEvent = new();
    [EditorField] private List<StateObject?> _compositeStates = new();
    [NotSaved] private List<StateObject>? _tempStateList;
    /// <summary>Result of the last notification: every member stood in a solved state.</summary>
    [NotSaved] public bool CurrentState;

    [NotSaved] private bool _inert;
    [NotSaved] private readonly List<InteractablePuzzleTrigger> _triggers = new();

    /// <summary>Manual mode: notifications do not evaluate the puzzle.</summary>
    public bool ManualValueChangeNotification => _manualValueChangeNotification;

    /// <summary>True when the member list is broken (reported once); the composite then never evaluates.</summary>
    public bool IsInert => _inert;

    /// <summary>The members, in list order.</summary>
    public IReadOnlyList<StateObject?> Members => _compositeStates;

    /// <summary>The feedback sequence, while it exists.</summary>
    public Sequencer? Feedback => FeedbackSequence != null ? FeedbackSequence : null;

    protected override void OnCreate()
    {
        OnCompositeStatesChanged();
    }

    private void OnCompositeStatesChanged()
    {
        _tempStateList ??= new List<StateObject>();
        for (int i = 0; i < _compositeStates.Count; i++)
        {
            var entry = _compositeStates[i];
            if (entry == null)
            {
                Log.Error("StateObject is not properly set in the CompositeStateObject! \nCheck the List <CompositeStates> on Object <" + SceneObject.Name + ">. " +
                          SceneObject.Path + ": entry " + i + " is empty; the composite stays inert", this);
                _inert = true;
                continue;
            }
            var other = entry.CompositeController;
            if (other != null && other != this)
            {
                Log.Error(SceneObject.Path + ": " + entry.SceneObject.Path + " is already listed by the composite " + other.SceneObject.Path + "; this composite stays inert", this);
                _inert = true;
                continue;
            }
            if (!_tempStateList.Contains(entry)) _tempStateList.Add(entry);
        }
        for (int i = 0; i < _tempStateList.Count; i++)
        {
            var state = _tempStateList[i];
            if (_compositeStates.Contains(state)) state.RegisterCompositeController(this);
            else state.UnregisterCompositeController();
        }
    }

    private void ClearCache() => _tempStateList?.Clear();

    private void RenewStates()
    {
        ClearCache();
        OnCompositeStatesChanged();
    }

    /// <summary>Evaluates the members: solved when every one of them is, then feedback, events and the members are told.</summary>
    public void ValueChangeNotification()
    {
        if (_inert) return;
        bool all = true;
        for (int i = 0; i < _compositeStates.Count; i++) all = all && _compositeStates[i]!.GetState();
        CurrentState = all;
        if (all && !_manualValueChangeNotification)
        {
            if (_hasSpecialCompositeFeedback) StartRoutine(SpecialFeedbackRoutine(true));
            _compositeSolvedEvent.Invoke();
            for (int i = 0; i < _compositeStates.Count; i++) _compositeStates[i]!.SetSolvedByComp();
            return;
        }
        if (!_manualValueChangeNotification) _compositeFalseEvent.Invoke();
        for (int i = 0; i < _compositeStates.Count; i++) _compositeStates[i]!.SetUnsolvedByComp();
    }

    /// <summary>Evaluates for real once, then leaves manual mode on.</summary>
    public void ManuallyCheckValue()
    {
        _manualValueChangeNotification = false;
        ValueChangeNotification();
        _manualValueChangeNotification = true;
    }

    /// <summary>Resets every member.</summary>
    public void ResetStates()
    {
        Log.Info("Resetting states", this);
        for (int i = 0; i < _compositeStates.Count; i++) _compositeStates[i]?.ResetState();
    }

    /// <summary>True when every member may be reset now.</summary>
    public bool CanReset()
    {
        bool can = true;
        for (int i = 0; i < _compositeStates.Count; i++) can = can && (_compositeStates[i] is not { } s || s.CanReset());
        return can;
    }

    /// <summary>Plays the special feedback (the argument has no effect).</summary>
    public void PlaySpecialFeedback(bool solved) => StartRoutine(SpecialFeedbackRoutine(solved));

    /// <summary>Waits, plays the feedback sequence to its end, raises the finished event and puts the puzzle triggers back as they were.</summary>
    public IEnumerator SpecialFeedbackRoutine(bool solved)
    {
        var sequence = Feedback;
        bool running = true;
        Action clear = () => running = false;
        if (sequence != null)
        {
            sequence.FinishedPlaying += clear;
            sequence.EventForTriggersAfterInitial.AddListener(clear);
        }
        var triggers = new List<InteractablePuzzleTrigger>();
        ActiveTriggers(triggers);
        var recorded = new InteractableState[triggers.Count];
        for (int i = 0; i < triggers.Count; i++) recorded[i] = triggers[i].GetState();
        yield return Wait.Seconds(_minWaitTimeForSpecialFeedback);
        if (sequence != null) sequence.StartSequence();
        else running = false; // nothing to wait for: waiting would never end
        // A sequence that stops without an end (cut short, or it could not start) is not waited for.
        while (running && sequence != null && sequence.isPlaying) yield return null;
        if (sequence != null)
        {
            sequence.FinishedPlaying -= clear;
            sequence.EventForTriggersAfterInitial.RemoveListener(clear);
        }
        _onFeedbackFinishedEvent.Invoke();
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i] != null) triggers[i].SetInteractableState(recorded[i]);
    }

    private void ActiveTriggers(List<InteractablePuzzleTrigger> results)
    {
        results.Clear();
        SceneObject.GetComponentsInChildren(results);
        for (int i = results.Count - 1; i >= 0; i--)
            if (!results[i].IsActiveAndEnabled) results.RemoveAt(i);
    }

    /// <summary>Shows every active puzzle trigger on this object and below as solved.</summary>
    public void SetAllPuzzleTriggersInChildren_Solved()
    {
        ActiveTriggers(_triggers);
        for (int i = 0; i < _triggers.Count; i++) _triggers[i].SetSolved();
    }

    /// <summary>Shows every active puzzle trigger on this object and below as inactive.</summary>
    public void SetAllPuzzleTriggersInChildren_Inactive()
    {
        ActiveTriggers(_triggers);
        for (int i = 0; i < _triggers.Count; i++) _triggers[i].SetInactive();
    }

    /// <summary>Shows every active puzzle trigger on this object and below as active.</summary>
    public void SetAllPuzzleTriggersInChildren_Active()
    {
        ActiveTriggers(_triggers);
        for (int i = 0; i < _triggers.Count; i++) _triggers[i].SetActive();
    }

    /// <summary>Switches every member's collider.</summary>
    public void ToggleAllChildStateColliders(bool on)
    {
        for (int i = 0; i < _compositeStates.Count; i++) _compositeStates[i]?.ToggleCollider(on);
    }
}
