/*
 * Runs a matching puzzle as one coroutine that waits on flags set by callbacks. Run sends the
 * companion to a stop and waits until the slot's event clears _companionOnTheMove. A pick enters
 * through OnInteractableTriggered and passes through the symbol's turn-off and turn-on clips,
 * whose end callbacks swap the picture and judge the pick; Run then reads _symbolSetTriggered and
 * _setSymbolIsCorrect to go on, solve or fail. StartPuzzle does nothing until OnStart has
 * validated the set-up. Both endings lead to ResetPuzzle, which clears _running and so allows the
 * next start.
 */
using System.Collections;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Companion;
using Lorestone.Game.Effects;
using Lorestone.Game.Sequences;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// The companion flies a route along a wall of symbols; at each stop the player sets the central
/// symbol to the one of the wall slot where the companion sits. Right at every stop solves the
/// puzzle; one wrong pick (or, timed, running out of time) breaks the symbol and starts over.
/// </summary>
/// <remarks>
/// Sits on the central symbol's animator object, whose turn-off and turn-on clips call back here.
/// Symbol data without the neutral symbol or a stop's symbol, an empty route, or no companion are
/// reported with the scene file; the start switch then does nothing.
/// </remarks>
public sealed class CompFlyPuzzle : Behaviour
{
    /// <summary>
    /// These names must match the parameters and the state in the symbol's animator. Run polls
    /// IdleState on layer 0 and goes no further at a stop until that state is reached.
    /// </summary>
    private const string OnBool = "On";
    private const string SwitchTrigger = "Switch";
    private const string SwappedTrigger = "SymbolSwapped";
    private const string IdleState = "SymbolIdle";
    private const float StartDissolveSeconds = 0.25f;
    private const float ResetDissolveSeconds = 0.2f;

    public float WaitTimeAfterSymbolSet = 0.8f;
    public bool TimeBased;
    /// <summary>
    /// Seconds, read only when TimeBased is set; an untimed stop waits for a pick without limit.
    /// </summary>
    [EditorField] private float _timeToWaitInSlot = 6f;
    public float WaitTimeBeforeStartSequence = 0.6f;
    [EditorField] private Sequencer? _solvedSequence = default;
    /// <summary>
    /// List order is the route order: stop i is element i, and the SymbolIndex of that slot is the
    /// right answer there.
    /// </summary>
    [EditorField] private List<CompFlyWallSymbol> _wallSymbols = new();
    [EditorField] private InteractablePuzzleTrigger? _mainInteractable = default;
    [EditorField] private List<InteractablePuzzleTrigger> _interactables = new();
    [EditorField] private string _interactableOnSound = "";
    [EditorField] private string _interactableOffSound = "";
    [EditorField] private List<SymbolData> _symbolData = new();
    [EditorField] private Animator? _symbolAnimator = default;
    [EditorField] private SpriteRenderer? _symbolRen = default;
    [EditorField] private SpriteRenderer? _glowRen = default;
    [EditorField] private ParticleSystem? _glowPS = default;
    [EditorField] private float _destroyScaleDuration = 0.5f;
    [EditorField] private Ease _destroyEase = Ease.InBack;
    [EditorField] private Color _solvedColor = Color.White;
    [EditorField] private Collider? _mainPuzzleCollider = default;

    /// <summary>
    /// The last picked symbol, stored before its picture is shown; -1 is both "nothing picked" and
    /// the id of the neutral symbol.
    /// </summary>
    [NotSaved] private int _targetSymbolIndex = -1;
    [NotSaved] private bool _companionOnTheMove;
    /// <summary>
    /// Runs from 0 to the number of wall symbols. It equals that number once the last stop is
    /// right, and stays there until the next start, so check the range before indexing with it.
    /// </summary>
    [NotSaved] private int _targetCompMoveIndex;
    [NotSaved] private bool _setSymbolIsCorrect;
    [NotSaved] private float _slotTimer;
    [NotSaved] private bool _symbolSetTriggered;
    /// <summary>
    /// Set by SolvePuzzle and cleared by ResetPuzzle, so the reset that follows a solved run
    /// switches the interactables off without their off sound.
    /// </summary>
    [NotSaved] private bool _dontPlayOffSound;
    [NotSaved] private float _originalSymbolScale = 1f;
    [NotSaved] private CompanionController? _companion;
    [NotSaved] private CompanionAnimation? _companionAnimation;
    [NotSaved] private Sequence _seqSymbolWrong;
    [NotSaved] private Sequence _seqSolved;
    [NotSaved] private AudioEventInstance? _interactableOnInstance;
    [NotSaved] private AudioEventInstance? _interactableOffInstance;

