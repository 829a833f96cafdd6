using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Sequences;

/// <summary>
/// Plays an ordered list of actions one after another: each action's report starts the next. While
/// a run plays it can hold back the pause menu and the character's interactions; at the end it
/// raises <see cref="FinishedPlaying"/> and releases what it is set to release.
/// </summary>
/// <remarks>
/// An action that cannot play (its target is unset or gone) is reported with the sequence's path and
/// its index and skipped, so a run never waits for an action that cannot finish. A run cut short by
/// its object going away (a scene load) gives back the blocks it took.
/// </remarks>
public sealed class Sequencer : Behaviour
{
    /// <summary>Write step-by-step information lines for this sequence.</summary>
    public bool ShowDebugLog;

    /// <summary>Name used in the start line; the object's name when empty.</summary>
    public string sequenceName = "";

    /// <summary>Whether the sequence may play more than once.</summary>
    public SequenceTriggerType _triggerType = SequenceTriggerType.Multiple;
    public bool _shouldBlockPauseInput = true;
    public bool _shouldReleasePauseInput = true;
    public bool _shouldBlockInteraction;
    public bool _shouldReleaseInteraction;

    /// <summary>The steps, in order; owned by the sequencer.</summary>
    public List<BaseAction> actions = new();

    /// <summary>The editor's action picker.</summary>
    [NotSaved] public ActionSelector actionSelector = new();

    /// <summary>Raised when a once-only sequence is started again after it has played.</summary>
    public EditorEvent EventForTriggersAfterInitial = new();

    /// <summary>Raised at the end of each run.</summary>
    public event Action? FinishedPlaying;

    private BaseAction? _currentPlayingAction;
    private int _currentListPosition = -1;
    private bool _wasPlayedOnce;
    // What this run blocked, so a run cut short gives back exactly those and never another scene's.
    private IPauseMenu? _blockedMenu;
    private CharacterStates? _blockedStates;
    private Action? _playNext;
    private Action? _setFinished;

    /// <summary>A run is in progress.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>The action most recently started.</summary>
    public BaseAction? CurrentPlayingAction => _currentPlayingAction;

    /// <summary>Index of the current action; −1 before the first.</summary>
    public int CurrentListPosition => _currentListPosition;

    /// <summary>The sequence a waiting <see cref="SequenceAction"/> of this one waits for (to refuse waiting in a circle).</summary>
    internal Sequencer? WaitingOn { get; set; }

    /// <summary>Starts a run; ignored while one is in progress.</summary>
    public void StartSequence()
    {
        if (isPlaying) return; // 1. one run at a time
        if (HWLog.CanLog(this)) Log.Info("Starting Sequence " + (string.IsNullOrEmpty(sequenceName) ? SceneObject.Name : sequenceName), this); // 2.
        if (!SceneObject.ActiveInHierarchy)
        {
            // Its waits could never run, and the run would hold its blocks for good.
            Log.Warning($"Sequence {SceneObject.Path} is on an inactive object and does not start", this);
            return;
        }
        // 3. a fresh run; 3.1 pause menu and 3.2 interaction blocked for the run's length
        if (!_wasPlayedOnce || _triggerType == SequenceTriggerType.Multiple)
        {
            if (_shouldBlockPauseInput && GameService.Instance?.PauseMenuController is { } menu && IsLive(menu))
            {
                menu.BlockPauseMenu(true);
                _blockedMenu = menu;
            }
            if (_shouldBlockInteraction)
            {
                if (States() is { } states)
                {
                    states.BlockInteract = true;
                    _blockedStates = states;
                }
                else Log.Warning($"Sequence {SceneObject.Path} blocks interactions, but there is no character", this);
            }
            // 3.3 from before the first action
            _currentListPosition = -1;
            InitSequence();
            isPlaying = true;
            if (actions.Count == 0)
            {
                Log.Error($"Sequence {SceneObject.Path} has no actions; it ends at once", this);
                SetSequenceFinished();
                return;
            }
            PlayNextAction();
        }
        else
        {
            // 4. a once-only sequence that has played only tells the later triggers
            EventForTriggersAfterInitial.Invoke();
        }
    }

