using Lorestone.Engine.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// The similarity puzzle: a set of on/off pieces that must match a pattern, stage after stage. Each
/// check compares the pieces with the current stage's pattern (the last one once every stage is done).
/// </summary>
/// <remarks>
/// An empty stage list, or a pattern whose length differs from the number of pieces, is reported with
/// the scene file; such a puzzle never counts a check as solved.
/// </remarks>
public sealed class SimilarHandler : Behaviour
{
    [NotSaved] private int _currentSolutionCount;
    [EditorField] private List<SimilarStateObject> _stateObjects = new();
    [EditorField] private List<SolutionStates> _solutionStates = new();
    [NotSaved] private List<InteractablePuzzleTrigger> _puzzleTrigger = new();
    [EditorField] private EditorEvent _onSolve = new();
    [EditorField] private EditorEvent _onFail = new();
    [EditorField] private EditorEvent _onFinishPuzzle = new();

    [NotSaved] private bool _finished;
    [NotSaved] private bool _broken;

    /// <summary>The stage the next check compares with.</summary>
    public int CurrentStage => _currentSolutionCount;

    /// <summary>True once the last stage has been matched.</summary>
    public bool IsFinished => _finished;

    protected override void OnStart()
    {
        if (_stateObjects.Count > 0) SceneObject.GetComponentsInChildren(_puzzleTrigger, includeInactive: true);
        if (_solutionStates.Count == 0)
        {
            Broken("has no stages");
            return;
        }
        for (int i = 0; i < _stateObjects.Count; i++)
            if (_stateObjects[i] == null) { Broken("piece " + i + " is empty"); return; }
        for (int s = 0; s < _solutionStates.Count; s++)
        {
            int n = _solutionStates[s]?.FeedbackStates.Count ?? -1;
            if (n != _stateObjects.Count) { Broken("stage " + s + " has " + Math.Max(n, 0) + " entries for " + _stateObjects.Count + " pieces"); return; }
        }
    }

    private void Broken(string why)
    {
        _broken = true;
        Log.Error(PuzzleReport.Where(this) + ": the similarity puzzle " + why + "; no check will solve it", this);
    }

    /// <summary>Compares the pieces with the current pattern and raises the stage's events, or the failure.</summary>
    public void CheckSolution()
    {
        if (_broken)
        {
            _onFail.Invoke();
            return;
        }
        int stage = _finished ? _solutionStates.Count - 1 : _currentSolutionCount;
        var pattern = _solutionStates[stage].FeedbackStates;
        for (int i = 0; i < _stateObjects.Count; i++)
        {
            if (_stateObjects[i].GetCurrenState() != pattern[i])
            {
                _onFail.Invoke();
                return;
            }
        }
        bool last = stage == _solutionStates.Count - 1;
        if (!last) _currentSolutionCount = stage + 1;
        if (last) _finished = true;
        _solutionStates[stage].solvedEvent.Invoke();
        _onSolve.Invoke();
        if (last) _onFinishPuzzle.Invoke();
    }

    /// <summary>Every switch of the puzzle shows its solved look.</summary>
    public void SetToSolvedState()
    {
        for (int i = 0; i < _puzzleTrigger.Count; i++) _puzzleTrigger[i].SetSolved();
    }

    /// <summary>Every switch active again; a piece's own switch stays lit only where it is on and the final pattern wants it on.</summary>
    public void ResetToFinalSolution()
    {
        for (int i = 0; i < _puzzleTrigger.Count; i++) _puzzleTrigger[i].SetActive();
        if (_broken) return;
        var final = _solutionStates[^1].FeedbackStates;
        for (int i = 0; i < _stateObjects.Count; i++)
        {
            var trigger = _stateObjects[i].GetComponent<InteractablePuzzleTrigger>();
            if (trigger == null) continue;
            trigger.SetInteractableState(_stateObjects[i].GetCurrenState() && final[i] ? InteractableState.Active : InteractableState.Inactive);
        }
    }

    /// <summary>Every piece off, each with its switch sound.</summary>
    public void ResetStates()
    {
        for (int i = 0; i < _stateObjects.Count; i++)
        {
            if (_stateObjects[i] == null) continue;
            _stateObjects[i].SetState(false);
        }
    }
}
