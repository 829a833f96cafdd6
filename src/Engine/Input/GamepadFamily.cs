namespace Lorestone.Engine.Input;

/// <summary>Which button names a pad carries: PlayStation-style pads or the Xbox-style rest.</summary>
public enum GamepadFamily { Dualshock, XInput }
