using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A graphics device with no GPU: it keeps what the last frame asked for (draws, clears, targets,
/// post-processing) so tests and headless runs can check it.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private readonly List<RecordedDraw> _draws = new();
    private readonly List<RenderTexture?> _targets = new();
    private readonly HashSet<int> _renderTextureHandles = new();
    private int _nextHandle = 1;
    private RenderTexture? _target;
    private Texture? _texture;
    private Material? _material;
    private BlendMode _blend;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Draws of the last frame, in order.</summary>
    public IReadOnlyList<RecordedDraw> Draws => _draws;

    /// <summary>Targets begun in the last frame, in order (null is the screen).</summary>
    public IReadOnlyList<RenderTexture?> TargetsBegun => _targets;

    /// <summary>Clears of the last frame.</summary>
    public int ClearCount { get; private set; }

    /// <summary>Whether the last frame was routed offscreen for post-processing.</summary>
    public bool LastFramePostProcessed { get; private set; }

    /// <summary>The post-processing the last frame resolved with.</summary>
    public PostProcessSettings LastPostProcess { get; private set; }

    /// <summary>Whether the render system last asked for a half-float scene picture.</summary>
    public bool HighDynamicRangeScene { get; set; }

    /// <summary>Textures alive on the device.</summary>
    public int LiveTextures { get; private set; }

    /// <summary>Render textures alive on the device.</summary>
    public int LiveRenderTextures { get; private set; }

    /// <summary>Textures created so far.</summary>
    public int TexturesCreated { get; private set; }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture { Name = name, WrapMode = wrap };
        t.Bind(this, _nextHandle++, width, height);
        LiveTextures++;
        TexturesCreated++;
        return t;
    }

    public void DestroyTexture(Texture texture)
    {
        if (!ReferenceEquals(texture.Device, this) || texture.Handle == 0) return;
        // By handle, as a GPU would: a collected texture comes back as its handle alone.
        if (_renderTextureHandles.Remove(texture.Handle)) LiveRenderTextures--;
        else LiveTextures--;
        texture.Bind(null, 0, texture.Width, texture.Height);
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        if (texture.IsCreated) return;
        texture.Bind(this, _nextHandle++, texture.RequestedWidth, texture.RequestedHeight);
        _renderTextureHandles.Add(texture.Handle);
        LiveRenderTextures++;
    }

    public void BeginFrame(bool postProcess)
    {
        _draws.Clear();
        _targets.Clear();
        ClearCount = 0;
        LastFramePostProcessed = postProcess;
    }

    public void BeginTarget(RenderTexture? target)
    {
        _target = target;
        _targets.Add(target);
    }

    public void Clear(Color color) => ClearCount++;

    public void EndTarget() => _target = null;

    public void SetState(Texture? texture, Material? material, BlendMode blend)
    {
        _texture = texture;
        _material = material;
        _blend = blend;
    }

    public void DrawQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        var min = Vector2.Min(Vector2.Min(a.Position, b.Position), Vector2.Min(c.Position, d.Position));
        var max = Vector2.Max(Vector2.Max(a.Position, b.Position), Vector2.Max(c.Position, d.Position));
        Record(4, a.Color, min, max);
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices)
    {
        if (vertices.Length == 0) return;
        var min = vertices[0].Position;
        var max = min;
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        Record(vertices.Length, vertices[0].Color, min, max);
    }

    public void ResolveScene(in PostProcessSettings settings) => LastPostProcess = settings;

    public void EndFrame() { }

    private void Record(int vertexCount, Color color, Vector2 min, Vector2 max) =>
        _draws.Add(new RecordedDraw
        {
            Target = _target,
            Texture = _texture,
            Material = _material,
            Blend = _blend,
            VertexCount = vertexCount,
            Color = color,
            Min = min,
            Max = max,
        });
}
