using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Input;

/// <summary>
/// An on-screen stick that drives a virtual gamepad stick, so the player's actions read it like a
/// real one: the knob follows the finger up to its range and springs back on release.
/// </summary>
public sealed class OnScreenStick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The action the stick is meant for (shown to the designer; the control path drives it).</summary>
    public string Action = "Default/Move";
    /// <summary>Canvas units the knob may leave its rest.</summary>
    public float m_MovementRange = 50f;
    /// <summary>The virtual control: a stick of the on-screen pad.</summary>
    public string m_ControlPath = "leftStick";
    [NotSaved] private InputAction? _action;
    [NotSaved] private PlayerInput? _input;
    [NotSaved] private Vector2 m_StartPos;
    [NotSaved] private Vector2 m_PointerDownPos;
    [NotSaved] private Vector2 _knob;
    [NotSaved] private ScriptedInputDevice? _pad;
    [NotSaved] private RectTransform? _rect;

    /// <summary>The value sent to the control now.</summary>
    public Vector2 Value { get; private set; }

    protected override void OnCreate()
    {
        _input = Objects.FindFirst<PlayerInput>();
        _action = _input?.Actions?.FindAction(Action);
        _rect = GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        _pad ??= ScriptedInputDevice.Gamepad("On-screen Stick");
        InputSystem.Current?.AddDevice(_pad);
    }

    protected override void OnDisable()
    {
        Send(Vector2.Zero);
        if (_pad is not null) InputSystem.Current?.RemoveDevice(_pad);
    }

    protected override void OnStart()
    {
        if (_rect is not null) m_StartPos = _rect.AnchoredPosition;
    }

    public void OnPointerDown(UIEventData data)
    {
        m_PointerDownPos = data.Position;
        _knob = data.Position;
    }

    public void OnDrag(Vector2 position, Vector2 delta)
    {
        _knob = position;
        var offset = _knob - m_PointerDownPos;
        float range = Math.Max(m_MovementRange, 1e-3f);
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        if (_rect is not null) _rect.AnchoredPosition = m_StartPos + offset;
        Send(offset / range);
    }

    public void OnEndDrag() { }

    public void OnPointerUp(UIEventData data)
    {
        if (_rect is not null) _rect.AnchoredPosition = m_StartPos;
        Send(Vector2.Zero);
    }

    private void Send(Vector2 value)
    {
        Value = value;
        _pad?.SetVector(m_ControlPath, value);
    }
}
