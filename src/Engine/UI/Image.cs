using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) in the element's rectangle: stretched, nine-sliced so
/// its corners keep their size, or filled part-way (the puzzles' timer bars and rings).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary>Keep the sprite's proportions inside the rectangle (simple images).</summary>
    public bool PreserveAspect;

    /// <summary>Nine-slice borders as fractions of the sprite (left, bottom, right, top).</summary>
    public Vector4 SliceBorder = new(0.25f, 0.25f, 0.25f, 0.25f);
    /// <summary>Nine-slice borders as drawn, in canvas units (left, bottom, right, top).</summary>
    public Vector4 SliceSize = new(24f, 24f, 24f, 24f);

    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>How much is shown, 0..1.</summary>
    public float FillAmount = 1f;
    /// <summary>Fill from the other side (right, top, or anticlockwise for radial).</summary>
    public bool FillReverse;

    public override void Draw(UIDrawContext ctx, UIRect rect, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var uv = new Vector4(0, 0, 1, 1);
        Texture? texture = null;
        if (Sprite is not null)
        {
            if (ctx.Render is not null) PrepareArt(ctx.Render, rect, ctx.Scale);
            texture = Sprite.Texture;
            if (texture is not null) uv = Sprite.GetUv();
        }
        ctx.Device.SetState(texture, Material, BlendMode.Alpha);
        switch (Type)
        {
            case ImageType.Sliced when texture is not null: DrawSliced(ctx, rect, uv, color); break;
            case ImageType.Filled: DrawFilled(ctx, rect, uv, color); break;
            default: DrawSimple(ctx, rect, uv, color); break;
        }
    }

    /// <summary>Makes sure a vector sprite's raster is sharp for a rectangle (canvas units) at a canvas scale.</summary>
    internal void PrepareArt(RenderSystem render, UIRect rect, float scale)
    {
        var s = Sprite;
        if (s is null || !s.IsVector || rect.Width <= 0f || rect.Height <= 0f) return;
        render.PrepareSprite(s, MathF.Max(rect.Width / MathF.Max(s.Size.X, 1e-3f), rect.Height / MathF.Max(s.Size.Y, 1e-3f)) * scale);
    }

    private void DrawSimple(UIDrawContext ctx, UIRect r, Vector4 uv, Color color)
    {
        if (PreserveAspect && Sprite is not null && Sprite.Size.Y > 0)
        {
            float aspect = Sprite.Size.X / Sprite.Size.Y;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new UIRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        ctx.DrawRect(r.X, r.Y, r.XMax, r.YMax, uv, color);
    }

    private void DrawSliced(UIDrawContext ctx, UIRect r, Vector4 uv, Color color)
    {
        // Columns and rows in canvas units and in texture coordinates (v runs down, y up).
        float l = MathF.Min(SliceSize.X, r.Width * 0.5f), rt = MathF.Min(SliceSize.Z, r.Width * 0.5f);
        float b = MathF.Min(SliceSize.Y, r.Height * 0.5f), t = MathF.Min(SliceSize.W, r.Height * 0.5f);
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b, r.YMax - t, r.YMax };
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        Span<float> us = stackalloc float[] { uv.X, uv.X + du * SliceBorder.X, uv.Z - du * SliceBorder.Z, uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - dv * SliceBorder.Y, uv.Y + dv * SliceBorder.W, uv.Y };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
                ctx.DrawRect(xs[col], ys[row], xs[col + 1], ys[row + 1], new Vector4(us[col], vs[row + 1], us[col + 1], vs[row]), color);
            }
    }

    private void DrawFilled(UIDrawContext ctx, UIRect r, Vector4 uv, Color color)
    {
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f, du = (uv.Z - uv.X) * f;
                if (!FillReverse) ctx.DrawRect(r.X, r.Y, r.X + w, r.YMax, new Vector4(uv.X, uv.Y, uv.X + du, uv.W), color);
                else ctx.DrawRect(r.XMax - w, r.Y, r.XMax, r.YMax, new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f, dv = (uv.W - uv.Y) * f;
                if (!FillReverse) ctx.DrawRect(r.X, r.Y, r.XMax, r.Y + h, new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), color);
                else ctx.DrawRect(r.X, r.YMax - h, r.XMax, r.YMax, new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), color);
                break;
            }
            default:
                DrawRadial(ctx, r, uv, color, f);
                break;
        }
    }

    // A fan from the centre, clockwise from the top (anticlockwise when reversed), cut to the rectangle.
    private void DrawRadial(UIDrawContext ctx, UIRect r, Vector4 uv, Color color, float f)
    {
        const int Steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * f));
        var v = ctx.Scratch(n * 3);
        var c = r.Center;
        float half = MathF.Max(r.Width, r.Height);
        Vector2 Edge(float a)
        {
            // The point on the rectangle's outline in the direction a (0 = up, clockwise).
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float tx = d.X != 0 ? r.Width * 0.5f / MathF.Abs(d.X) : float.MaxValue;
            float ty = d.Y != 0 ? r.Height * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(MathF.Min(tx, ty), half);
        }
        DrawVertex Vert(Vector2 p) => new(ctx.ToScreen(p.X, p.Y),
            new Vector2(uv.X + (uv.Z - uv.X) * ((p.X - r.X) / r.Width), uv.W - (uv.W - uv.Y) * ((p.Y - r.Y) / r.Height)), color);
        float dir = FillReverse ? -1f : 1f;
        float total = f * MathF.Tau;
        for (int i = 0; i < n; i++)
        {
            float a0 = dir * total * i / n, a1 = dir * total * (i + 1) / n;
            v[i * 3] = Vert(c);
            v[i * 3 + 1] = Vert(Edge(a0));
            v[i * 3 + 2] = Vert(Edge(a1));
        }
        ctx.Device.DrawTriangles(v.AsSpan(0, n * 3));
    }
}
