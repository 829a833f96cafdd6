namespace Lorestone.Engine.Tweening;

/// <summary>
/// A curve drawn through keys (Hermite segments between them), as content authors give easing
/// curves. Before the first key and after the last the end values hold.
/// </summary>
public sealed class KeyedCurve : IEaseCurve
{
    private readonly CurveKey[] _keys;

    /// <summary>Makes a curve from keys in any order.</summary>
    public KeyedCurve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static KeyedCurve Linear() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    /// <summary>A smooth start and stop from (0, 0) to (1, 1).</summary>
    public static KeyedCurve EaseInOut() => new(new CurveKey(0, 0), new CurveKey(1, 1));

    /// <summary>Value of the curve at a time.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return t;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
