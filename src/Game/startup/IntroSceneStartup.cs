using System.Collections;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The intro's start-up: the wordless timeline plays once the loading screen has gone, and the pause
/// menu may pause it (the timeline, the music and the other beds hold together). The timeline's own
/// end calls <see cref="BaseSceneStartup.FinishScene"/>, which loads the first region.
/// </summary>
public sealed class IntroSceneStartup : PausableSceneStartup
{
    public TimelinePlayer? IntroTimeline;
    [EditorField] private AudioEmitter? _musicEvent = null;
    [EditorField] private SceneObject? _musicSilencer = null;

    protected override void BaseStartup()
    {
        base.BaseStartup();
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_INTRO;
    }

    protected override IEnumerator StartupRoutine()
    {
        BlockPauseForOpening();
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;
        yield return null;
        if (IntroTimeline != null) IntroTimeline.Play();
        else Log.Error("The intro has no timeline to play", this);
        yield return Wait.Seconds(1f);
        HandOverToPause();
    }

    public override void HandlePause(bool pause)
    {
        if (pause)
        {
            if (IntroTimeline != null) IntroTimeline.Pause();
            _musicSilencer?.SetActive(true);
            if (_musicEvent != null) _musicEvent.Paused = true;
        }
        else
        {
            if (IntroTimeline != null && !IsClosing) IntroTimeline.Play();
            _musicSilencer?.SetActive(false);
            if (_musicEvent != null) _musicEvent.Paused = false;
        }
    }
}
