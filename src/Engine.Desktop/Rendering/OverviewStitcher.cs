/*
 * Joins a row of picture files into one PNG and draws labelled pins over it. Stitch decodes every
 * tile first, then paints the tiles left to right, then the labels in order of x, and encodes and
 * writes the file last. Expected failures come back as a sentence for the caller to show, and null
 * means success. Colour and Band give each label kind its look and its text height.
 */
using Lorestone.Engine.Rendering;
using SkiaSharp;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// Puts a level's pictures side by side into one wide picture, scaled to a readable height, and
/// marks the labelled places on it: a pin and the name, in a colour per kind.
/// </summary>
public static class OverviewStitcher
{
    /// <summary>Writes the overview; null when it was written, else a one-line reason.</summary>
    public static string? Stitch(IReadOnlyList<string> tiles, IReadOnlyList<OverviewLabel> labels, string output, int height, string? fontFile = null)
    {
        // The first tile's size is read below, so an empty list has to leave here.
        if (tiles.Count == 0) return "there are no pictures to put together";
        var bitmaps = new List<SKBitmap>();
        try
        {
            foreach (var t in tiles)
            {
                var b = File.Exists(t) ? SKBitmap.Decode(t) : null;
                if (b is null) return $"the picture {t} is missing or unreadable";
                bitmaps.Add(b);
            }
            // The first tile sets the cell size; a tile of another size is stretched to fit it.
            int tileW = bitmaps[0].Width, tileH = bitmaps[0].Height;
            // A height of zero or less keeps the tiles at their own size.
            float scale = height > 0 ? (float)height / tileH : 1f;
            // Three 1920x1080 tiles at height 540 give scale 0.5 and a picture of 2880x540.
            int outW = Math.Max(1, (int)MathF.Round(tileW * bitmaps.Count * scale)), outH = Math.Max(1, (int)MathF.Round(tileH * scale));
            using var surface = SKSurface.Create(new SKImageInfo(outW, outH, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (surface is null) return $"a picture of {outW}x{outH} pixels cannot be made";
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Black);
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            for (int i = 0; i < bitmaps.Count; i++)
            {
                using var image = SKImage.FromBitmap(bitmaps[i]);
                canvas.DrawImage(image, SKRect.Create(i * tileW * scale, 0, tileW * scale, tileH * scale), sampling);
            }

            using var face = fontFile is not null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
            using var font = new SKFont(face, MathF.Max(14f, outH / 30f)) { Edging = SKFontEdging.Antialias };
            using var fill = new SKPaint { IsAntialias = true };
            using var back = new SKPaint { IsAntialias = true, Color = new SKColor(8, 8, 16, 200) };
            using var pin = new SKPaint { IsAntialias = true, StrokeWidth = MathF.Max(2f, outH / 240f), Style = SKPaintStyle.Stroke };
            // Labels of one kind sit at one height band, so neighbours do not cover each other.
            var lastRight = new Dictionary<string, float>();
            // Left-to-right order matters: lastRight only remembers the end of the previous label,
            // so a label is only ever pushed right.
            foreach (var label in labels.OrderBy(l => l.Pixel.X))
            {
                var colour = Colour(label.Kind);
                // Label pixels are measured across the whole unscaled row, not within one tile.
                float x = label.Pixel.X * scale, y = label.Pixel.Y * scale;
                pin.Color = colour;
                canvas.DrawCircle(x, y, font.Size * 0.3f, pin);
                // Baseline of the text. At font size 18, bands 0, 1, 2 and 3 sit at 25.2, 54, 82.8
                // and 111.6 pixels from the top.
                float band = Band(label.Kind) * font.Size * 1.6f + font.Size * 1.4f;
                float textW = font.MeasureText(label.Text);
                // Centred over its pin unless that would touch the previous label of its kind.
                // With size 20, a label ending at 300 moves the next one to start at 308 or later.
                // The first of a kind has no neighbour, and MinValue lets the centred position
                // win.
                float tx = MathF.Max(x - textW / 2f, lastRight.GetValueOrDefault(label.Kind, float.MinValue) + font.Size * 0.4f);
                lastRight[label.Kind] = tx + textW;
                canvas.DrawLine(x, y, tx + textW / 2f, band, pin);
                // Drawn after the leader line and before the text, so the panel dims the line's
                // end behind the letters. It reaches 0.3 of the font size below the baseline for
                // descenders.
                canvas.DrawRoundRect(SKRect.Create(tx - 6, band - font.Size, textW + 12, font.Size * 1.3f), 6, 6, back);
                fill.Color = colour;
                canvas.DrawText(label.Text, tx, band, SKTextAlign.Left, font, fill);
            }

            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            // A bare file name has no folder part, so the full path is taken before asking for its
            // directory.
            string full = Path.GetFullPath(output);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Opened only after encoding, so an earlier failure leaves an existing picture
            // untouched.
            using var file = File.Create(full);
            data.SaveTo(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors become a reason; other exceptions reach the caller.
            return $"the overview could not be written to {output}: {e.Message}";
        }
        finally
        {
            // Also runs on the early returns, freeing the tiles decoded before a bad one.
            foreach (var b in bitmaps) b.Dispose();
        }
    }

    private static SKColor Colour(string kind) => kind switch
    {
        "checkpoint" => new SKColor(0x7F, 0xD9, 0xD0),
        "puzzle" => new SKColor(0xFF, 0xB3, 0x47),
        "lorestone" => new SKColor(0xE9, 0xB6, 0xFF),
        _ => new SKColor(0xFF, 0xF1, 0xC9),
    };

    /// <summary>
    /// Row of the label text, counted from the top; unlisted kinds share the lowest.
    /// </summary>
    private static int Band(string kind) => kind switch
    {
        "checkpoint" => 0,
        "puzzle" => 1,
        "lorestone" => 2,
        _ => 3,
    };
}
