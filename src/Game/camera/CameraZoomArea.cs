using Lorestone.Engine.Core;

namespace Lorestone.Game.Cameras;

/// <summary>
/// Holds a zoom preset for an area, so the area's trigger events can apply it on entering and reset
/// the zoom on leaving (events carry no preset themselves).
/// </summary>
public sealed class CameraZoomArea : Behaviour
{
    public CameraZoomData? Preset;

    /// <summary>The scene's controller; found when not set.</summary>
    public CameraController? Controller;

    /// <summary>Moves the camera to the preset.</summary>
    public void Apply()
    {
        var controller = Find();
        if (controller is null) return;
        if (Preset is null) Log.Warning("The zoom area has no preset", this);
        else controller.ApplyCameraZoom(Preset);
    }

    /// <summary>Moves the camera back to the default zoom.</summary>
    public void ResetZoom() => Find()?.ResetCameraZoom();

    private CameraController? Find()
    {
        if (Controller == null) Controller = Objects.FindFirst<CameraController>();
        if (Controller == null) Log.Warning("There is no camera controller in the scene", this);
        return Controller == null ? null : Controller;
    }
}
