using Lorestone.Engine.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// The scene's opening: the loading screen every scene starts under, until its start-up has faded
/// it out. A scene is measured after it, as the player sees it, not the overlay over it.
/// </summary>
public static class SceneOpening
{
    /// <summary>Game seconds after which a scene is measured whatever its loading screen does.</summary>
    public const double LimitSeconds = 12;

    public static bool IsOver(EngineContext context, double sceneStartSeconds) =>
        LoadingScreen.Instance is not { } screen || screen.Alpha <= 0.001f || context.Time.TimeAsDouble - sceneStartSeconds >= LimitSeconds;
}
