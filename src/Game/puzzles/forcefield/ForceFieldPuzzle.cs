using System.Collections;
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Core;
using Lorestone.Game.Sequences;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A timed reaction puzzle: a run of symbols flies from spawn points toward a glowing target, and
/// the player's one control, a force-field wall around the target, shatters whatever it touches
/// while it is on. The run is solved when every symbol meant for the target reached it and every
/// other one was shattered; otherwise it failed and can be played again.
/// </summary>
public sealed class ForceFieldPuzzle : Behaviour
{
    [EditorField] private ForceFieldPuzzleData? _data = default;
    [EditorField] private float _targetAcquiredAnim_Scale = 0.2f;
    [EditorField] private float _targetAcquiredAnim_Move = 0.1f;
    [EditorField] private float _targetAcquiredAnim_Duration = 0.3f;
    [EditorField] private List<Transform> _spawnPoints = new();
    [EditorField] private SceneObject? _symbolPrefab = default;
    [EditorField] private SpriteRenderer? _targetRen = default;
    [EditorField] private SpriteRenderer? _crystalRen = default;
    [EditorField] private SpriteRenderer? _sphereRen = default;
    [EditorField] private Color _targetActiveColor = Color.White;
    [EditorField] private Color _targetSolvedColor = Color.White;
    [EditorField] private Collider? _targetCol = default;
    [EditorField] private SpriteRenderer? _wallRen = default;
    [EditorField] private Collider? _wallCol = default;
    [EditorField] private CameraShake? _vCam = default;
    [EditorField] private Collider? _interactableCol = default;
    [EditorField] private ParticleSystem? _ps = default;
    [EditorField] private AudioEmitter? _wallSound = default;
    [EditorField] private AudioEmitter? _targetAcquiredSound = default;
    [EditorField] private AudioEmitter? _forceFieldStartSound = default;
    [EditorField] private AudioEmitter? _ballOnSFX = default;
    [EditorField] private AudioEmitter? _ballOffSFX = default;
    public EditorEvent PuzzleSolved = new();
    public Sequencer? PuzzleSolvedSequence;
    [EditorField] private bool _wallDeactivatesItself = false;

    /// <summary>True while symbols of a run are in flight.</summary>
    [NotSaved] public bool PuzzleStarted;
    [NotSaved] private bool _puzzleSolved;
    [NotSaved] private bool _wallActive;
    [NotSaved] private bool _puzzleActive;
    [NotSaved] private readonly List<ForceFieldPuzzleSymbol> _instantiatedSymbols = new();
    [NotSaved] private float _camBlendTimeFrom;
    [NotSaved] private float _camBlendTimeTo;
    [NotSaved] private Routine? _routine;
    [NotSaved] private Sequence _showSeq;
    [NotSaved] private Sequence _wallSeq;
    [NotSaved] private Sequence _targetSeq;
    [NotSaved] private Sequence _solvedSeq;
    [NotSaved] private bool _inert;
    [NotSaved] private bool _sequenceDone;
    [NotSaved] private int _runs;
    [NotSaved] private RoutineWait? _poll;

    /// <summary>Called when a run ends with a wrong symbol.</summary>
    public event Action? PuzzleFailed;

    [NotSaved] private ForceFieldPuzzleSymbol.FinishedCallback? _symbolFinished;
    [NotSaved] private Action? _markSequenceDone;
    [NotSaved] private Action? _turnOffWallAfterPulse;
    [NotSaved] private Action? _wallOnStart;
    [NotSaved] private Action? _wallOffEnd;
    [NotSaved] private Action? _targetOnStart;
    [NotSaved] private Action? _targetOffStart;
    [NotSaved] private Action? _hideStart;

