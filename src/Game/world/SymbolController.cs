using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Effects;
using Lorestone.Game.Sequences;

namespace Lorestone.Game.World;

/// <summary>
/// The visible face of a state object on the same object: a symbol that flips to the sprite of the
/// new state (turn off, swap, turn on), glows in its solved colour while its state (or its composite)
/// is solved, and can be reset through the same flip.
/// </summary>
/// <remarks>
/// The animator raises <see cref="OnTurnOffAnimationFinished"/> and <see cref="OnTurnOnAnimationFinished"/>
/// at the ends of its two halves (content/animation/Symbol.animator.yaml).
/// </remarks>
public sealed class SymbolController : Behaviour
{
    private const string EmissionColor = SetShaderGraphValues.EmissionColorProperty;
    private static readonly Func<object, Color> GetGlow = static o => ((Renderer)o).Material.GetColor(EmissionColor);
    private static readonly Action<object, Color> SetGlow = static (o, c) => ((Renderer)o).Material.SetColor(EmissionColor, c);

    [EditorField] private bool _useSequenceForFeedback;
    [EditorField] private Sequencer? _feedbackSequence;
    [EditorField] private bool _useTimeForFeedback;
    [EditorField] private float _waitTimeAfterSolvedFeedback;
    [EditorField] private float _minWaitTimeInSolvedState = 1f;
    /// <summary>One sprite per state of the state object, by state index.</summary>
    public Sprite?[] Sprites = [];
    public Color ActiveColor = Color.White;
    public Color SolvedColor = Color.White;
    [EditorField] private SpriteRenderer? _spriteRen = default;
    [EditorField] private List<Renderer?> _rens = new();
    [EditorField] private ParticleSystem? _ps = default;
    [NotSaved] private readonly List<SetShaderGraphValues?> _shaderGraphValues = new();
    [EditorField] private Animator? _animator;
    [NotSaved] private StateObject? _state;
    [NotSaved] private bool _resetOnNextSwitch;
    /// <summary>Every switch returns the state object to state 0.</summary>
    public bool OverrideResetOnNextSwitch;
    /// <summary>Result of the last feedback check.</summary>
    [NotSaved] public bool solved;
    [NotSaved] private bool _resetable = true;
    [NotSaved] private Sequence _feedbackSeq;
    [NotSaved] private Sequence _feedbackFinishedSeq;

    [NotSaved] private bool _inert;
    [NotSaved] private bool _sequenceSubscribed;
    [NotSaved] private Action? _feedbackFinished;
    [NotSaved] private Action? _startFeedbackSequence;
    [NotSaved] private Action? _afterGlow;

    /// <summary>False while the switch animation runs.</summary>
    public bool Resetable => _resetable;

    /// <summary>True while the solved glow shows (between <see cref="PlayFeedback"/> and the end of <see cref="FeedbackFinished"/>).</summary>
    public bool IsGlowing { get; private set; }

    protected override void OnCreate()
    {
        _state = GetComponent<StateObject>();
        if (_state == null)
        {
            _inert = true;
            Log.Error(SceneObject.Path + ": the SymbolController needs a StateObject on its object; it stays inert", this);
            return;
        }
        if (HasComposite() && _state.CompositeController is { } composite)
        {
            _useSequenceForFeedback = composite.UseSequenceForFeedback;
            _feedbackSequence = composite.FeedbackSequence;
            _useTimeForFeedback = composite.UseTimeForFeedback;
            _waitTimeAfterSolvedFeedback = composite.WaitTimeAfterSolvedFeedback;
        }
        if (_useSequenceForFeedback && _feedbackSequence == null)
        {
            Log.Error(SceneObject.Path + ": the symbol's feedback sequence is missing or not a sequence; its glow stays until the puzzle ends it", this);
            _useSequenceForFeedback = false;
        }
        if (_state.States.Count > Sprites.Length || Array.IndexOf(Sprites, null) >= 0 && Sprites.Length > 0)
            Log.Error(SceneObject.Path + ": the symbol has " + Sprites.Length + " sprites for " + _state.States.Count + " states; states without a sprite keep the last one shown", this);
    }

    protected override void OnStart()
    {
        if (_animator == null) _animator = GetComponent<Animator>();
        ShowSprite(0);
        _shaderGraphValues.Clear();
        for (int i = 0; i < _rens.Count; i++) _shaderGraphValues.Add(_rens[i] != null ? _rens[i]!.GetComponent<SetShaderGraphValues>() : null);
        _resetable = true;
    }

    /// <summary>Starts the switch animation; the state object's collider stays off until it and its feedback are over.</summary>
    public void OnInteract()
    {
        if (_inert) return;
        _resetable = false;
        _state!.ToggleCollider(false);
        if (_animator != null) _animator.SetTrigger("Switch");
        else
        {
            // Without an animator there is no flip to wait for.
            OnTurnOffAnimationFinished();
            OnTurnOnAnimationFinished();
        }
    }

