using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// The colour, fade and material tweens the puzzles share. The delegates are static and receive the
/// renderer, so making a tween allocates nothing beyond the tween library's pool.
/// </summary>
public static class PuzzleTweens
{
    /// <summary>The glow colour a glowing piece's material adds (the glow and dissolve shaders read it).</summary>
    public const string EmissionColor = "_EmissionColor";

    /// <summary>How much of a dissolving piece shows: 0 gone, 1 whole.</summary>
    public const string Dissolve = "_Dissolve";

    private static readonly Func<object, Color> s_getColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> s_setColor = static (o, c) => ((SpriteRenderer)o).Color = c;
    private static readonly Func<object, float> s_getAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> s_setAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color.WithAlpha(a); };
    private static readonly Func<object, Color> s_getEmission = static o => ((Renderer)o).Material.GetColor(EmissionColor);
    private static readonly Action<object, Color> s_setEmission = static (o, c) => ((Renderer)o).Material.SetColor(EmissionColor, c);
    private static readonly Func<object, float> s_getDissolve = static o => ((Renderer)o).Material.GetFloat(Dissolve);
    private static readonly Action<object, float> s_setDissolve = static (o, v) => ((Renderer)o).Material.SetFloat(Dissolve, v);

    /// <summary>The sprite's colour, alpha included.</summary>
    public static Tween ColorTo(this SpriteRenderer sprite, Color color, float duration) => Tweens.To(sprite, s_getColor, s_setColor, color, duration);

    /// <summary>The sprite's colour, keeping the alpha it has when the tween starts.</summary>
    public static Tween TintTo(this SpriteRenderer sprite, Color color, float duration) => Tweens.To(sprite, s_getColor, s_setColor, color.WithAlpha(sprite.Color.A), duration);

    /// <summary>The sprite's alpha.</summary>
    public static Tween FadeTo(this SpriteRenderer sprite, float alpha, float duration) => Tweens.To(sprite, s_getAlpha, s_setAlpha, alpha, duration);

    /// <summary>The emission colour of the renderer's own material.</summary>
    public static Tween EmissionTo(this Renderer renderer, Color color, float duration) => Tweens.To(renderer, s_getEmission, s_setEmission, color, duration);

    /// <summary>The dissolve amount of the renderer's own material.</summary>
    public static Tween DissolveTo(this Renderer renderer, float amount, float duration) => Tweens.To(renderer, s_getDissolve, s_setDissolve, amount, duration);
}