    /// <summary>
    /// The result of Validate. StartPuzzle depends on it, and the null-forgiving uses of _symbolRen
    /// and _symbolAnimator during a run rest on it.
    /// </summary>
    [NotSaved] private bool _usable;
    [NotSaved] private bool _running;
    [NotSaved] private bool _resetSubscribed;
    /// <summary>
    /// The running coroutine, or null. Run clears it before it ends itself, so a non-null value
    /// tells ResetPuzzle that there is a run to stop.
    /// </summary>
    [NotSaved] private Routine? _run;
    [NotSaved] private Action? _clearOnTheMove;
    [NotSaved] private Action? _resetPuzzle;
    [NotSaved] private Action? _resetSymbol;
    [NotSaved] private Action? _startSolvedSequence;
    [NotSaved] private Action? _stopSolvedLook;

    /// <summary>True from the start switch until the puzzle is back in its idle state.</summary>
    public bool IsRunning => _running;

    /// <summary>The index of the current stop.</summary>
    public int CurrentStop => _targetCompMoveIndex;

    /// <summary>True while the companion flies to the current stop.</summary>
    public bool CompanionOnTheMove => _companionOnTheMove;

    /// <summary>True while a stop waits for a pick.</summary>
    public bool WaitingForPick { get; private set; }

    /// <summary>The symbol the central display shows (−1 the neutral one).</summary>
    public int ShownSymbol => _targetSymbolIndex;

    /// <summary>The wall slot of a stop.</summary>
    public CompFlyWallSymbol WallSymbol(int stop) => _wallSymbols[stop];

    /// <summary>How many stops the route has.</summary>
    public int StopCount => _wallSymbols.Count;

    protected override void OnStart()
    {
        // The companion is looked up before Validate is called, because Validate rejects the
        // puzzle when it is null.
        _companion = GameService.Instance?.CompanionController;
        _companionAnimation = _companion != null ? _companion.GetComponent<CompanionAnimation>() : null;
        // Remembered because the wrong-pick feedback scales the symbol to 0; StartPuzzle puts this
        // value back on both x and y.
        if (_symbolRen != null) _originalSymbolScale = _symbolRen.Transform.LocalScale.X;
        _clearOnTheMove ??= ClearOnTheMove;
        // This loop comes before validation, so it has to tolerate empty slots itself.
        for (int i = 0; i < _wallSymbols.Count; i++)
            if (_wallSymbols[i] != null) _wallSymbols[i].OnCompanionEnterSlot.AddListener(_clearOnTheMove);
        _usable = Validate();
        SetWallSymbols();
    }

    private bool Validate()
    {
        // Holds the first problem found; later checks are skipped once it is set, so one log line
        // names one cause.
        string? why = null;
        if (_wallSymbols.Count == 0) why = "has no wall symbols to visit";
        else if (_symbolAnimator == null || _symbolRen == null) why = "needs _symbolAnimator and _symbolRen";
        else if (GetSymbol(-1) == null) why = "has no neutral symbol (SymbolID -1) in _symbolData";
        else
        {
            // Checking each stop's symbol here means a right answer always has data to show. With
            // slots wanting 2, 5 and 7 and data for -1, 2 and 5, the loop stops at i = 2 and
            // reports symbol 7.
            for (int i = 0; i < _wallSymbols.Count && why == null; i++)
            {
                if (_wallSymbols[i] == null) why = "wall symbol " + i + " is empty";
                else if (GetSymbol(_wallSymbols[i].SymbolIndex) == null) why = "wall symbol " + i + " wants symbol " + _wallSymbols[i].SymbolIndex + ", which _symbolData does not hold";
            }
        }
        if (why == null && _companion == null) why = "finds no companion in the scene";
        if (why == null) return true;
        Log.Error(PuzzleReport.Where(this) + ": the companion-flight puzzle " + why + "; it does not start", this);
        return false;
    }

