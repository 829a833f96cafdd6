using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Text;

/// <summary>
/// Fonts and their glyph atlases. Font files (.ttf, .otf) load as <see cref="FontAsset"/>s through
/// content; the desktop backend supplies the rasteriser (without one, text is laid out but not drawn).
/// </summary>
public sealed class TextSystem : EngineSystem
{
    private readonly Dictionary<(FontAsset, int), GlyphAtlas> _atlases = new();

    /// <summary>Draws glyphs; null where there is no window (tests, headless runs).</summary>
    public IGlyphRasterizer? Rasterizer { get; set; }

    /// <summary>Number of atlases made so far (one per font and pixel size in use).</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>The atlas of a font at a pixel size (sizes are rounded so nearby zooms share one).</summary>
    public GlyphAtlas Atlas(FontAsset font, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        if (!_atlases.TryGetValue((font, size), out var atlas))
        {
            atlas = new GlyphAtlas(font, size);
            _atlases[(font, size)] = atlas;
        }
        return atlas;
    }

    protected override void Shutdown()
    {
        var device = Context.GetSystem<RenderSystem>()?.Device;
        if (device is null) return;
        foreach (var a in _atlases.Values) a.Release(device);
        _atlases.Clear();
    }
}
