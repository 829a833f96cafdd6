using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>Colours over 0..1 (alpha included), blended straight between keys.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = keys.Length == 0 ? [new GradientKey(0, Color.White)] : (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys, by time.</summary>
    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0, from), new GradientKey(1, to));

    /// <summary>The colour at a time (clamped to the first and last key).</summary>
    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Color;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        return Color.Lerp(a.Color, b.Color, span > 0 ? (t - a.Time) / span : 1f);
    }
}
