/*
 * Plays two runs of the game over one temporary profile folder to check what survives a quit. The
 * first run opens a scene, lowers the music volume in the pause menu and ends either through the
 * menus or by disposing the harness. The second starts at the title and compares the level, the
 * stored volume, the settings panel and the scene that play would continue in. The profile is the
 * only link between the runs, so the first harness must be gone before the second is made.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Core;
using Lorestone.Game.Menus;
using Lorestone.Game.Sound;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.Tests.Menus;

namespace Lorestone.Game.Tests.WholeGame;

/// <summary>Leaving the game at any moment, by the window or by the menus, and starting it again loses neither progress nor settings.</summary>
public sealed class QuitAndStartAgainTests
{
    /// <summary>
    /// Leaving during the credits leads back to the intro, while the other scenes continue where
    /// they were left.
    /// </summary>
    public static TheoryData<string, bool, string> Quits => new()
    {
        // where, whether through the menus (the pause menu's exit and the title's Quit) or the window just closing, and where play then goes on
        { HWSettings.SCENE_INTRO, false, HWSettings.SCENE_INTRO },
        { HWSettings.SCENE_CULTURE, false, HWSettings.SCENE_CULTURE },
        { HWSettings.SCENE_CULTURE, true, HWSettings.SCENE_CULTURE },
        { HWSettings.SCENE_CAVE, false, HWSettings.SCENE_CAVE },
        { HWSettings.SCENE_CAVE, true, HWSettings.SCENE_CAVE },
        { HWSettings.SCENE_OUTROCREDITS, false, HWSettings.SCENE_INTRO },
    };

    [Theory, MemberData(nameof(Quits))]
    public void Quitting_with_the_settings_just_changed_and_starting_again_keeps_the_level_and_the_settings(string scene, bool throughTheMenus, string continuesIn)
    {
        string profile = Directory.CreateTempSubdirectory("lorestone-quit-").FullName;
        try
        {
            float music;
            int level;
            using (var h = new SceneHarness(scene, Player.Ilvo, profile))
            {
                // Kept in a local because the settings instance is looked up anew in the second
                // run.
                level = HWSettings.Instance!.CurrentGameLevel;
                var pause = OpenPause(h);
                string root = "/" + pause.SceneObject.Name;
                var drive = new MenuDriver(h, MenuInput.Keyboard);
                float before = Objects.FindFirst<SettingsController>()!.Music;
                drive.Press(root + "/Settings/Row menu_music_volume/Less");
                drive.Press(root + "/Settings/Row menu_music_volume/Less");
                music = Objects.FindFirst<SettingsController>()!.Music;
                // Two presses take off 10 in total, which also proves that the change was made
                // before the quit.
                Assert.Equal(before - 10f, music);
                if (throughTheMenus)
                {
                    drive.Press(root + "/Quit");
                    drive.Press(root + "/Popup/Yes");
                    Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == HWSettings.SCENE_START, 5f), "the exit leads to the title");
                    drive.Press("/Menu/Start/Quit", 10f);
                    Assert.True(h.Runner.Platform.QuitRequested, "the title's Quit ends the game");
                }
                // Otherwise the window closes with the menu open: the runtime goes at once.
            }

            // Declared inside the try, so this harness is disposed before the finally block
            // deletes its profile.
            using var again = new SceneHarness(HWSettings.SCENE_START, Player.Oska, profile);
            Assert.Equal(level, HWSettings.Instance!.CurrentGameLevel);
            // The panel counts to 100 and the preference to 1, so 90 in the panel is stored as
            // 0.9.
            Assert.Equal(music / 100f, Prefs.GetFloat(SoundManager.MusicVolumeKey), 3);
            Assert.Equal(music, again.Get<SettingsController>("/Menu/Settings/Panel").Music, 3);
            var menu = again.Get<StartMenuController>("/Menu");
            // The title is still in transition at first, so Play is clicked only once that has
            // ended.
            Assert.True(again.RunUntil(() => !menu.InTransition, 5f));
            menu.OnClick_PlayGame();
            Assert.Equal(continuesIn, menu.NextSceneAndLine().Scene);
            // A preference file left damaged or unreadable by the quit would show up as a warning
            // here.
            Assert.DoesNotContain(again.Runner.Context.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("preference", StringComparison.OrdinalIgnoreCase));
        }
        finally { try { Directory.Delete(profile, recursive: true); } catch (IOException) { } }
    }

    // Escape until the menu opens: the scene's opening holds it back for a while.
    private static PauseMenuController OpenPause(SceneHarness h)
    {
        var pause = Objects.FindFirst<PauseMenuController>() ?? throw new InvalidOperationException(Scenes.ActiveSceneName + " has no pause menu");
        Assert.True(h.RunUntil(() =>
        {
            // Checked before pressing, so that Escape is not sent again to a menu that has opened
            // meanwhile.
            if (pause.IsPaused()) return true;
            h.Keyboard.Press(Key.Escape);
            h.Step(2);
            h.Keyboard.Release(Key.Escape);
            h.Run(0.5f);
            return pause.IsPaused();
        }, 30f), "the pause menu opens");
        // Gives the opened menu half a second to settle before the caller presses its buttons.
        h.Run(0.5f);
        return pause;
    }
}
