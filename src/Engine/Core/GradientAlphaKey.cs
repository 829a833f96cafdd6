namespace Lorestone.Engine.Core;

/// <summary>An alpha at a time (0..1) of a <see cref="Gradient"/>.</summary>
public record struct GradientAlphaKey(float Time, float Alpha);
