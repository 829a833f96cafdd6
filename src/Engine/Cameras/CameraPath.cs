using Lorestone.Engine.Core;

namespace Lorestone.Engine.Cameras;

/// <summary>
/// A smooth path through waypoints (local to its object), measured in world distance, that a dolly
/// cart rides along. The curve passes through every waypoint (centripetal-free Catmull-Rom).
/// </summary>
public sealed class CameraPath : Component
{
    private const int SamplesPerSegment = 24;

    /// <summary>The points the path passes through, in the path object's local space.</summary>
    public List<Vector3> Waypoints = new();

    /// <summary>Join the last waypoint back to the first.</summary>
    public bool Looped;

    private float[] _lengths = Array.Empty<float>(); // cumulative distance at each sample
    private int _builtVersion = -1;
    private int _builtCount = -1;
    private bool _builtLooped;

    /// <summary>Total length in world units.</summary>
    public float PathLength
    {
        get
        {
            EnsureTable();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>Rebuild the distance table after editing <see cref="Waypoints"/> in place.</summary>
    public void InvalidateDistances() => _builtVersion = -1;

    /// <summary>The world point at a distance along the path (clamped, or wrapped when looped).</summary>
    public Vector3 EvaluatePositionAtDistance(float distance)
    {
        EnsureTable();
        int n = Waypoints.Count;
        if (n == 0) return Transform.Position;
        if (n == 1) return Transform.TransformPoint(Waypoints[0]);
        float total = _lengths[^1];
        if (total <= 0f) return Transform.TransformPoint(Waypoints[0]);
        distance = Looped ? ((distance % total) + total) % total : Math.Clamp(distance, 0f, total);

        // Binary search the sample span holding the distance, then interpolate within it.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        float u = (lo + f) / SamplesPerSegment;
        return Transform.TransformPoint(EvaluateLocal(u));
    }

    /// <summary>The world point at a fraction (0..1) of the path's length.</summary>
    public Vector3 EvaluatePositionAtFraction(float fraction) => EvaluatePositionAtDistance(fraction * PathLength);

    // u runs from 0 to the number of segments; each whole step is one waypoint to the next.
    private Vector3 EvaluateLocal(float u)
    {
        int n = Waypoints.Count;
        int segments = Looped ? n : n - 1;
        u = Math.Clamp(u, 0f, segments);
        int s = Math.Min((int)u, segments - 1);
        float t = u - s;
        Vector3 p0 = Point(s - 1), p1 = Point(s), p2 = Point(s + 1), p3 = Point(s + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Point(int i)
    {
        int n = Waypoints.Count;
        if (Looped) return Waypoints[((i % n) + n) % n];
        // The ends are extended straight so the curve starts and stops without a hook.
        if (i < 0) return 2f * Waypoints[0] - Waypoints[1];
        if (i >= n) return 2f * Waypoints[n - 1] - Waypoints[n - 2];
        return Waypoints[i];
    }

    private void EnsureTable()
    {
        int version = Transform.Version;
        if (version == _builtVersion && Waypoints.Count == _builtCount && Looped == _builtLooped) return;
        _builtVersion = version;
        _builtCount = Waypoints.Count;
        _builtLooped = Looped;
        int n = Waypoints.Count;
        if (n < 2) { _lengths = new float[n == 1 ? 1 : 0]; return; }
        int segments = Looped ? n : n - 1;
        int samples = segments * SamplesPerSegment + 1;
        if (_lengths.Length != samples) _lengths = new float[samples];
        var prev = Transform.TransformPoint(EvaluateLocal(0f));
        _lengths[0] = 0f;
        for (int i = 1; i < samples; i++)
        {
            var p = Transform.TransformPoint(EvaluateLocal((float)i / SamplesPerSegment));
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }
}