    /// <summary>True while a run's routine runs (from the first interaction until the puzzle has closed again).</summary>
    public bool PuzzleActive => _puzzleActive;
    /// <summary>True while the wall is on.</summary>
    public bool WallActive => _wallActive;
    /// <summary>True when no symbol of the run so far ended the wrong way.</summary>
    public bool RunStillRight => _puzzleSolved;
    /// <summary>True when the data cannot be played (reported); the puzzle then takes no interaction.</summary>
    public bool IsInert => _inert;
    /// <summary>Whether the wall switches itself off right after switching on.</summary>
    public bool WallDeactivatesItself { get => _wallDeactivatesItself; set => _wallDeactivatesItself = value; }
    /// <summary>The live symbols of the run.</summary>
    public IReadOnlyList<ForceFieldPuzzleSymbol> Symbols => _instantiatedSymbols;
    /// <summary>The runs.</summary>
    public ForceFieldPuzzleData? Data => _data;
    /// <summary>Runs started so far.</summary>
    public int Runs => _runs;

    protected override void OnStart()
    {
        _symbolFinished ??= SymbolFinished;
        _markSequenceDone ??= () => _sequenceDone = true;
        _turnOffWallAfterPulse ??= () => TurnOffWall(true);
        _wallOnStart ??= WallOnStart;
        _wallOffEnd ??= WallOffEnd;
        _targetOnStart ??= () => SetEnabled(_targetCol, true);
        _targetOffStart ??= TargetOffStart;
        _hideStart ??= () => SetCamera(false);
        if (_vCam != null) _vCam.SceneObject.SetActive(false);
        TurnOffWall(true).Complete();
        TurnOffTarget(true).Complete();
        ReadBlendTimes();
        CheckData();
    }

    private void ReadBlendTimes()
    {
        var brain = GameService.Instance?.CameraBrain;
        if (brain == null)
        {
            Log.Warning(PuzzleReport.Where(this) + ": there is no camera brain; the puzzle camera's blends count as cuts", this);
            return;
        }
        float fallback = brain.DefaultBlend.Time;
        _camBlendTimeFrom = _camBlendTimeTo = fallback;
        if (_vCam == null) return;
        string name = _vCam.SceneObject.Name;
        bool from = false, to = false;
        foreach (var blend in brain.CustomBlends)
        {
            if (!from && blend.From == name) { _camBlendTimeFrom = blend.Blend.Time; from = true; }
            if (!to && blend.To == name) { _camBlendTimeTo = blend.Blend.Time; to = true; }
        }
    }

    // A run that cannot be played leaves the puzzle standing, out of reach, instead of starting a
    // run that could never end (no symbols) or one that fails at a missing spawn point.
    private void CheckData()
    {
        _inert = false;
        string where = PuzzleReport.Where(this);
        if (_data is null)
        {
            Log.Error(where + ": the force field has no data; it stays unsolvable", this);
            _inert = true;
        }
        else
        {
            var current = HWSettings.Instance?.CurrentPlayer ?? Player.Oska;
            foreach (var player in new[] { Player.Oska, Player.Ilvo })
            {
                foreach (var problem in _data.Problems(player, _spawnPoints.Count))
                {
                    Log.Error(PuzzleReport.Where(_data) + ": " + problem + " (" + where + ")" + (player == current ? "; the force field stays unsolvable" : ""), this);
                    if (player == current) _inert = true;
                }
            }
        }
        if (_symbolPrefab == null || _symbolPrefab.GetComponent<ForceFieldPuzzleSymbol>() == null)
        {
            Log.Error(where + ": the force field's symbol template has no ForceFieldPuzzleSymbol; it stays unsolvable", this);
            _inert = true;
        }
        if (_targetCol == null || _wallCol == null)
        {
            Log.Error(where + ": the force field needs its target and wall colliders; it stays unsolvable", this);
            _inert = true;
        }
        if (_inert) SetEnabled(_interactableCol, false);
    }

    /// <summary>The player's interaction: toggles the wall during a run, starts a run when idle.</summary>
    public void OnInteract()
    {
        if (_inert) return;
        if (PuzzleStarted) ToggleWall();
        else if (_puzzleActive) return;
        else
        {
            _puzzleActive = true;
            _routine = StartRoutine(PuzzleSequence());
        }
    }

    /// <summary>Replaces the runs (and checks them).</summary>
    public void Setup(ForceFieldPuzzleData data)
    {
        _data = data;
        bool wasInert = _inert;
        CheckData();
        if (wasInert && !_inert && !_puzzleActive) SetEnabled(_interactableCol, true);
    }

