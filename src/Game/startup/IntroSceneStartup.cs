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
public sealed class IntroSceneStartup : BaseSceneStartup
{
    public TimelinePlayer? IntroTimeline;
    [EditorField] private AudioEmitter? _musicEvent = null;
    [EditorField] private SceneObject? _musicSilencer = null;
    [NotSaved] private Action<bool>? _onPause;
    [NotSaved] private IPauseMenu? _subscribed;

    /// <summary>True once the opening has handed the timeline to the pause menu.</summary>
    public bool OpeningDone { get; private set; }

    protected override void OnCreate()
    {
        LoadBanks();
        var services = GameService.Instance;
        _input = services?.InputHandler;
        _soundMan = services?.SoundManager;
        _pauseMenu = services?.PauseMenuController;
        App.CursorVisible = false;
        BaseStartup();
    }

    protected override void BaseStartup()
    {
        base.BaseStartup();
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_INTRO;
    }

    protected override IEnumerator StartupRoutine()
    {
        // The pause menu may come later in the scene than this start-up; by now it exists.
        if (LivePause() is null) _pauseMenu = GameService.Instance?.PauseMenuController;
        LivePause()?.BlockPauseMenu(true);
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;
        yield return null;
        if (IntroTimeline != null) IntroTimeline.Play();
        else Log.Error("The intro has no timeline to play", this);
        yield return Wait.Seconds(1f);
        _onPause ??= HandlePause;
        if (LivePause() is { } menu)
        {
            menu.ThingsToDoOnPause += _onPause;
            _subscribed = menu;
            menu.BlockPauseMenu(false);
        }
        // The pause key is read on the gameplay map; nothing else of it moves anyone here.
        _input?.SwitchMap("Default");
        OpeningDone = true;
    }

    /// <summary>The pause menu opened (true) or closed (false).</summary>
    public void HandlePause(bool pause)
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

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _onPause is not null) _subscribed.ThingsToDoOnPause -= _onPause;
        _subscribed = null;
        base.OnDestroy();
    }

    private IPauseMenu? LivePause() => _pauseMenu is EngineObject o && o == null ? null : _pauseMenu;
}
