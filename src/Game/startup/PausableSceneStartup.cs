using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The start-up of a scene without a character that plays on its own (a timeline, the credits) and
/// that the pause menu may pause once the opening is done.
/// </summary>
public abstract class PausableSceneStartup : BaseSceneStartup
{
    [NotSaved] private Action<bool>? _onPause;
    [NotSaved] private IPauseMenu? _subscribed;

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

    /// <summary>Keeps the pause menu shut through the opening.</summary>
    protected void BlockPauseForOpening()
    {
        // The pause menu may come later in the scene than this start-up; by now it exists.
        if (LivePause() is null) _pauseMenu = GameService.Instance?.PauseMenuController;
        LivePause()?.BlockPauseMenu(true);
    }

    /// <summary>Ends the opening: the pause menu opens again and pauses the scene through <see cref="HandlePause"/>.</summary>
    protected void HandOverToPause()
    {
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
    public abstract void HandlePause(bool pause);

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _onPause is not null) _subscribed.ThingsToDoOnPause -= _onPause;
        _subscribed = null;
        base.OnDestroy();
    }

    private IPauseMenu? LivePause() => _pauseMenu is EngineObject o && o == null ? null : _pauseMenu;
}
