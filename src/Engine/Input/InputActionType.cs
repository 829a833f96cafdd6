namespace Lorestone.Engine.Input;

/// <summary>How an action turns its controls' values into phases.</summary>
public enum InputActionType
{
    /// <summary>Started and performed when pressed past the press point, cancelled when released.</summary>
    Button,
    /// <summary>Started when actuated, performed on every change, cancelled when back at rest.</summary>
    Value,
    /// <summary>Performed on every change of value, rest included; never started.</summary>
    PassThrough,
}
