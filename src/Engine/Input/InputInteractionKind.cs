namespace Lorestone.Engine.Input;

/// <summary>How a press turns into phases.</summary>
public enum InputInteractionKind
{
    /// <summary>The action type's own rule.</summary>
    Default,
    /// <summary>Performed when pressed (or, by its behaviour, when released, or both).</summary>
    Press,
    /// <summary>Started when pressed, performed when released.</summary>
    Release,
    /// <summary>Started when pressed, performed after being held for a duration, cancelled when let go.</summary>
    Hold,
}
