using System.Collections;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A stop-the-pointer puzzle: the wheel turns once around while a timer bar drains, and each
/// interaction stops it and asks whether it stands in the sector of the next wanted symbol. A right
/// stop colours the symbol and sets the wheel turning on from there; a wrong stop or a full turn
/// without one turns it back to zero and starts the row over.
/// </summary>
public sealed class Wheel : Behaviour
{
    private const float SoundMinDistance = 6f;

    [EditorField] private InteractablePuzzleTrigger? _interactablePuzzleTrigger = default;
    [EditorField] private SpriteRenderer? _timer = default;
    [EditorField] private Transform? _timerMask = default;
    [EditorField] private bool _evenHints = false;
    [EditorField] private RotationObject? _rotationObject = default;
    [EditorField] private float _rotationSpeed = 5f;
    [EditorField] private float _resetSpeed = 2f;
    [EditorField] private float _resetDelay = 1f;
    [EditorField] private float _hintDelay = 1f;
    [EditorField] private float _continueDelay = 1f;
    [EditorField] private Collider? _interactableCollider = default;
    [EditorField] private List<SolutionSymbols> _solutionSymbols = new();
    [EditorField] private List<SpriteRenderer> _symbolSprites = new();
    [EditorField] private float _highlightSpeed = 0.4f;
    [EditorField] private Color _neutralColor = Color.White;
    [EditorField] private Color _highlightColor = Color.White;
    [EditorField] private Color _hintColor = Color.White;
    [EditorField] private Color _correctColor = Color.White;
    [EditorField] private Color _falseColor = Color.White;
    [EditorField] private Color _timerMaskColor = Color.White;
    [EditorField] private Color _timerMaskSolvedColor = Color.White;
    [EditorField] private string _wheelForwardSound = "";
    [EditorField] private string _wheelBackwardsSound = "";
    [EditorField] private string _correctSymbolSound = "";
    [EditorField] private string _falseSymbolSound = "";
    [EditorField] private string _winSound = "";
    [EditorField] private EditorEvent _solutionEvent = new();

    [NotSaved] private bool _isRotating;
    [NotSaved] private bool _isResetting;
    [NotSaved] private bool _rotationBlocked;
    [NotSaved] private bool _alreadySolved;
    [NotSaved] private int _currentSolutionSymbol;
    [NotSaved] private float _currentRotationTime;
    [NotSaved] private float _currentDegrees;
    [NotSaved] private float _symbolAreaDegree;
    [NotSaved] private readonly List<float> _solutionDegrees = new();
    [NotSaved] private float _initialMaskScaleY = 1f;
    [NotSaved] private SpriteRenderer? _currentSymbol;
    [NotSaved] private SpriteRenderer? _previousSymbol;
    [NotSaved] private int _currentSector = -1;
    [NotSaved] private Tween _rotationTween;
    [NotSaved] private Tween _timerTween;
    [NotSaved] private Tween _resetTween;
    [NotSaved] private Tween _resetTimerTween;
    [NotSaved] private AudioEventInstance? _wheelForward;
    [NotSaved] private AudioEventInstance? _wheelBackward;
    [NotSaved] private AudioEventInstance? _wheelCorrectSymbol;
    [NotSaved] private AudioEventInstance? _wheelFalseSymbol;
    [NotSaved] private AudioEventInstance? _wheelWin;
    [NotSaved] private bool _inert;

    [NotSaved] private Action? _onEndRotate;
    [NotSaved] private Action? _onEndReset;
    private static readonly Func<object, float> s_getMaskY = static o => ((Transform)o).LocalScale.Y;
    private static readonly Action<object, float> s_setMaskY = static (o, y) => { var t = (Transform)o; var s = t.LocalScale; t.LocalScale = new System.Numerics.Vector3(s.X, y, s.Z); };

