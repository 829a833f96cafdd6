/*
 * Starts tweens that change a UI group's alpha or a graphic's colour, alpha or fill by handing
 * Tweens.To the target, a getter, a setter, the end value and the duration. The accessors are
 * static and capture nothing, so calls share them and the target arrives as an argument.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.UI;

/// <summary>Tweens of UI groups and graphics (fades and tints); the group or graphic is the tween's target.</summary>
public static class UITweens
{
    /// <summary>
    /// The casts hold because each extension method pairs its accessors with a target of the
    /// matching type.
    /// </summary>
    private static readonly Func<object, float> s_getGroupAlpha = static o => ((UIGroup)o).Alpha;
    private static readonly Action<object, float> s_setGroupAlpha = static (o, a) => ((UIGroup)o).Alpha = a;
    private static readonly Func<object, Color> s_getColor = static o => ((Graphic)o).Color;
    private static readonly Action<object, Color> s_setColor = static (o, c) => ((Graphic)o).Color = c;
    private static readonly Func<object, float> s_getAlpha = static o => ((Graphic)o).Color.A;
    /// <summary>
    /// Re-reads the current colour on each write, so red, green and blue changed elsewhere during a
    /// fade are kept.
    /// </summary>
    private static readonly Action<object, float> s_setAlpha = static (o, a) => { var g = (Graphic)o; g.Color = g.Color.WithAlpha(a); };
    private static readonly Func<object, float> s_getFill = static o => ((Image)o).FillAmount;
    private static readonly Action<object, float> s_setFill = static (o, f) => ((Image)o).FillAmount = f;

    /// <summary>Fades a whole branch of UI.</summary>
    public static Tween FadeTo(this UIGroup group, float alpha, float duration) => Tweens.To(group, s_getGroupAlpha, s_setGroupAlpha, alpha, duration);

    /// <summary>
    /// Writes alpha too, so it competes with a FadeTo running on the same graphic.
    /// </summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) => Tweens.To(graphic, s_getColor, s_setColor, color, duration);

    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) => Tweens.To(graphic, s_getAlpha, s_setAlpha, alpha, duration);

    /// <summary>Fills an image to an amount (timer bars, rings).</summary>
    public static Tween FillTo(this Image image, float amount, float duration) => Tweens.To(image, s_getFill, s_setFill, amount, duration);
}
