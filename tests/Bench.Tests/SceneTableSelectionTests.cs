/*
 * Checks how SceneTable.Select turns a comma-separated list into rows to run. Lists pairs each
 * text with the rows expected of it, and the theory compares them in order, so a misplaced or
 * repeated row fails as surely as a missing one. The other two tests cover a list with no names,
 * which gives null and an error, and a null list, which selects the full run.
 */
using Lorestone.Bench.Scenes;

namespace Lorestone.Bench.Tests;

/// <summary>Which rows a --scenes value runs: names and groups, in the order given, each once.</summary>
public sealed class SceneTableSelectionTests
{
    /// <summary>
    /// Expected rows come from the table's own groups, so adding a scene to a group needs no edit
    /// here. In "Physics,showcases" the scene keeps its first place and is filtered out of the
    /// group that follows.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        { "game", SceneTable.Game },
        { "GAME", SceneTable.Game },
        { "Physics", ["Physics"] },
        { "Ui, 90_Playground", ["Ui", "90_Playground"] },
        { "game,00_Start,Physics", [.. SceneTable.Game, "Physics"] },
        { "Physics,showcases", ["Physics", .. SceneTable.Showcases.Where(s => s != "Physics")] },
        { "galleries,game", [.. SceneTable.Galleries, .. SceneTable.Game] },
        { "all", SceneTable.Scenes },
        { "Ui,,Ui,", ["Ui"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_selects_its_names_and_groups_in_order_each_once(string list, string[] expected)
    {
        Assert.Equal(expected, SceneTable.Select(list, out string? error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("")]
    [InlineData(",")]
    [InlineData(" , ,")]
    public void A_list_that_names_nothing_is_an_error(string list)
    {
        Assert.Null(SceneTable.Select(list, out string? error));
        Assert.Contains("names no scene", error);
    }

    [Fact]
    public void Without_a_list_every_scene_runs_once_the_game_first()
    {
        var all = SceneTable.Select(null, out _)!;
        // Distinct keeps first occurrences in order, so the two sequences differ as soon as one
        // row repeats.
        Assert.Equal(all.Distinct(), all);
        Assert.Equal(SceneTable.Game, all.Take(SceneTable.Game.Length));
        foreach (var scene in new[] { "01_Intro", "15_Region-Ritual", "20_OutroCredits", "94_GalleryPuzzles1", "97_GalleryEffects", "Physics", "Localization" })
            Assert.Contains(scene, all);
    }
}