    /// <summary>The turn-off half ended: swap to the new state's sprite (or back to state 0 on a reset) and turn on again.</summary>
    public void OnTurnOffAnimationFinished()
    {
        if (_inert) return;
        if (_resetOnNextSwitch || OverrideResetOnNextSwitch)
        {
            ShowSprite(0);
            _state!.SetState(0);
            _resetOnNextSwitch = false;
        }
        else
        {
            ShowSprite(_state!.GetStateIndex());
        }
        _animator?.SetTrigger("SymbolSwapped");
    }

    /// <summary>The turn-on half ended: the state (or its composite) decides on the solve feedback.</summary>
    public void OnTurnOnAnimationFinished()
    {
        if (_inert) return;
        var composite = _state!.CompositeController;
        if (!HasComposite() || composite == null) PlayFeedback();
        else if (composite.ManualValueChangeNotification) _state.SetUnsolvedByComp();
        else composite.ValueChangeNotification();
    }

    /// <summary>Makes the next turn-off, or every one, return the state object to state 0.</summary>
    public void ToggleOverrideResetOnNextSwitch(bool on) => OverrideResetOnNextSwitch = on;

    /// <summary>Glows in the solved colour while solved, for at least the minimum time, then ends as set up; not solved ends the feedback at once.</summary>
    public void PlayFeedback()
    {
        if (_inert) return;
        var composite = _state!.CompositeController;
        solved = HasComposite() && composite != null ? composite.CurrentState : _state.GetState();
        if (!solved)
        {
            FeedbackFinished();
            return;
        }
        _feedbackSeq.Kill();
        _feedbackSeq = Tweens.Sequence().SetTarget(this);
        for (int i = 0; i < _rens.Count; i++)
        {
            if (_rens[i] is not { } ren) continue;
            if (_shaderGraphValues.Count > i && _shaderGraphValues[i] is { } values) values.SetEmissionInUpdate = false;
            _feedbackSeq.Join(Tweens.To(ren, GetGlow, SetGlow, SolvedColor, 0f).SetEase(Ease.OutQuad));
        }
        IsGlowing = true;
        _ps?.Stop();
        _feedbackSeq.AppendInterval(_minWaitTimeInSolvedState);
        if (_useSequenceForFeedback) _feedbackSeq.AppendCallback(_startFeedbackSequence ??= StartFeedbackSequence);
        else if (_useTimeForFeedback)
            _feedbackSeq.AppendCallback(() => Tweens.DelayedCall(_waitTimeAfterSolvedFeedback, _feedbackFinished ??= FeedbackFinished, realTime: true).SetTarget(this));
    }

    private void StartFeedbackSequence()
    {
        if (_feedbackSequence is not { } sequence || sequence == null) return; // gone with its object
        _feedbackFinished ??= FeedbackFinished;
        if (!_sequenceSubscribed)
        {
            sequence.FinishedPlaying += _feedbackFinished;
            sequence.EventForTriggersAfterInitial.AddListener(_feedbackFinished);
            _sequenceSubscribed = true;
        }
        sequence.StartSequence();
    }

    /// <summary>Ends the glow: back to the active colour (if it glowed), then the collider and particles return.</summary>
    public void FeedbackFinished()
    {
        if (_inert) return;
        if (_sequenceSubscribed && _feedbackSequence is { } sequence)
        {
            sequence.FinishedPlaying -= _feedbackFinished;
            sequence.EventForTriggersAfterInitial.RemoveListener(_feedbackFinished!);
            _sequenceSubscribed = false;
        }
        _feedbackFinishedSeq.Kill();
        _feedbackFinishedSeq = Tweens.Sequence().SetTarget(this);
        if (solved)
        {
            for (int i = 0; i < _rens.Count; i++)
            {
                if (_rens[i] is not { } ren) continue;
                var values = _shaderGraphValues.Count > i ? _shaderGraphValues[i] : null;
                var tween = Tweens.To(ren, GetGlow, SetGlow, ActiveColor, 0f).SetEase(Ease.OutQuad);
                if (values != null) tween.OnComplete(() => values.SetEmissionInUpdate = false);
                _feedbackFinishedSeq.Join(tween);
            }
        }
        _feedbackFinishedSeq.AppendCallback(_afterGlow ??= AfterGlow);
    }

    private void AfterGlow()
    {
        IsGlowing = false;
        _state!.ToggleCollider(true);
        if (_ps != null) _ps.Play();
        _resetable = true;
    }

    /// <summary>Flips the symbol back to state 0.</summary>
    public void ResetSymbol()
    {
        _resetOnNextSwitch = true;
        OnInteract();
    }

    /// <summary>False while the switch animation runs.</summary>
    public bool CanReset() => _resetable;

    /// <summary>True when the state object on this object is listed by a composite.</summary>
    public bool HasComposite() => _state != null && _state.IsUsedByComposite;

    private void ShowSprite(int index)
    {
        if (_spriteRen == null || index < 0 || index >= Sprites.Length || Sprites[index] is not { } sprite) return;
        _spriteRen.Sprite = sprite;
    }
}
