namespace Lorestone.Engine.Core;

/// <summary>One key of a <see cref="FloatCurve"/>: a time, a value and the slopes on either side.</summary>
public record struct FloatCurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