    protected override void OnDestroy()
    {
        _seqSymbolWrong.Kill();
        _seqSolved.Kill();
        // The slots are separate objects, so the listener is taken off them here. _clearOnTheMove
        // is still null if OnStart never ran, and then there is nothing to remove.
        for (int i = 0; i < _wallSymbols.Count; i++)
            if (_wallSymbols[i] != null && _clearOnTheMove != null) _wallSymbols[i].OnCompanionEnterSlot.RemoveListener(_clearOnTheMove);
        UnsubscribeReset();
        _interactableOnInstance?.Release();
        _interactableOffInstance?.Release();
    }

    /// <summary>Starts a run from the first stop.</summary>
    public void StartPuzzle()
    {
        // _running stays true through the solved look and the solved sequence as well, so a second
        // start is ignored until ResetPuzzle has run.
        if (!_usable || _running) return;
        _running = true;
        EnsureSounds();
        // 1
        if (_mainPuzzleCollider != null) _mainPuzzleCollider.Enabled = false;
        // The flags and the stop index are cleared before Run starts; a pick flag left from an
        // earlier run would end the first stop's wait at once.
        _symbolSetTriggered = false;
        _setSymbolIsCorrect = false;
        _targetCompMoveIndex = 0;
        _targetSymbolIndex = -1;
        // 2
        SetEmissionInUpdate(true);
        if (_glowPS != null) _glowPS.SceneObject.SetActive(true);
        // 3
        var face = _symbolRen!;
        // A reset leaves the symbol dissolved to 0, and a wrong pick also leaves it at scale 0, so
        // both are restored here.
        face.DissolveTo(1f, StartDissolveSeconds);
        face.Transform.LocalScale = new System.Numerics.Vector3(_originalSymbolScale, _originalSymbolScale, face.Transform.LocalScale.Z);
        // 4
        for (int i = 0; i < _interactables.Count; i++)
        {
            _interactables[i].ToggleInteractable(true);
            _interactableOnInstance?.Start();
            _interactables[i].SetActive();
        }
        // 5
        _symbolAnimator!.SetBool(OnBool, true);
        _mainInteractable?.SetInactive();
        _run = StartRoutine(Run());
    }

    /// <summary>A symbol switch picked symbol <paramref name="index"/>.</summary>
    public void OnInteractableTriggered(int index)
    {
        if (!_running) return;
        // Only the index changes now. The picture follows when the turn-off clip ends, and the
        // switches stay off until the turn-on clip ends, so one pick is handled at a time.
        _targetSymbolIndex = index;
        ToggleSwitches(false);
        SwitchSymbol();
    }

    /// <summary>Plays the central symbol's turn-off.</summary>
    public void SwitchSymbol() => _symbolAnimator?.SetTrigger(SwitchTrigger);

    /// <summary>The turn-off has ended: the new picture goes up and turns on.</summary>
    public void OnTurnOffAnimationFinished()
    {
        var symbol = GetSymbol(_targetSymbolIndex);
        // An unknown id leaves the old picture up, but the trigger below is still sent so that the
        // turn-on clip can finish and the pick be judged. It counts as wrong, since Validate
        // required data for each stop's symbol.
        if (symbol == null) Log.Error(PuzzleReport.Where(this) + ": a switch picked symbol " + _targetSymbolIndex + ", which _symbolData does not hold", this);
        else if (_symbolRen != null) _symbolRen.Sprite = symbol.MainSprite;
        _symbolAnimator?.SetTrigger(SwappedTrigger);
    }

