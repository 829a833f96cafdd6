/*
 * Tweens one axis of an anchored position through shared static getters and setters, which take
 * the element as an argument and so need no closure per tween.
 */
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Menus;

/// <summary>Tweens of a UI element's anchored position, one axis at a time (avatars, logo, chapter strip).</summary>
public static class RectTweens
{
    private static readonly Func<object, float> s_getX = static o => ((RectTransform)o).AnchoredPosition.X;
    /// <summary>
    /// Reads Y again on every step, so an X tween and a Y tween can run on one element together
    /// without undoing each other.
    /// </summary>
    private static readonly Action<object, float> s_setX = static (o, x) => { var r = (RectTransform)o; r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y); };
    private static readonly Func<object, float> s_getY = static o => ((RectTransform)o).AnchoredPosition.Y;
    private static readonly Action<object, float> s_setY = static (o, y) => { var r = (RectTransform)o; r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y); };

    public static Tween AnchorXTo(this RectTransform rect, float x, float duration) => Tweens.To(rect, s_getX, s_setX, x, duration);

    public static Tween AnchorYTo(this RectTransform rect, float y, float duration) => Tweens.To(rect, s_getY, s_setY, y, duration);
}
