namespace Lorestone.Engine.Input;

/// <summary>One finger on a touchscreen this frame. Positions are in pixels from the bottom-left corner (y up).</summary>
public readonly record struct ActiveTouch(
    int TouchId,
    int Finger,
    TouchPhase Phase,
    Vector2 Position,
    Vector2 StartPosition,
    Vector2 Delta,
    double StartTime,
    IInputDevice Device)
{
    /// <summary>The finger is down (began, moved or stationary).</summary>
    public bool IsInProgress => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