    /// <summary>True while the wheel turns (also while it turns back).</summary>
    public bool IsRotating => _isRotating;
    /// <summary>True while a failure or a turn back runs.</summary>
    public bool IsResetting => _isResetting;
    /// <summary>True while a stop is judged and the hint shows.</summary>
    public bool RotationBlocked => _rotationBlocked;
    /// <summary>True once every wanted symbol was caught in order.</summary>
    public bool AlreadySolved => _alreadySolved;
    /// <summary>The index of the wanted step.</summary>
    public int CurrentStep => _currentSolutionSymbol;
    /// <summary>Degrees of one sector.</summary>
    public float SectorDegrees => _symbolAreaDegree;
    /// <summary>True when the scene gave the wheel values it cannot be played with (reported once); it then takes no interaction.</summary>
    public bool IsInert => _inert;
    /// <summary>The wheel's angle now.</summary>
    public float CurrentDegrees => _rotationObject != null ? _rotationObject.GetCurrentDegrees() : 0f;
    /// <summary>The lower bound of each step's sector, in order.</summary>
    public IReadOnlyList<float> SolutionDegrees => _solutionDegrees;

    protected override void OnStart()
    {
        _onEndRotate ??= OnEndRotate;
        _onEndReset ??= OnEndReset;
        if (!Validate())
        {
            _inert = true;
            _rotationBlocked = true;
            if (_interactableCollider != null) _interactableCollider.Enabled = false;
            return;
        }
        _initialMaskScaleY = _timerMask!.LocalScale.Y;
        _symbolAreaDegree = 360 / _symbolSprites.Count;
        _solutionDegrees.Clear();
        foreach (var step in _solutionSymbols) _solutionDegrees.Add((step.symbolPosition - 1) * _symbolAreaDegree);
        if (_timer != null) _timer.Color = _timerMaskColor;
        if (_solutionSymbols[0].IndicatorSprite is { } first) first.Color = _hintColor;
    }

    private bool Validate()
    {
        string where = PuzzleReport.Where(this);
        bool ok = true;
        if (_rotationObject == null || _timerMask == null || _interactableCollider == null)
        {
            Log.Error(where + ": the wheel needs its turning piece, its timer mask and its interaction collider; it stays unsolvable", this);
            ok = false;
        }
        if (_symbolSprites.Count == 0)
        {
            Log.Error(where + ": the wheel has no sectors (no symbol sprites); it stays unsolvable", this);
            ok = false;
        }
        if (_solutionSymbols.Count == 0)
        {
            Log.Error(where + ": the wheel has no steps to catch; it stays unsolvable", this);
            ok = false;
        }
        for (int i = 0; i < _solutionSymbols.Count; i++)
        {
            int p = _solutionSymbols[i].symbolPosition;
            if (p < 1 || p > _symbolSprites.Count)
            {
                Log.Error(where + ": the wheel's step " + i + " asks for sector " + p + ", outside 1 to " + _symbolSprites.Count + "; it stays unsolvable", this);
                ok = false;
            }
        }
        return ok;
    }

    // The scene's banks load as its first frame starts, so the instances are made at their first use.
    private AudioEventInstance? Sound(ref AudioEventInstance? instance, string path)
    {
        if (instance is { IsValid: true }) return instance;
        if (string.IsNullOrEmpty(path)) return null;
        instance = Audio.CreateInstance(path);
        if (instance is null) return null;
        instance.Position = Transform.Position;
        instance.MinDistance = SoundMinDistance;
        return instance;
    }

    protected override void OnUpdate()
    {
        if (!_isRotating || _isResetting) return;
        if (_currentRotationTime >= _rotationSpeed) _currentRotationTime = 0f;
        _currentRotationTime += GameTime.DeltaTime;
        HighlightSymbol();
    }

