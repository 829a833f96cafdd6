/*
 * Boots the playground scene through SceneHarness and checks what the player would meet: one
 * loading screen that fades away, input on its gameplay map and a loaded sound bank. The first
 * test follows the start-up to its hand-over, the second calls GameBoot.Start again on the running
 * game.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Tests.Core;

public sealed class GameBootTests
{
    [Fact]
    public void The_playground_boots_like_the_game_and_hands_over_once_the_loading_screen_has_faded()
    {
        using var h = new Harness.SceneHarness("90_Playground");
        Assert.NotNull(HWSettings.Instance);
        var screen = LoadingScreen.Instance;
        Assert.NotNull(screen);
        Assert.Equal(1f, screen!.Alpha);
        int handedOver = 0;
        ((ISceneStartup)Objects.FindFirst<BaseSceneStartup>()!).StartupFinished += () => handedOver++;

        // The listener is attached before any time is run, so the hand-over cannot be missed;
        // three seconds is the limit for it.
        Assert.True(h.RunUntil(() => handedOver > 0, 3f), "the playground never handed over");
        Assert.Equal(0f, screen.Alpha);
        Assert.Equal("Default", h.Input.CurrentMapName);
        Assert.Single(Objects.FindAll<PlayerInput>());
        Assert.Null(Objects.FindFirst<SystemLoader>());
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message == "culture bank loaded!");
        Assert.True(Audio.IsBankLoaded("culture"));
    }

    [Fact]
    public void Booting_twice_keeps_one_loading_screen_with_its_chapter_label_wired()
    {
        using var h = new Harness.SceneHarness("90_Playground");
        var first = LoadingScreen.Instance!;
        // The harness has already booted once, so this second start must find the existing screen
        // and keep it.
        GameBoot.Start(h.Content);
        h.Step();
        Assert.Same(first, LoadingScreen.Instance);
        Assert.Single(Objects.FindAll<LoadingScreen>());

        first.Show("Chapter 3");
        // Slightly longer than the one-second fade-in, so the label is read after the show has
        // ended.
        h.Run(1.1f);
        var label = first.SceneObject.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("Chapter 3", label.Text);
        Assert.NotNull(label.Font);
    }
}
