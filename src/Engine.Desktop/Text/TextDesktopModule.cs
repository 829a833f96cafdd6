using Lorestone.Engine.Runtime;
using Lorestone.Engine.Text;

namespace Lorestone.Engine.Desktop.Text;

/// <summary>Gives the text system its glyph rasteriser once the window is open.</summary>
public sealed class TextDesktopModule : IDesktopModule
{
    private SkiaGlyphRasterizer? _rasterizer;

    public void Start(DesktopHost host, EngineRuntime runtime)
    {
        var text = runtime.Context.GetSystem<TextSystem>();
        if (text is null) return;
        _rasterizer = new SkiaGlyphRasterizer(runtime.Log);
        text.Rasterizer = _rasterizer;
    }

    public void Stop() => _rasterizer?.Dispose();
}