    /// <summary>The player's interaction: starts a turn, stops and judges it, or (after solving) turns the wheel back.</summary>
    public void StartStopWheel()
    {
        if (_inert || _isResetting || _rotationBlocked) return;
        if (_isRotating)
        {
            StopSound();
            if (HWLog.CanLog(this)) Log.Info("Check Solution", this);
            _rotationTween.Kill();
            _timerTween.Kill();
            CheckSolution();
        }
        else if (_alreadySolved)
        {
            Log.Info("Reset Puzzle", this);
            ResetWheel();
            _alreadySolved = false;
            _currentSolutionSymbol = 0;
        }
        else
        {
            _rotationTween.Kill();
            _timerTween.Kill();
            var wheel = _rotationObject!.Transform;
            _rotationTween = wheel.LocalRotateTo(wheel.LocalRotation + 360f, _rotationSpeed).SetEase(Ease.Linear).OnComplete(_onEndRotate!);
            _timerTween = Tweens.To(_timerMask!, s_getMaskY, s_setMaskY, 0f, _rotationSpeed).SetEase(Ease.Linear);
            _currentSector = -1;
            _interactablePuzzleTrigger?.SetInteractableState(InteractableState.Active);
            PlaySound(Sound(ref _wheelForward, _wheelForwardSound));
        }
        _isRotating = !_isRotating;
    }

    /// <summary>Turns the wheel back, then starts the row over.</summary>
    public void ResetPuzzle()
    {
        if (_inert) return;
        ResetWheel();
        _alreadySolved = false;
        _currentSolutionSymbol = 0;
    }

    /// <summary>Judges the wheel's angle against the wanted step.</summary>
    public void CheckSolution()
    {
        _interactableCollider!.Enabled = false;
        _rotationBlocked = true;
        _currentDegrees = _rotationObject!.GetCurrentDegrees();
        // The symbol under the pointer is the one the stop coloured, also when it stopped in the first frame.
        int sector = Sector.IndexOf(_currentDegrees, _symbolAreaDegree, _symbolSprites.Count);
        if (sector >= 0) _currentSymbol = _symbolSprites[sector];
        float lower = _solutionDegrees[_currentSolutionSymbol];
        if (Sector.Contains(_currentDegrees, lower, _symbolAreaDegree))
        {
            PlaySound(Sound(ref _wheelCorrectSymbol, _correctSymbolSound));
            _resetTimerTween.Kill();
            _resetTimerTween = Tweens.To(_timerMask!, s_getMaskY, s_setMaskY, _initialMaskScaleY, _continueDelay).SetEase(Ease.Linear);
            if (_currentSymbol != null) _currentSymbol.TintTo(_correctColor, _highlightSpeed);
            _currentSolutionSymbol++;
            if (_currentSolutionSymbol < _solutionSymbols.Count)
            {
                StartRoutine(HintRoutine());
                return;
            }
            _rotationBlocked = false;
            _alreadySolved = true;
            _interactablePuzzleTrigger?.SetInteractableState(InteractableState.Solved);
            PlaySound(Sound(ref _wheelWin, _winSound));
            if (_timer != null) _timer.TintTo(_timerMaskSolvedColor, _highlightSpeed);
            _solutionEvent.Invoke();
            return;
        }
        PlaySound(Sound(ref _wheelFalseSymbol, _falseSymbolSound));
        StartRoutine(FailureRoutine());
        _currentSolutionSymbol = 0;
    }

    private IEnumerator HintRoutine()
    {
        yield return Wait.Seconds(_hintDelay);
        bool hinted = _evenHints ? _currentSolutionSymbol % 2 == 0 : _currentSolutionSymbol % 2 == 1;
        if (hinted && _solutionSymbols[_currentSolutionSymbol].IndicatorSprite is { } indicator) indicator.TintTo(_hintColor, _highlightSpeed);
        yield return Wait.Seconds(_continueDelay);
        _interactableCollider!.Enabled = true;
        _rotationBlocked = false;
        DeHihglightSymbols();
        StartStopWheel();
    }

    private void OnEndRotate()
    {
        PlaySound(Sound(ref _wheelFalseSymbol, _falseSymbolSound));
        StartRoutine(FailureRoutine());
        _currentSolutionSymbol = 0;
    }

    private IEnumerator FailureRoutine()
    {
        _isResetting = true;
        if (_currentSymbol != null) _currentSymbol.TintTo(_falseColor, _highlightSpeed);
        yield return Wait.Seconds(_resetDelay);
        PlaySound(Sound(ref _wheelBackward, _wheelBackwardsSound));
        ResetWheel();
    }

