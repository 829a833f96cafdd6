/*
 * Connects a sprite's material to the picture rendered by the scene's CompanionCamera, for one
 * activation per object. OnStart works out from the game level and device whether the effect is
 * ruled out, and that flag turns both ActivateAndGetRT and ToggleOff into no-ops. Otherwise
 * ActivateAndGetRT configures the camera and starts it with the sprite as a viewer, and ToggleOff
 * undoes the registration and destroys the whole object.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Companion;

/// <summary>
/// A scene sprite that shows the distortion camera's picture through its material. Phones and
/// tablets do without it in the later regions.
/// </summary>
public sealed class DistortionTextureController : Behaviour
{
    public bool OnlyRenderPlayerAndCompanion;
    public bool CustomResolution;
    public Vector2 CustomResolutionTarget = new(320f, 180f);
    [NotSaved] private CompanionCamera? _compCam;
    [NotSaved] private SpriteRenderer? _ren;
    [NotSaved] public bool _isIncompatibleDeviceAndOrScene;

    protected override void OnCreate()
    {
        _compCam = Objects.FindFirst<CompanionCamera>();
        _ren = GetComponent<SpriteRenderer>();
    }

    protected override void OnStart()
    {
        int level = HWSettings.Instance?.CurrentGameLevel ?? HWSettings.GAMELEVEL_START;
        var device = GameService.Instance?.InputHandler?.DeviceHandler ?? Objects.FindFirst<DeviceHandler>();
        // With no device handler the device counts as a PC, so the check yields false whatever the
        // level. The flag is also false until this line runs, so activation should come after
        // OnStart.
        _isIncompatibleDeviceAndOrScene = IsIncompatible(level, device?.CurrentDevice ?? DeviceHandler.DeviceType.PC);
    }

    /// <summary>The later regions on anything but a PC go without the scene distortion.</summary>
    public static bool IsIncompatible(int gameLevel, DeviceHandler.DeviceType device) =>
        device != DeviceHandler.DeviceType.PC && gameLevel is HWSettings.GAMELEVEL_CAVE or HWSettings.GAMELEVEL_REALM or HWSettings.GAMELEVEL_FLOREST or HWSettings.GAMELEVEL_RITUAL;

    public void ActivateAndGetRT()
    {
        if (_isIncompatibleDeviceAndOrScene) return;
        // Searches again if OnCreate found no camera or the one found is gone.
        if (_compCam == null) _compCam = Objects.FindFirst<CompanionCamera>();
        if (_ren == null) _ren = GetComponent<SpriteRenderer>();
        if (_compCam == null) return;
        _compCam.OnlyRenderPlayerAndCompanion(OnlyRenderPlayerAndCompanion);
        if (CustomResolution) _compCam.SetCustomResolution(CustomResolutionTarget);
        // Registered before the camera is switched on, because it checks its viewers at that
        // moment.
        if (_ren != null) _compCam.AddViewer(_ren);
        _compCam.ToggleCamera(true);
        if (_ren != null) _ren.Material.SetTexture("_RenderTex", _compCam.GetActiveTex());
    }

    public void ToggleOff()
    {
        if (_isIncompatibleDeviceAndOrScene) return;
        if (_compCam != null)
        {
            if (_ren != null) _compCam.RemoveViewer(_ren);
            _compCam.ToggleCamera(false);
        }
        SceneObject.Destroy(SceneObject);
    }
}
