using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Sequences;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A sequence puzzle over the chimes among its children, compared with one stored solution per stage.
/// Ordered: each strike lights the next indicator and, once the stage has as many strikes as its
/// solution, the order is checked after a pause. Unordered: each chime counts once and the struck set
/// must lie within the solution.
/// </summary>
/// <remarks>
/// Stages that cannot be played (none at all, an empty one, an index no chime has, a repeat in
/// unordered mode) are reported with the scene file; the puzzle then takes no strikes at all.
/// </remarks>
public sealed class ChimePuzzle : Behaviour
{
    public bool CHECK_ORDER;
    public List<ChimeSolution> Solutions = new();
    public float TimeToWaitBeforeCheck = 0.6f;
    public Color IndicatorColor_Normal = Color.Black;
    public Color IndicatorColor_Active = Color.White;
    public Color IndicatorColor_Solved = Color.White;
    public float IndicatorChangeDuration = 0.25f;
    public SpriteRenderer[] Indicators = [];
    public Sequencer[] SolvedSequence = [];
    public List<EditorEvent> SolvedEvents = new();
    public EditorEvent FailedEvent = new();
    public EditorEvent IndicatorHighlightEvent = new();
    [NotSaved] private List<int> _entries = new();
    [NotSaved] private int _currentSolutionIndex;
    [NotSaved] private bool _blockIncomingEntries;
    [EditorField] private string _emissionName;

    [NotSaved] private readonly List<ChimeScript> _chimes = new();
    [NotSaved] private bool _broken;
    [NotSaved] private Tween _checkCall;
    [NotSaved] private Sequencer? _resetOn;
    [NotSaved] private Action? _checkEntries;
    [NotSaved] private Action? _startLastSequence;
    [NotSaved] private Action? _solvedSequenceFinished;

    public ChimePuzzle() => _emissionName = "_EmissionColor";

    /// <summary>The strikes of the current attempt.</summary>
    public IReadOnlyList<int> Entries => _entries;

    /// <summary>The stage being played.</summary>
    public int CurrentStage => _currentSolutionIndex;

