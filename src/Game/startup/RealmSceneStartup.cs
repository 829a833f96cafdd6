using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The mirror-world's opening: the child is placed unseen and silent, the loading screen fades, and the
/// start timeline lets it appear out of light. The start-up only hides the skeleton; bringing it back is
/// the timeline's work, and the player gets control once the timeline has stopped.
/// </summary>
public sealed class RealmSceneStartup : BaseSceneStartup
{
    [EditorField] private Vector3 _startPosition = Vector3.Zero;

    /// <summary>Seconds between the loading screen's fade and the start timeline.</summary>
    public float WaitTimeBeforeTimelineStart;

    /// <summary>The timeline in which the child appears.</summary>
    public TimelinePlayer? StartTimeline;

    [NotSaved] private bool _timelineFinished;
    [NotSaved] private TimelinePlayer? _subscribed;
    private readonly Action<TimelinePlayer> _onStopped;

    public RealmSceneStartup() => _onStopped = _ => TimelineStopped();

    /// <summary>True once the start timeline has stopped.</summary>
    public bool TimelineFinished => _timelineFinished;

    protected override void BaseStartup()
    {
        base.BaseStartup();
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_REALM;
    }

    protected override IEnumerator StartupRoutine()
    {
        if (_states != null) _states.DontPlayCharacterSounds = true;
        HoldCharacter(true);
        PlaceCharacter(_startPosition);
        yield return Wait.Seconds(2f);

        var skeleton = _animation?.GetSkeleton();
        if (skeleton != null) skeleton.Transform.LocalScale = Vector3.Zero;
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;

        yield return Wait.Seconds(WaitTimeBeforeTimelineStart);

        if (_states != null) _states.DontPlayCharacterSounds = false;
        _timelineFinished = false;
        if (StartTimeline != null)
        {
            Subscribe(StartTimeline);
            StartTimeline.Play();
        }
        else
        {
            // Without its timeline the opening would hold an invisible child for good.
            Log.Warning("The realm opening has no start timeline; the child appears at once", this);
            _timelineFinished = true;
        }

        while (!_timelineFinished) yield return null;

        Unsubscribe();
        skeleton = _animation?.GetSkeleton();
        if (skeleton != null && skeleton.Transform.LocalScale.Y == 0f)
        {
            Log.Warning("The start timeline left the child's skeleton hidden; showing it", this);
            skeleton.Transform.LocalScale = Vector3.One;
        }
        HoldCharacter(false);
        FinishStartup();
    }

    /// <summary>The start timeline's stopped notification.</summary>
    public void TimelineStopped() => _timelineFinished = true;

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe(TimelinePlayer timeline)
    {
        Unsubscribe();
        timeline.Stopped += _onStopped;
        _subscribed = timeline;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null) _subscribed.Stopped -= _onStopped;
        _subscribed = null;
    }
}