    /// <summary>The turn-on has ended: the switches come back and the pick is judged.</summary>
    public void OnTurnOnAnimationFinished()
    {
        // A clip that ends after a reset must not switch the interactables back on.
        if (!_running) return;
        ToggleSwitches(true);
        _symbolSetTriggered = true;
        // The range check covers the time after the last stop: with 3 stops the index is then 3,
        // and reading the slot would throw.
        _setSymbolIsCorrect = _targetCompMoveIndex < _wallSymbols.Count && _targetSymbolIndex == _wallSymbols[_targetCompMoveIndex].SymbolIndex;
    }

    /// <summary>The first symbol with this identifier, or none.</summary>
    public SymbolData? GetSymbol(int id)
    {
        for (int i = 0; i < _symbolData.Count; i++)
            if (_symbolData[i] != null && _symbolData[i].SymbolID == id) return _symbolData[i];
        return null;
    }

    /// <summary>Each wall slot shows the wall picture of the symbol it wants.</summary>
    public void SetWallSymbols()
    {
        for (int i = 0; i < _wallSymbols.Count; i++)
        {
            // Called from OnStart even when validation failed, so empty slots are skipped; a slot
            // without a renderer or wall picture keeps what the scene gave it.
            if (_wallSymbols[i] == null) continue;
            var ren = _wallSymbols[i].GetComponentInChildren<SpriteRenderer>();
            var symbol = GetSymbol(_wallSymbols[i].SymbolIndex);
            if (ren != null && symbol?.WallSprite != null) ren.Sprite = symbol.WallSprite;
        }
    }

    /// <summary>The central display back to the neutral symbol.</summary>
    public void ResetSymbol()
    {
        // ResetPuzzle runs this when its dissolve to 0 completes, so the picture changes while the
        // symbol is not visible.
        _targetSymbolIndex = -1;
        var neutral = GetSymbol(-1);
        if (neutral != null && _symbolRen != null) _symbolRen.Sprite = neutral.MainSprite;
    }

    /// <summary>The companion reached a wall symbol.</summary>
    public void OnCompanionReachedWallSymbol(int index) => _companionOnTheMove = false;

    /// <summary>
    /// Listener for the slots' enter event, with the same effect as OnCompanionReachedWallSymbol,
    /// which does not use its index. Either one releases Run from its flight wait.
    /// </summary>
    private void ClearOnTheMove() => _companionOnTheMove = false;

    private IEnumerator Run()
    {
        // 1
        yield return null;
        // One pass per stop. A right pick loops to the next stop; a solved route or a wrong result
        // leaves the routine.
        while (true)
        {
            // 2
            if (_targetCompMoveIndex >= _wallSymbols.Count) yield break;
            // Cleared for each stop, so that a timed stop that runs out without a pick counts as
            // wrong.
            _setSymbolIsCorrect = false;
            // Raised before the move is ordered: if arrival were reported during that call,
            // raising it afterwards would leave the wait below without an end.
            _companionOnTheMove = true;
            _companion?.MoveToImmediately(_wallSymbols[_targetCompMoveIndex]);
            // 3
            while (_companionOnTheMove) yield return null;
            // 4
            ToggleSwitches(true);
            WaitingForPick = true;
            // 5
            if (TimeBased)
            {
                // The loop ends only once the timer is below 0. With 6 seconds and frames of 0.5,
                // it is exactly 0 after 12 passes and still runs a 13th, which brings it to -0.5.
                _slotTimer = _timeToWaitInSlot;
                while (_slotTimer >= 0f)
                {
                    _slotTimer -= GameTime.DeltaTime;
                    yield return null;
                    // Only a right pick cuts the wait short. After a wrong one the switches come
                    // back and the time runs on, so the player can pick again, and the latest
                    // judged pick decides.
                    if (_symbolSetTriggered && _setSymbolIsCorrect) _slotTimer = -1f;
                }
            }
            else
            {
                while (!_symbolSetTriggered) yield return null;
            }
            WaitingForPick = false;
            // 6
            ToggleSwitches(false);
            // 7
            while (!_symbolAnimator!.GetCurrentState(0).IsName(IdleState)) yield return null;
            while (_symbolAnimator.IsInTransition(0) && _symbolAnimator.GetTransitionInfo(0).Duration > 0f) yield return null;
            // 8
            _symbolSetTriggered = false;
            // The verdict picks the companion's reaction, and the pause after it delays the
            // consequence, be it the next flight, the solved look or the symbol breaking.
            _companionAnimation?.TriggerAnimation(_setSymbolIsCorrect ? CompanionAnimation.Idle_SlotSurpriseYes : CompanionAnimation.Idle_SlotSurpriseNo);
            yield return Wait.Seconds(WaitTimeAfterSymbolSet);
            // 9
            if (_setSymbolIsCorrect)
            {
                // With 3 stops, a right pick at index 0 gives 1 and the loop goes on; at index 2
                // it gives 3, which equals the count, and the puzzle is solved.
                _targetCompMoveIndex++;
                if (_targetCompMoveIndex == _wallSymbols.Count)
                {
                    // The routine ends here by itself, while ResetPuzzle comes later from the
                    // solved sequence and must not find a finished routine to stop.
                    _run = null;
                    SolvePuzzle();
                    yield break;
                }
            }
            else
            {
                // The routine waits for the whole animation, so the reset does not start its own
                // dissolve on a symbol that is still shrinking.
                var wrong = SymbolWrongFeedback();
                yield return wrong.WaitForCompletion();
                _run = null; // this routine ends here; the reset need not stop it
                ResetPuzzle();
                yield break;
            }
        }
    }

