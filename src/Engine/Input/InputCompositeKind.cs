namespace Lorestone.Engine.Input;

/// <summary>How a composite binding combines its parts.</summary>
public enum InputCompositeKind
{
    /// <summary>Not a composite.</summary>
    None,
    /// <summary>Four parts (up, down, left, right) make a 2D vector, normalised (WASD, arrow keys).</summary>
    Vector2D,
    /// <summary>Two parts (negative, positive) make one axis from -1 to 1.</summary>
    Axis1D,
}
