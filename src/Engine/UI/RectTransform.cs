using Lorestone.Engine.Core;

namespace Lorestone.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (fractions of the parent, 0..1), a pivot,
/// a position relative to the anchors and a size added to the anchors' span. Canvas units, y up.
/// The object's own transform scale enlarges the element about its pivot (for punches and pops).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle as last laid out by its canvas.</summary>
    public UIRect Rect { get; private set; }

    /// <summary>The size as last laid out.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Stretches the element over its whole parent (anchors 0..1, no margins).</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>Anchors the element at one point of its parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Lays the element out in a parent rectangle and returns its own.</summary>
    public UIRect Layout(UIRect parent)
    {
        Rect = Measure(parent, atLeastFullSize: false);
        return Rect;
    }

    /// <summary>
    /// The rectangle in a parent rectangle, without keeping it; <paramref name="atLeastFullSize"/>
    /// counts a scale below 1 as 1 (an element that grows to its size as it appears).
    /// </summary>
    public UIRect Measure(UIRect parent, bool atLeastFullSize = true)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        // The pivot sits at the anchors' reference point plus the anchored position.
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        var s = Transform.LocalScale;
        w *= atLeastFullSize ? MathF.Max(s.X, 1f) : s.X;
        h *= atLeastFullSize ? MathF.Max(s.Y, 1f) : s.Y;
        return new UIRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}
