using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>
/// The sequences gallery with a pilot at the keys, for looking at it in the window:
/// LORESTONE_TOUR picks the stretch (door, shrine, wide, waterfall, lanterns).
/// </summary>
public sealed class GallerySequencesTourDemo : IDemoScene
{
    public string Name => "GallerySequencesTour";

    public void Build(Scene scene, ContentLoader content)
    {
        content.BuildScene("92_GallerySequences", scene);
        var pilot = new SceneObject("Tour Pilot", scene).AddComponent<GallerySequencesTourPilot>();
        pilot.Stretch = Environment.GetEnvironmentVariable("LORESTONE_TOUR") ?? "door";
    }
}
