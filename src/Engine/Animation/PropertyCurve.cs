namespace Lorestone.Engine.Animation;

/// <summary>
/// Keys of one animated value: the object below the animated root (<see cref="Path"/>, empty for the
/// root), the component type by name ("Transform" and "SceneObject" included) and the member, with
/// an optional channel (".x", ".a"...). Values have 1 to 4 channels.
/// </summary>
public sealed class PropertyCurve
{
    private float[] _times = Array.Empty<float>();
    private Vector4[] _values = Array.Empty<Vector4>();

    /// <summary>Slash-separated path of the animated object below the root; empty for the root itself.</summary>
    public string Path { get; set; } = "";

    /// <summary>The component type's name (or full name); "Transform" and "SceneObject" name those.</summary>
    public string Component { get; set; } = "Transform";

    /// <summary>The field or property, with an optional channel suffix ("LocalPosition.y", "Color.a").</summary>
    public string Property { get; set; } = "";

    /// <summary>Channels per key (1 to 4).</summary>
    public int Channels { get; set; } = 1;

    /// <summary>How values move between keys.</summary>
    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;

    /// <summary>Key times in seconds, ascending.</summary>
    public ReadOnlySpan<float> Times => _times;

    /// <summary>Key values, one per time.</summary>
    public ReadOnlySpan<Vector4> Values => _values;

    /// <summary>Time of the last key.</summary>
    public float EndTime => _times.Length == 0 ? 0f : _times[^1];

    /// <summary>Replaces the keys; they are sorted by time.</summary>
    public void SetKeys(float[] times, Vector4[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("every key needs one time and one value");
        var t = (float[])times.Clone();
        var v = (Vector4[])values.Clone();
        Array.Sort(t, v);
        _times = t;
        _values = v;
    }

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public Vector4 Sample(float time)
    {
        var times = _times;
        int n = times.Length;
        if (n == 0) return Vector4.Zero;
        if (time <= times[0]) return _values[0];
        if (time >= times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float u = span <= 0f ? 1f : (time - times[lo]) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Step: return _values[lo];
            case CurveInterpolation.Smooth: u = u * u * (3f - 2f * u); break;
        }
        return Vector4.Lerp(_values[lo], _values[hi], u);
    }
}
