/*
 * Runs the pause menu in a playground scene, through real key, pad and mouse input where the input
 * matters and through direct controller calls elsewhere. Each test builds its own harness and
 * usually settles it first, since the menu refuses to open during the scene's opening. State
 * changes take time, so tests wait with RunUntil on the paused flag or on a group's alpha before
 * they go on. The page tour hands its button presses to MenuDriver, which reaches each button with
 * a single kind of input.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Menus;

public sealed class PauseMenuTests
{
    private const string Playground = "90_Playground";
    private const string Root = "/---------| PAUSE |---------";

    private static PauseMenuController Menu() => Objects.FindFirst<PauseMenuController>()!;

    /// <summary>
    /// Two frames down and two frames up let the game see both the press and the release, so the
    /// next tap of the same key counts as a new press.
    /// </summary>
    private static void TapKey(SceneHarness h, Key key)
    {
        h.Keyboard.Press(key);
        h.Step(2);
        h.Keyboard.Release(key);
        h.Step(2);
    }

    [Theory]
    [InlineData(Player.Oska)]
    [InlineData(Player.Ilvo)]
    public void Escape_opens_the_menu_over_a_stopped_character_and_closes_it_again(Player player)
    {
        using var h = new SceneHarness(Playground, player);
        h.Settle();
        // Subscribed before the first key press, so the list records each pause notification in
        // order.
        var told = new List<bool>();
        Menu().ThingsToDoOnPause += told.Add;

        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => Menu().IsPaused(), 2f));
        Assert.Equal("UI", h.Input.CurrentMapName);
        Assert.True(h.States.BlockMoveAndJump);
        Assert.Equal(1f, h.Get<UIGroup>(Root).Alpha);
        var x = h.Position.X;
        h.MoveFor(new System.Numerics.Vector2(1, 0), 0.5f); // the move keys now walk the menu, not the character
        // Compared to two decimals, which leaves room for tiny drift but not for a step.
        Assert.Equal(x, h.Position.X, 2);

        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => !Menu().IsPaused(), 2f));
        Assert.Equal("Default", h.Input.CurrentMapName);
        Assert.False(h.States.BlockMoveAndJump);
        // One true followed by one false: a repeated or missing notification on either change
        // fails.
        Assert.Equal(new[] { true, false }, told);
        h.MoveFor(new System.Numerics.Vector2(1, 0), 0.5f);
        Assert.True(h.Position.X > x + 0.2f, "the character did not walk again after the menu closed");
    }

    /// <summary>
    /// Each name needs a matching case in the switch below, because an unknown one would set up no
    /// block at all.
    /// </summary>
    public static TheoryData<string> Blocks => new() { "menu blocked", "lorestone open", "opening" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_pause_request_while_held_back_shows_the_not_pausable_hint_and_does_not_open(string block)
    {
        using var h = new SceneHarness(Playground);
        // The "opening" case must not settle, as that would let the opening finish and lift the
        // block under test.
        if (block != "opening") h.Settle();
        switch (block)
        {
            case "menu blocked": Menu().BlockPauseMenu(true); break;
            case "lorestone open": h.States.LorestoneActive = true; break;
            case "opening": Assert.True(Menu().MenuIsBlocked(), "the opening does not hold the menu back"); break;
        }
        var icon = h.Get<FadingPauseButton>(Root + "/Pause Icon");
        if (block == "opening")
        {
            h.Run(0.2f); // the menu has hidden itself; the opening still runs
            Menu().OnPauseAction(); // the keys are not live before the hand-over
        }
        else TapKey(h, Key.Escape);
        // Long enough for the hint to fade in past half alpha, and for the menu to show itself if
        // the request had wrongly gone through.
        h.Run(0.6f);
        Assert.False(Menu().IsPaused());
        Assert.Equal(0f, h.Get<UIGroup>(Root).Alpha);
        Assert.True(icon.PauseStopAlpha > 0.5f, "no not-pausable hint");
        h.Run(3f);
        Assert.Equal(0f, icon.PauseStopAlpha, 2); // the hint goes again
    }

    public static TheoryData<MenuInput> Inputs => new() { MenuInput.Keyboard, MenuInput.Pad, MenuInput.Mouse };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Every_page_of_the_menu_is_reached_with_one_kind_of_input(MenuInput input)
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        // Supplied up front because the help button stays inactive without help data, and the tour
        // below has to press it.
        var help = new HelpData();
        Menu().SetHelpData(help);
        var drive = new MenuDriver(h, input);
        if (input == MenuInput.Pad)
        {
            drive.Pad!.Press("start");
            h.Step(2);
            drive.Pad.Release("start");
            h.Step(2);
        }
        else TapKey(h, Key.Escape); // the mouse player opens it with the key too
        Assert.True(h.RunUntil(() => Menu().IsPaused(), 2f));

        drive.Press(Root + "/Header/Controls Tab");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Controls").Alpha > 0.99f, 2f));
        // Read from the keyboard page even in the pad run, where the Xbox page is the one on show.
        // That is why the expected text is always the MK binding.
        string shown = h.Get<DisplayBinding>(Root + "/Controls/Keyboard/Row ctrl_jump/Binding").Shown;
        Assert.Equal(h.Asset.FindAction("Default/Jump")!.GetBindingDisplayString("MK"), shown);
        // The page follows the device in use: MenuDriver has already picked up the pad in its
        // constructor, so only that run shows the Xbox page.
        Assert.Equal(input == MenuInput.Pad ? 1f : 0f, h.Get<UIGroup>(Root + "/Controls/Xbox").Alpha);

        drive.Press(Root + "/Header/Settings Tab");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Settings").Alpha > 0.99f, 2f));
        Assert.Equal(0f, h.Get<UIGroup>(Root + "/Controls").Alpha);

        drive.Press(Root + "/Help Button");
        // Waits for Interactable, since the next press needs a page that takes input and not just
        // one that is visible.
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Help").Interactable, 2f));
        drive.Press(Root + "/Help/Show Solution");
        Assert.Equal(1f, h.Get<UIGroup>(Root + "/Help/Solution").Alpha);
        drive.Press(Root + "/Help/Solution/Close");
        // Closing the solution closes the whole help page, so the wait is on Help and not on
        // Solution.
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Help").Alpha == 0f, 2f));

        drive.Press(Root + "/Quit");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Popup").Interactable, 2f));
        drive.Press(Root + "/Popup/No");
        // The prompt has to be gone before Back is pressed, otherwise the two screens would
        // overlap in time.
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Popup").Alpha == 0f, 2f));

        drive.Press(Root + "/Back");
        Assert.True(h.RunUntil(() => !Menu().IsPaused(), 2f));
        Assert.False(h.States.BlockMoveAndJump);
    }

    [Fact]
    public void Without_help_data_the_help_button_is_not_there_and_leaving_the_area_takes_it_away()
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        Assert.False(Child(Root, "Help Button").ActiveSelf);
        Menu().SetHelpData(new HelpData());
        Assert.True(Child(Root, "Help Button").ActiveSelf);
        Menu().SetHelpData(null);
        // Null stands for leaving the area: it hides the button and clears the stored data.
        Assert.False(Child(Root, "Help Button").ActiveSelf);
        Assert.Null(Menu().CurrentHelpData);
    }

    [Fact]
    public void Yes_in_the_exit_prompt_goes_back_to_the_title()
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => Menu().IsPaused(), 2f));
        Menu().OnClick_ExitDoor();
        // Gives the exit prompt a second to come up before it is answered.
        h.Run(1f);
        Menu().OnClick_Yes();
        // The message is built after the wait has ended, so it includes errors logged while the
        // title scene was loading.
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == "00_Start", 5f), string.Join("\n", h.Errors));
    }

    /// <summary>
    /// Walks the parent's children, so it also returns one that is switched off, as the False
    /// checks need. A missing parent or name throws.
    /// </summary>
    private static SceneObject Child(string parent, string name) =>
        Objects.Find(parent)!.Transform.Children.First(c => c.SceneObject.Name == name).SceneObject;
}
