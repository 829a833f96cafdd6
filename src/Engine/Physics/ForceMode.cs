namespace Lorestone.Engine.Physics;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force over the next physics step (mass × units per second²).</summary>
    Force,
    /// <summary>An instant change of momentum (mass × units per second).</summary>
    Impulse,
}
