/*
 * Runs a plate whose dial has to be stopped in three wanted sectors one after the other. OnStart
 * validates the scene's values, builds the paused turns through the base's Init and subscribes
 * CheckSolution to the stop report of each piece. While a piece turns, OnUpdate lights the symbol
 * of its sector and adds up the turning time. The base's TriggerPlates pauses the pieces, which
 * leads to CheckSolution: a right stop moves on to the next indicator, a wrong one goes to
 * FalseState, and a fully lit row goes to Solve. After a wrong stop the plate stays blocked until
 * OnEndReset.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Sound;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A single dial that must be stopped, three times in a row, in the sector the next indicator of its
/// solution row names; a wrong stop fades the row out, turns the dial back and starts the row over.
/// </summary>
public sealed class Dialplate : RotatingPuzzleObject
{
    private const int RowLength = 4;

    /// <summary>The solution row: index 0 is the start indicator, 1 to 3 the wanted stops.</summary>
    public List<SolutionSymbols> _solutionSymbols = new();
    /// <summary>Number of sectors.</summary>
    public int _symbolAmount;
    [EditorField] private SpriteRenderer? _phaseSpriteRenderer = default;
    /// <summary>
    /// Takes the place of the phase picture on solving, once the last phase has faded out.
    /// </summary>
    [EditorField] private Sprite? _finalSolutionSprite = default;
    [EditorField] private Color _correctColor = Color.White;
    [EditorField] private Color _correctColorPhase = Color.White;
    [EditorField] private float _timeToFadeOnFalseSolution = 2.5f;
    [EditorField] private float _timeToFadeOnCorrectSolution = 0.3f;
    [EditorField] private int _colorFadeLoopsOnFalseSolution = 5;
    /// <summary>The colour of the symbol under the dial's pointer.</summary>
    [EditorField] private Color _symbolLitColor = Color.White;
    /// <summary>The colour of every other symbol.</summary>
    [EditorField] private Color _symbolDarkColor = Color.Black;
    public EditorEvent PuzzleSolvedEvent = new();

    [NotSaved] private AudioEmitter? _emitter;
    [NotSaved] private SolutionSymbols? _currentIndicator;
    [NotSaved] private int _currentPositionInSymbolsArray = 1;
    [NotSaved] private float _solutionAreaDegrees;
    [NotSaved] private float _currentDegrees;
    /// <summary>
    /// Keeps growing over right stops and is cleared by a wrong one: after turns of 2, 3 and 1.5
    /// seconds, the last stopped wrongly, the dial turns back over 6.5 seconds.
    /// </summary>
    [NotSaved] private float _currentRotationTime;
    [NotSaved] private bool _inert;
    [NotSaved] private bool _solved;
    /// <summary>
    /// -1 means that no symbol counts as lit, so the next turning frame lights its sector even if
    /// that was the last one lit.
    /// </summary>
    [NotSaved] private int _litSector = -1;
    [NotSaved] private Sequence _solvedSeq;
    /// <summary>
    /// Stays null when OnStart gives up early, which tells OnDestroy that there is no subscription
    /// to remove.
    /// </summary>
    [NotSaved] private Action<RotationObject>? _check;

    /// <summary>True once every indicator is lit.</summary>
    public bool IsSolved => _solved;

    /// <summary>True when the scene gave the plate values it cannot be played with (reported once); it then ignores interactions.</summary>
    public bool IsInert => _inert;

    /// <summary>Seconds the dial has turned since its last turn back.</summary>
    public float CurrentRotationTime => _currentRotationTime;

    /// <summary>The index of the indicator the next stop must match.</summary>
    public int CurrentPosition => _currentPositionInSymbolsArray;

    protected override void OnStart()
    {
        _emitter = GetComponent<AudioEmitter>();
        if (_emitter != null) _emitter.Enabled = false;
        if (!Validate())
        {
            // Returning here leaves the pieces without a turn or a subscription, and the block
            // makes TriggerPlates ignore the player.
            _inert = true;
            rotationBlocked = true;
            return;
        }
        // Relies on the positive count that Validate has ensured; 8 sectors give 45 degrees each.
        _solutionAreaDegrees = 360f / _symbolAmount;
        Init();
        if (_solutionSymbols.Count > 1)
        {
            _solutionSymbols[0].SetState(true, _timeToFadeOnCorrectSolution, 0);
            _currentIndicator = _solutionSymbols[_currentPositionInSymbolsArray];
            ShowPhase(_solutionSymbols[0].PhaseSprite);
        }
        _check ??= CheckSolution;
        foreach (var piece in objectsToRotate) piece.stoppedRotation += _check;
        DarkenAll();
    }

    /// <summary>
    /// Runs on after a failed check, so that one start reports all the bad values together.
    /// </summary>
    private bool Validate()
    {
        string where = PuzzleReport.Where(this);
        bool ok = true;
        if (_symbolAmount <= 0)
        {
            Log.Error(where + ": the dial plate has " + _symbolAmount + " sectors; it stays unsolvable", this);
            ok = false;
        }
        if (objectsToRotate.Count == 0 || objectsToRotate.Contains(null!))
        {
            Log.Error(where + ": the dial plate has no dial to turn (or a missing one); it stays unsolvable", this);
            ok = false;
        }
        if (_solutionSymbols.Count != RowLength)
        {
            Log.Error(where + ": the dial plate's solution row holds " + _solutionSymbols.Count + " indicators, not " + RowLength + " (a start and three stops); it stays unsolvable", this);
            ok = false;
        }
        // Index 0 is skipped because the start indicator's position is not judged. Without a
        // positive sector count there is no range to compare with, so the loop does not run.
        for (int i = 1; i < _solutionSymbols.Count && _symbolAmount > 0; i++)
        {
            int p = _solutionSymbols[i].symbolPosition;
            if (p < 0 || p >= _symbolAmount)
            {
                Log.Error(where + ": the dial plate's indicator " + i + " asks for sector " + p + ", outside its " + _symbolAmount + " sectors (0 to " + (_symbolAmount - 1) + "); it stays unsolvable", this);
                ok = false;
            }
        }
        // Only a warning, because symbols are just lit and darkened while stops are judged by
        // degrees; the dial stays playable.
        if (ok && dialplateSymbols.Count != _symbolAmount)
            Log.Warning(where + ": the dial plate has " + dialplateSymbols.Count + " symbols for " + _symbolAmount + " sectors", this);
        return ok;
    }

    protected override void OnUpdate()
    {
        if (_inert) return;
        bool any = false;
        foreach (var piece in objectsToRotate)
        {
            if (!piece.IsRotating) continue;
            any = true;
            LightSector(Sector.IndexOf(piece.GetCurrentDegrees(), _solutionAreaDegrees, _symbolAmount));
        }
        // Added once a frame however many pieces turn, so the total is elapsed time and not a sum
        // over the pieces.
        if (any) _currentRotationTime += GameTime.DeltaTime;
    }

    private void LightSector(int sector)
    {
        // The last test covers a plate with fewer symbols than sectors, where a sector may have no
        // symbol to light.
        if (sector < 0 || sector == _litSector || sector >= dialplateSymbols.Count) return;
        // The neighbour wraps round: with 8 symbols, entering sector 0 darkens symbol 7. With a
        // single symbol both indices are 0, and the previous != sector test keeps it from being
        // darkened right after it was lit.
        int previous = sector == 0 ? dialplateSymbols.Count - 1 : sector - 1;
        if (dialplateSymbols[sector] is { } lit) lit.Color = _symbolLitColor.WithAlpha(lit.Color.A);
        if (dialplateSymbols[previous] is { } dark && previous != sector) dark.Color = _symbolDarkColor.WithAlpha(dark.Color.A);
        _litSector = sector;
    }

    /// <summary>
    /// Changes only the colour and keeps each symbol's own alpha.
    /// </summary>
    private void DarkenAll()
    {
        foreach (var s in dialplateSymbols)
            if (s != null) s.Color = _symbolDarkColor.WithAlpha(s.Color.A);
        _litSector = -1;
    }

    public override void OnStartRotate()
    {
        if (_emitter != null) _emitter.Enabled = true;
    }

    /// <summary>
    /// TriggerPlates calls this after pausing the pieces, so the stop has already been judged by
    /// then.
    /// </summary>
    public override void OnEndRotate()
    {
        if (_emitter != null) _emitter.Enabled = false;
    }

    /// <summary>Judges a stop against the current indicator.</summary>
    public void CheckSolution(RotationObject piece)
    {
        if (_inert || _solved || _currentIndicator is null) return;
        _currentDegrees = piece.GetCurrentDegrees();
        int p = _currentIndicator.symbolPosition;
        // Positions count from 0: with 8 sectors and a wanted position of 3, the range starts at 3
        // * 45 = 135 degrees and is 45 wide.
        if (Sector.Contains(_currentDegrees, p * _solutionAreaDegrees, _solutionAreaDegrees))
        {
            _currentIndicator.SetState(true, _timeToFadeOnCorrectSolution, 0);
            ShowPhase(_solutionSymbols[_currentPositionInSymbolsArray].PhaseSprite);
            // Held at the last index, since after the third right stop 3 + 1 = 4 would lie past
            // the end of the row.
            _currentPositionInSymbolsArray = Math.Min(_currentPositionInSymbolsArray + 1, _solutionSymbols.Count - 1);
            _currentIndicator = _solutionSymbols[_currentPositionInSymbolsArray];
            PlayGlobal(GlobalSound.Correct);
        }
        else
        {
            FalseState();
        }
        // Also reached after a wrong stop, but FalseState has just switched the three stops off,
        // so the row is not complete then.
        foreach (var s in _solutionSymbols)
            if (!s.GetState()) return;
        Solve();
    }

    private void Solve()
    {
        // Set before the event is raised, so a listener that reads IsSolved gets true and a
        // further stop is ignored.
        _solved = true;
        rotationBlocked = true;
        foreach (var piece in objectsToRotate) piece.BlockRotation();
        DarkenAll();
        _solvedSeq.Kill();
        if (_phaseSpriteRenderer != null)
        {
            var phase = _phaseSpriteRenderer;
            _solvedSeq = Tweens.Sequence().SetTarget(this)
                .Append(phase.FadeTo(0f, 0.4f))
                .AppendCallback(() =>
                {
                    // The renderer may have been destroyed during the fade. The swap waits until
                    // the old picture is invisible, and the indicators change colour with it.
                    if (phase == null) return;
                    phase.Sprite = _finalSolutionSprite;
                    phase.Transform.LocalRotation = 0f;
                    for (int i = 1; i < _solutionSymbols.Count; i++) _solutionSymbols[i].SetSolved(_correctColor);
                })
                .Append(phase.FadeTo(1f, 0.5f))
                .Join(phase.TintTo(_correctColorPhase, 0.5f));
        }
        else
        {
            for (int i = 1; i < _solutionSymbols.Count; i++) _solutionSymbols[i].SetSolved(_correctColor);
        }
        // Raised at once, without waiting for the 0.9 seconds of the phase animation.
        PuzzleSolvedEvent.Invoke();
    }

    // A wrong stop: the row fades out, the dial turns back over the time it had turned, and the row
    // starts over. The plate takes no interaction until the turn back has ended.
    private void FalseState()
    {
        rotationBlocked = true;
        _currentPositionInSymbolsArray = 1;
        DarkenAll();
        foreach (var s in _solutionSymbols) s.SetState(false, _timeToFadeOnFalseSolution, _colorFadeLoopsOnFalseSolution);
        // Must come before the time is cleared, because that time is the length of the turn back.
        ResetRotationObject(_currentRotationTime);
        objectsToRotate[0].ResetRotation();
        _currentRotationTime = 0f;
        ShowPhase(_solutionSymbols[0].PhaseSprite);
        // Has to follow the loop above, which switched the start indicator off with the rest.
        _solutionSymbols[0].SetState(true, _timeToFadeOnCorrectSolution, 0);
        _currentIndicator = _solutionSymbols[1];
        PlayGlobal(GlobalSound.Fail);
    }

    public override void OnEndReset()
    {
        base.OnEndReset();
        if (_emitter != null) _emitter.Enabled = false;
    }

    /// <summary>
    /// A phase without a sprite leaves the picture shown before in place.
    /// </summary>
    private void ShowPhase(Sprite? sprite)
    {
        if (_phaseSpriteRenderer != null && sprite != null) _phaseSpriteRenderer.Sprite = sprite;
    }

    private void PlayGlobal(GlobalSound sound)
    {
        GlobalSounds.Instance?.StartGlobalUISound(sound);
    }

    protected override void OnDestroy()
    {
        _solvedSeq.Kill();
        if (_check is null) return;
        foreach (var piece in objectsToRotate)
            if (piece != null) piece.stoppedRotation -= _check;
    }
}
