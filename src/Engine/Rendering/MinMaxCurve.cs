using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>A particle value: a constant, a random pick between two constants, a curve over life, or a random pick between two curves.</summary>
public struct MinMaxCurve
{
    public float Min;
    public float Max;
    public FloatCurve? CurveMin;
    public FloatCurve? CurveMax;
    /// <summary>Scales the curves (0, as a content file leaves it, means 1).</summary>
    public float Multiplier;

    /// <summary>One value.</summary>
    public static MinMaxCurve Constant(float value) => new() { Min = value, Max = value, Multiplier = 1f };

    /// <summary>A random value in a range, picked per particle.</summary>
    public static MinMaxCurve Random(float min, float max) => new() { Min = min, Max = max, Multiplier = 1f };

    /// <summary>A value over the particle's life.</summary>
    public static MinMaxCurve FromCurve(FloatCurve curve, float multiplier = 1f) => new() { CurveMin = curve, CurveMax = curve, Multiplier = multiplier };

    /// <summary>A random blend of two curves over the particle's life.</summary>
    public static MinMaxCurve Between(FloatCurve min, FloatCurve max, float multiplier = 1f) => new() { CurveMin = min, CurveMax = max, Multiplier = multiplier };

    public static implicit operator MinMaxCurve(float value) => Constant(value);

    /// <summary>True when nothing varies over life (constants only).</summary>
    public readonly bool IsConstant => CurveMin is null;

    /// <summary>The value at a point of life (0..1) for a particle's random number (0..1).</summary>
    public readonly float Evaluate(float life, float random)
    {
        if (CurveMin is null) return Min + (Max - Min) * random;
        float a = CurveMin.Evaluate(life);
        float b = CurveMax is null || ReferenceEquals(CurveMax, CurveMin) ? a : CurveMax.Evaluate(life);
        return (a + (b - a) * random) * (Multiplier == 0f ? 1f : Multiplier);
    }
}
