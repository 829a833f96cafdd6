namespace Lorestone.Engine.Text;

/// <summary>Draws characters of a font file into alpha masks (the desktop backend does it with Skia).</summary>
public interface IGlyphRasterizer
{
    /// <summary>The character at a pixel size, or null when the font cannot draw it (or it has no ink, like a space).</summary>
    GlyphBitmap? Rasterize(string fontPath, int codepoint, int pixelSize);
}
