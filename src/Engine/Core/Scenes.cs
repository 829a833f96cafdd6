/*
 * Forwards static calls to the current runtime's scene loader and holds no state itself.
 */
namespace Lorestone.Engine.Core;

/// <summary>The current runtime's scene management.</summary>
public static class Scenes
{
    /// <summary>
    /// Resolved on each use rather than cached, so calls follow whichever context Require returns.
    /// </summary>
    private static ISceneLoader L => EngineContext.Require().Scenes;

    public static string ActiveSceneName => L.ActiveSceneName;
    public static int ActiveSceneBuildIndex => L.ActiveSceneBuildIndex;
    public static IReadOnlyList<string> BuildList => L.BuildList;
    public static void Load(int buildIndex) => L.Load(buildIndex);
    public static void Load(string name) => L.Load(name);
}
