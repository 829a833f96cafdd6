namespace Lorestone.Engine.Core;

/// <summary>One key of a <see cref="Curve"/>: a time, a value and the slopes on either side.</summary>
public record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
