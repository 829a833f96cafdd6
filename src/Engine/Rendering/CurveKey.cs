namespace Lorestone.Engine.Rendering;

/// <summary>A value at a time (0..1 over a particle's life or along a line).</summary>
public readonly record struct CurveKey(float Time, float Value);