    private IEnumerator PuzzleSequence()
    {
        _runs++;
        // 1. a frame, so the interaction that started the run has finished
        yield return null;
        // 2.
        _instantiatedSymbols.Clear();
        PuzzleStarted = true;
        _puzzleSolved = true;
        var run = _data!.Get();
        SetCamera(true);
        SetEnabled(_interactableCol, false);
        var service = GameService.Instance;
        if (service?.CharacterStates is { } states) states.BlockMoveAndJump = true;
        service?.CharacterMovement?.ResetData();
        service?.PauseMenuController?.BlockPauseMenu(true);
        if (_forceFieldStartSound != null) _forceFieldStartSound.Play();
        yield return Wait.Seconds(_camBlendTimeTo);
        // 3.
        yield return Wait.Seconds(0.7f);
        // 4.
        if (_ballOnSFX != null) _ballOnSFX.Play();
        yield return TurnOnTarget().WaitForCompletion();
        // 5.
        yield return Wait.Seconds(0.3f);
        // 6. every symbol keeps its own timing from here on
        Vector3 target = _targetCol!.Transform.Position;
        foreach (var info in run)
        {
            var copy = SceneObject.Copy(_symbolPrefab!, _spawnPoints[info.SpawnPoint].Position, Transform);
            var symbol = copy.GetComponent<ForceFieldPuzzleSymbol>()!;
            symbol.Setup(info, target, _symbolFinished!);
            symbol.TargetCollider = _targetCol;
            _instantiatedSymbols.Add(symbol);
            symbol.StartAnimation();
        }
        SetEnabled(_interactableCol, true);
        // 7. one wait, reused, so the poll allocates nothing
        _poll ??= Wait.Seconds(0.2f);
        while (PuzzleStarted) yield return _poll;
        // 8.
        SetEnabled(_interactableCol, false);
        if (_ps != null) _ps.Stop();
        yield return Wait.Seconds(0.7f);
        // 9.
        SetEnabled(_interactableCol, false);
        if (_puzzleSolved)
        {
            _solvedSeq.Kill();
            var seq = Tweens.Sequence().SetTarget(this);
            JoinEmission(seq, _targetRen, _targetSolvedColor);
            JoinEmission(seq, _crystalRen, _targetSolvedColor);
            JoinEmission(seq, _sphereRen, _targetSolvedColor);
            JoinEmission(seq, _ps, _targetSolvedColor);
            if (_crystalRen != null) seq.Join(_crystalRen.FadeTo(1f, 0.35f));
            _solvedSeq = seq;
            if (PuzzleSolvedSequence != null)
            {
                _sequenceDone = false;
                PuzzleSolvedSequence.FinishedPlaying += _markSequenceDone!;
                PuzzleSolvedSequence.EventForTriggersAfterInitial.AddListener(_markSequenceDone!);
                PuzzleSolvedSequence.StartSequence();
                while (!_sequenceDone && PuzzleSolvedSequence != null) yield return null;
                if (PuzzleSolvedSequence != null)
                {
                    PuzzleSolvedSequence.FinishedPlaying -= _markSequenceDone!;
                    PuzzleSolvedSequence.EventForTriggersAfterInitial.RemoveListener(_markSequenceDone!);
                }
            }
            PuzzleSolved.Invoke();
        }
        else
        {
            Log.Info("PuzzleFailed", this);
            PuzzleFailed?.Invoke();
        }
        // 10.
        yield return Wait.Seconds(1f);
        // 11.
        if (GameService.Instance is { } s)
        {
            if (s.CharacterStates is { } st) st.BlockMoveAndJump = false;
            s.PauseMenuController?.BlockPauseMenu(false);
            s.CharacterMovement?.StopOverride();
        }
        yield return Hide().WaitForCompletion();
        // 12.
        SetEnabled(_interactableCol, true);
        if (_ps != null) _ps.Play();
        _puzzleActive = false;
        _routine = null;
    }

    private static void JoinEmission(Sequence seq, Renderer? renderer, Color color)
    {
        if (renderer != null) seq.Join(renderer.EmissionTo(color, 0.35f));
    }

