/*
 * Decides whether two physics shapes overlap by reducing each to world-space points and testing
 * those. Test has Corners fill one stack buffer per shape, then compares centre distance for two
 * circles, calls PolygonCircle when one shape is a circle, and Polygons otherwise. Edges are taken
 * between neighbouring points, so corners must stay in outline order and form a convex shape. No
 * state is kept between calls.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lorestone.Engine.Physics;

/// <summary>
/// Exact overlap of two solver shapes (circles, convex polygons, chain segments), touching included.
/// Our own separating-axis tests, because the library's general test builds lists on every call and
/// trigger tracking runs it every step.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>
    /// Corners copies no more vertices than this, so a polygon with more would be tested by its
    /// first 16 only.
    /// </summary>
    private const int MaxCorners = 16;

    public static bool Test(Shape a, int childA, ref ATransform xa, Shape b, int childB, ref ATransform xb)
    {
        Span<Vector2> pa = stackalloc Vector2[MaxCorners];
        Span<Vector2> pb = stackalloc Vector2[MaxCorners];
        int na = Corners(a, childA, ref xa, pa, out float ra, out bool circleA);
        int nb = Corners(b, childB, ref xb, pb, out float rb, out bool circleB);
        // Zero corners means an unhandled shape type or a chain child out of range. Leaving here
        // matters because Project reads its first point unconditionally.
        if (na == 0 || nb == 0) return false;
        // Comparing squares avoids a root, and <= counts touching: radii 1 and 2 with centres 3
        // apart give 9 <= 9.
        if (circleA && circleB) return Vector2.DistanceSquared(pa[0], pb[0]) <= (ra + rb) * (ra + rb);
        if (circleA) return PolygonCircle(pb[..nb], pa[0], ra);
        if (circleB) return PolygonCircle(pa[..na], pb[0], rb);
        return Polygons(pa[..na], pb[..nb]);
    }

    /// <summary>World corners of a polygon or segment, or the centre of a circle (with its radius).</summary>
    private static int Corners(Shape s, int child, ref ATransform xf, Span<Vector2> into, out float radius, out bool circle)
    {
        // Only a circle sets a radius; other shapes are tested by their bare corners, with no
        // margin added.
        radius = 0f;
        circle = false;
        switch (s)
        {
            case CircleShape c:
                into[0] = World(c.Position, ref xf);
                radius = c.Radius;
                circle = true;
                return 1;
            case PolygonShape p:
            {
                var v = p.Vertices;
                int n = Math.Min(v.Count, into.Length);
                for (int i = 0; i < n; i++) into[i] = World(v[i], ref xf);
                return n;
            }
            case ChainShape chain:
            {
                var v = chain.Vertices;
                // For a chain, the child index is the segment's first vertex; the other shapes
                // ignore it.
                if (child < 0 || child >= v.Count) return 0;
                into[0] = World(v[child], ref xf);
                // The last vertex joins back to the first: with 4 vertices, child 3 runs from v[3]
                // to v[0].
                into[1] = World(child + 1 < v.Count ? v[child + 1] : v[0], ref xf);
                return 2;
            }
            case EdgeShape e:
                into[0] = World(e.Vertex1, ref xf);
                into[1] = World(e.Vertex2, ref xf);
                return 2;
            default:
                return 0;
        }
    }

    private static Vector2 World(AVec v, ref ATransform xf)
    {
        var w = ATransform.Multiply(ref v, ref xf);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Convex polygon (or segment) against a circle: the closest point of the outline, or the centre inside.</summary>
    private static bool PolygonCircle(ReadOnlySpan<Vector2> poly, Vector2 center, float radius)
    {
        float r2 = radius * radius;
        // A segment must skip Contains: a centre in line with it but beyond its ends gives only
        // zero crosses, which would pass as inside.
        if (poly.Length >= 3 && Contains(poly, center)) return true;
        int edges = poly.Length == 2 ? 1 : poly.Length;
        for (int i = 0; i < edges; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Vector2.DistanceSquared(ClosestOnSegment(a, b, center), center) <= r2) return true;
        }
        return false;
    }

    /// <summary>Two convex polygons (either may be a segment): no separating axis among their edge normals.</summary>
    private static bool Polygons(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        !HasSeparatingAxis(a, a, b) && !HasSeparatingAxis(b, a, b);

    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> edgesOf, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        int edges = edgesOf.Length == 2 ? 1 : edgesOf.Length;
        for (int i = 0; i < edges; i++)
        {
            var e = edgesOf[(i + 1) % edgesOf.Length] - edgesOf[i];
            // The axis needs no normalising, since both shapes are scaled alike. Edge (2, 0) gives
            // axis (0, 2), so heights 0..1 and 3..4 project to 0..2 and 6..8, a gap.
            var axis = new Vector2(-e.Y, e.X);
            if (axis == Vector2.Zero) continue;
            Project(a, axis, out float minA, out float maxA);
            Project(b, axis, out float minB, out float maxB);
            // Strict comparisons keep shapes that merely touch from counting as separated.
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> pts, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(pts[0], axis);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d; else if (d > max) max = d;
        }
    }

    private static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        // Either winding: inside when p is on the same side of every edge.
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            // Zero means the point lies on this edge's line, which favours neither side, so points
            // on the outline count as inside.
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Coinciding ends would otherwise divide zero by zero below.
        if (len2 <= 0f) return a;
        // Clamping keeps the result between the ends: from (0, 0) to (4, 0), point (6, 3) gives 24
        // / 16 = 1.5, cut to 1, hence (4, 0).
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
