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
public sealed class OutroCreditsSceneStartup : BaseSceneStartup
{
    public TimelinePlayer? OutroTimeline;
    public CreditsController? Credits;
    public SceneObject? Overlay;
    [EditorField] private AudioEmitter? _musicEvent = null;
    [EditorField] private SceneObject? _musicSilencer = null;
    [EditorField] private bool _jumpStraightToCredits;
    [NotSaved] private Action<bool>? _onPause;
    [NotSaved] private IPauseMenu? _subscribed;

    /// <summary>Whether this visit jumped straight to the credits.</summary>
    public bool JumpStraightToCredits => _jumpStraightToCredits;

    /// <summary>True once the opening has handed the scene to the pause menu.</summary>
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
        if (HWSettings.Instance is { } settings)
        {
            settings.CurrentGameLevel = HWSettings.GAMELEVEL_OUTRO;
            _jumpStraightToCredits = settings.JumpStraightToCredits;
        }
    }

    protected override IEnumerator StartupRoutine()
    {
        // The pause menu may come later in the scene than this start-up; by now it exists.
        if (LivePause() is null) _pauseMenu = GameService.Instance?.PauseMenuController;
        LivePause()?.BlockPauseMenu(true);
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

        _onPause ??= HandlePause;
        if (LivePause() is { } menu)
        {
            menu.ThingsToDoOnPause += _onPause;
            _subscribed = menu;
            menu.BlockPauseMenu(false);
        }
        _input?.SwitchMap("Default"); // the pause key is read on the gameplay map
        OpeningDone = true;
    }

    /// <summary>The pause menu opened (true) or closed (false).</summary>
    public void HandlePause(bool pause)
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

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _onPause is not null) _subscribed.ThingsToDoOnPause -= _onPause;
        _subscribed = null;
        base.OnDestroy();
    }

    private IPauseMenu? LivePause() => _pauseMenu is EngineObject o && o == null ? null : _pauseMenu;
}
