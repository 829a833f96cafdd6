using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;

namespace Lorestone.Game.Startup;

/// <summary>
/// The misty forest's opening: the child and, for the first time, the companion are placed while
/// hidden, the companion's home is held at the tree where it waits, the level's far parts are
/// switched off, and the start timeline brings both into the picture. Control comes when the
/// timeline has stopped; from then on the home follows the child.
/// </summary>
public sealed class FlorestSceneStartup : BaseSceneStartup
{
    [EditorField] private Vector3 _startPosition = Vector3.Zero;
    [EditorField] private Vector3 _startPositionCompanion = new(0f, 1f, 0f);
    [EditorField] private Vector3 _startPositionCompanionHome = new(-0.7f, 1.05f, 0f);
    public float WaitTimeBeforeTimelineStart;
    public TimelinePlayer? StartTimeline;
    [NotSaved] private bool _timelineFinished;
    [NotSaved] public CompanionController? comp;

    [NotSaved] private Action<TimelinePlayer>? _onStopped;
    [NotSaved] private Transform? _characterSkeleton;
    [NotSaved] private Transform? _companionSkeleton;
    [NotSaved] private Vector3 _characterScale = Vector3.One;
    [NotSaved] private Vector3 _companionScale = Vector3.One;

    /// <summary>Seconds past the timeline's length after which the opening stops waiting for its end.</summary>
    public const float TimelineGrace = 2f;

    /// <summary>True once the start timeline has reported that it stopped.</summary>
    public bool TimelineFinished => _timelineFinished;

    protected override void BaseStartup()
    {
        base.BaseStartup();
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_FLOREST;
        comp = GameService.Instance?.CompanionController;
    }

    protected override IEnumerator StartupRoutine()
    {
        // 1. the child, silent and held
        if (_states != null) _states.DontPlayCharacterSounds = true;
        HoldCharacter(true);
        PlaceCharacter(_startPosition);
        yield return null;

        // 2. the companion where it waits; no distortion in the opening
        if (comp == null) comp = GameService.Instance?.CompanionController;
        if (comp == null) Log.Warning("The forest opening has no companion", this);
        PlaceCompanion();
        if (Trail() is { } trail) trail.BlockDistortion = true;
        yield return null;

        // 3. its home held where it waits
        if (comp != null && float.IsNaN(comp.Transform.Position.X)) PlaceCompanion();
        comp?.ResetTargetTransform();
        var home = comp?.Home;
        if (home != null)
        {
            if (home.Transform.Parent is { } parent) parent.Position = _startPositionCompanionHome;
            home.EnableManualFollowMovement();
        }
        yield return Wait.Seconds(1f);

        // 4. far parts off
        if (_levelClipping is EngineObject clip && clip == null) _levelClipping = null;
        _levelClipping?.Startup();
        yield return Wait.Seconds(1f);

        // 5. both hidden until the timeline brings them in
        HideSkeletons();
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;

        // 6.
        yield return Wait.Seconds(WaitTimeBeforeTimelineStart);

        // 7.
        if (_states != null) _states.DontPlayCharacterSounds = false;
        _timelineFinished = false;
        var timeline = StartTimeline;
        if (timeline != null)
        {
            _onStopped ??= TimelineStopped;
            timeline.Stopped += _onStopped;
            timeline.Play();
            // 8. a timeline that never stops (looping, holding) must not keep the child held for good
            float cap = (float)timeline.Duration + TimelineGrace;
            float waited = 0f;
            while (!_timelineFinished && waited < cap)
            {
                yield return null;
                waited += GameTime.DeltaTime;
            }
            if (!_timelineFinished)
            {
                Log.Warning("The forest's start timeline did not stop on its own; the opening goes on", this);
                timeline.Stopped -= _onStopped;
                timeline.Stop();
            }
            timeline.Stopped -= _onStopped;
        }
        else
        {
            Log.Error("The forest opening has no start timeline; the child and the companion are shown at once", this);
            _timelineFinished = true;
        }
        ShowSkeletonsLeftHidden();
        HoldCharacter(false);
        FinishStartup();
        home?.DisableManualFollowMovement();
        yield return null;
        if (timeline != null) timeline.SceneObject.SetActive(false);
    }

    /// <summary>The start timeline's stopped notification.</summary>
    public void TimelineStopped(TimelinePlayer player) => _timelineFinished = true;

    /// <summary>Hands over to the player; the trail's distortion only where the device can afford it.</summary>
    public override void FinishStartup()
    {
        if (Trail() is { } trail)
        {
            var device = (_input ?? GameService.Instance?.InputHandler)?.DeviceHandler?.CurrentDevice ?? DeviceHandler.DeviceType.PC;
            if (device == DeviceHandler.DeviceType.PC) trail.BlockDistortion = false;
            else trail.SetBlockDistortion(true, true);
        }
        base.FinishStartup();
    }

    protected override void OnDestroy()
    {
        if (StartTimeline != null && _onStopped != null) StartTimeline.Stopped -= _onStopped;
        base.OnDestroy();
    }

    private CompanionTrail? Trail() => comp != null ? comp.GetComponent<CompanionTrail>() : null;

    private void HideSkeletons()
    {
        _characterSkeleton = _animation?.GetSkeleton()?.Transform;
        _companionSkeleton = comp?.GetSkeletonTransform();
        if (_characterSkeleton != null)
        {
            _characterScale = _characterSkeleton.LocalScale;
            _characterSkeleton.LocalScale = Vector3.Zero;
        }
        if (_companionSkeleton != null)
        {
            _companionScale = _companionSkeleton.LocalScale;
            _companionSkeleton.LocalScale = Vector3.Zero;
        }
    }

    // The timeline is meant to bring both back; if it did not, an invisible child is no way to play.
    private void ShowSkeletonsLeftHidden()
    {
        if (_characterSkeleton != null && _characterSkeleton.LocalScale == Vector3.Zero)
        {
            Log.Warning("The start timeline left the child hidden; it is shown again", this);
            _characterSkeleton.LocalScale = _characterScale;
        }
        if (_companionSkeleton != null && _companionSkeleton.LocalScale == Vector3.Zero)
        {
            Log.Warning("The start timeline left the companion hidden; it is shown again", this);
            _companionSkeleton.LocalScale = _companionScale;
        }
    }

    private void PlaceCompanion()
    {
        if (comp != null) comp.Transform.Position = _startPositionCompanion;
    }
}
