namespace Lorestone.Engine.UI;

/// <summary>What a UI event carries: the event system, and for pointer events the position in canvas units.</summary>
public sealed class UIEventData
{
    internal UIEventData(EventSystem system) => System = system;

    public EventSystem System { get; }

    /// <summary>Pointer position in the canvas of the element (canvas units, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>True when a pointer caused the event, false for keys and pads.</summary>
    public bool FromPointer { get; internal set; }
}
