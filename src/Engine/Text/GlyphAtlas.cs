using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Text;

/// <summary>
/// The characters of one font at one pixel size, packed into a texture. Asking for characters it
/// lacks adds them and rebuilds the texture once; text is therefore drawn from glyphs made for the
/// size it appears at, and stays crisp at any window size.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly HashSet<int> _wanted = new();
    private readonly FontAsset _font;
    private readonly int _pixelSize;
    private bool _dirty;

    internal GlyphAtlas(FontAsset font, int pixelSize)
    {
        _font = font;
        _pixelSize = pixelSize;
    }

    /// <summary>The packed texture (null until something was drawn).</summary>
    public Texture? Texture { get; private set; }

    public int PixelSize => _pixelSize;

    /// <summary>Marks a character as needed; call <see cref="Update"/> before drawing.</summary>
    public void Request(int codepoint)
    {
        if (codepoint <= ' ' || _entries.ContainsKey(codepoint)) return;
        if (_wanted.Add(codepoint)) _dirty = true;
    }

    /// <summary>Draws any newly requested characters and rebuilds the texture.</summary>
    public void Update(IGlyphRasterizer rasterizer, IGraphicsDevice device)
    {
        if (!_dirty) return;
        _dirty = false;
        Rebuild(rasterizer, device);
    }

    // Kept apart from the dirty check: the packing closure's captured state would otherwise be
    // allocated on every call, dirty or not.
    private void Rebuild(IGlyphRasterizer rasterizer, IGraphicsDevice device)
    {
        var bitmaps = new List<(int Cp, GlyphBitmap? Bmp)>();
        foreach (var (cp, e) in _entries) bitmaps.Add((cp, e.Bitmap));
        foreach (int cp in _wanted) bitmaps.Add((cp, rasterizer.Rasterize(_font.FullPath, cp, _pixelSize)));
        _wanted.Clear();

        // Shelf packing, tallest first, into a power-of-two square that fits them all.
        bitmaps.Sort(static (a, b) => (b.Bmp?.Height ?? 0).CompareTo(a.Bmp?.Height ?? 0));
        int side = 64;
        while (!TryPack(bitmaps, side, null)) side *= 2;
        var rgba = new byte[side * side * 4];
        _entries.Clear();
        TryPack(bitmaps, side, (cp, bmp, x, y) =>
        {
            _entries[cp] = new Entry(bmp, x, y);
            if (bmp is null) return;
            for (int row = 0; row < bmp.Height; row++)
                for (int col = 0; col < bmp.Width; col++)
                {
                    int o = ((y + row) * side + x + col) * 4;
                    byte a = bmp.Alpha[row * bmp.Width + col];
                    rgba[o] = 255; rgba[o + 1] = 255; rgba[o + 2] = 255; rgba[o + 3] = a;
                }
        });
        if (Texture is not null) device.DestroyTexture(Texture);
        Texture = device.CreateTexture($"glyphs {_font.Name} {_pixelSize}px", side, side, rgba);
    }

    /// <summary>The character's place in the texture, false when it has no ink or was not drawn.</summary>
    public bool TryGet(int codepoint, out GlyphBitmap bitmap, out int x, out int y)
    {
        if (_entries.TryGetValue(codepoint, out var e) && e.Bitmap is not null)
        {
            bitmap = e.Bitmap;
            x = e.X;
            y = e.Y;
            return true;
        }
        bitmap = null!;
        x = y = 0;
        return false;
    }

    /// <summary>Frees the texture.</summary>
    public void Release(IGraphicsDevice device)
    {
        if (Texture is not null) device.DestroyTexture(Texture);
        Texture = null;
    }

    private static bool TryPack(List<(int Cp, GlyphBitmap? Bmp)> items, int side, Action<int, GlyphBitmap?, int, int>? place)
    {
        int x = Padding, y = Padding, shelf = 0;
        foreach (var (cp, bmp) in items)
        {
            int w = bmp?.Width ?? 0, h = bmp?.Height ?? 0;
            if (w + 2 * Padding > side) return false;
            if (x + w + Padding > side) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (y + h + Padding > side) return false;
            place?.Invoke(cp, bmp, x, y);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }

    private readonly record struct Entry(GlyphBitmap? Bitmap, int X, int Y);
}
