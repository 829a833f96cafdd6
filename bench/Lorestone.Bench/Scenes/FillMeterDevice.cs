using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// A device with no GPU that adds up the pixels each draw covers (clipped to its target), by
/// target, texture, shader and blend. On a software renderer the frame is mostly fill, so this
/// shows which art costs the frame.
/// </summary>
public sealed class FillMeterDevice : IGraphicsDevice
{
    private int _next = 1;
    private int _targetW = 1280, _targetH = 720;
    private string _target = "screen";
    private string _state = "";

    /// <summary>Also tells draws apart by their first vertex's colour (the tint tells one object from another).</summary>
    public bool ByColor { get; init; }
    private float _frameFill;

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Pixels covered over all frames, by group.</summary>
    public Dictionary<string, double> Totals { get; } = new();
    /// <summary>Pixels covered in each frame, in screens (1280x720 = 1).</summary>
    public List<float> FramesInScreens { get; } = new();
    /// <summary>The groups of the frame with the most fill.</summary>
    public Dictionary<string, double> WorstFrame { get; private set; } = new();
    public int WorstFrameIndex { get; private set; } = -1;
    private readonly Dictionary<string, double> _frame = new();

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture { Name = name, WrapMode = wrap };
        t.Bind(this, _next++, width, height);
        return t;
    }

    public void DestroyTexture(Texture texture)
    {
        if (ReferenceEquals(texture.Device, this)) texture.Bind(null, 0, texture.Width, texture.Height);
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        if (texture.IsCreated) return;
        texture.Bind(this, _next++, texture.RequestedWidth, texture.RequestedHeight);
    }

    public void BeginFrame(bool postProcess)
    {
        _frame.Clear();
        _frameFill = 0f;
    }

    public void BeginTarget(RenderTexture? target)
    {
        _targetW = target?.RequestedWidth ?? ScreenWidth;
        _targetH = target?.RequestedHeight ?? ScreenHeight;
        _target = target is null ? "screen" : $"{target.Name} {_targetW}x{_targetH}";
    }

    public void Clear(Color color) => Add(_target + " | clear", (float)_targetW * _targetH);

    public void EndTarget() { }

    public void SetState(Texture? texture, Material? material, BlendMode blend) =>
        _state = $"{_target} | {texture?.Name ?? "white"} | {material?.Shader ?? "-"} | {blend}";

    private string Group(in DrawVertex first) => ByColor ? $"{_state} | {first.Color.ToHex()}" : _state;

    public void DrawQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        Span<DrawVertex> v = [a, b, c, a, c, d];
        DrawTriangles(v);
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices)
    {
        float sum = 0f;
        for (int i = 0; i + 2 < vertices.Length; i += 3)
            sum += ClippedArea(vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
        if (vertices.Length > 0) Add(Group(vertices[0]), sum);
    }

    // The triangle's area, scaled by how much of its box lies inside the target.
    private float ClippedArea(Vector2 p, Vector2 q, Vector2 r)
    {
        float area = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        if (area <= 0f) return 0f;
        float x0 = MathF.Min(p.X, MathF.Min(q.X, r.X)), x1 = MathF.Max(p.X, MathF.Max(q.X, r.X));
        float y0 = MathF.Min(p.Y, MathF.Min(q.Y, r.Y)), y1 = MathF.Max(p.Y, MathF.Max(q.Y, r.Y));
        float box = (x1 - x0) * (y1 - y0);
        if (box <= 0f) return 0f;
        float cx = MathF.Max(0f, MathF.Min(x1, _targetW) - MathF.Max(x0, 0f));
        float cy = MathF.Max(0f, MathF.Min(y1, _targetH) - MathF.Max(y0, 0f));
        return area * (cx * cy / box);
    }

    private void Add(string group, float pixels)
    {
        if (pixels <= 0f) return;
        _frame[group] = _frame.GetValueOrDefault(group) + pixels;
        _frameFill += pixels;
    }

    public void ResolveScene(in PostProcessSettings settings) { }

    public void EndFrame()
    {
        foreach (var (k, v) in _frame) Totals[k] = Totals.GetValueOrDefault(k) + v;
        float screens = _frameFill / (ScreenWidth * (float)ScreenHeight);
        FramesInScreens.Add(screens);
        if (WorstFrameIndex < 0 || screens > FramesInScreens[WorstFrameIndex])
        {
            WorstFrameIndex = FramesInScreens.Count - 1;
            WorstFrame = new Dictionary<string, double>(_frame);
        }
    }
}