    /// <summary>The central symbol shrinks and dissolves.</summary>
    public Sequence SymbolWrongFeedback()
    {
        // An earlier feedback is stopped first, so two sequences do not drive the same scale and
        // dissolve.
        _seqSymbolWrong.Kill();
        _seqSymbolWrong = Tweens.Sequence();
        if (_symbolRen != null)
        {
            _seqSymbolWrong.Append(_symbolRen.Transform.ScaleTo(0f, _destroyScaleDuration).SetEase(_destroyEase));
            _seqSymbolWrong.Join(_symbolRen.DissolveTo(0f, _destroyScaleDuration).SetEase(_destroyEase));
        }
        else
        {
            // Without a renderer the sequence still lasts as long, so a caller waiting on it keeps
            // the same timing.
            _seqSymbolWrong.AppendInterval(_destroyScaleDuration);
        }
        return _seqSymbolWrong;
    }

    /// <summary>The solved look, then after a pause the solved sequence, whose end resets the puzzle.</summary>
    public void SolvePuzzle()
    {
        // 1
        _dontPlayOffSound = true;
        _seqSolved.Kill();
        // The order matters: the first callback turns the per-update emission off ahead of the
        // tweens that set the solved colour, and the pause is appended after the joined looks.
        _seqSolved = Tweens.Sequence();
        // 2
        _seqSolved.AppendCallback(_stopSolvedLook ??= StopEmissionInUpdate);
        if (_symbolRen != null) _seqSolved.Join(_symbolRen.EmissionTo(_solvedColor, 0f).SetEase(Ease.OutQuad));
        if (_glowRen != null) _seqSolved.Join(_glowRen.EmissionTo(_solvedColor, 0f).SetEase(Ease.OutQuad));
        for (int i = 0; i < _interactables.Count; i++) _seqSolved.Join(_interactables[i].SetSolvedAndReturnSeq());
        if (_mainInteractable != null) _seqSolved.Join(_mainInteractable.SetSolvedAndReturnSeq());
        // 3
        if (_glowPS != null) _glowPS.SceneObject.SetActive(false);
        // 4
        _seqSolved.AppendInterval(WaitTimeBeforeStartSequence);
        _seqSolved.AppendCallback(_startSolvedSequence ??= StartSolvedSequence);
    }

