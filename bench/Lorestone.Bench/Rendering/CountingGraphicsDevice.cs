/*
 * Implements drawing without a GPU: textures get an id and a size, while state, target and frame
 * calls do nothing. Draw calls add to two running totals that no call resets. Figures for one
 * frame therefore come from the difference between two readings.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Rendering;

/// <summary>A device that only counts what it is sent, so a benchmark measures the engine's side of drawing.</summary>
public sealed class CountingGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Shared by textures and render textures, so their ids never collide; starts at 1 because
    /// DestroyTexture binds 0.
    /// </summary>
    private int _next = 1;

    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public long Quads { get; private set; }
    public long Vertices { get; private set; }

    /// <summary>
    /// The pixels and wrap mode are ignored, so no upload cost is measured.
    /// </summary>
    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture { Name = name };
        t.Bind(this, _next++, width, height);
        return t;
    }

    public void DestroyTexture(Texture texture) => texture.Bind(null, 0, texture.Width, texture.Height);
    public void CreateRenderTexture(RenderTexture texture) => texture.Bind(this, _next++, texture.RequestedWidth, texture.RequestedHeight);
    public void BeginFrame(bool postProcess) { }
    public void BeginTarget(RenderTexture? target) { }
    public void Clear(Color color) { }
    public void EndTarget() { }
    public void SetState(Texture? texture, Material? material, BlendMode blend) { }
    public void DrawQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d) => Quads++;
    /// <summary>
    /// Counts vertices, not triangles, and leaves out quads: one quad plus a six-vertex span gives
    /// Quads 1, Vertices 6.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices) => Vertices += vertices.Length;
    public void ResolveScene(in PostProcessSettings settings) { }
    public void EndFrame() { }
}
