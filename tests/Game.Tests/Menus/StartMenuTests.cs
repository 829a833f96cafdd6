/*
 * Plays the start menu in the title scene from the opening transition to the scene it loads, and
 * checks the pages, settings, character choice, chapter strip and the scene picked for a saved
 * level. A test builds its own harness and, except for the loading-screen one, calls WaitForTitle
 * before touching anything. From there it either presses widgets by path through a MenuDriver,
 * once per input device, or calls the controller's click handlers directly. Results are read from
 * the controller, the UI groups and the static HWSettings instance.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Localization;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

public sealed class StartMenuTests
{
    private const string Title = "00_Start";

    /// <summary>
    /// Looks the controller up again at each call, so it needs a "/Menu" object in the loaded
    /// scene.
    /// </summary>
    private static StartMenuController Menu(SceneHarness h) => h.Get<StartMenuController>("/Menu");

    // Finds hidden objects too (the scene's lookup sees active ones only).
    private static SceneObject Child(string parent, string name) =>
        Objects.Find(parent)!.Transform.Children.First(c => c.SceneObject.Name == name).SceneObject;

    /// <summary>
    /// Waits in two stages, each with its own limit: first for the transition flag to drop, then
    /// for the start group to take input. Pressing between the two would hit a group that is not
    /// interactable yet.
    /// </summary>
    private static void WaitForTitle(SceneHarness h)
    {
        Assert.True(h.RunUntil(() => !Menu(h).InTransition, 5f), "the opening transition never ended");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Start").Interactable, 3f));
    }

    public static TheoryData<MenuInput> Inputs => new() { MenuInput.Keyboard, MenuInput.Pad, MenuInput.Mouse };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Play_through_the_pages_choose_a_character_and_confirm_leads_to_the_intro(MenuInput input)
    {
        // Begins as Ilvo, so the later check for Oska passes only if the click really changed the
        // stored player.
        using var h = new SceneHarness(Title, Player.Ilvo);
        WaitForTitle(h);
        var drive = new MenuDriver(h, input);

        drive.Press("/Menu/Start/Play");
        for (int page = 0; page < 3; page++)
        {
            // Each press waits for its own page index (0, 1, 2), so a press cannot land on the
            // page before it. The third press leaves the disclaimer for the character choice.
            Assert.True(h.RunUntil(() => Menu(h).CurrentDisclaimerIndex == page, 6f));
            drive.Press("/Menu/Disclaimer/Continue/Button");
        }
        drive.Press("/Menu/Avatars/Oska");
        Assert.Equal(Player.Oska, HWSettings.Instance!.CurrentPlayer); // stored on the click, before the popup
        // Index 0 is Oska, 1 is Ilvo, and -1 means that nobody is chosen.
        Assert.Equal(0, Menu(h).ChosenIndex);
        drive.Press("/Menu/Choose/Continue/Button");
        // Held in a local because the polls below run across the scene change, when looking up
        // "/Menu" again may no longer find it.
        var menu = Menu(h);
        drive.Press("/Menu/Popup/Yes");

        // The controller names the scene before that scene is active, so the two are awaited
        // separately.
        Assert.True(h.RunUntil(() => menu.LoadedScene != null, 5f));
        Assert.Equal(HWSettings.SCENE_INTRO, menu.LoadedScene);
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == HWSettings.SCENE_INTRO, 5f), "the intro is loaded");
        Assert.Equal(HWSettings.GAMELEVEL_INTRO, HWSettings.Instance!.CurrentGameLevel);
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Settings_and_back_and_the_popup_cancel_return_to_where_they_came_from(MenuInput input)
    {
        using var h = new SceneHarness(Title);
        WaitForTitle(h);
        var drive = new MenuDriver(h, input);

        drive.Press("/Menu/Start/Settings");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Settings").Interactable, 3f));
        // The starting volume is read, not assumed, so the check holds for any default that leaves
        // room for one step of 5 down.
        float before = h.Get<SettingsController>("/Menu/Settings/Panel").Music;
        drive.Press("/Menu/Settings/Panel/Row menu_music_volume/Less");
        Assert.Equal(before - 5f, h.Get<SettingsController>("/Menu/Settings/Panel").Music);
        drive.Press("/Menu/Settings/Back");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Start").Interactable, 3f));

        drive.Press("/Menu/Start/Play");
        for (int page = 0; page < 3; page++) drive.Press("/Menu/Disclaimer/Continue/Button");
        drive.Press("/Menu/Avatars/Ilvo");
        drive.Press("/Menu/Choose/Continue/Button");
        drive.Press("/Menu/Popup/No");
        // Declining the popup returns to the character page and keeps the choice; only Back,
        // further down, clears it to -1.
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Choose").Interactable, 3f));
        Assert.Equal(1, Menu(h).ChosenIndex); // the choice is still highlighted
        Assert.True(drive.Find("/Menu/Avatars/Oska").IsInteractable());
        drive.Press("/Menu/Choose/Back");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Start").Interactable, 3f));
        Assert.Equal(-1, Menu(h).ChosenIndex);
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_chapter_strip_offers_only_reached_chapters_and_loads_the_chosen_one(MenuInput input)
    {
        // The first two regions reached in an earlier run.
        string profile = Directory.CreateTempSubdirectory("lorestone-chapters-").FullName;
        // Written before the harness is built, because the harness is handed this folder as its
        // profile. Level 2 gives two reached chapters, indexes 0 and 1, so "Card 2" (the third) is
        // hidden and one press on Next lands on the last chapter.
        File.WriteAllText(Path.Combine(profile, "preferences.json"), "{\"CurrentGameLevel\": {\"type\": \"int\", \"value\": 2}}");
        using var h = new SceneHarness(Title, profileDir: profile);
        WaitForTitle(h);
        var drive = new MenuDriver(h, input);

        drive.Press("/Menu/Start/Chapters");
        for (int page = 0; page < 3; page++) drive.Press("/Menu/Disclaimer/Continue/Button");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Chapters").Interactable, 3f));
        // The strip opens at index 0, where there is nothing to go back to.
        Assert.False(Child("/Menu/Chapters", "Prev").ActiveSelf);
        Assert.False(Child("/Menu/Chapters/Strip", "Card 2").ActiveSelf);
        drive.Press("/Menu/Chapters/Next");
        Assert.Equal(1, Menu(h).CurrentChapterIndex);
        Assert.True(h.RunUntil(() => !Child("/Menu/Chapters", "Next").ActiveSelf, 1f)); // the last reached chapter
        // The index is already 1 right after the press, while the label gets up to two seconds to
        // follow.
        Assert.True(h.RunUntil(() => h.Get<TextLabel>("/Menu/Chapters/Chapter Name").Text.EndsWith(" II"), 2f));
        drive.Press("/Menu/Chapters/Select");
        drive.Press("/Menu/Avatars/Ilvo");
        drive.Press("/Menu/Choose/Continue/Button");

        // The expected line is built from the localized word, so the check does not depend on the
        // language in use.
        Assert.Equal((HWSettings.SCENE_CAVE, LocalizationManager.Instance!.GetText("startmenu_chapter") + " II"), Menu(h).NextSceneAndLine());
        Assert.Equal(Player.Ilvo, HWSettings.Instance.CurrentPlayer);
    }

    [Fact]
    public void With_no_chapter_reached_the_chapters_button_is_not_offered()
    {
        using var h = new SceneHarness(Title);
        WaitForTitle(h);
        Assert.Equal(0, Menu(h).ReachedChapterCount);
        Assert.False(h.Get<Button>("/Menu/Start/Chapters").IsInteractable());
        // Calls the handler directly, past the disabled button, to show that the handler itself
        // refuses when no chapter is reached. The second that follows gives a wrongly started page
        // change time to show.
        Menu(h).OnClick_Chapter();
        h.Run(1f);
        Assert.True(h.Get<UIGroup>("/Menu/Start").Interactable);
    }

    /// <summary>
    /// Saved level against the scene that Play loads. The start and intro levels both lead to the
    /// intro, and the outro level leads there again, so a finished game begins anew.
    /// </summary>
    public static TheoryData<int, string> LevelsAndScenes => new()
    {
        { HWSettings.GAMELEVEL_START, HWSettings.SCENE_INTRO },
        { HWSettings.GAMELEVEL_INTRO, HWSettings.SCENE_INTRO },
        { HWSettings.GAMELEVEL_REALM, HWSettings.SCENE_REALM },
        { HWSettings.GAMELEVEL_RITUAL, HWSettings.SCENE_RITUAL },
        { HWSettings.GAMELEVEL_OUTRO, HWSettings.SCENE_INTRO },
    };

    [Theory]
    [MemberData(nameof(LevelsAndScenes))]
    public void Play_continues_from_the_level_reached(int level, string scene)
    {
        using var h = new SceneHarness(Title);
        // Set once the harness exists and before Play is clicked, because the click is what turns
        // the level into a scene.
        HWSettings.Instance!.CurrentGameLevel = level;
        WaitForTitle(h);
        Menu(h).OnClick_PlayGame();
        // The second value stays empty here; in the chapter test it carries the chapter's name.
        Assert.Equal((scene, ""), Menu(h).NextSceneAndLine());
    }

    [Fact]
    public void The_menu_answers_at_once_while_the_loading_screen_still_fades()
    {
        using var h = new SceneHarness(Title);
        // Takes two steps instead of WaitForTitle, which could let the loading screen fade out
        // before the click.
        h.Step(2);
        Assert.True(Lorestone.Game.Startup.LoadingScreen.Instance!.Alpha > 0.5f);
        Assert.False(Menu(h).InTransition);
        Menu(h).OnClick_PlayGame();
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Disclaimer").Alpha > 0.99f, 4f));
        Assert.Equal(0f, Lorestone.Game.Startup.LoadingScreen.Instance!.Alpha); // the first click does not stop its fade
    }
}
