using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

/// <summary>A rasteriser that makes blank pictures of a 100x200 art unit drawing and remembers the scales asked for.</summary>
internal sealed class FakeRasterizer : IVectorRasterizer
{
    public List<float> Scales { get; } = new();
    public bool Fail { get; init; }

    /// <summary>Paints each raster (width, height to RGBA8); unset gives clear pixels.</summary>
    public Func<int, int, byte[]>? Paint { get; init; }

    public bool TryMeasure(string fullPath, string? elementId, out float width, out float height) => SvgSizeReader.TryRead(fullPath, out width, out height);

    public RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnit, out string? error) =>
        Rasterize(fullPath, elementId, pixelsPerArtUnit, pixelsPerArtUnit, out error);

    /// <summary>The scales asked for along each axis, one pair per raster.</summary>
    public List<(float X, float Y)> AxisScales { get; } = new();

    public RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnitX, float pixelsPerArtUnitY, out string? error)
    {
        if (Fail)
        {
            error = "broken on purpose";
            return null;
        }
        error = null;
        Scales.Add(pixelsPerArtUnitX);
        AxisScales.Add((pixelsPerArtUnitX, pixelsPerArtUnitY));
        int w = (int)MathF.Ceiling(100 * pixelsPerArtUnitX), h = (int)MathF.Ceiling(200 * pixelsPerArtUnitY);
        return new RasterImage(w, h, Paint?.Invoke(w, h) ?? new byte[w * h * 4]);
    }
}
