using System.Collections;
using System.Numerics;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The caves' opening: the child arrives standing in the elevator that comes down the shaft from the
/// village, riding along as its child object with its body out of the simulation, and is handed to the
/// player a second after the elevator's ride has ended.
/// </summary>
public sealed class CaveSceneStartup : BaseSceneStartup
{
    /// <summary>The elevator animator's trigger that starts the ride.</summary>
    public const string PlayTrigger = "Play";

    /// <summary>Seconds the child stays in the cabin after the ride's clip has ended.</summary>
    public const float SettleTime = 1f;

    [EditorField] private Vector3 _startPosition = Vector3.Zero;
    [EditorField] private Animator? _elevatorController = null;
    private Transform? _formerParent;

    /// <summary>True from the placement until the child steps out of the elevator.</summary>
    public bool IsRiding { get; private set; }

    protected override void BaseStartup()
    {
        Audio.SetGlobalParameter(CultureSceneStartup.ElevatorEndParameter, 0f);
        base.BaseStartup();
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_CAVE;
    }

    protected override IEnumerator StartupRoutine()
    {
        HoldCharacter(true);
        PlaceCharacter(_startPosition);
        var body = _states != null ? _states.GetComponent<PhysicsBody>() : null;
        if (_states != null && _elevatorController != null)
        {
            _formerParent = _states.Transform.Parent;
            _states.Transform.SetParent(_elevatorController.Transform, keepWorld: true);
            IsRiding = true;
        }
        else if (_elevatorController == null) Log.Warning("The cave opening has no elevator; the child starts on the ground", this);
        if (body != null) body.Simulated = false;
        yield return Wait.Seconds(0.1f);

        _elevatorController?.SetTrigger(PlayTrigger);
        yield return Wait.Seconds(0.1f);

        LoadingScreen.Instance?.Hide();

        if (_elevatorController != null)
        {
            // The animator may enter the ride's state a frame or two after the trigger.
            float waited = 0f;
            while (_elevatorController != null && _elevatorController.GetCurrentClip(0) is null && waited < 5f)
            {
                yield return null;
                waited += GameTime.DeltaTime;
            }
            float length = _elevatorController != null ? _elevatorController.GetCurrentClipLength(0) : 0f;
            if (length <= 0f) Log.Warning("The elevator plays no clip on its first layer; the child steps out at once", this);
            yield return Wait.Seconds(length + SettleTime);
        }

        HoldCharacter(false);
        if (body != null) body.Simulated = true;
        StepOut();
        FinishStartup();
    }

    protected override void OnDestroy()
    {
        // A scene load mid-ride must not leave the child parented to a destroyed cabin.
        StepOut();
        base.OnDestroy();
    }

    private void StepOut()
    {
        if (!IsRiding) return;
        IsRiding = false;
        if (_states == null || _states.Transform == null) return;
        _states.Transform.SetParent(_formerParent, keepWorld: true);
        var p = _states.Transform.Position;
        _states.GetComponent<PhysicsBody>()?.MovePosition(new Vector2(p.X, p.Y));
    }
}
