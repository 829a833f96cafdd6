using Lorestone.Engine.Content;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

/// <summary>The game's own content folder: every scene, template and asset loads, every reference and event target resolves.</summary>
public sealed class ContentFolderTests
{
    private static string Root() =>
        ContentLoader.FindRoot() ?? throw new Xunit.Sdk.XunitException("content/ not found above the test's folder");

    [Fact]
    public void Every_content_file_loads_without_errors()
    {
        // The standard systems register their asset loaders, as in the game.
        using var runner = new HeadlessRunner();
        StandardSystems.AddTo(runner.Runtime);
        var loader = new ContentLoader(Root());
        var check = loader.CheckAll(runner.Runtime.Graph);
        Assert.True(check.Ok, string.Join(Environment.NewLine, check.Errors));
        Assert.True(check.Scenes > 0);
        Assert.DoesNotContain(runner.Runtime.Graph.LoadedScenes, s => s.RootObjects.Count > 0);
    }

    [Fact]
    public void Every_scene_of_the_build_list_loads_and_goes_live()
    {
        // The standard systems register their asset loaders, as in the game.
        using var runner = new HeadlessRunner();
        StandardSystems.AddTo(runner.Runtime);
        var loader = new ContentLoader(Root());
        var scenes = runner.Runtime.Scenes;
        scenes.AddSource(new ContentSceneSource(loader));
        scenes.SetBuildList(loader.ReadBuildList());
        foreach (var name in scenes.BuildList)
        {
            Assert.True(scenes.LoadNow(name), name);
            runner.Step(3);
            Assert.Equal(name, scenes.ActiveSceneName);
        }
    }
}
