namespace Lorestone.Engine.UI;

/// <summary>Where a canvas draws: over the whole screen, or into the target of a camera (a render texture too).</summary>
public enum CanvasMode { ScreenOverlay, CameraSpace }
