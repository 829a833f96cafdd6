namespace Lorestone.Engine.Input;

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase { None, Began, Moved, Stationary, Ended, Canceled }
