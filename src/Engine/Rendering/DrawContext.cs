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

    /// <summary>The renderer being drawn.</summary>
    public Renderer? Current { get; internal set; }

    /// <summary>The camera's projection onto its target.</summary>
    public CameraView View;

    /// <summary>Where moving bodies are drawn between fixed steps (physics interpolation), if anything smooths them.</summary>
    public IDrawPositionSource? DrawPositions { get; internal set; }

    /// <summary>How far from its transform an object is drawn this frame (zero unless a body on it is interpolated).</summary>
    public Vector3 DrawOffset(Transform transform)
    {
        if (DrawPositions is null) return Vector3.Zero;
        var p = transform.Position;
        var d = DrawPositions.DrawnPosition(transform);
        return new Vector3(d.X - p.X, d.Y - p.Y, 0f);
    }

    /// <summary>
    /// Fades a colour toward the camera's atmosphere by the distance of a world z: layers far away
    /// take on the sky's colour. Additive light dims instead. White art tints exactly; coloured art is multiplied.
    /// </summary>
    public Color Atmosphere(Color color, float worldZ, BlendMode blend)
    {
        if (Current is { ReceivesAtmosphere: false }) return color;
        var fog = Camera.AtmosphereColor;
        if (fog.A <= 0f) return color;
        float span = Camera.AtmosphereEnd - Camera.AtmosphereStart;
        float t = span > 0 ? (View.DepthOf(worldZ) - Camera.AtmosphereStart) / span : 1f;
        if (t <= 0f) return color;
        if (t > 1f) t = 1f;
        t = t * t * (3f - 2f * t) * fog.A;
        if (blend == BlendMode.Additive) return new Color(color.R * (1f - t), color.G * (1f - t), color.B * (1f - t), color.A);
        return new Color(color.R + (fog.R - color.R) * t, color.G + (fog.G - color.G) * t, color.B + (fog.B - color.B) * t, color.A);
    }

    /// <summary>A vertex buffer of at least a size, reused between renderers (do not keep it).</summary>
    public DrawVertex[] Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new DrawVertex[Math.Max(count, _scratch.Length * 2)];
        return _scratch;
    }

    /// <summary>Makes sure a sprite has a texture good for a number of pixels per world unit (rasterising vector art when needed).</summary>
    public void PrepareSprite(Sprite sprite, float pixelsPerUnit) => System.PrepareSprite(sprite, pixelsPerUnit);

    /// <summary>Makes sure a vector sprite's raster is sharp along each axis for the size it is drawn at.</summary>
    public void PrepareSprite(Sprite sprite, float pixelsPerUnitX, float pixelsPerUnitY) => System.PrepareSprite(sprite, pixelsPerUnitX, pixelsPerUnitY);

    /// <summary>
    /// Draws a rectangle (x0..x1, y0..y1 in world units around a point, rotated by degrees) planar at the
    /// point's depth. <paramref name="uv"/> is (u0, v0 top, u1, v1 bottom).
    /// </summary>
    public void DrawRect(Vector3 position, float rotationDegrees, float pixelsPerUnit, float x0, float y0, float x1, float y1,
        Vector4 uv, Color color, Texture? texture, Material? material, BlendMode blend)
    {
        var (c, right, up) = ScreenAxes(position, rotationDegrees, pixelsPerUnit);
        Device.SetState(texture, material, blend);
        Device.DrawQuad(
            new DrawVertex(c + right * x0 + up * y0, new Vector2(uv.X, uv.W), color),
            new DrawVertex(c + right * x1 + up * y0, new Vector2(uv.Z, uv.W), color),
            new DrawVertex(c + right * x1 + up * y1, new Vector2(uv.Z, uv.Y), color),
            new DrawVertex(c + right * x0 + up * y1, new Vector2(uv.X, uv.Y), color));
    }
    /// <summary>
    /// Draws part of a rectangle, as <see cref="DrawRect"/> would: the convex polygon whose corners are
    /// given as fractions of the rectangle (x0 to x1, y0 to y1), each corner showing the texture the
    /// rectangle shows there. Fewer than three corners draw the whole rectangle.
    /// </summary>
    public void DrawRectOutline(Vector3 position, float rotationDegrees, float pixelsPerUnit, float x0, float y0, float x1, float y1,
        Vector4 uv, Color color, Texture? texture, Material? material, BlendMode blend, ReadOnlySpan<Vector2> outline)
    {
        int n = outline.Length;
        if (n < 3)
        {
            DrawRect(position, rotationDegrees, pixelsPerUnit, x0, y0, x1, y1, uv, color, texture, material, blend);
            return;
        }
        var (c, right, up) = ScreenAxes(position, rotationDegrees, pixelsPerUnit);
        var verts = Scratch((n - 2) * 3);
        // A fan from the first corner: the polygon is convex.
        var first = OutlineVertex(outline[0], c, right, up, x0, y0, x1, y1, uv, color);
        var prev = OutlineVertex(outline[1], c, right, up, x0, y0, x1, y1, uv, color);
        int k = 0;
        for (int i = 2; i < n; i++)
        {
            var next = OutlineVertex(outline[i], c, right, up, x0, y0, x1, y1, uv, color);
            verts[k++] = first;
            verts[k++] = prev;
            verts[k++] = next;
            prev = next;
        }
        Device.SetState(texture, material, blend);
        Device.DrawTriangles(verts.AsSpan(0, k));
    }

    // Where a point lands on screen, and the screen axes of an object there: its right and up, turned
    // by the camera and flipped for y down, a world unit long each.
    private (Vector2 Centre, Vector2 Right, Vector2 Up) ScreenAxes(Vector3 position, float rotationDegrees, float pixelsPerUnit)
    {
        var c = View.ToScreen(position.X, position.Y, pixelsPerUnit);
        float rel = (rotationDegrees - View.RotationDegrees) * (MathF.PI / 180f);
        float cos = MathF.Cos(rel) * pixelsPerUnit, sin = MathF.Sin(rel) * pixelsPerUnit;
        return (c, new Vector2(cos, -sin), new Vector2(-sin, -cos));
    }

    // A corner at fractions (a, b) of the rectangle; v runs from uv.W at y0 to uv.Y at y1, as in DrawRect.
    private static DrawVertex OutlineVertex(Vector2 f, Vector2 c, Vector2 right, Vector2 up, float x0, float y0, float x1, float y1, Vector4 uv, Color color) =>
        new(c + right * (x0 + (x1 - x0) * f.X) + up * (y0 + (y1 - y0) * f.Y),
            new Vector2(uv.X + (uv.Z - uv.X) * f.X, uv.W + (uv.Y - uv.W) * f.Y), color);
}
