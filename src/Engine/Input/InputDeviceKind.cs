namespace Lorestone.Engine.Input;

/// <summary>The kinds of device the input system reads.</summary>
public enum InputDeviceKind { Keyboard, Mouse, Gamepad, Touchscreen }
