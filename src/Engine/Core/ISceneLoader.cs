namespace Lorestone.Engine.Core;

/// <summary>Scene management as the behaviours see it: the build list and loads at the end of the frame.</summary>
public interface ISceneLoader
{
    /// <summary>The scene names in build order; a scene's build index is its position.</summary>
    IReadOnlyList<string> BuildList { get; }
    string ActiveSceneName { get; }
    int ActiveSceneBuildIndex { get; }
    /// <summary>Asks for a scene by build index; it loads at the end of the frame.</summary>
    void Load(int buildIndex);
    /// <summary>Asks for a scene by name (in the build list or any known scene); it loads at the end of the frame.</summary>
    void Load(string name);
    /// <summary>True while a load has been asked for and not yet carried out.</summary>
    bool IsLoadPending { get; }
    /// <summary>Raised after a scene was loaded and switched on.</summary>
    event Action<Scene>? SceneLoaded;
}

/// <summary>Where scenes come from: scene files, or code for demos and tests.</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);
    /// <summary>Fills an empty, not yet live scene with its objects; throws with a clear message when it cannot.</summary>
    void Build(string sceneName, Scene scene);
}
