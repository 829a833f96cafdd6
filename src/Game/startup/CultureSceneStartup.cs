using System.Collections;
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The village's opening: the child lies asleep by the lamps while the sound fades in, wakes on any
/// key (or by itself after a while), stands up with its shadow and a sound, and is handed to the player.
/// </summary>
public sealed class CultureSceneStartup : BaseSceneStartup
{
    /// <summary>Global audio parameter the elevator's ride sets; back at 0 in a fresh village.</summary>
    public const string ElevatorEndParameter = "elevatorEnd";

    /// <summary>Seconds the child sleeps when no key wakes it.</summary>
    public const float SleepTimeout = 10f;

    [EditorField] private Vector3 _startPosition = Vector3.Zero;
    [EditorField] private string _soundEventForStandUp = "";
    [EditorField] private SceneObject? _tutorial = null;
    /// <summary>Sprite sheet of the scene's art; the start-up does not use it.</summary>
    public string SceneAtlas = "";
    private CharacterShadow? _shadow;
    private InputAction? _anyKey;
    private bool _anyKeyFired;
    private readonly Action<InputActionContext> _onAnyKey;

    public CultureSceneStartup() => _onAnyKey = _ => _anyKeyFired = true;

    /// <summary>True while the child lies asleep waiting for a key.</summary>
    public bool IsWaitingForWakeUp => _anyKey is not null;

    protected override void BaseStartup()
    {
        Audio.SetGlobalParameter(ElevatorEndParameter, 0f);
        base.BaseStartup();
        _shadow = Objects.FindFirst<CharacterShadow>();
        _tutorial?.SetActive(false);
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_CULTURE;
    }

    protected override IEnumerator StartupRoutine()
    {
        HoldCharacter(true);
        PlaceCharacter(_startPosition);
        _soundMan?.RegulateMasterVolume(0f);
        yield return Wait.Seconds(0.5f);

        _tutorial?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        _animation?.TriggerAnimation(PlayerAnimation.Sleep);
        if (_shadow != null) _shadow.SetShadowProperty(_shadow.SleepShadow);
        yield return Wait.Seconds(0.5f);

        Tweens.Value(0f, 1f, 1f, v => _soundMan?.RegulateMasterVolume(v));
        yield return Wait.Seconds(0.5f);

        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;

        // Only now can a key wake the child: a press during the fade is not seen.
        _anyKeyFired = false;
        _anyKey = _input?.GenerateAnyKeyAction();
        if (_anyKey is not null) _anyKey.Performed += _onAnyKey;
        float slept = 0f;
        while (!_anyKeyFired && !(_anyKey?.WasPerformedThisFrame ?? false) && slept < SleepTimeout)
        {
            yield return null;
            slept += GameTime.DeltaTime;
        }
        ReleaseAnyKey();

        _animation?.TriggerAnimation(PlayerAnimation.WakeUp);
        yield return Wait.Seconds(0.5f);

        if (_shadow != null)
        {
            var shadow = _shadow;
            float duration = MathF.Max(0f, (_animation?.GetCurrentAnimationLength() ?? 0f) - 1.5f);
            shadow.FadeToShadowProperty(shadow.StandingShadow, duration, Ease.InQuint)
                .OnComplete(() => { if (shadow != null) shadow.ToggleProceduralShadow(true); });
        }
        yield return Wait.Seconds(1f);

        var standUp = string.IsNullOrEmpty(_soundEventForStandUp) ? null : Audio.CreateInstance(_soundEventForStandUp);
        if (!string.IsNullOrEmpty(_soundEventForStandUp) && standUp is null)
            Log.Warning("The stand-up sound '" + _soundEventForStandUp + "' is not in a loaded bank", this);
        if (_states != null && standUp is not null) standUp.Position = _states.Transform.Position;
        standUp?.Start();
        yield return Wait.Seconds(1f);

        standUp?.Start();
        standUp?.Release();
        yield return Wait.Seconds(2f);

        HoldCharacter(false);
        FinishStartup();
    }

    protected override void OnDestroy()
    {
        // A scene load mid-opening ends the routine; the temporary action must not outlive it.
        ReleaseAnyKey();
        base.OnDestroy();
    }

    private void ReleaseAnyKey()
    {
        if (_anyKey is null) return;
        _anyKey.Performed -= _onAnyKey;
        if (_input != null) _input.ReleaseAnyKeyAction(_anyKey);
        else { _anyKey.Disable(); _anyKey.Dispose(); }
        _anyKey = null;
    }
}
