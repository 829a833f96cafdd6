using System.Numerics;

namespace Lorestone.Game.Input;

/// <summary>Hears a pointer dragged after it went down on an element (the stick forwarder raises it; the UI layer has no drag of its own).</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while down: where it is now and this frame's move, in canvas units.</summary>
    void OnDrag(Vector2 position, Vector2 delta);

    /// <summary>The drag ended with the pointer's release.</summary>
    void OnEndDrag();
}
