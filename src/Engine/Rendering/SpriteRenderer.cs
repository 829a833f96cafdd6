using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>Draws a sprite at its object's position, rotation and scale, tinted by a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture drawn; nothing is drawn without one.</summary>
    public Sprite? Sprite;

    /// <summary>Multiplies the sprite's pixels; alpha fades it.</summary>
    public Color Color = Color.White;

    /// <summary>Mirrors the sprite left to right.</summary>
    public bool FlipX;

    /// <summary>Mirrors the sprite top to bottom.</summary>
    public bool FlipY;

    protected override bool GetBounds(out Vector3 min, out Vector3 max)
    {
        var s = Sprite;
        if (s is null || Color.A <= 0f)
        {
            min = max = default;
            return false;
        }
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        // A circle around the pivot that holds the rotated rectangle: cheap and never too small.
        float w = s.Size.X * MathF.Abs(scale.X), h = s.Size.Y * MathF.Abs(scale.Y);
        float px = MathF.Max(s.Pivot.X, 1f - s.Pivot.X) * w, py = MathF.Max(s.Pivot.Y, 1f - s.Pivot.Y) * h;
        float r = MathF.Sqrt(px * px + py * py);
        min = new Vector3(p.X - r, p.Y - r, p.Z);
        max = new Vector3(p.X + r, p.Y + r, p.Z);
        return true;
    }

    protected override void Draw(DrawContext context)
    {
        var s = Sprite;
        if (s is null) return;
        var t = Transform;
        var p = t.Position + context.DrawOffset(t);
        var scale = t.LossyScale;
        float ppu = context.View.PixelsPerUnitAt(p.Z);
        if (ppu <= 0f) return;
        context.PrepareSprite(s, ppu * MathF.Abs(scale.X), ppu * MathF.Abs(scale.Y));

        float sx = scale.X * (FlipX ? -1f : 1f), sy = scale.Y * (FlipY ? -1f : 1f);
        float x0 = -s.Pivot.X * s.Size.X * sx, x1 = (1f - s.Pivot.X) * s.Size.X * sx;
        float y0 = -s.Pivot.Y * s.Size.Y * sy, y1 = (1f - s.Pivot.Y) * s.Size.Y * sy;
        var uv = s.GetUv();
        var blend = EffectiveBlend;
        var color = context.Atmosphere(Color, p.Z, blend);
        if (s.Outline.Length >= 3 && s.Texture is not null)
            context.DrawRectOutline(p, t.Rotation, ppu, x0, y0, x1, y1, uv, color, s.Texture, SharedMaterial, blend, s.Outline);
        else
            context.DrawRect(p, t.Rotation, ppu, x0, y0, x1, y1, uv, color, s.Texture, SharedMaterial, blend);
    }
}
