using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;

namespace Lorestone.Engine.UI;

/// <summary>What a graphic draws with: the device, the canvas scale and a conversion to screen pixels.</summary>
public sealed class UIDrawContext
{
    private readonly DrawVertex[] _quad = new DrawVertex[4];
    private DrawVertex[] _scratch = new DrawVertex[256];

    internal UIDrawContext() { }

    public IGraphicsDevice Device { get; internal set; } = null!;
    public RenderSystem? Render { get; internal set; }
    public TextSystem? Text { get; internal set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Height of the target in pixels (canvas y up becomes screen y down).</summary>
    public float TargetHeight { get; internal set; }

    /// <summary>A canvas point in screen pixels.</summary>
    public Vector2 ToScreen(float x, float y) => new(x * Scale, TargetHeight - y * Scale);

    /// <summary>A vertex buffer of at least <paramref name="count"/> (reused; valid until the next call).</summary>
    public DrawVertex[] Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new DrawVertex[Math.Max(count, _scratch.Length * 2)];
        return _scratch;
    }

    /// <summary>Draws a canvas-space rectangle with a part of a texture (uv: left, top, right, bottom).</summary>
    public void DrawRect(float x0, float y0, float x1, float y1, Vector4 uv, Color color)
    {
        var tl = ToScreen(x0, y1);
        var br = ToScreen(x1, y0);
        _quad[0] = new DrawVertex(tl, new Vector2(uv.X, uv.Y), color);
        _quad[1] = new DrawVertex(new Vector2(br.X, tl.Y), new Vector2(uv.Z, uv.Y), color);
        _quad[2] = new DrawVertex(br, new Vector2(uv.Z, uv.W), color);
        _quad[3] = new DrawVertex(new Vector2(tl.X, br.Y), new Vector2(uv.X, uv.W), color);
        Device.DrawQuad(_quad[0], _quad[1], _quad[2], _quad[3]);
    }
}
