using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Menus;

namespace Lorestone.Showcase;

/// <summary>
/// Walks the title's menu to one screen (choose, chapters, settings, popup) through its own buttons,
/// so the screen can be looked at in the window or captured. LORESTONE_TITLE_PAGE picks the screen.
/// </summary>
public sealed class TitleMenuPilot : PagePilot
{
    public TitleMenuPilot() : base("choose", "LORESTONE_TITLE_PAGE") { }

    protected override void OnStart() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        var menu = Objects.FindFirst<StartMenuController>();
        if (menu == null) yield break;
        while (menu.InTransition) yield return null;
        yield return Wait.Seconds(0.2f);
        switch (Page)
        {
            case "settings":
                menu.OnClick_Settings();
                yield break;
            case "chapters":
                menu.OnClick_Chapter();
                break;
            default:
                menu.OnClick_PlayGame();
                break;
        }
        // The disclaimer pages, each once its continue button can be pressed.
        var cont = Objects.Find("/Menu/Disclaimer/Continue/Button")?.GetComponent<Button>();
        for (int page = 0; page < 3 && cont != null; page++)
        {
            while (!cont.IsInteractable()) yield return null;
            menu.OnClick_ContinueDisclaimer();
            yield return null;
        }
        if (Page == "chapters")
        {
            var next = Objects.Find("/Menu/Chapters/Next")?.GetComponent<Button>();
            while (next == null || !next.IsInteractable()) { yield return null; next = Objects.Find("/Menu/Chapters/Next")?.GetComponent<Button>(); }
            menu.OnClick_NextChapter();
            yield break;
        }
        var oska = Objects.Find("/Menu/Avatars/Oska")?.GetComponent<Button>();
        while (oska != null && !oska.IsInteractable()) yield return null;
        menu.OnClick_ChoosePlayer(0);
        if (Page != "popup") yield break;
        yield return Wait.Seconds(1f);
        menu.OnClick_ContinueChoose();
    }
}
