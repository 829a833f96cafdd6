using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Effects;

namespace Lorestone.Game.World;

/// <summary>
/// The glowing switch most puzzles use: an interaction raises its event; its look (active, inactive,
/// solved) is a highlight whose glow colour, breathing and particles follow the state, and whether
/// the character can reach it follows the look.
/// </summary>
public sealed class InteractablePuzzleTrigger : InteractableTrigger
{
    private const string EmissionColor = SetShaderGraphValues.EmissionColorProperty;
    private const string ActiveBool = "Active";
    private const float InactiveFadeSeconds = 0.35f;

    private static readonly Func<object, Color> GetGlow = static o => ((SetShaderGraphValues)o).GetEmissionColor();
    private static readonly Action<object, Color> SetGlow = static (o, c) => ((SetShaderGraphValues)o).SetEmissionColor(c);
    private static readonly Func<object, Color> GetMaterialGlow = static o => ((Renderer)o).Material.GetColor(EmissionColor);
    private static readonly Action<object, Color> SetMaterialGlow = static (o, c) => ((Renderer)o).Material.SetColor(EmissionColor, c);

    /// <summary>The current look.</summary>
    [NotSaved] private InteractableState _interactableState;
    [EditorField] private SpriteRenderer? _highlight = default;
    [NotSaved] private Animator? _animator;
    [EditorField] private Color _activeColor = Color.White;
    [EditorField] private Color _solvedColor = Color.White;
    /// <summary>Shows the emitter field in the editor; the emitter plays whenever it is set.</summary>
    public bool PlaySoundFromEmitter;
    [EditorField] private AudioEmitter? _emitter = default;
    [NotSaved] private Collider? _col;
    [NotSaved] private SetShaderGraphValues? _graphValues;
    [NotSaved] private ParticleSystem? _ps;
    [NotSaved] private bool _stateChanged;

    [NotSaved] private Action? _playParticles;

    protected override void BeforeFirstFrame()
    {
        if (_highlight == null)
        {
            Log.Error(SceneObject.Path + ": the puzzle trigger has no highlight; it works without a look", this);
        }
        else
        {
            _animator = _highlight.GetComponent<Animator>();
            _graphValues = _animator != null ? _animator.GetComponent<SetShaderGraphValues>() : null;
            _ps = _highlight.GetComponentInChildren<ParticleSystem>();
        }
        _col = GetComponent<Collider>();
        StartEvent.Invoke();
    }

    public override void OnInteract()
    {
        TriggerEvent.Invoke();
        if (_emitter != null) _emitter.Play();
    }

    /// <summary>The active look: breathing, the active glow, reachable.</summary>
    public void SetActive()
    {
        _interactableState = InteractableState.Active;
        _animator?.SetBool(ActiveBool, true);
        if (_graphValues != null)
            Tweens.Sequence().Append(Tweens.To(_graphValues, GetGlow, SetGlow, _activeColor, 0f).SetEase(Ease.OutQuad));
        SetCollider(true);
    }

    /// <summary>The inactive look: resting, the glow fading back, out of reach.</summary>
    public void SetInactive()
    {
        _interactableState = InteractableState.Inactive;
        _animator?.SetBool(ActiveBool, false);
        if (_highlight != null)
            Tweens.Sequence().Append(Tweens.To(_highlight, GetMaterialGlow, SetMaterialGlow, _activeColor, InactiveFadeSeconds).SetEase(Ease.InOutSine));
        SetCollider(false);
        _stateChanged = false;
    }

    /// <summary>The solved look: the solved glow and its particles; out of reach.</summary>
    public void SetSolved() => SetSolvedAndReturnSeq();

    /// <summary>As <see cref="SetSolved"/>, returning the look's sequence so a puzzle can join it into its own.</summary>
    public Sequence SetSolvedAndReturnSeq()
    {
        _interactableState = InteractableState.Solved;
        _animator?.SetBool(ActiveBool, true);
        var seq = Tweens.Sequence();
        if (_graphValues != null) seq.Append(Tweens.To(_graphValues, GetGlow, SetGlow, _solvedColor, 0f).SetEase(Ease.OutQuad));
        seq.AppendCallback(_playParticles ??= PlayParticles);
        SetCollider(false);
        return seq;
    }

    /// <summary>Shows a look; <see cref="InteractableState.None"/> changes nothing.</summary>
    public void SetInteractableState(InteractableState state)
    {
        switch (state)
        {
            case InteractableState.Active: SetActive(); break;
            case InteractableState.Inactive: SetInactive(); break;
            case InteractableState.Solved: SetSolved(); break;
        }
    }

    /// <summary>The current look.</summary>
    public InteractableState GetState() => _interactableState;

    /// <summary>Alternates between the active look and the inactive look; both stay reachable.</summary>
    public void NextInteractableState()
    {
        if (_stateChanged)
        {
            SetInactive();
            _stateChanged = false;
            SetCollider(true);
        }
        else
        {
            SetActive();
            _stateChanged = true;
        }
    }

    /// <summary>Switches whether the character can reach the trigger; the look stays.</summary>
    public void ToggleInteractable(bool interactable) => SetCollider(interactable);

    private void SetCollider(bool on)
    {
        _col ??= GetComponent<Collider>();
        if (_col != null) _col.Enabled = on;
    }

    private void PlayParticles()
    {
        if (_ps != null) _ps.Play();
    }
}
