using Lorestone.Engine.Core;

namespace Lorestone.Engine.Runtime;

/// <summary>Scenes built by code: benchmarks and tests (the game's scenes, showcases too, are scene files).</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers a scene; the builder creates its objects with <c>new SceneObject(name, scene)</c>.</summary>
    public CodeSceneSource Add(string sceneName, Action<Scene> builder)
    {
        _builders[sceneName] = builder;
        return this;
    }

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene) => _builders[sceneName](scene);
}
