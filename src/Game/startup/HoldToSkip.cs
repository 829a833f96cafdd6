using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Startup;

/// <summary>
/// Holding the interaction skips a cinematic: the first press shows the hint (so a stray tap never
/// skips), and a hold of <see cref="HoldSeconds"/> raises <see cref="OnSkip"/> once. The hint fades
/// again a while after the button is let go.
/// </summary>
public sealed class HoldToSkip : Behaviour
{
    /// <summary>The action held, as "Map/Action".</summary>
    public string ActionName = "Default/Action";
    /// <summary>Seconds of holding that skip.</summary>
    public float HoldSeconds = 1.5f;
    /// <summary>Seconds the hint stays after the button is let go.</summary>
    public float HintSeconds = 3f;
    /// <summary>Seconds the hint takes to fade in or out.</summary>
    public float FadeSeconds = 0.3f;
    /// <summary>Raised once, when the hold is complete.</summary>
    public EditorEvent OnSkip = new();
    [EditorField] private UIGroup? _hint = null;
    [EditorField] private Image? _fill = null;
    [NotSaved] private InputAction? _action;
    [NotSaved] private float _held;
    [NotSaved] private float _sinceRelease = float.PositiveInfinity;
    [NotSaved] private bool _skipped;
    [NotSaved] private bool _hintShown;

    /// <summary>Seconds the button has been held so far.</summary>
    public float Held => _held;

    /// <summary>The hint has been shown (after the first press).</summary>
    public bool HintShown => _hintShown;

    /// <summary>The skip has happened.</summary>
    public bool Skipped => _skipped;

    protected override void OnStart()
    {
        if (_hint != null) _hint.Alpha = 0f;
        SetFill(0f);
    }

    protected override void OnUpdate()
    {
        if (_action is null)
        {
            _action = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions?.FindAction(ActionName);
            if (_action is null) return;
        }
        float dt = GameTime.UnscaledDeltaTime;
        bool pressed = !_skipped && _action.IsPressed;
        if (pressed)
        {
            _hintShown = true;
            _sinceRelease = 0f;
            _held += dt;
            if (_held >= HoldSeconds)
            {
                _skipped = true;
                OnSkip.Invoke();
            }
        }
        else
        {
            _held = 0f;
            _sinceRelease += dt;
        }
        SetFill(HoldSeconds > 0f ? Math.Clamp(_held / HoldSeconds, 0f, 1f) : 1f);
        if (_hint != null)
        {
            float target = _hintShown && _sinceRelease < HintSeconds && !_skipped ? 1f : 0f;
            float step = FadeSeconds > 0f ? dt / FadeSeconds : 1f;
            _hint.Alpha = target > _hint.Alpha ? MathF.Min(target, _hint.Alpha + step) : MathF.Max(target, _hint.Alpha - step);
        }
    }

    private void SetFill(float amount)
    {
        if (_fill != null) _fill.FillAmount = amount;
    }
}
