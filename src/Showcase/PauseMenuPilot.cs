using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Startup;
using Lorestone.Game.Menus;
using Lorestone.Game.World;

namespace Lorestone.Showcase;

/// <summary>
/// Opens the pause menu once the scene has handed over control, on one page (settings, controls,
/// help, exit), so it can be looked at. LORESTONE_PAUSE_PAGE picks the page; "controls-xbox",
/// "controls-dualshock" and "controls-touch" show the controls page of that device.
/// </summary>
public sealed class PauseMenuPilot : PagePilot
{
    public PauseMenuPilot() : base("settings", "LORESTONE_PAUSE_PAGE") { }

    /// <summary>The picture the help page's solution shows.</summary>
    public HelpData? Help;

    protected override void OnStart() => StartRoutine(Open());

    private IEnumerator Open()
    {
        var menu = Objects.FindFirst<PauseMenuController>();
        if (menu == null) yield break;
        if (Help != null) menu.SetHelpData(Help);
        while (menu.MenuIsBlocked()) yield return null;
        yield return Wait.Seconds(0.5f);
        menu.OnPauseAction();
        while (!menu.IsPaused()) yield return null;
        yield return Wait.Seconds(0.6f);
        switch (Page)
        {
            case "controls": menu.OnClick_Controls(); break;
            case "controls-xbox" or "controls-dualshock":
                // A scripted pad picked up: the page follows the device in use.
                var pad = ScriptedInputDevice.Gamepad(Page == "controls-xbox" ? "Xbox Wireless Controller" : "DualShock 4");
                InputSystem.Current?.AddDevice(pad);
                pad.Press("buttonNorth");
                yield return null;
                yield return null;
                pad.Release("buttonNorth");
                menu.OnClick_Controls();
                break;
            case "controls-touch":
                GameService.Instance?.InputHandler?.DeviceHandler?.SetTouch(true);
                menu.OnClick_Controls();
                break;
            case "help": menu.OnClick_OpenHelp(); break;
            case "solution":
                menu.OnClick_OpenHelp();
                yield return Wait.Seconds(0.8f);
                menu.OnClick_ShowSolution();
                break;
            case "exit": menu.OnClick_ExitDoor(); break;
        }
    }
}