    /// <summary>Switches the wall on; off again when it is on (unless it pulses, when it switches itself off).</summary>
    public void ToggleWall()
    {
        if (!_wallActive) TurnOnWall();
        else if (!_wallDeactivatesItself) TurnOffWall(true);
    }

    /// <summary>Builds and returns the wall's switch-on.</summary>
    public Sequence TurnOnWall()
    {
        _wallSeq.Kill();
        var seq = Tweens.Sequence().SetTarget(this).AppendCallback(_wallOnStart!);
        if (_wallDeactivatesItself && _wallRen != null)
        {
            _wallRen.Transform.LocalScale = new Vector3(0.75f);
            seq.Append(_wallRen.Transform.ScaleTo(1f, 0.2f));
            seq.Join(_wallRen.FadeTo(1f, 0.2f));
        }
        else if (_wallRen != null) seq.Append(_wallRen.FadeTo(1f, 0.2f));
        else seq.AppendInterval(0.2f);
        if (TargetBody() is { } body) seq.Join(body.ScaleTo(1.2f, 0.2f));
        if (_wallDeactivatesItself) seq.AppendCallback(_turnOffWallAfterPulse!);
        _wallSeq = seq;
        return seq;
    }

    private void WallOnStart()
    {
        SetEnabled(_wallCol, true);
        // A pulse switches itself off; a toggled wall must stay reachable, or the next interaction
        // that switches it off could never come.
        if (_wallDeactivatesItself) SetEnabled(_interactableCol, false);
        _wallActive = true;
        if (_wallSound != null) _wallSound.Play();
    }

    /// <summary>Builds and returns the wall's switch-off; the interaction comes back with it when asked and a run is on.</summary>
    public Sequence TurnOffWall(bool retoggleInteractable)
    {
        _wallSeq.Kill();
        var seq = Tweens.Sequence().SetTarget(this);
        if (_wallRen != null) seq.Append(_wallRen.FadeTo(0f, 0.2f));
        else seq.AppendInterval(0.2f);
        if (TargetBody() is { } body) seq.Join(body.ScaleTo(1f, 0.2f));
        seq.AppendCallback(retoggleInteractable ? _wallOffEnd! : WallOffQuietly);
        _wallSeq = seq;
        return seq;
    }

    private void WallOffEnd()
    {
        WallOffQuietly();
        if (PuzzleStarted) SetEnabled(_interactableCol, true);
    }

    private void WallOffQuietly()
    {
        SetEnabled(_wallCol, false);
        _wallActive = false;
    }

    /// <summary>Builds and returns the target's switch-on.</summary>
    public Sequence TurnOnTarget()
    {
        _targetSeq.Kill();
        var seq = Tweens.Sequence().SetTarget(this).AppendCallback(_targetOnStart!).AppendInterval(0f);
        if (_crystalRen != null) seq.Join(_crystalRen.FadeTo(0f, 0.35f));
        if (_targetRen != null) seq.Join(_targetRen.FadeTo(1f, 0.35f));
        if (_sphereRen != null) seq.Join(_sphereRen.FadeTo(1f, 0.35f));
        if (_crystalRen == null && _targetRen == null && _sphereRen == null) seq.AppendInterval(0.35f);
        _targetSeq = seq;
        return seq;
    }

    /// <summary>Builds and returns the target's switch-off (no sound for the first, silent set-up).</summary>
    public Sequence TurnOffTarget(bool initialCall)
    {
        _targetSeq.Kill();
        var seq = Tweens.Sequence().SetTarget(this).AppendCallback(initialCall ? WithoutSoundTargetOff : _targetOffStart!).AppendInterval(0f);
        if (_targetRen != null) seq.Join(_targetRen.FadeTo(0f, 0.5f));
        if (_sphereRen != null) seq.Join(_sphereRen.FadeTo(0.5f, 0.5f));
        if (_crystalRen != null) seq.Append(_crystalRen.FadeTo(1f, 0.5f));
        else seq.AppendInterval(0.5f);
        _targetSeq = seq;
        return seq;
    }

    private void TargetOffStart()
    {
        SetEnabled(_targetCol, false);
        if (_ballOffSFX != null) _ballOffSFX.Play();
    }

    private void WithoutSoundTargetOff() => SetEnabled(_targetCol, false);

