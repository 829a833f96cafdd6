using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>What a renderer needs while it draws for one camera: the device, the camera's view and helpers that project and submit.</summary>
public sealed class DrawContext
{
    private DrawVertex[] _scratch = new DrawVertex[256];

    internal DrawContext(RenderSystem system) => System = system;

    /// <summary>The render system drawing.</summary>
    public RenderSystem System { get; }

    /// <summary>The device drawn to.</summary>
    public IGraphicsDevice Device => System.Device;

    /// <summary>The camera drawing.</summary>
    public Camera Camera { get; internal set; } = null!;

    /// <summary>The camera's projection onto its target.</summary>
    public CameraView View;

    /// <summary>A vertex buffer of at least a size, reused between renderers (do not keep it).</summary>
    public DrawVertex[] Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new DrawVertex[Math.Max(count, _scratch.Length * 2)];
        return _scratch;
    }

    /// <summary>Makes sure a sprite has a texture good for a number of pixels per world unit (rasterising vector art when needed).</summary>
    public void PrepareSprite(Sprite sprite, float pixelsPerUnit) => System.PrepareSprite(sprite, pixelsPerUnit);

    /// <summary>
    /// Draws a rectangle (x0..x1, y0..y1 in world units around a point, rotated by degrees) planar at the
    /// point's depth. <paramref name="uv"/> is (u0, v0 top, u1, v1 bottom).
    /// </summary>
    public void DrawRect(Vector3 position, float rotationDegrees, float pixelsPerUnit, float x0, float y0, float x1, float y1,
        Vector4 uv, Color color, Texture? texture, Material? material, BlendMode blend)
    {
        var c = View.ToScreen(position.X, position.Y, pixelsPerUnit);
        // Screen axes of the object: its right and up, turned by the camera and flipped for y down.
        float rel = (rotationDegrees - View.RotationDegrees) * (MathF.PI / 180f);
        float cos = MathF.Cos(rel) * pixelsPerUnit, sin = MathF.Sin(rel) * pixelsPerUnit;
        var right = new Vector2(cos, -sin);
        var up = new Vector2(-sin, -cos);
        Device.SetState(texture, material, blend);
        Device.DrawQuad(
            new DrawVertex(c + right * x0 + up * y0, new Vector2(uv.X, uv.W), color),
            new DrawVertex(c + right * x1 + up * y0, new Vector2(uv.Z, uv.W), color),
            new DrawVertex(c + right * x1 + up * y1, new Vector2(uv.Z, uv.Y), color),
            new DrawVertex(c + right * x0 + up * y1, new Vector2(uv.X, uv.Y), color));
    }
}
