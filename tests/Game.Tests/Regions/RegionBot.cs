using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>What every region's bot needs: finding scene objects and standing in for a region not built yet.</summary>
public abstract class RegionBot
{
    /// <summary>An object of the scene by path, also an inactive one.</summary>
    public static SceneObject Obj(string path) => Objects.Find("/Startup")!.Scene!.FindByPath(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>A plain room under the next region's name, while that region is not in content/ yet.</summary>
    protected static void AddStandIn(SceneHarness h, string nextScene)
    {
        if (!h.Content.HasScene(nextScene))
            h.Runner.Runtime.Scenes.AddSource(new CodeSceneSource().Add(nextScene, scene => _ = new SceneObject("Stand-in room", scene)));
    }
}
