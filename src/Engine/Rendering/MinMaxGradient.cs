using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>A particle colour: one colour, a random blend of two, or a random point of a gradient.</summary>
public struct MinMaxGradient
{
    public Color Min;
    public Color Max;
    public ColorGradient? Gradient;

    /// <summary>One colour.</summary>
    public static MinMaxGradient Of(Color color) => new() { Min = color, Max = color };

    /// <summary>A random blend between two colours, per particle.</summary>
    public static MinMaxGradient Between(Color a, Color b) => new() { Min = a, Max = b };

    /// <summary>A random point of a gradient, per particle.</summary>
    public static MinMaxGradient FromGradient(ColorGradient gradient) => new() { Gradient = gradient, Min = Color.White, Max = Color.White };

    public static implicit operator MinMaxGradient(Color color) => Of(color);

    /// <summary>The colour for a particle's random number (0..1).</summary>
    public readonly Color Evaluate(float random) => Gradient is not null ? Gradient.Evaluate(random) : Color.Lerp(Min, Max, random);
}
