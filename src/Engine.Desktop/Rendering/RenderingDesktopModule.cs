/*
 * Start builds the device and the rasteriser and hands both to the render system, and Stop
 * disposes them. Without a render system nothing is built, and Stop then has nothing to do.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>Puts the raylib graphics device and the SVG rasteriser under the runtime's render system.</summary>
public sealed class RenderingDesktopModule : IDesktopModule
{
    private RaylibGraphicsDevice? _device;
    private SkiaVectorRasterizer? _rasterizer;

    public void Start(DesktopHost host, EngineRuntime runtime)
    {
        var system = runtime.Context.GetSystem<RenderSystem>();
        if (system is null) return;
        string? content = Lorestone.Engine.Content.ContentLoader.FindRoot() ?? ContentFolder.Find();
        if (content is null) runtime.Log.Write(LogLevel.Error, nameof(RenderingDesktopModule), "No content folder found (set LORESTONE_CONTENT); art and shaders will be missing.");
        // A missing folder does not stop the start: the device still gets an absolute path, and
        // shaders not found there fall back to the plain one.
        content ??= Path.GetFullPath("content");
        _device = new RaylibGraphicsDevice(content, runtime.Log);
        _rasterizer = new SkiaVectorRasterizer(RasterCacheFolder.Default(), runtime.Log);
        system.ContentRoot = content;
        system.Device = _device;
        system.Rasterizer = _rasterizer;
    }

    public void Stop()
    {
        _device?.Dispose();
        _rasterizer?.Dispose();
    }
}
