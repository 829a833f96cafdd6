namespace Lorestone.Engine.Core;

/// <summary>A colour at a time (0..1) of a <see cref="Gradient"/>; its alpha is ignored.</summary>
public record struct GradientColorKey(float Time, Color Color);
