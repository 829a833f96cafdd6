namespace Lorestone.Engine.Input;

/// <summary>What a control reports.</summary>
public enum InputControlKind
{
    /// <summary>0 released to 1 pressed (analog triggers report values between).</summary>
    Button,
    /// <summary>One signed or unsigned value.</summary>
    Axis,
    /// <summary>A thumbstick: a 2D vector with a radial dead zone.</summary>
    Stick,
    /// <summary>Any other 2D vector (d-pad, pointer position, deltas).</summary>
    Vector2,
}
