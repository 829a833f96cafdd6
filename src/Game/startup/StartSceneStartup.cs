using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The title scene's start-up: the banks, the input handler and the sound manager, a visible pointer,
/// and after one frame the "UI" map. The start menu fades the loading screen out itself, and the
/// title has no pause menu to release.
/// </summary>
public sealed class StartSceneStartup : BaseSceneStartup
{
    protected override void OnCreate()
    {
        IsUIScene = true;
        LoadBanks();
        var services = GameService.Instance;
        _input = services?.InputHandler;
        _soundMan = services?.SoundManager;
        App.CursorVisible = true;
        BaseStartup();
    }

    protected override IEnumerator StartupRoutine()
    {
        yield return null;
        FinishStartup();
    }

    public override void FinishStartup()
    {
        StartupFinished.Invoke();
        if (_input == null) _input = GameService.Instance?.InputHandler;
        _input?.SwitchMap("UI");
    }
}
