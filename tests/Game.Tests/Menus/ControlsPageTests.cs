/*
 * Opens the controls page of the pause menu in a playground scene and checks its labels and its
 * device pages. OpenControls takes a new harness to the fully shown page, and Shown reads the
 * label of one row. The language test switches language on the open page and compares labels,
 * while the touch test switches touch on and off and watches which device page is visible. The
 * name-to-row check needs no scene, because it calls ControlNames directly.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

public sealed class ControlsPageTests
{
    private const string Playground = "90_Playground";
    private const string Root = "/---------| PAUSE |---------";
    private const string Page = Root + "/Controls";

    /// <summary>
    /// Settling comes first because a pause request during the scene's opening is refused. The
    /// second wait is for the fade: past 0.99 alpha the page counts as shown, and each wait fails
    /// the test after 2 seconds.
    /// </summary>
    private static PauseMenuController OpenControls(SceneHarness h)
    {
        h.Settle();
        var menu = Objects.FindFirst<PauseMenuController>()!;
        menu.OnPauseAction();
        Assert.True(h.RunUntil(() => menu.IsPaused(), 2f));
        menu.OnClick_Controls();
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Page).Alpha > 0.99f, 2f));
        return menu;
    }

    private static string Shown(SceneHarness h, string device, string row) => h.Get<DisplayBinding>($"{Page}/{device}/Row {row}/Binding").Shown;

    // (language, Jump's key, Run's key, the pad's move) — letters stay letters in every language.
    public static TheoryData<Language, string, string, string> Languages => new()
    {
        { Language.EN, "Space", "Left Shift", "Left Stick" },
        { Language.DE, "Leertaste", "Umschalt links", "Linker Stick" },
        { Language.RU, "Пробел", "Левый Shift", "Левый стик" },
        { Language.FR, "Espace", "Maj gauche", "Stick gauche" },
        { Language.IT, "Spazio", "Maiusc sinistro", "Levetta sinistra" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Key_and_button_names_follow_the_language_and_letters_stay_letters(Language language, string jump, string run, string padMove)
    {
        using var h = new SceneHarness(Playground);
        OpenControls(h);
        LocalizationManager.Instance!.SwitchLanguage(language); // while the page is open: the labels follow at once
        h.Step(2);

        Assert.Equal(jump, Shown(h, "Keyboard", "ctrl_jump"));
        Assert.Equal(run, Shown(h, "Keyboard", "ctrl_run"));
        Assert.Equal("W", Shown(h, "Keyboard", "ctrl_move_up"));
        // Reaches one text by two routes, the English name and the row id, so a name that maps to
        // the wrong row fails here.
        Assert.Equal(ControlNames.InLanguage("Up Arrow"), LocalizationManager.Instance.GetText("key_up_arrow"));
        // Only the start is compared, so the label may carry more text after the key's name.
        Assert.StartsWith("E", Shown(h, "Keyboard", "ctrl_action"));
        Assert.StartsWith(padMove, Shown(h, "Xbox", "ctrl_move"));
        Assert.Equal("A", Shown(h, "Xbox", "ctrl_jump"));
        Assert.Equal(ControlNames.InLanguage("Cross"), Shown(h, "Dualshock", "ctrl_jump"));
        // The line above would also pass if InLanguage handed the English word back unchanged, so
        // other languages must differ from it.
        if (language != Language.EN) Assert.NotEqual("Cross", Shown(h, "Dualshock", "ctrl_jump"));
    }

    // (English name, its row) — the rows are named after the words, whatever the punctuation.
    public static TheoryData<string, string> Ids => new()
    {
        { "Up Arrow", "key_up_arrow" },
        { "D-Pad", "key_d_pad" },
        { "Left Shift", "key_left_shift" },
        { "Esc", "key_esc" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_english_name_finds_its_row(string english, string id)
    {
        // Lower case with underscores for spaces and hyphens: "D-Pad" gives key_d_pad.
        Assert.Equal(id, ControlNames.IdOf(english));
    }

    [Fact]
    public void Touch_play_shows_the_touch_page_with_its_pictures_and_nothing_to_rebind()
    {
        using var h = new SceneHarness(Playground);
        var menu = OpenControls(h);
        // The keyboard page is the starting point, so the later change can only come from
        // switching touch on.
        Assert.Same(h.Get<UIGroup>(Page + "/Keyboard"), menu.ShownDevicePage);
        var reset = Objects.Find(Page + "/Reset")!;
        Assert.True(reset.ActiveSelf);

        h.Input.DeviceHandler!.SetTouch(true);
        h.Step(2);

        var touch = h.Get<UIGroup>(Page + "/Touch");
        Assert.Same(touch, menu.ShownDevicePage);
        Assert.Equal(1f, touch.Alpha);
        foreach (var other in new[] { "Keyboard", "Xbox", "Dualshock" })
        {
            Assert.Equal(0f, h.Get<UIGroup>(Page + "/" + other).Alpha);
            Assert.False(h.Get<UIGroup>(Page + "/" + other).Interactable);
        }
        Assert.False(reset.ActiveSelf);
        foreach (var picture in new[] { "Stick Base", "Stick Knob", "Drag", "Swipe", "Hold", "Interact" })
            Assert.NotNull(h.Get<Image>(Page + "/Touch/Screen/" + picture).Sprite);
        // Each id serves twice: as the key of the localized text and as the end of the label's
        // object name, for example "Text touch_move".
        foreach (var id in new[] { "touch_move", "touch_jump", "touch_run", "touch_interact" })
            Assert.Equal(LocalizationManager.Instance!.GetText(id), h.Get<TextLabel>(Page + "/Touch/Screen/Text " + id).Text);

        // Going back must restore both the keyboard page and the reset button that touch play had
        // hidden.
        h.Input.DeviceHandler.SetTouch(false);
        h.Step(2);
        Assert.Same(h.Get<UIGroup>(Page + "/Keyboard"), menu.ShownDevicePage);
        Assert.True(reset.ActiveSelf);
    }
}
