namespace Lorestone.Engine.Skeleton;

/// <summary>
/// The keys of one property of a skeleton over time. Values between keys follow each key's curve;
/// before the first key the first value holds, after the last the last.
/// </summary>
public abstract class Timeline
{
    private readonly CurveType[] _curves;
    private readonly float[] _bezier; // four control values per key

    protected Timeline(TimelineKind kind, int target, int keyCount)
    {
        Kind = kind;
        Target = target;
        Times = new float[keyCount];
        _curves = new CurveType[keyCount];
        _bezier = new float[keyCount * 4];
    }

    /// <summary>What is keyed.</summary>
    public TimelineKind Kind { get; }
    /// <summary>Index of the keyed bone or slot (0 for the draw order).</summary>
    public int Target { get; }
    /// <summary>Key times, ascending, seconds.</summary>
    public float[] Times { get; }
    /// <summary>Identifies the keyed property across animations: kind and target.</summary>
    public int PropertyId => MakePropertyId(Kind, Target);
    /// <summary>Number of keys.</summary>
    public int KeyCount => Times.Length;
    /// <summary>Time of the last key.</summary>
    public float Duration => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>The property id of a kind and target.</summary>
    public static int MakePropertyId(TimelineKind kind, int target) => ((int)kind << 20) | target;

    /// <summary>Sets the curve that leads from a key to the next.</summary>
    public void SetCurve(int key, CurveType type, float cx1 = 0f, float cy1 = 0f, float cx2 = 1f, float cy2 = 1f)
    {
        _curves[key] = type;
        int b = key * 4;
        _bezier[b] = Math.Clamp(cx1, 0f, 1f);
        _bezier[b + 1] = cy1;
        _bezier[b + 2] = Math.Clamp(cx2, 0f, 1f);
        _bezier[b + 3] = cy2;
    }

    /// <summary>The curve that leads from a key to the next.</summary>
    public CurveType GetCurve(int key) => _curves[key];

    /// <summary>Poses the property at a time, blending by alpha from its current value.</summary>
    public abstract void Apply(SkeletonPose pose, float time, float alpha);

    /// <summary>Moves the property toward the value it had before its track was applied.</summary>
    public abstract void FadeToBase(SkeletonPose pose, PoseSnapshot snapshot, float alpha);

    /// <summary>The last key at or before a time, or −1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        var times = Times;
        if (times.Length == 0 || time < times[0]) return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Eased progress (0..1, a Bézier may overshoot) from a key to the next at a time.</summary>
    protected float Progress(int key, float time)
    {
        float t0 = Times[key], t1 = Times[key + 1];
        float p = t1 <= t0 ? 1f : Math.Clamp((time - t0) / (t1 - t0), 0f, 1f);
        switch (_curves[key])
        {
            case CurveType.Stepped: return 0f;
            case CurveType.Bezier:
                int b = key * 4;
                return Bezier(p, _bezier[b], _bezier[b + 1], _bezier[b + 2], _bezier[b + 3]);
            default: return p;
        }
    }

    /// <summary>y of the cubic from (0,0) to (1,1) with control points (x1,y1), (x2,y2) where its x is <paramref name="x"/>.</summary>
    internal static float Bezier(float x, float x1, float y1, float x2, float y2)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        // x(t) is monotonic for control x in [0,1]: bisect, then a few Newton steps.
        float lo = 0f, hi = 1f, t = x;
        for (int i = 0; i < 20; i++)
        {
            float xt = Cubic(t, x1, x2);
            if (MathF.Abs(xt - x) < 1e-6f) break;
            if (xt < x) lo = t; else hi = t;
            t = (lo + hi) * 0.5f;
        }
        return Cubic(t, y1, y2);
    }

    private static float Cubic(float t, float p1, float p2)
    {
        float u = 1f - t;
        return 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t;
    }
}
