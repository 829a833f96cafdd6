using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// The scene flow in a loop on the playground: the loading screen fades out, the player has a few
/// seconds, then the closing fades it back in with a chapter line and the scene loads again.
/// </summary>
public sealed class SceneFlowDemo : IDemoScene
{
    public string Name => "SceneFlow";

    public void Build(Scene scene, ContentLoader content)
    {
        content.BuildScene("90_Playground", scene);
        foreach (var o in scene.RootObjects)
            if (o.GetComponent<BaseSceneStartup>() is { } startup) startup.NextChapterString = "2";
        var closer = new SceneObject("Closer", scene).AddComponent<SceneFlowDemoCloser>();
        closer.SceneName = Name;
    }
}
