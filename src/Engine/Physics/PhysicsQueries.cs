using Lorestone.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using AComplex = nkast.Aether.Physics2D.Common.Complex;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Lorestone.Engine.Physics;

/// <summary>
/// Ray casts and overlap tests against the colliders in the world, filtered by a layer mask. Rays are
/// given by origin, direction and length; a ray that starts inside a collider reports it at distance 0
/// only while <see cref="PhysicsSettings.QueriesStartInColliders"/> is on, and otherwise ignores it.
/// </summary>
public sealed class PhysicsQueries
{
    private const float MaxDistance = 1e6f;
    private readonly PhysicsSystem _system;
    private readonly RayCastReportFixtureDelegate _rayFirst, _rayAll;
    private readonly QueryReportFixtureDelegate _pointQuery, _shapeQuery;
    private readonly List<Collider> _startInside = new();
    private readonly List<Collider> _checkedOutside = new();
    private bool _startInsideKnown;
    private readonly List<Collider> _found = new();
    private readonly PolygonShape _box;
    private readonly CircleShape _circle = new(1f, 0f);

    // State of the query in progress (queries do not nest).
    private int _mask;
    private bool _hitTriggers;
    private RaycastHit _best;
    private List<RaycastHit>? _hits;
    private AVec _point;
    private Shape? _shape;
    private ATransform _shapeXf;
    private Vector2 _rayOrigin, _rayDirection;
    private float _rayLength;
    private bool _stopAtFirst;

