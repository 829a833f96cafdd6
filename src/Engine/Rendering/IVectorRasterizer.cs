namespace Lorestone.Engine.Rendering;

/// <summary>Turns vector art into pixels (the desktop backend rasterises SVG with a disk cache).</summary>
public interface IVectorRasterizer
{
    /// <summary>The size of the art in its own units (an element's bounds when an id is given); false when it cannot be read.</summary>
    bool TryMeasure(string fullPath, string? elementId, out float width, out float height);

    /// <summary>Rasterises at a scale (pixels per art unit); null with a reason when the file or element cannot be drawn.</summary>
    RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnit, out string? error);

    /// <summary>
    /// Rasterises at a scale of its own along each axis, for art drawn stretched: a light stretched
    /// forty times across needs forty times the pixels across, not up.
    /// </summary>
    RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnitX, float pixelsPerArtUnitY, out string? error) =>
        Rasterize(fullPath, elementId, MathF.Max(pixelsPerArtUnitX, pixelsPerArtUnitY), out error);
}
