namespace Lorestone.Engine.Core;

/// <summary>An alpha at a time (0..1) of a <see cref="ColorGradient"/>.</summary>
public record struct AlphaKey(float Time, float Alpha);
