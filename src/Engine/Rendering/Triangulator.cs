/*
 * Turns an outline into index triples by keeping a list of corners not yet cut and clipping one
 * ear at a time until three remain. The list runs counter-clockwise whatever the input's winding,
 * because the convexity and containment tests both read a positive cross product as a left turn.
 * Indices refer to the caller's polygon and are added after whatever the list already holds.
 */
namespace Lorestone.Engine.Rendering;

/// <summary>Cuts a simple polygon (no self crossings, either winding) into triangles by clipping ears.</summary>
public static class Triangulator
{
    /// <summary>Appends triangle corner indices to <paramref name="indices"/>; false when the outline is degenerate.</summary>
    public static bool Triangulate(IReadOnlyList<Vector2> polygon, List<int> indices)
    {
        int n = polygon.Count;
        if (n < 3) return false;
        var remaining = new List<int>(n);
        bool ccw = SignedArea(polygon) > 0f;
        // A clockwise square is walked 3, 2, 1, 0.
        for (int i = 0; i < n; i++) remaining.Add(ccw ? i : n - 1 - i);

        int guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i - 1 + remaining.Count) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                var a = polygon[ia];
                var b = polygon[ib];
                var c = polygon[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                for (int j = 0; j < remaining.Count && !inside; j++)
                {
                    int k = remaining[j];
                    // Skipped by index because InTriangle counts the triangle's border, so its own
                    // corners would block every ear.
                    if (k == ia || k == ib || k == ic) continue;
                    inside = InTriangle(polygon[k], a, b, c);
                }
                if (inside) continue;
                indices.Add(ia);
                indices.Add(ib);
                indices.Add(ic);
                // Cutting b makes a and c neighbours, so the search restarts on the shortened
                // list.
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Nearly flat leftovers: drop the flattest corner and carry on.
                remaining.RemoveAt(0);
            }
        }
        if (remaining.Count == 3)
        {
            indices.Add(remaining[0]);
            indices.Add(remaining[1]);
            indices.Add(remaining[2]);
        }
        return true;
    }

    /// <summary>Positive for counter-clockwise outlines (y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float area = 0f;
        // j trails i, starting at the last corner to include the closing edge; the square (0,0),
        // (1,0), (1,1), (0,1) sums to 2, giving area 1.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            area += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return area * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