    /// <summary>A symbol's end: a wrong ending fails the run; the last ending ends it.</summary>
    public void SymbolFinished(ForceFieldPuzzleSymbol symbol, bool correct, bool destroyed)
    {
        if (!correct) _puzzleSolved = false;
        if (destroyed)
        {
            if (_vCam != null) _vCam.Shake(0f);
        }
        else PlayTargetAcquiredAnimation(symbol.Transform.Position);
        _instantiatedSymbols.Remove(symbol);
        symbol.DelayedDestroy(3f);
        if (_instantiatedSymbols.Count == 0) PuzzleStarted = false;
    }

    /// <summary>The target's reaction to an arriving symbol: a punch of its scale and a nudge toward the symbol.</summary>
    public void PlayTargetAcquiredAnimation(Vector3 symbolPos)
    {
        _targetSeq.Kill();
        var body = TargetBody();
        var seq = Tweens.Sequence().SetTarget(this);
        if (_targetAcquiredSound != null) seq.AppendCallback(_targetAcquiredSound.Play);
        if (body != null)
        {
            body.LocalScale = Vector3.One;
            seq.Append(body.PunchScale(Vector3.One * _targetAcquiredAnim_Scale, _targetAcquiredAnim_Duration, 0, 1f));
            seq.Join(body.PunchPosition((symbolPos - body.Position) * _targetAcquiredAnim_Move, _targetAcquiredAnim_Duration, 0, 1f));
        }
        _targetSeq = seq;
    }

    /// <summary>Stops the running show or hide and returns a new, empty one.</summary>
    public Sequence Show()
    {
        _showSeq.Kill();
        _showSeq = Tweens.Sequence().SetTarget(this);
        return _showSeq;
    }

    /// <summary>Builds and returns the closing: the camera goes back, wall and target switch off and the glow returns to its playable colour.</summary>
    public Sequence Hide()
    {
        _showSeq.Kill();
        var seq = Tweens.Sequence().SetTarget(this).AppendCallback(_hideStart!);
        seq.Join(TurnOffWall(false));
        seq.Join(TurnOffTarget(false));
        if (_targetRen != null) seq.Join(_targetRen.EmissionTo(_targetActiveColor, 0.5f));
        if (_crystalRen != null) seq.Join(_crystalRen.EmissionTo(_targetActiveColor, 0.5f));
        if (_sphereRen != null) seq.Join(_sphereRen.EmissionTo(_targetActiveColor, 0.5f));
        if (_ps != null) seq.Join(_ps.EmissionTo(_targetActiveColor, 0.35f));
        seq.AppendInterval(_camBlendTimeFrom);
        _showSeq = seq;
        return seq;
    }

    /// <summary>Stops a run at once: every live symbol shatters without a report, so no result is raised.</summary>
    public void AbortPuzzle()
    {
        StopRoutine(_routine);
        _routine = null;
        _wallSeq.Kill();
        foreach (var symbol in _instantiatedSymbols)
        {
            if (symbol == null) continue;
            symbol.PlayDestroyAnimation();
            symbol.DelayedDestroy(1f);
        }
        _instantiatedSymbols.Clear();
        if (_vCam != null) _vCam.Shake(0f);
        PuzzleStarted = false;
        _wallActive = false;
        SetEnabled(_wallCol, false);
        _targetSeq.Kill();
        SetCamera(false);
    }

    private Transform? TargetBody() => _targetRen != null ? _targetRen.Transform.Parent : null;

    private void SetCamera(bool on)
    {
        if (_vCam != null) _vCam.SceneObject.SetActive(on);
    }

    private static void SetEnabled(Collider? col, bool on)
    {
        if (col != null) col.Enabled = on;
    }

    protected override void OnDestroy()
    {
        _showSeq.Kill();
        _wallSeq.Kill();
        _targetSeq.Kill();
        _solvedSeq.Kill();
        if (PuzzleSolvedSequence != null && _markSequenceDone != null)
        {
            PuzzleSolvedSequence.FinishedPlaying -= _markSequenceDone;
            PuzzleSolvedSequence.EventForTriggersAfterInitial.RemoveListener(_markSequenceDone);
        }
    }
}