    private void StartSolvedSequence()
    {
        // With nothing to play, no finishing event would arrive, so the reset is made directly;
        // otherwise _running would stay true.
        if (_solvedSequence == null)
        {
            ResetPuzzle();
            return;
        }
        UnsubscribeReset();
        // Either event of the sequence may bring the reset. ResetPuzzle first unsubscribes from
        // both, so whichever comes first handles this solve and the other does not reset again.
        _solvedSequence.FinishedPlaying += _resetPuzzle ??= ResetPuzzle;
        _solvedSequence.EventForTriggersAfterInitial.AddListener(_resetPuzzle);
        _resetSubscribed = true;
        _solvedSequence.StartSequence();
    }

    private void UnsubscribeReset()
    {
        // Can be called at any time: without a live subscription it does nothing, which lets
        // OnDestroy, ResetPuzzle and StartSolvedSequence call it unconditionally.
        if (!_resetSubscribed || _solvedSequence == null || _resetPuzzle == null) return;
        _solvedSequence.FinishedPlaying -= _resetPuzzle;
        _solvedSequence.EventForTriggersAfterInitial.RemoveListener(_resetPuzzle);
        _resetSubscribed = false;
    }

    /// <summary>Everything back to the start: switches off, the companion home, the start switch active.</summary>
    public void ResetPuzzle()
    {
        // 1
        UnsubscribeReset();
        EnsureSounds();
        // Stops a run still in progress when the reset is called from elsewhere; otherwise it
        // would go on moving the companion and toggling switches.
        if (_run != null) { StopRoutine(_run); _run = null; }
        // 2
        for (int i = 0; i < _interactables.Count; i++)
        {
            _interactables[i].ToggleInteractable(false);
            if (!_dontPlayOffSound) _interactableOffInstance?.Start();
            _interactables[i].SetInactive();
        }
        // 3
        if (_companion != null) _companion.MoveToImmediately(_companion.Home);
        // 4
        if (_mainPuzzleCollider != null) _mainPuzzleCollider.Enabled = true;
        _mainInteractable?.SetActive();
        // 5
        if (_symbolRen != null) _symbolRen.DissolveTo(0f, ResetDissolveSeconds).OnComplete(_resetSymbol ??= ResetSymbol);
        // 6
        _symbolAnimator?.SetBool(OnBool, false);
        // Cleared only after the loop above has read it, so the next failed run plays its off
        // sounds again.
        _dontPlayOffSound = false;
        _running = false;
        WaitingForPick = false;
        _companionOnTheMove = false;
    }

    // The scene's banks load in their loader's first frame, which may come after this one's; the
    // instances are made when first needed instead.
    private void EnsureSounds()
    {
        // The pattern is true for a missing instance and for one no longer valid, so either is
        // created anew; an empty name creates none, and the callers' null checks then skip the
        // sound.
        if (_interactableOnInstance is not { IsValid: true } && _interactableOnSound.Length > 0)
            _interactableOnInstance = Audio.CreateInstance(_interactableOnSound);
        if (_interactableOffInstance is not { IsValid: true } && _interactableOffSound.Length > 0)
        {
            _interactableOffInstance = Audio.CreateInstance(_interactableOffSound);
            if (_interactableOffInstance != null) _interactableOffInstance.Position = Transform.Position;
        }
    }

    private void ToggleSwitches(bool on)
    {
        for (int i = 0; i < _interactables.Count; i++) _interactables[i].ToggleInteractable(on);
    }

    /// <summary>
    /// Either renderer, or its SetShaderGraphValues, may be absent; that half is then skipped.
    /// StartPuzzle turns the flag on and the solved look turns it off.
    /// </summary>
    private void SetEmissionInUpdate(bool on)
    {
        var a = _symbolRen != null ? _symbolRen.GetComponent<SetShaderGraphValues>() : null;
        var b = _glowRen != null ? _glowRen.GetComponent<SetShaderGraphValues>() : null;
        if (a != null) a.SetEmissionInUpdate = on;
        if (b != null) b.SetEmissionInUpdate = on;
    }

    private void StopEmissionInUpdate() => SetEmissionInUpdate(false);
}
