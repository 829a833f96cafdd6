using System.Collections;
using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Cameras;

/// <summary>
/// The scene's camera rig: loosens the main camera's vertical damping while the character is on a
/// ladder, moves the camera offset to zoom presets and back, and records the defaults (blend, field
/// of view) that scripted camera moves return to. Colours the ambient particles for the scene.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>The main follow camera.</summary>
    public VirtualCamera? vCamMain;

    /// <summary>The camera that scripted camera moves enable.</summary>
    public VirtualCamera? sequenceCam;

    [NotSaved] public CameraBrain? cameraBrain;

    /// <summary>The brain's default blend as authored (recorded at start).</summary>
    [NotSaved] public CameraBlend defaultBlend;

    /// <summary>The main camera's field of view as authored (recorded at start).</summary>
    [NotSaved] public float defaultFieldOfView;

    /// <summary>Vertical damping in normal play.</summary>
    public float _yDampDefault = 0.5f; // follows jumps closely, so a landing is never off screen

    /// <summary>Vertical damping while the character is on a ladder.</summary>
    public float _yDampForLadderMovement = 2f; // slow on ladders: the rung-by-rung steps would shake the view

    /// <summary>Seconds to tween between the two dampings.</summary>
    public float _durationOfDampTransition = 1f; // a full second, so the change of feel is not noticed

    /// <summary>How often the ladder state is checked, in real seconds.</summary>
    public float _dampLookUpInterval = 0.4f; // getting on a ladder is slow enough that a check twice a second catches it in time

    /// <summary>The preset <see cref="ResetCameraZoom"/> returns to; without one, the offset the main camera started with.</summary>
    public CameraZoomData? _defaultZoom;

    /// <summary>Ambient particles around the camera.</summary>
    public ParticleSystem? _ambientParticles;

    private VirtualCamera? _offsetter;
    private CharacterStates? _states;
    private FramingSettings? _vcamBodyMain;
    private RealSecondsWait? _waiter;
    private BaseSceneStartup? _sceneStartup;
    private Sequence _camZoomSeq;
    private Vector3 _recordedOffset;

    private static readonly Func<object, float> GetYDamp = static o => ((FramingSettings)o).YDamping;
    private static readonly Action<object, float> SetYDamp = static (o, v) => ((FramingSettings)o).YDamping = v;
    private static readonly Func<object, Vector3> GetOffset = static o => ((VirtualCamera)o).Offset;
    private static readonly Action<object, Vector3> SetOffset = static (o, v) => ((VirtualCamera)o).Offset = v;

    /// <summary>The offset <see cref="ResetCameraZoom"/> goes back to.</summary>
    public Vector3 DefaultOffset => _defaultZoom is not null ? _defaultZoom.Offset : _recordedOffset;

    protected override void OnStart()
    {
        var services = GameService.Instance;
        // 1. the character, the brain and the scene's start-up
        _states = services?.CharacterStates;
        cameraBrain = services?.CameraBrain;
        _sceneStartup = Objects.FindFirst<BaseSceneStartup>();
        // 2. nothing to run the camera on without the main camera
        if (vCamMain == null)
        {
            Log.Error("Main VCam is not set in Editor!", this);
            return;
        }
        // 3. what the scene authored, to go back to later
        if (cameraBrain != null) defaultBlend = cameraBrain.DefaultBlend;
        defaultFieldOfView = vCamMain.FieldOfView;
        _vcamBodyMain = vCamMain.Framing;
        _offsetter = vCamMain;
        _recordedOffset = vCamMain.Offset;
        // 4. the dust takes the region's colour
        if (_sceneStartup != null && _ambientParticles != null) _ambientParticles.StartColor = _sceneStartup.AmbientParticles_Color;
        // 5.
        _waiter = new RealSecondsWait(_dampLookUpInterval);
        StartRoutine(DampingRoutine());
    }

    // Runs for the life of the controller; each tween starts from the other preset.
    private IEnumerator DampingRoutine()
    {
        while (true)
        {
            var body = _vcamBodyMain!;
            if (_states == null) _states = GameService.Instance?.CharacterStates;
            // 1.-2. ladder damping on a ladder, the default elsewhere; each change is one tween, waited out before looking again
            bool onLadder = _states != null && _states.IsOnLadder;
            float wanted = onLadder ? _yDampForLadderMovement : _yDampDefault;
            if (body.YDamping != wanted)
            {
                float from = onLadder ? _yDampDefault : _yDampForLadderMovement;
                var tween = Tweens.To(body, GetYDamp, SetYDamp, wanted, _durationOfDampTransition).From(from).SetTarget(this);
                yield return tween.WaitForCompletion();
                continue;
            }
            // 3. nothing to change: look again shortly
            _waiter!.Seconds = _dampLookUpInterval;
            yield return _waiter;
        }
    }

    /// <summary>Tweens the camera offset to a preset (for events of zoom areas).</summary>
    public void ApplyCameraZoom(CameraZoomData data)
    {
        if (data is null)
        {
            Log.Warning("No zoom preset given; the camera stays as it is", this);
            return;
        }
        CameraZoomTween(data.Offset, data.TransitionDuration, data.Ease);
    }

    /// <summary>Tweens the camera offset back to the default preset.</summary>
    public void ResetCameraZoom()
    {
        if (_defaultZoom is not null) CameraZoomTween(_defaultZoom.Offset, _defaultZoom.TransitionDuration, _defaultZoom.Ease);
        else CameraZoomTween(_recordedOffset, 1f, Ease.InOutSine);
    }

    private void CameraZoomTween(Vector3 offset, float duration, Ease ease)
    {
        if (_offsetter == null) return;
        _camZoomSeq.Kill();
        _camZoomSeq = Tweens.Sequence().SetTarget(this)
            .Append(Tweens.To(_offsetter, GetOffset, SetOffset, offset, duration).SetEase(ease));
    }
}
