using Lorestone.Engine.Content;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.WholeGame;

/// <summary>The player's flow is the eight scenes of the game; everything else is reached only by name.</summary>
public sealed class BuildListTests
{
    [Fact]
    public void The_build_list_is_the_games_eight_scenes_in_order_and_the_rest_load_only_by_name()
    {
        var content = new ContentLoader(ContentLoader.FindRoot()!);
        Assert.Equal(HWSettings.SceneTable, content.ReadBuildList());
        // The galleries, showcases and the playground stay in content/, out of the flow.
        var others = content.SceneNames.Except(HWSettings.SceneTable).ToList();
        Assert.Contains("90_Playground", others);
        Assert.Contains("91_GalleryWorld", others);
        Assert.Contains("CultureTour", others);
    }
}
