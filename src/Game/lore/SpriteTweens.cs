using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Lore;

/// <summary>Colour and alpha tweens of sprite renderers, as the lorestone darkens and lights its surroundings.</summary>
public static class SpriteTweens
{
    private static readonly Func<object, Color> s_getColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> s_setColor = static (o, c) => ((SpriteRenderer)o).Color = c;
    private static readonly Func<object, float> s_getAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> s_setAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color.WithAlpha(a); };

    /// <summary>Tweens the tint, alpha included.</summary>
    public static Tween ColorTo(this SpriteRenderer s, Color color, float duration) => Tweens.To(s, s_getColor, s_setColor, color, duration);

    /// <summary>Tweens the tint's RGB and keeps the alpha the sprite has when the tween starts.</summary>
    public static Tween TintTo(this SpriteRenderer s, Color rgb, float duration) => Tweens.To(s, s_getColor, s_setColor, rgb.WithAlpha(s.Color.A), duration);

    /// <summary>Tweens the alpha only.</summary>
    public static Tween FadeTo(this SpriteRenderer s, float alpha, float duration) => Tweens.To(s, s_getAlpha, s_setAlpha, alpha, duration);
}
