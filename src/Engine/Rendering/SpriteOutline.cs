using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A tighter shape than the sprite's rectangle for round art (a glow's disc): a regular polygon around
/// the ellipse inscribed in the rectangle. The corners it leaves out are never drawn, which on a
/// software renderer is a fifth of the rectangle's cost.
/// </summary>
public static class SpriteOutline
{
    /// <summary>Fewest sides an outline may have.</summary>
    public const int MinSides = 8;

    /// <summary>Most sides an outline may have.</summary>
    public const int MaxSides = 64;

    /// <summary>
    /// True for a side count the outline supports: 8 to 64 and a multiple of four, so that four edges
    /// lie on the rectangle's sides and no corner reaches past it.
    /// </summary>
    public static bool IsValidSides(int sides) => sides >= MinSides && sides <= MaxSides && sides % 4 == 0;

    /// <summary>
    /// The polygon's corners as fractions of the rectangle (0..1 each way, counter-clockwise with y up),
    /// or an empty array for an unsupported side count.
    /// </summary>
    public static Vector2[] Regular(int sides)
    {
        if (!IsValidSides(sides)) return [];
        var points = new Vector2[sides];
        float half = MathF.PI / sides;
        // Corners half a step off the axes, so edges (not corners) touch the rectangle's sides.
        float radius = 0.5f / MathF.Cos(half);
        for (int i = 0; i < sides; i++)
        {
            float a = half + i * 2f * half;
            points[i] = new Vector2(
                Math.Clamp(0.5f + radius * MathF.Cos(a), 0f, 1f),
                Math.Clamp(0.5f + radius * MathF.Sin(a), 0f, 1f));
        }
        return points;
    }

    /// <summary>
    /// True when every pixel of an RGBA8 raster (rows top to bottom) that filtering could carry outside
    /// the outline is fully transparent: all but those at least <paramref name="marginPixels"/> inside
    /// each edge. A raster that fails would lose visible pixels to the outline.
    /// </summary>
    public static bool IsClearOutside(ReadOnlySpan<byte> rgba, int width, int height, ReadOnlySpan<Vector2> outline, float marginPixels = 1.5f)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return false;
        int n = outline.Length;
        if (n < 3) return false;
        for (int y = 0; y < height; y++)
        {
            // The outline is y up; rows run top to bottom.
            float py = height - (y + 0.5f);
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] == 0) continue;
                float px = x + 0.5f;
                if (!IsDeepInside(px, py, width, height, outline, marginPixels)) return false;
            }
        }
        return true;
    }

    // Inside every edge of the counter-clockwise outline by at least the margin, in raster pixels.
    private static bool IsDeepInside(float px, float py, int width, int height, ReadOnlySpan<Vector2> outline, float margin)
    {
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            float ax = a.X * width, ay = a.Y * height;
            float ex = b.X * width - ax, ey = b.Y * height - ay;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            if (len <= 0f) continue;
            // Left of a counter-clockwise edge is inside.
            float inside = (ex * (py - ay) - ey * (px - ax)) / len;
            if (inside < margin) return false;
        }
        return true;
    }
}
