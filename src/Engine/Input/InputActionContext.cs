namespace Lorestone.Engine.Input;

/// <summary>What a phase callback learns: the action, the phase it entered, the value and the timing.</summary>
public readonly struct InputActionContext
{
    internal InputActionContext(InputAction action, InputActionPhase phase, InputValue value, IInputDevice? device, InputControl? control, double time, double startTime, bool byDisable = false)
    {
        ByDisable = byDisable;
        Action = action;
        Phase = phase;
        Value = value;
        Device = device;
        Control = control;
        Time = time;
        StartTime = startTime;
    }

    /// <summary>The action whose phase changed.</summary>
    public InputAction Action { get; }
    /// <summary>The phase it entered.</summary>
    public InputActionPhase Phase { get; }
    /// <summary>The action's value at the change.</summary>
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

    /// <summary>The action was cancelled because it (or its map) was switched off, not by the player letting go.</summary>
    public bool ByDisable { get; }

    /// <summary>The action started.</summary>
    public bool Started => Phase == InputActionPhase.Started;
    /// <summary>The action was performed.</summary>
    public bool Performed => Phase == InputActionPhase.Performed;
    /// <summary>The action was cancelled.</summary>
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The value as a float.</summary>
    public float ReadFloat() => Value.Float;
    /// <summary>The value as a 2D vector.</summary>
    public Vector2 ReadVector2() => Value.Vector;
    /// <summary>Whether the value counts as pressed.</summary>
    public bool ReadButton() => Value.IsPressed;
}
