using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

/// <summary>Rasterises any art to a blank image of the asked-for size and notes each scale.</summary>
internal sealed class FlatRasterizer : IVectorRasterizer
{
    public List<float> Scales { get; } = new();

    public bool TryMeasure(string fullPath, string? elementId, out float width, out float height) => SvgSizeReader.TryRead(fullPath, out width, out height);

    public RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnit, out string? error)
    {
        error = null;
        lock (Scales) Scales.Add(pixelsPerArtUnit);
        int w = Math.Max(1, (int)MathF.Ceiling(100 * pixelsPerArtUnit)), h = w;
        return new RasterImage(w, h, new byte[w * h * 4]);
    }
}
