using Lorestone.Engine.Runtime;

namespace Lorestone.Demo;

/// <summary>Finds every <see cref="IDemoScene"/> in this assembly and offers them as a scene source.</summary>
public static class DemoScenes
{
    public static CodeSceneSource Source()
    {
        var source = new CodeSceneSource();
        foreach (var t in typeof(DemoScenes).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IDemoScene).IsAssignableFrom(t)) continue;
            var demo = (IDemoScene)Activator.CreateInstance(t)!;
            source.Add(demo.Name, demo.Build);
        }
        return source;
    }
}
