namespace Lorestone.Engine.Rendering;

/// <summary>A float over 0..1 through keys, eased between them (smooth) or straight (linear).</summary>
public sealed class Curve
{
    private CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        _keys = keys.Length == 0 ? [new CurveKey(0, 1)] : (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Ease between keys instead of straight lines.</summary>
    public bool Smooth { get; set; }

    /// <summary>The keys, by time.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0, value));

    /// <summary>A straight line from one value at 0 to another at 1.</summary>
    public static Curve Linear(float from, float to) => new(new CurveKey(0, from), new CurveKey(1, to));

    /// <summary>Up from 0, hold, and down to 0 again: fades particles in and out.</summary>
    public static Curve FadeInOut(float inEnd = 0.2f, float outStart = 0.7f) =>
        new(new CurveKey(0, 0), new CurveKey(inEnd, 1), new CurveKey(outStart, 1), new CurveKey(1, 0)) { Smooth = true };

    /// <summary>The value at a time (clamped to the first and last key).</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        float u = span > 0 ? (t - a.Time) / span : 1f;
        if (Smooth) u = u * u * (3f - 2f * u);
        return a.Value + (b.Value - a.Value) * u;
    }
}
