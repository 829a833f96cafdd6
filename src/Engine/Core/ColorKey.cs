namespace Lorestone.Engine.Core;

/// <summary>A colour at a time (0..1) of a <see cref="ColorGradient"/>; its alpha is ignored.</summary>
public record struct ColorKey(float Time, Color Color);
