namespace Lorestone.Engine.Core;

/// <summary>
/// A frame system that knows where to draw objects between fixed steps (physics interpolation).
/// Renderers ask <c>Context.GetSystem&lt;IDrawPositionSource&gt;()</c>; without one, objects draw at their transforms.
/// </summary>
public interface IDrawPositionSource
{
    /// <summary>Where to draw the transform this frame; its own position when nothing smooths it.</summary>
    Vector3 DrawnPosition(Transform transform);
}
