using Lorestone.Engine.Core;
using Lorestone.Game.Debug;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Debug;

/// <summary>The level overview steps the camera along a region one screen at a time and places each labelled thing where it shows in the pictures side by side.</summary>
public sealed class LevelOverviewTests
{
    [Theory]
    [InlineData("11_Region-Culture", 9, 2)]
    [InlineData("12_Region-Cave", 7, 3)]
    public void A_region_is_photographed_end_to_end_with_its_places_labelled(string scene, int checkpoints, int lorestones)
    {
        using var h = new SceneHarness(scene);
        var overview = new SceneObject("LevelOverview").AddComponent<LevelOverview>();
        overview.Folder = "/tmp/overview";
        overview.WarmupFrames = 30;
        Assert.True(h.RunUntil(() => overview.Done, 10f), "the overview finished");

        var (left, right, bottom, top) = overview.Extent;
        float screenWidthInUnits = (top - bottom) * 1280f / 720f;
        Assert.Equal((int)MathF.Ceiling((right - left) / screenWidthInUnits), overview.Tiles.Count);
        Assert.Equal(overview.Tiles, h.Runner.Platform.Screenshots);
        Assert.True(h.Runner.Platform.QuitRequested);

        Assert.Equal(checkpoints, overview.Labels.Count(l => l.Kind == "checkpoint"));
        Assert.Equal(lorestones, overview.Labels.Count(l => l.Kind == "lorestone"));
        Assert.Contains(overview.Labels, l => l.Kind == "puzzle");
        // Each place in the strip where its world x puts it, and inside the picture's height.
        float pixelsPerUnit = 720f / (top - bottom);
        foreach (var label in overview.Labels.Where(l => l.Kind == "checkpoint"))
        {
            var world = Objects.FindAll<DebugCheckpoint>().Single(c => c.Label == label.Text).Transform.Position;
            Assert.InRange(label.Pixel.X, (world.X - left) * pixelsPerUnit - 2f, (world.X - left) * pixelsPerUnit + 2f);
            Assert.InRange(label.Pixel.Y, 0f, 720f);
        }
    }
}