    /// <summary>Turns the wheel back to angle 0 over the time it has turned, divided by the reset speed.</summary>
    public void ResetWheel()
    {
        DeHihglightSymbols();
        _resetTween.Kill();
        _resetTimerTween.Kill();
        _isResetting = true;
        _rotationBlocked = true;
        var wheel = _rotationObject!.Transform;
        _currentDegrees = _rotationObject.GetCurrentDegrees();
        float d = _resetSpeed > 0f ? _currentRotationTime / _resetSpeed : 0f;
        _resetTween = wheel.LocalRotateTo(wheel.LocalRotation - _currentDegrees, d).SetEase(Ease.Linear).OnComplete(_onEndReset!);
        _resetTimerTween = Tweens.To(_timerMask!, s_getMaskY, s_setMaskY, _initialMaskScaleY, d).SetEase(Ease.Linear);
        _currentRotationTime = 0f;
    }

    private void OnEndReset()
    {
        StopSound();
        if (_rotationObject != null) _rotationObject.Transform.LocalRotation = 0f;
        if (_solutionSymbols[0].IndicatorSprite is { } first) first.TintTo(_hintColor, _highlightSpeed);
        _interactableCollider!.Enabled = true;
        _isRotating = false;
        _isResetting = false;
        _rotationBlocked = false;
        if (_timer != null) _timer.TintTo(_timerMaskColor, _highlightSpeed);
        _interactablePuzzleTrigger?.SetInteractableState(InteractableState.Inactive);
        // The trigger's inactive look puts it out of reach; the wheel is ready for the next try.
        _interactableCollider.Enabled = true;
    }

    /// <summary>Lights the symbol of the sector the wheel is in, fading the one before it.</summary>
    public void HighlightSymbol()
    {
        if (_isResetting) return;
        int i = Sector.IndexOf(_rotationObject!.GetCurrentDegrees(), _symbolAreaDegree, _symbolSprites.Count);
        if (i < 0 || i == _currentSector) return;
        _currentSector = i;
        _currentSymbol = _symbolSprites[i];
        _previousSymbol = _symbolSprites[i == 0 ? _symbolSprites.Count - 1 : i - 1];
        if (_previousSymbol != null) _previousSymbol.TintTo(_neutralColor, _highlightSpeed);
        if (_currentSymbol != null) _currentSymbol.TintTo(_highlightColor, _highlightSpeed);
    }

    /// <summary>Fades every symbol back to the neutral colour.</summary>
    public void DeHihglightSymbols()
    {
        _currentSector = -1;
        foreach (var s in _symbolSprites)
            if (s != null) s.TintTo(_neutralColor, _highlightSpeed);
    }

    /// <summary>Stops every wheel sound, then starts the given one.</summary>
    public void PlaySound(AudioEventInstance? instance)
    {
        StopSound();
        instance?.Start();
    }

    /// <summary>Stops all five sounds: at once, the false-symbol sound with its fade-out.</summary>
    public void StopSound()
    {
        _wheelForward?.Stop(AudioStopMode.Immediate);
        _wheelBackward?.Stop(AudioStopMode.Immediate);
        _wheelCorrectSymbol?.Stop(AudioStopMode.Immediate);
        _wheelWin?.Stop(AudioStopMode.Immediate);
        _wheelFalseSymbol?.Stop(AudioStopMode.AllowFadeOut);
    }

    /// <summary>Does nothing (the wheel's turn start has no hook).</summary>
    public void OnStartRotate() { }

    protected override void OnDestroy()
    {
        _rotationTween.Kill();
        _timerTween.Kill();
        _resetTween.Kill();
        _resetTimerTween.Kill();
        foreach (var s in new[] { _wheelForward, _wheelBackward, _wheelCorrectSymbol, _wheelFalseSymbol, _wheelWin })
        {
            s?.Stop(AudioStopMode.Immediate);
            s?.Release();
        }
    }
}
