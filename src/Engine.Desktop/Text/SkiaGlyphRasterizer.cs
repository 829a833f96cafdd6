/*
 * Turns one character of a font file into an alpha mask that text drawing can place relative to
 * the baseline. Rasterize gets the typeface from the cache in Face, measures the glyph, draws it
 * into a bitmap of that size and copies the pixels out row by row. The typefaces live until
 * Dispose, while the font, bitmap, canvas and paint are released within each call.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Text;
using SkiaSharp;

namespace Lorestone.Engine.Desktop.Text;

/// <summary>Draws characters of font files with Skia into alpha masks, anti-aliased, hinted lightly for small sizes.</summary>
public sealed class SkiaGlyphRasterizer : IGlyphRasterizer, IDisposable
{
    private readonly Dictionary<string, SKTypeface?> _faces = new(StringComparer.Ordinal);
    private readonly Logger _log;

    public SkiaGlyphRasterizer(Logger log) => _log = log;

    public GlyphBitmap? Rasterize(string fontPath, int codepoint, int pixelSize)
    {
        var face = Face(fontPath);
        if (face is null) return null;
        using var font = new SKFont(face, pixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
        string text = char.ConvertFromUtf32(codepoint);
        ushort glyph = font.GetGlyph(codepoint);
        // Glyph 0 is the font's "missing" glyph, so null here means this font lacks the character.
        if (glyph == 0) return null;
        font.MeasureText(text, out var bounds);
        if (bounds.Width <= 0 || bounds.Height <= 0) return null;
        // The box is widened to whole pixels plus a margin for soft edges: Left 0.3 and Right 7.4
        // give left = -1 and w = 8 + 1 + 2 = 11.
        int left = (int)MathF.Floor(bounds.Left) - 1, top = (int)MathF.Floor(bounds.Top) - 1;
        int w = (int)MathF.Ceiling(bounds.Right) - left + 2, h = (int)MathF.Ceiling(bounds.Bottom) - top + 2;
        var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, paint);
        }
        var alpha = new byte[w * h];
        var span = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        // Bitmap rows can be padded beyond w, so each is copied separately into the tightly packed
        // array.
        for (int row = 0; row < h; row++) span.Slice(row * stride, w).CopyTo(alpha.AsSpan(row * w, w));
        // Skia's top is negative above the baseline; ours counts up from it.
        return new GlyphBitmap(w, h, left, -top, alpha);
    }

    private SKTypeface? Face(string path)
    {
        // A failed open is cached as null too, so its error is logged once and not for each
        // character.
        if (_faces.TryGetValue(path, out var face)) return face;
        face = SKTypeface.FromFile(path);
        if (face is null) _log.Write(LogLevel.Error, nameof(SkiaGlyphRasterizer), $"The font {path} could not be opened; its text is not drawn.");
        _faces[path] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) f?.Dispose();
        _faces.Clear();
    }
}
