using System.Runtime.CompilerServices;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Text;

/// <summary>
/// Fonts and their glyph atlases. Font files (.ttf, .otf) load as <see cref="FontAsset"/>s through
/// content; the desktop backend supplies the rasteriser (without one, text is laid out but not drawn).
/// </summary>
public sealed class TextSystem : EngineSystem
{
    // Held only while the font is: a scene's fonts, their atlases and atlas textures go with the scene.
    private readonly ConditionalWeakTable<FontAsset, Dictionary<int, GlyphAtlas>> _atlases = new();

    /// <summary>Draws glyphs; null where there is no window (tests, headless runs).</summary>
    public IGlyphRasterizer? Rasterizer { get; set; }

    /// <summary>Number of atlases made so far (one per font and pixel size in use).</summary>
    public int AtlasCount
    {
        get
        {
            int n = 0;
            foreach (var (_, sizes) in _atlases) n += sizes.Count;
            return n;
        }
    }

    /// <summary>The atlas of a font at a pixel size (sizes are rounded so nearby zooms share one).</summary>
    public GlyphAtlas Atlas(FontAsset font, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        if (!_atlases.TryGetValue(font, out var sizes)) _atlases.Add(font, sizes = new Dictionary<int, GlyphAtlas>());
        if (!sizes.TryGetValue(size, out var atlas)) sizes[size] = atlas = new GlyphAtlas(font, size);
        return atlas;
    }

    protected override void Shutdown()
    {
        var device = Context.GetSystem<RenderSystem>()?.Device;
        if (device is null) return;
        foreach (var (_, sizes) in _atlases)
            foreach (var a in sizes.Values) a.Release(device);
        _atlases.Clear();
    }
}
