/*
 * Runs a timed zoom as a routine on the sequencer's object. PlayAction takes the camera active at
 * that moment and starts ZoomRoutine, which tweens away from the controller's default field of
 * view and back. With WaitForAction the routine reports at its end; otherwise PlayAction reports
 * while the zoom runs on.
 */
using System.Collections;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;

namespace Lorestone.Game.Sequences;

/// <summary>Zooms the active camera's field of view from the recorded default to a target, holds, and zooms back.</summary>
public sealed class CameraZoomAction : BaseAction
{
    /// <summary>Target field of view, degrees.</summary>
    public float _fieldOfView;

    /// <summary>[0] zoom-in time, [1] zoom-out time, seconds.</summary>
    public float[] _timeToZoom = [0f, 0f];

    public Ease _easeType = Ease.Unset;

    /// <summary>Seconds to hold the target field of view.</summary>
    public float _waitForReset;

    private VirtualCamera? currentCamera;
    private CameraController? _camController;

    private static readonly Func<object, float> GetFov = static o => ((VirtualCamera)o).FieldOfView;
    private static readonly Action<object, float> SetFov = static (o, v) => ((VirtualCamera)o).FieldOfView = v;

    public override string? MissingTarget()
    {
        var c = Objects.FindFirst<CameraController>();
        if (c is null) return "there is no camera controller in the scene";
        if (IsMissing(c.cameraBrain) || IsMissing(c.cameraBrain!.ActiveVirtualCamera)) return "the camera brain shows no virtual camera";
        return null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        _camController = Objects.FindFirst<CameraController>()!;
        currentCamera = _camController.cameraBrain!.ActiveVirtualCamera!;
        bool started = StartRoutine(ZoomRoutine(_camController, currentCamera)) is not null;
        // If no routine could start, Finished is still called below, so the sequence does not
        // hang.
        if (WaitForAction && started) return;
        Finished();
    }

    private IEnumerator ZoomRoutine(CameraController controller, VirtualCamera cam)
    {
        // A missing entry counts as 0 seconds.
        float zoomIn = _timeToZoom is { Length: > 0 } ? _timeToZoom[0] : 0f;
        float zoomOut = _timeToZoom is { Length: > 1 } ? _timeToZoom[1] : 0f;
        float byDefault = controller.defaultFieldOfView;
        yield return null;
        // Starts from the default whatever the camera's current field of view.
        Tweens.To(cam, GetFov, SetFov, _fieldOfView, zoomIn).From(byDefault).SetEase(_easeType);
        yield return Wait.Seconds(zoomIn);
        yield return Wait.Seconds(_waitForReset);
        // The camera may have been destroyed during the hold.
        if (cam != null) Tweens.To(cam, GetFov, SetFov, byDefault, zoomOut).From(_fieldOfView).SetEase(_easeType);
        yield return Wait.Seconds(zoomOut);
        // PlayAction has already reported when not waiting. With times 1 and 0.5 and a hold of 2,
        // this comes after about 3.5 seconds.
        if (WaitForAction) Finished();
    }
}