    internal PhysicsQueries(PhysicsSystem system)
    {
        _system = system;
        _rayFirst = RayFirstCallback;
        _rayAll = RayAllCallback;
        _pointQuery = PointCallback;
        _shapeQuery = ShapeCallback;
        var square = new Vertices(4) { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        _box = new PolygonShape(square, 0f);
        SetBox(Vector2.One);
    }

    /// <summary>Optional recorder of the last step's rays, for the debug view.</summary>
    public RayRecorder? Recorder { get; set; }

    private PhysicsSettings Settings => _system.Settings;

    /// <summary>The nearest collider along a ray (a default hit when none).</summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        if (!PrepareRay(origin, direction, distance, layerMask)) return default;
        _best = default;
        float bestFraction = float.MaxValue;
        if (_startInsideKnown && _startInside.Count > 0)
        {
            // Inside a collider: that collider is the hit, at the origin.
            var c = _startInside[0];
            _best = new RaycastHit(c, origin, -_rayDirection, 0f, 0f);
            Record(origin, origin, true);
            return _best;
        }
        _system.World.RayCast(_rayFirst, ToA(origin), ToA(origin + _rayDirection * _rayLength));
        if (_best.Hit) bestFraction = _best.Fraction;
        Record(origin, _best.Hit ? _best.Point : origin + _rayDirection * MathF.Min(_rayLength, 1000f), _best.Hit);
        return _best;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, distance, layerMask)) return 0;
        if (_startInsideKnown)
            for (int i = 0; i < _startInside.Count; i++) results.Add(new RaycastHit(_startInside[i], origin, -_rayDirection, 0f, 0f));
        _hits = results;
        _system.World.RayCast(_rayAll, ToA(origin), ToA(origin + _rayDirection * _rayLength));
        _hits = null;
        SortByDistance(results);
        Record(origin, origin + _rayDirection * MathF.Min(_rayLength, 1000f), results.Count > 0);
        return results.Count;
    }

    /// <summary>A collider containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
    {
        _found.Clear();
        _stopAtFirst = true;
        CollectAtPoint(point, layerMask, _found);
        return _found.Count > 0 ? _found[0] : null;
    }

    /// <summary>Every collider containing the point, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = Layers.Everything)
    {
        results.Clear();
        _stopAtFirst = false;
        CollectAtPoint(point, layerMask, results);
        return results.Count;
    }

    /// <summary>A collider overlapping a box (centre, size, rotation in degrees), or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = Layers.Everything)
    {
        _found.Clear();
        _stopAtFirst = true;
        SetBox(size);
        CollectOverlapping(_box, center, angle, layerMask, _found);
        return _found.Count > 0 ? _found[0] : null;
    }

    /// <summary>Every collider overlapping a box, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider> results, int layerMask = Layers.Everything)
    {
        results.Clear();
        _stopAtFirst = false;
        SetBox(size);
        CollectOverlapping(_box, center, angle, layerMask, results);
        return results.Count;
    }

    /// <summary>A collider overlapping a circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.Everything)
    {
        _found.Clear();
        _stopAtFirst = true;
        _circle.Radius = MathF.Max(radius, 0.0001f);
        CollectOverlapping(_circle, center, 0f, layerMask, _found);
        return _found.Count > 0 ? _found[0] : null;
    }

    /// <summary>Every collider overlapping a circle, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, int layerMask = Layers.Everything)
    {
        results.Clear();
        _stopAtFirst = false;
        _circle.Radius = MathF.Max(radius, 0.0001f);
        CollectOverlapping(_circle, center, 0f, layerMask, results);
        return results.Count;
    }

    // ----- rays -----

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!PhysicsBody.IsFinite(origin) || !PhysicsBody.IsFinite(direction) || float.IsNaN(distance)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(distance > 0f)) return false;
        if (Settings.AutoSyncTransforms) _system.SyncTransforms();
        _rayOrigin = origin;
        _rayDirection = direction / len;
        _rayLength = MathF.Min(distance, MaxDistance);
        _mask = layerMask;
        _hitTriggers = Settings.QueriesHitTriggers;
        // With the setting on, the colliders holding the origin are the hit and need a point query; with
        // it off they are ignored, which only colliders the ray actually hits need checking for.
        _startInside.Clear();
        _checkedOutside.Clear();
        _startInsideKnown = Settings.QueriesStartInColliders;
        if (_startInsideKnown)
        {
            _stopAtFirst = false;
            CollectAtPoint(origin, layerMask, _startInside);
        }
        return true;
    }

    /// <summary>True when the ray's origin lies inside the collider (decided once per collider and query).</summary>
    private bool HoldsOrigin(Collider c)
    {
        if (_startInside.Contains(c)) return true;
        if (_startInsideKnown || _checkedOutside.Contains(c)) return false;
        if (c.OverlapPoint(_rayOrigin)) { _startInside.Add(c); return true; }
        _checkedOutside.Add(c);
        return false;
    }

    private float RayFirstCallback(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !Accept(c) || HoldsOrigin(c)) return -1f;
        _best = new RaycastHit(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction);
        return fraction;
    }

    private float RayAllCallback(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !Accept(c) || HoldsOrigin(c)) return -1f;
        var hits = _hits!;
        var hit = new RaycastHit(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction);
        // A collider made of several pieces is reported once, at its nearest piece.
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider != c) continue;
            if (fraction < hits[i].Fraction) hits[i] = hit;
            return 1f;
        }
        hits.Add(hit);
        return 1f;
    }

    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    private void Record(Vector2 from, Vector2 to, bool hit) => Recorder?.Add(from, to, hit);

    // ----- overlaps -----

    private void CollectAtPoint(Vector2 point, int layerMask, List<Collider> into)
    {
        if (!PhysicsBody.IsFinite(point)) return;
        _mask = layerMask;
        _hitTriggers = Settings.QueriesHitTriggers;
        _point = ToA(point);
        _hits = null;
        _collectInto = into;
        var aabb = new AAabb(new AVec(point.X - 0.0001f, point.Y - 0.0001f), new AVec(point.X + 0.0001f, point.Y + 0.0001f));
        _system.World.QueryAABB(_pointQuery, ref aabb);
        _collectInto = null;
    }

    private List<Collider>? _collectInto;

    private bool PointCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !Accept(c)) return true;
        var into = _collectInto!;
        if (into.Contains(c)) return true;
        if (!fixture.TestPoint(ref _point)) return true;
        into.Add(c);
        return !_stopAtFirst;
    }

    private void CollectOverlapping(Shape shape, Vector2 center, float angle, int layerMask, List<Collider> into)
    {
        if (!PhysicsBody.IsFinite(center) || !float.IsFinite(angle)) return;
        if (Settings.AutoSyncTransforms) _system.SyncTransforms();
        _mask = layerMask;
        _hitTriggers = Settings.QueriesHitTriggers;
        _shape = shape;
        _shapeXf = new ATransform(ToA(center), AComplex.FromAngle(angle * MathUtil.Deg2Rad));
        _collectInto = into;
        shape.ComputeAABB(out AAabb aabb, ref _shapeXf, 0);
        _system.World.QueryAABB(_shapeQuery, ref aabb);
        _collectInto = null;
        _shape = null;
    }

    private bool ShapeCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !Accept(c)) return true;
        var into = _collectInto!;
        if (into.Contains(c)) return true;
        fixture.Body.GetTransform(out ATransform xf);
        var s = fixture.Shape;
        for (int child = 0; child < s.ChildCount; child++)
        {
            if (!ShapeOverlap.Test(_shape!, 0, ref _shapeXf, s, child, ref xf)) continue;
            into.Add(c);
            return !_stopAtFirst;
        }
        return true;
    }

    private bool Accept(Collider c) =>
        (_mask & (1 << (c.Layer & 31))) != 0 && (_hitTriggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    /// <summary>Reshapes the cached query box in place (no new solver shape per query).</summary>
    private void SetBox(Vector2 size)
    {
        float hx = MathF.Max(MathF.Abs(size.X) * 0.5f, 0.0001f), hy = MathF.Max(MathF.Abs(size.Y) * 0.5f, 0.0001f);
        var v = _box.Vertices;
        var n = _box.Normals;
        v[0] = new AVec(-hx, -hy); v[1] = new AVec(hx, -hy); v[2] = new AVec(hx, hy); v[3] = new AVec(-hx, hy);
        n[0] = new AVec(0, -1); n[1] = new AVec(1, 0); n[2] = new AVec(0, 1); n[3] = new AVec(-1, 0);
    }

    private static AVec ToA(Vector2 v) => new(v.X, v.Y);
}
