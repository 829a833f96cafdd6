namespace Lorestone.Engine.Desktop.Physics;

/// <summary>Maps world units to window pixels for the physics debug view (the cameras supply their own later).</summary>
public interface IWorldToScreen
{
    /// <summary>Called once before each frame's drawing (take the camera's view here).</summary>
    void BeginFrame() { }

    /// <summary>The pixel position of a world point.</summary>
    Vector2 ToScreen(Vector2 world);

    /// <summary>Pixels per world unit (for radii).</summary>
    float PixelsPerUnit { get; }
}
