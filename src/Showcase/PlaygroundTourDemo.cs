using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>
/// The character playground with a pilot at the keys, for looking at the character in the window:
/// LORESTONE_TOUR picks the stretch (walk, run, jump, climb, down, drop, blocked).
/// </summary>
public sealed class PlaygroundTourDemo : IDemoScene
{
    public string Name => "PlaygroundTour";

    public void Build(Scene scene, ContentLoader content) =>
        Build(scene, content, Environment.GetEnvironmentVariable("LORESTONE_TOUR") ?? "walk");

    /// <summary>The playground from the game's own scene file, with a pilot playing one stretch of it.</summary>
    internal static void Build(Scene scene, ContentLoader content, string stretch)
    {
        content.BuildScene("90_Playground", scene);
        new SceneObject("Tour Pilot", scene).AddComponent<PlaygroundTourPilot>().Stretch = stretch;
    }
}
