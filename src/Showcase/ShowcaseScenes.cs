using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>Finds every <see cref="IDemoScene"/> in this assembly and offers them as a scene source.</summary>
public static class ShowcaseScenes
{
    /// <summary>The showcase scenes built in code; they read their files through <paramref name="content"/>, the game's own loader.</summary>
    public static CodeSceneSource Source(ContentLoader content)
    {
        var source = new CodeSceneSource();
        foreach (var t in typeof(ShowcaseScenes).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IDemoScene).IsAssignableFrom(t)) continue;
            var demo = (IDemoScene)Activator.CreateInstance(t)!;
            source.Add(demo.Name, scene =>
            {
                demo.Build(scene, content);
                // Demos have no opening of their own to lift the game's loading screen.
                if (LoadingScreen.Instance is not null && !HasStartup(scene))
                    new SceneObject("Hide Loading Screen", scene).AddComponent<HideLoadingScreenOnStart>();
            });
        }
        return source;
    }

    private static bool HasStartup(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.GetComponentInChildren<BaseSceneStartup>(includeInactive: true) is not null) return true;
        return false;
    }
}
