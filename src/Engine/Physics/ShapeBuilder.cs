using Lorestone.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Lorestone.Engine.Physics;

/// <summary>
/// Turns a collider's shapes, given in its object's local space (offset included), into solver shapes in
/// the space of the body they attach to: the object's scale is baked in, the body's pose is not.
/// </summary>
internal sealed class ShapeBuilder
{
    private const float MinExtent = 0.0005f;
    private Transform _collider = null!;
    private Vector2 _bodyPosition;
    private float _bodyCos = 1f, _bodySin;

    /// <summary>The shapes built so far.</summary>
    public List<Shape> Shapes { get; } = new();

    /// <summary>Problems found while building (degenerate polygons), for the log.</summary>
    public string? Problem { get; private set; }

    public void Begin(Transform collider, Vector2 bodyPosition, float bodyRotationDegrees)
    {
        _collider = collider;
        _bodyPosition = bodyPosition;
        float r = bodyRotationDegrees * MathUtil.Deg2Rad;
        _bodyCos = MathF.Cos(r);
        _bodySin = MathF.Sin(r);
        Shapes.Clear();
        Problem = null;
    }

    /// <summary>Maps a point of the collider's local space into the body's space.</summary>
    public Vector2 ToBody(Vector2 local)
    {
        var w = _collider.TransformPoint(new Vector3(local, 0f));
        float dx = w.X - _bodyPosition.X, dy = w.Y - _bodyPosition.Y;
        return new Vector2(dx * _bodyCos + dy * _bodySin, -dx * _bodySin + dy * _bodyCos);
    }

    /// <summary>The larger of the object's two scale factors, for radii.</summary>
    public float RadiusScale
    {
        get
        {
            var s = _collider.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public void AddCircle(Vector2 localCenter, float radius, float density)
    {
        float r = radius * RadiusScale;
        if (!(r > MinExtent)) { Problem = "a circle with no radius"; return; }
        var c = ToBody(localCenter);
        Shapes.Add(new CircleShape(r, density) { Position = new AVec(c.X, c.Y) });
    }

    /// <summary>Adds a convex polygon (any winding); more than the solver's vertex limit is split into a fan.</summary>
    public void AddConvex(ReadOnlySpan<Vector2> local, float density)
    {
        var verts = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++)
        {
            var p = ToBody(local[i]);
            verts.Add(new AVec(p.X, p.Y));
        }
        AddBodySpacePolygon(verts, density);
    }

    /// <summary>Adds any simple polygon; concave ones are split into convex pieces.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> local, float density)
    {
        if (local.Length < 3) { Problem = "a polygon with fewer than 3 points"; return; }
        var verts = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++)
        {
            var p = ToBody(local[i]);
            verts.Add(new AVec(p.X, p.Y));
        }
        RemoveDuplicates(verts, closed: true);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < MinExtent * MinExtent) { Problem = "a polygon with no area"; return; }
        verts.ForceCounterClockWise();
        if (verts.IsConvex())
        {
            AddBodySpacePolygon(verts, density);
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Problem = "a polygon that could not be split into convex pieces (" + e.Message + ")";
            return;
        }
        foreach (var piece in pieces) AddBodySpacePolygon(piece, density);
    }

    /// <summary>Adds a chain of edges (open, or closed into a loop).</summary>
    public void AddChain(ReadOnlySpan<Vector2> local, bool loop, float density)
    {
        var verts = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++)
        {
            var p = ToBody(local[i]);
            verts.Add(new AVec(p.X, p.Y));
        }
        RemoveDuplicates(verts, closed: loop);
        if (verts.Count < 2 || (loop && verts.Count < 3)) { Problem = "an edge chain with fewer than 2 distinct points"; return; }
        var chain = new ChainShape(verts, loop);
        chain.Density = density;
        Shapes.Add(chain);
    }

    private void AddBodySpacePolygon(Vertices verts, float density)
    {
        RemoveDuplicates(verts, closed: true);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < MinExtent * MinExtent) { Problem = "a polygon with no area"; return; }
        verts.ForceCounterClockWise();
        int max = ASettings.MaxPolygonVertices;
        if (verts.Count <= max)
        {
            Shapes.Add(new PolygonShape(verts, density));
            return;
        }
        // A convex piece with too many corners: a fan of triangles from its first corner.
        for (int i = 1; i + 1 < verts.Count; i++)
        {
            var tri = new Vertices(3) { verts[0], verts[i], verts[i + 1] };
            if (MathF.Abs(tri.GetSignedArea()) > MinExtent * MinExtent) Shapes.Add(new PolygonShape(tri, density));
        }
    }

    private static void RemoveDuplicates(Vertices verts, bool closed)
    {
        for (int i = verts.Count - 1; i >= 0 && verts.Count > 1; i--)
        {
            if (!closed && i == verts.Count - 1) continue;
            var a = verts[i];
            var b = verts[(i + 1) % verts.Count];
            if (MathF.Abs(a.X - b.X) < MinExtent && MathF.Abs(a.Y - b.Y) < MinExtent) verts.RemoveAt(i);
        }
    }
}
