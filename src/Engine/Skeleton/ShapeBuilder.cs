/*
 * Builds closed outlines for ellipses, capsules and rounded boxes, can soften an outline by
 * cutting its corners, and cuts outlines into triangles by ear clipping. Outlines are point arrays
 * whose last point joins the first without repeating it. Triangulation returns index triples into
 * the array it was given and may reverse that array in place, so the indices must be used with the
 * array as it stands after the call. The class keeps no state between calls.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>Outlines of the attachment shapes and their cutting into triangles.</summary>
internal static class ShapeBuilder
{
    public static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float rotation, int segments)
    {
        segments = Math.Clamp(segments, 6, 128);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var p = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            // Rotating before adding the centre turns the ellipse about its own middle rather than
            // about the origin.
            pts[i] = MathUtil.Rotate(p, rotation) + new Vector2(cx, cy);
        }
        return pts;
    }

    /// <summary>A rounded segment from one circle to another (limbs).</summary>
    public static Vector2[] Capsule(Vector2 a, Vector2 b, float ra, float rb, int segmentsPerEnd)
    {
        segmentsPerEnd = Math.Clamp(segmentsPerEnd, 3, 48);
        var dir = b - a;
        // Nearly coincident centres give no usable direction, so the axis falls back to angle 0.
        float baseAngle = dir.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(dir.Y, dir.X);
        var pts = new Vector2[(segmentsPerEnd + 1) * 2];
        int n = 0;
        for (int i = 0; i <= segmentsPerEnd; i++)
        {
            // The half circle round b runs from −90 to +90 degrees off the axis and the one round
            // a carries on from +90 to +270, so the straight sides arise from joining the two
            // arcs.
            float t = baseAngle - MathF.PI / 2 + MathF.PI * i / segmentsPerEnd;
            pts[n++] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * rb;
        }
        for (int i = 0; i <= segmentsPerEnd; i++)
        {
            float t = baseAngle + MathF.PI / 2 + MathF.PI * i / segmentsPerEnd;
            pts[n++] = a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * ra;
        }
        return pts;
    }

    public static Vector2[] RoundedBox(float cx, float cy, float w, float h, float radius, int segmentsPerCorner)
    {
        // Half the shorter side is the limit: a 10 by 4 box with radius 3 gets 2, which leaves hy
        // at 0.
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        // Zero segments still pass once through the inner loop, so a square-cornered box gets
        // exactly four points.
        segmentsPerCorner = r <= 0f ? 0 : Math.Clamp(segmentsPerCorner, 1, 32);
        var list = new List<Vector2>();
        float hx = w / 2 - r, hy = h / 2 - r;
        // The order must match the start angles below: corner c sweeps the quarter turn that
        // begins at c × 90 degrees.
        Span<Vector2> centres = stackalloc Vector2[] { new(hx, hy), new(-hx, hy), new(-hx, -hy), new(hx, -hy) };
        for (int c = 0; c < 4; c++)
        {
            float start = MathF.PI / 2 * c;
            for (int i = 0; i <= segmentsPerCorner; i++)
            {
                float t = start + (segmentsPerCorner == 0 ? 0 : MathF.PI / 2 * i / segmentsPerCorner);
                list.Add(new Vector2(cx + centres[c].X + MathF.Cos(t) * r, cy + centres[c].Y + MathF.Sin(t) * r));
            }
        }
        return list.ToArray();
    }

    /// <summary>Rounds a closed outline by cutting its corners (one pass per level).</summary>
    public static Vector2[] Smooth(Vector2[] pts, int passes)
    {
        for (int p = 0; p < passes; p++)
        {
            var next = new Vector2[pts.Length * 2];
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Each edge is replaced by its quarter points, so an edge from (0,0) to (4,0)
                // leaves (1,0) and (3,0), and each pass doubles the point count.
                next[2 * i] = Vector2.Lerp(a, b, 0.25f);
                next[2 * i + 1] = Vector2.Lerp(a, b, 0.75f);
            }
            pts = next;
        }
        return pts;
    }

    /// <summary>Makes the outline counter-clockwise and cuts it into triangles; null for a degenerate outline.</summary>
    public static int[]? Triangulate(Vector2[] pts)
    {
        if (pts.Length < 3) return null;
        // The convexity and containment tests below rely on counter-clockwise order.
        if (SignedArea(pts) < 0f) Array.Reverse(pts);
        var idx = new List<int>(pts.Length);
        for (int i = 0; i < pts.Length; i++) idx.Add(i);
        var tris = new List<int>((pts.Length - 2) * 3);
        int guard = pts.Length * pts.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool cut = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
                // A corner that turns right or runs straight is no ear, so it is skipped.
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                for (int j = 0; j < idx.Count && !inside; j++)
                {
                    int k = idx[j];
                    if (k == ia || k == ib || k == ic) continue;
                    // Another remaining point in or on the triangle blocks the cut.
                    inside = InTriangle(pts[k], a, b, c);
                }
                if (inside) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                // Only the ear's tip leaves the outline; its neighbours stay and become adjacent.
                idx.RemoveAt(i);
                cut = true;
                break;
            }
            if (!cut)
            {
                // Collinear or tangled leftovers: fan them so nothing is lost.
                for (int i = 1; i + 1 < idx.Count; i++) { tris.Add(idx[0]); tris.Add(idx[i]); tris.Add(idx[i + 1]); }
                return tris.ToArray();
            }
        }
        if (idx.Count == 3) { tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]); }
        return tris.Count == 0 ? null : tris.ToArray();
    }

    private static float SignedArea(Vector2[] pts)
    {
        float s = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            // Shoelace sum, positive for counter-clockwise: (0,0), (1,0), (0,1) gives 0.5.
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2f;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// Holds only for a counter-clockwise triangle; points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
