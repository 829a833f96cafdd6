using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.UI;

/// <summary>Something a canvas draws in its element's rectangle: an image or a text label.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>The pointer can hit this element (buttons need it on their background).</summary>
    public bool RaycastTarget = true;

    /// <summary>An optional material for the draw (the lore text uses one).</summary>
    public Material? Material;

    /// <summary>The element's rectangle placement; found on the same object.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Draws into the canvas at its laid-out rectangle with the branch's alpha.</summary>
    public abstract void Draw(UIDrawContext context, UIRect rect, float alpha);
}
