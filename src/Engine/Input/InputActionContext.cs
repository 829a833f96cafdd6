namespace Lorestone.Engine.Input;

/// <summary>What a phase callback learns: the action, the phase it entered, the value and the timing.</summary>
public readonly struct InputActionContext
{
    internal InputActionContext(InputAction action, InputActionPhase phase, InputValue value, IInputDevice? device, InputControl? control, double time, double startTime)
    {
        Action = action;
        Phase = phase;
        Value = value;
        Device = device;
        Control = control;
        Time = time;
        StartTime = startTime;
    }

    public InputAction Action { get; }
    public InputActionPhase Phase { get; }
    public InputValue Value { get; }

    /// <summary>The device whose control drove the action, if any.</summary>
    public IInputDevice? Device { get; }

    /// <summary>The control that drove the action, if any.</summary>
    public InputControl? Control { get; }

    /// <summary>Real time of the change, in seconds since start.</summary>
    public double Time { get; }

    /// <summary>Real time the action started (for a hold: when the press began).</summary>
    public double StartTime { get; }

    /// <summary>Seconds from the start to this change.</summary>
    public double Duration => Time - StartTime;

    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    public float ReadFloat() => Value.Float;
    public Vector2 ReadVector2() => Value.Vector;
    public bool ReadButton() => Value.IsPressed;
}
