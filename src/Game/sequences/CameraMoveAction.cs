using System.Collections;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Game.Cameras;

namespace Lorestone.Game.Sequences;

/// <summary>
/// Points the scene's sequence camera at an object: the picture blends there, holds, and blends back
/// to the main camera; then the blend, field of view and targets go back to their recorded defaults.
/// </summary>
public sealed class CameraMoveAction : BaseAction
{
    /// <summary>What the sequence camera frames.</summary>
    public SceneObject? _moveToObject;

    /// <summary>Seconds to hold the shot before the camera returns.</summary>
    public float _waitForReset;

    /// <summary>Also set the sequence camera's field of view.</summary>
    public bool _zoom;

    public float _fieldOfView;

    /// <summary>Use the two blends below instead of the default blend.</summary>
    public bool _changeBlendMode;

    /// <summary>[0] the blend into the shot, [1] the blend back.</summary>
    public CameraBlend[] _cameraBlend = [new(BlendStyle.EaseInOut, 2f), new(BlendStyle.EaseInOut, 2f)];

    // Frames to wait for the brain to take up a camera change before going on without it.
    private const int SwitchFrames = 5;

    private CameraController? _camController;
    private Transform? _defaultTransform;
    private Transform? _defaultLookAt;
    private VirtualCamera? _shotCamera;

    public override string? MissingTarget()
    {
        if (IsMissing(_moveToObject)) return "no object to move the camera to is set";
        var c = Objects.FindFirst<CameraController>();
        if (c is null) return "there is no camera controller in the scene";
        if (IsMissing(c.sequenceCam)) return "the camera controller has no sequence camera";
        if (IsMissing(c.cameraBrain)) return "the camera controller has no camera brain";
        if (_changeBlendMode && (_cameraBlend is null || _cameraBlend.Length < 2)) return "the blend mode is to change but there are not two blends";
        return null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        _camController = Objects.FindFirst<CameraController>()!;
        var cam = _camController.sequenceCam!;
        var brain = _camController.cameraBrain!;
        _defaultTransform = cam.Follow;
        _defaultLookAt = cam.LookAt;
        if (_changeBlendMode) brain.DefaultBlend = _cameraBlend[0];
        if (_zoom) cam.FieldOfView = _fieldOfView;
        cam.Follow = _moveToObject!.Transform;
        cam.LookAt = _moveToObject.Transform;
        cam.Enabled = true;
        if (!cam.SceneObject.ActiveSelf) cam.SceneObject.SetActive(true);
        _shotCamera = cam;
        bool started = StartRoutine(ReturnRoutine(_camController, cam, brain)) is not null;
        if (WaitForAction && started) return;
        Finished();
    }

    private IEnumerator ReturnRoutine(CameraController controller, VirtualCamera cam, CameraBrain brain)
    {
        yield return null;
        // The brain takes the new camera in its late update: a move started between frames shows it a frame later.
        for (int i = 0; i < SwitchFrames && brain != null && brain.ActiveVirtualCamera != cam; i++) yield return null;
        while (brain != null && brain.IsBlending) yield return null;
        yield return Wait.Seconds(_waitForReset);
        if (brain != null && _changeBlendMode) brain.DefaultBlend = _cameraBlend[1];
        if (cam != null) cam.Enabled = false;
        yield return null;
        for (int i = 0; i < SwitchFrames && brain != null && brain.ActiveVirtualCamera == cam; i++) yield return null;
        while (brain != null && brain.IsBlending) yield return null;
        Restore(controller, cam, brain);
        if (WaitForAction) Finished();
    }

    // A shot still held when its run is cut short goes back to the main camera, so the picture is not left on it.
    protected internal override void OnInterrupted()
    {
        if (_shotCamera == null) return;
        _shotCamera.Enabled = false;
        Restore(_camController, _shotCamera, _camController != null ? _camController.cameraBrain : null);
    }

    private void Restore(CameraController? controller, VirtualCamera? cam, CameraBrain? brain)
    {
        _shotCamera = null;
        if (brain != null && controller != null) brain.DefaultBlend = controller.defaultBlend;
        if (cam == null) return;
        if (controller != null) cam.FieldOfView = controller.defaultFieldOfView;
        cam.Follow = _defaultTransform;
        cam.LookAt = _defaultLookAt ?? _defaultTransform;
    }
}
