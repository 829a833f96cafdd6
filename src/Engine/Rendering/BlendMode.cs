namespace Lorestone.Engine.Rendering;

/// <summary>How a draw combines with what is already on the target.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha: the usual see-through blend.</summary>
    Alpha,
    /// <summary>Adds light: glows, sparks, halos.</summary>
    Additive,
    /// <summary>Darkens by multiplying: shadows and tints.</summary>
    Multiply,
}