    /// <summary>Ends the run; called through the last action's report.</summary>
    public void SetSequenceFinished()
    {
        if (!isPlaying) return;
        if (ShowDebugLog) Log.Info("Sequence finished " + SceneObject.Name, this); // 1.
        StopListening(); // 2. no stray report may move a finished run on
        isPlaying = false;
        _wasPlayedOnce = true; // 3.
        _blockedMenu = null;
        _blockedStates = null;
        FinishedPlaying?.Invoke(); // 4. before the blocks are given back, so a follow-up sequence can take them over
        // A listener may have started a new run: it holds the blocks now and gives them back at its own end.
        if (isPlaying) return;
        // 5.-6. give back what the run blocked
        if (_shouldReleasePauseInput && GameService.Instance?.PauseMenuController is { } menu && IsLive(menu)) menu.BlockPauseMenu(false);
        if (_shouldReleaseInteraction && States() is { } states) states.BlockInteract = false;
    }

    /// <summary>True once a run has ended.</summary>
    public bool HasPlayedOnceAlready() => _wasPlayedOnce;

    private void InitSequence()
    {
        _playNext ??= PlayNextAction;
        _setFinished ??= SetSequenceFinished;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action is null) continue;
            // each action reports to the next; the last one ends the run
            action.SetOnlyListener(i == actions.Count - 1 ? _setFinished : _playNext);
            action.sequencer = this;
        }
    }

    private void PlayNextAction()
    {
        if (!isPlaying || _currentListPosition + 1 >= actions.Count) return; // 1.
        if (_currentListPosition >= 0) actions[_currentListPosition]?.RemoveListener(_playNext!); // 2. the finished action reports no more
        int index = ++_currentListPosition; // 3.
        var action = actions[index];
        if (action is null)
        {
            Log.Error($"Sequence {SceneObject.Path}, action {index}: the list has an empty entry; skipped", this);
            Skip(index);
            return;
        }
        if (ShowDebugLog) Log.Info($"{SceneObject.Name} ({action.GetType().Name}) {action.actionName}", this); // 4.
        // 5. play it; an action missing its target is reported and passed over, not run into a crash
        string? missing = action.ignoreThisAction ? null : action.MissingTarget();
        if (missing is not null)
        {
            Log.Error($"Sequence {SceneObject.Path}, action {index} ({action.GetType().Name} '{action.actionName}'): {missing}; skipped", this);
            action.ReportSkipped();
        }
        else
        {
            action.PlayAction();
        }
        // 6. read the position again: an action that finished at once has already moved the run on
        if (_currentListPosition >= 0 && _currentListPosition < actions.Count) _currentPlayingAction = actions[_currentListPosition];
    }

    // An empty entry has no report of its own; move on as if it had reported.
    private void Skip(int index)
    {
        if (index == actions.Count - 1) SetSequenceFinished();
        else PlayNextAction();
    }

    private void StopListening()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action is null) continue;
            if (_playNext is not null) action.RemoveListener(_playNext);
            if (_setFinished is not null) action.RemoveListener(_setFinished);
        }
    }

    protected override void OnDisable()
    {
        // Going inactive stops the run's waits for good: end it here so its blocks are given back.
        if (isPlaying && !SceneObject.ActiveInHierarchy) Interrupt();
    }

    protected override void OnDestroy()
    {
        if (isPlaying) Interrupt();
    }

    // A run cut short: no end is reported, but whatever blocks it took are released, whatever the
    // release switches say, since the sequence that would have released them goes away with it.
    private void Interrupt()
    {
        Log.Info($"Sequence {SceneObject.Path} was cut short at action {_currentListPosition}", this);
        StopListening();
        isPlaying = false;
        WaitingOn = null;
        int played = Math.Min(_currentListPosition, actions.Count - 1);
        for (int i = played; i >= 0; i--) actions[i]?.OnInterrupted();
        // A character the run held (or walked) would otherwise stay held for good.
        for (int i = played; i >= 0; i--)
        {
            if (actions[i]?.LeavesCharacterOverridden is not { } overridden) continue;
            if (overridden && CharacterMoveAction.Movement() is { } movement) movement.StopOverride();
            break;
        }
        if (_blockedMenu is { } menu && IsLive(menu)) menu.BlockPauseMenu(false);
        if (_blockedStates != null) _blockedStates.BlockInteract = false;
        _blockedMenu = null;
        _blockedStates = null;
    }

    private static CharacterStates? States()
    {
        var states = GameService.Instance?.CharacterStates;
        return states != null ? states : null;
    }

    private static bool IsLive(object o) => o is not EngineObject e || e != null;
}
