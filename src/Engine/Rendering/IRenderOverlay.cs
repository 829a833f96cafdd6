namespace Lorestone.Engine.Rendering;

/// <summary>Draws on top of the finished world picture, after post-processing (UI canvases, debug views).</summary>
public interface IRenderOverlay
{
    /// <summary>Overlays draw in ascending order.</summary>
    int OverlayOrder { get; }

    /// <summary>Draws the overlay onto the screen through the device (screen pixels, y down).</summary>
    void DrawOverlay(IGraphicsDevice device);
}
