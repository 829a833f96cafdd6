using System.Numerics;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Input;

/// <summary>Where a pressed pointer is on a canvas, frame by frame, so that forwarders can tell a drag from a tap.</summary>
internal struct PointerTracker
{
    public bool Down;
    public Vector2 Last;

    public void Begin(Vector2 canvasPosition)
    {
        Down = true;
        Last = canvasPosition;
    }

    /// <summary>This frame's move of the pointer in canvas units (zero when it is not down).</summary>
    public Vector2 Step(Canvas? canvas)
    {
        if (!Down || InputSystem.Current is not { } input) return Vector2.Zero;
        var now = canvas is not null ? canvas.ScreenToCanvas(input.PointerPosition) : input.PointerPosition;
        var delta = now - Last;
        Last = now;
        return delta;
    }
}
