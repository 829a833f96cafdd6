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

    public void Build(Scene scene)
    {
        var root = ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder");
        new ContentLoader(root).BuildScene("90_Playground", scene);
        var pilot = new SceneObject("Tour Pilot", scene).AddComponent<PlaygroundTourPilot>();
        pilot.Stretch = Environment.GetEnvironmentVariable("LORESTONE_TOUR") ?? "walk";
    }
}
