namespace Lorestone.Engine.Rendering;

/// <summary>
/// The vignette as weights on the corners of a coarse grid over the screen, which the composite draws
/// as its quads: the rasteriser interpolates the weight, so no pixel works out a distance and a smooth
/// step (on a software renderer that was a large part of the full-size pass). The cells are small
/// enough that the interpolated weight stays within about a step of eight-bit colour of the exact one.
/// </summary>
internal static class VignetteGrid
{
    /// <summary>Cells across the screen.</summary>
    public const int Columns = 32;
    /// <summary>Cells down the screen.</summary>
    public const int Rows = 18;

    /// <summary>
    /// Whether the grid carries this vignette within about one step of eight-bit colour: a sharp edge
    /// (little smoothness) bends too much inside one cell, and is worked out per pixel instead.
    /// </summary>
    public static bool Fits(float intensity, float smoothness)
    {
        // Interpolating over a cell misses a curve by about h^2/8 of its bend; the smooth step's bend is
        // at most 6/width^2, its width 1.3 smoothness, h a cell's share of the half diagonal.
        float h = 1f / Math.Min(Columns, Rows) * 0.98f;
        float width = 1.3f * Math.Max(smoothness, 1e-3f);
        return Math.Clamp(intensity, 0f, 1f) * h * h / 8f * 6f / (width * width) <= 1.5f / 255f;
    }

    /// <summary>The weight at grid corner (<paramref name="column"/>, <paramref name="row"/>) as the alpha of its vertex colour.</summary>
    public static byte Alpha(int column, int row, float aspect, float intensity, float smoothness) =>
        (byte)Math.Clamp((int)(Weight((float)column / Columns, (float)row / Rows, aspect, intensity, smoothness) * 255f + 0.5f), 0, 255);

    /// <summary>
    /// How far the vignette colour replaces the picture at a screen uv (0..1 each way): nothing inside
    /// the smooth radius, rising to <paramref name="intensity"/> towards the corners.
    /// </summary>
    public static float Weight(float u, float v, float aspect, float intensity, float smoothness)
    {
        if (intensity <= 0f) return 0f;
        aspect = aspect > 0f ? aspect : 1f;
        float dx = (u - 0.5f) * aspect, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) / (0.5f * MathF.Sqrt(aspect * aspect + 1f));
        float edge0 = 1f - smoothness, edge1 = 1f + smoothness * 0.3f;
        float t = Math.Clamp((r - edge0) / MathF.Max(edge1 - edge0, 1e-6f), 0f, 1f);
        return t * t * (3f - 2f * t) * Math.Clamp(intensity, 0f, 1f);
    }
}
