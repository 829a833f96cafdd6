using System.Collections;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Core;
using Lorestone.Game.Lore;

namespace Lorestone.Game.Startup;

/// <summary>
/// The outro's start-up: after the last region the ending timeline plays from its start; from the
/// start menu's credits button the scene shows the timeline's end and rolls the credits at once.
/// The pause menu pauses whichever runs. Its closing goes back to the title.
/// </summary>
public sealed class OutroCreditsSceneStartup : PausableSceneStartup
{
    public TimelinePlayer? OutroTimeline;
    public CreditsController? Credits;
    public SceneObject? Overlay;
    [EditorField] private AudioEmitter? _musicEvent = null;
    [EditorField] private SceneObject? _musicSilencer = null;
    [EditorField] private bool _jumpStraightToCredits;

    /// <summary>Whether this visit jumped straight to the credits.</summary>
    public bool JumpStraightToCredits => _jumpStraightToCredits;

    protected override void BaseStartup()
    {
        base.BaseStartup();
        if (HWSettings.Instance is { } settings)
        {
            settings.CurrentGameLevel = HWSettings.GAMELEVEL_OUTRO;
            _jumpStraightToCredits = settings.JumpStraightToCredits;
        }
    }

    protected override IEnumerator StartupRoutine()
    {
        BlockPauseForOpening();
        yield return null;
        if (OutroTimeline == null) Log.Error("The outro has no timeline to play", this);
        if (_jumpStraightToCredits)
        {
            if (OutroTimeline != null)
            {
                OutroTimeline.Time = OutroTimeline.Duration;
                OutroTimeline.Evaluate();
            }
            Overlay?.SetActive(false);
        }
        else if (OutroTimeline != null) OutroTimeline.Time = 0;
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;

        if (_jumpStraightToCredits)
        {
            if (Credits != null)
            {
                Credits.SceneObject.SetActive(true);
                Credits.StartCredits();
            }
            else Log.Error("The outro has no credits to roll", this);
        }
        else if (OutroTimeline != null) OutroTimeline.Play();
        yield return Wait.Seconds(1f);

        HandOverToPause();
    }

    public override void HandlePause(bool pause)
    {
        _musicSilencer?.SetActive(pause);
        if (_musicEvent != null) _musicEvent.Paused = pause;
        if (Credits != null && Credits.CreditsActive)
        {
            // Credits that have reached their end stay where they are.
            if (!Credits.Finished) Credits.ScrollCredits = !pause;
        }
        else if (OutroTimeline != null)
        {
            if (pause) OutroTimeline.Pause();
            else if (OutroTimeline.State == TimelinePlayState.Paused) OutroTimeline.Play();
        }
    }

    /// <summary>Back to the title: the loading screen without a chapter line, then build index 0.</summary>
    protected override IEnumerator FinishUpRoutine()
    {
        yield return null;
        if (LoadingScreen.Instance is { } screen) yield return screen.Show("").WaitForCompletion();
        Tweens.KillAll();
        if (HWLog.CanLog(this)) Log.Info("Loading Scene " + HWSettings.SCENE_START, this);
        Scenes.Load(0);
    }
}