    /// <summary>True while strikes are ignored (the check pause, a solved stage, a wrong unordered set, a broken puzzle).</summary>
    public bool IsBlocked => _blockIncomingEntries || _broken;

    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(_chimes, includeInactive: true);
        Validate();
        ResetChimes();
    }

    private void Validate()
    {
        if (Solutions.Count == 0) { Broken("has no stages"); return; }
        int longest = 0;
        for (int s = 0; s < Solutions.Count; s++)
        {
            var solution = Solutions[s]?.Solution;
            if (solution == null || solution.Count == 0) { Broken("stage " + s + " has no chimes"); return; }
            longest = Math.Max(longest, solution.Count);
            for (int k = 0; k < solution.Count; k++)
            {
                if (!HasChime(solution[k])) { Broken("stage " + s + " asks for chime " + solution[k] + ", which no chime has"); return; }
                if (!CHECK_ORDER && solution.IndexOf(solution[k]) != k) { Broken("stage " + s + " repeats chime " + solution[k] + ", which an unordered stage can never count twice"); return; }
            }
        }
        if (CHECK_ORDER)
        {
            if (Indicators.Length < longest) Log.Error(PuzzleReport.Where(this) + ": " + Indicators.Length + " indicators for a solution of " + longest + " strikes; the strikes past them light nothing", this);
            if (SolvedSequence.Length < Solutions.Count) Log.Error(PuzzleReport.Where(this) + ": " + SolvedSequence.Length + " solved sequences for " + Solutions.Count + " stages; a stage without one resets at once", this);
        }
    }

    private bool HasChime(int index)
    {
        for (int i = 0; i < _chimes.Count; i++)
            if (!_chimes[i].CustomOnInteract && _chimes[i].ChimeIndex == index) return true;
        return false;
    }

    private void Broken(string why)
    {
        _broken = true;
        Log.Error(PuzzleReport.Where(this) + ": the chime puzzle " + why + "; it takes no strikes", this);
    }

    /// <summary>A new attempt: no strikes, indicators back to normal, gems out, strikes accepted.</summary>
    public void ResetChimes()
    {
        _checkCall.Kill();
        _entries.Clear();
        if (CHECK_ORDER) ColorIndicators(IndicatorColor_Normal, Indicators.Length);
        for (int i = 0; i < _chimes.Count; i++) _chimes[i].ResetChime();
        _blockIncomingEntries = false;
    }

    /// <summary>A chime was struck.</summary>
    public void RegisterEntry(int entryIndex) => TryRegisterEntry(entryIndex);

    /// <summary>As <see cref="RegisterEntry"/>; false when the strike was ignored.</summary>
    public bool TryRegisterEntry(int entryIndex)
    {
        if (_blockIncomingEntries || _broken) return false;
        if (!CHECK_ORDER)
        {
            if (_entries.Contains(entryIndex)) return false;
            _entries.Add(entryIndex);
        }
        else
        {
            _entries.Add(entryIndex);
            int lit = _entries.Count - 1;
            if (lit < Indicators.Length && Indicators[lit] != null)
                Glow(Indicators[lit], IndicatorColor_Active);
            IndicatorHighlightEvent.Invoke();
        }
        if (_entries.Count >= Solutions[_currentSolutionIndex].Solution.Count)
        {
            _blockIncomingEntries = true;
            _checkCall.Kill();
            _checkCall = Tweens.DelayedCall(TimeToWaitBeforeCheck, _checkEntries ??= CheckEntries, realTime: true).SetTarget(this);
        }
        return true;
    }

    /// <summary>Compares the strikes with the current stage's solution.</summary>
    public void CheckEntries()
    {
        if (_broken) return;
        int stage = _currentSolutionIndex;
        var solution = Solutions[stage].Solution;
        bool correct = _entries.Count == solution.Count;
        for (int k = 0; correct && k < _entries.Count; k++)
            correct = CHECK_ORDER ? _entries[k] == solution[k] : solution.Contains(_entries[k]);

        if (correct && CHECK_ORDER)
        {
            ColorIndicators(IndicatorColor_Solved, Indicators.Length);
            var seq = stage < SolvedSequence.Length ? SolvedSequence[stage] : null;
            if (seq != null) PlayThenReset(seq);
            if (stage < SolvedEvents.Count) SolvedEvents[stage]?.Invoke();
            if (seq == null) ResetChimes();
        }
        else if (correct)
        {
            if (stage < SolvedEvents.Count) SolvedEvents[stage]?.Invoke();
            if (stage == Solutions.Count - 1)
                Tweens.DelayedCall(0f, _startLastSequence ??= StartLastSequence, realTime: true).SetTarget(this);
        }

        if (correct)
        {
            _currentSolutionIndex = Math.Min(stage + 1, Solutions.Count - 1);
        }
        else if (CHECK_ORDER)
        {
            FailedEvent.Invoke();
            ResetChimes();
        }
        // A wrong unordered set keeps strikes blocked until the scene resets the chimes.
    }

    private void StartLastSequence()
    {
        var seq = SolvedSequence.Length > 0 ? SolvedSequence[0] : null;
        if (seq != null) PlayThenReset(seq);
    }

    // Subscribed once per play: a puzzle solved again does not stack resets on the same sequence.
    private void PlayThenReset(Sequencer seq)
    {
        if (_resetOn != null) _resetOn.FinishedPlaying -= _solvedSequenceFinished;
        _resetOn = seq;
        seq.FinishedPlaying += _solvedSequenceFinished ??= OnSolvedSequenceFinished;
        seq.StartSequence();
    }

    private void OnSolvedSequenceFinished()
    {
        if (_resetOn != null) _resetOn.FinishedPlaying -= _solvedSequenceFinished;
        _resetOn = null;
        ResetChimes();
    }

    private void ColorIndicators(Color color, int count)
    {
        for (int i = 0; i < count; i++)
            if (Indicators[i] != null) Glow(Indicators[i], color);
    }

    private void Glow(SpriteRenderer indicator, Color color)
    {
        if (_emissionName == PuzzleTweens.EmissionColor)
        {
            indicator.EmissionTo(color, IndicatorChangeDuration);
            return;
        }
        var material = indicator.Material;
        string name = _emissionName;
        Tweens.To(() => material.GetColor(name), c => material.SetColor(name, c), color, IndicatorChangeDuration).SetTarget(indicator);
    }

    protected override void OnDestroy()
    {
        _checkCall.Kill();
        if (_resetOn != null) _resetOn.FinishedPlaying -= _solvedSequenceFinished;
    }
}
