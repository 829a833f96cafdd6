using System.Diagnostics;
using Lorestone.Game.Core;
using Lorestone.Game.Localization;
using Xunit.Abstractions;

namespace Lorestone.Game.Tests.WholeGame;

/// <summary>The whole game, from the title to the end screen and back, once per character, headless.</summary>
public sealed class WholeGameTests(ITestOutputHelper output)
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    [Theory, MemberData(nameof(Players))]
    public void A_player_goes_from_the_title_through_every_scene_to_the_end_and_a_new_start_offers_every_chapter(Player player)
    {
        var clock = Stopwatch.StartNew();
        using var bot = new WholeGameBot(player, output.WriteLine);

        bot.PlayFromTheTitle(HWSettings.SCENE_INTRO);
        bot.TheIntro();
        bot.TheVillage();

        // Quit in the middle of the caves, through the pause menu and the title's Quit, and start again:
        // play goes on in the caves, where the game was left.
        var caves = bot.H.Get<Lorestone.Game.Startup.CaveSceneStartup>("/Startup");
        Assert.True(bot.H.RunUntil(() => !bot.H.States.BlockMoveAndJump && bot.H.Movement.FinishedSetup, 12f), "the caves' opening hands over");
        bot.QuitThroughThePauseMenu();
        bot.Restart();
        Assert.Equal(HWSettings.GAMELEVEL_CAVE, HWSettings.Instance!.CurrentGameLevel);
        bot.PlayFromTheTitle(HWSettings.SCENE_CAVE);

        bot.TheCaves();
        bot.TheRealm();
        bot.TheForest();
        bot.TheRitual();
        bot.TheOutroToTheTitle();
        Assert.Empty(bot.H.Errors);

        // Started again after the end: the strip lists every region, in order, and play begins anew.
        bot.Restart();
        Assert.Equal(HWSettings.GAMELEVEL_OUTRO, HWSettings.Instance!.CurrentGameLevel);
        var chapters = bot.WalkTheChapters();
        string word = LocalizationManager.Instance!.GetText(Lorestone.Game.Startup.BaseSceneStartup.ChapterTextId);
        Assert.Equal(
            new[] { (word + " I", HWSettings.SCENE_CULTURE), (word + " II", HWSettings.SCENE_CAVE), (word + " III", HWSettings.SCENE_REALM), (word + " IV", HWSettings.SCENE_FLOREST), (word + " V", HWSettings.SCENE_RITUAL) },
            chapters.ToArray());
        bot.Restart();
        bot.PlayFromTheTitle(HWSettings.SCENE_INTRO);
        Assert.Empty(bot.H.Errors);
        output.WriteLine($"{player}: the whole game in {clock.Elapsed.TotalSeconds:0.0} s wall");
    }
}
