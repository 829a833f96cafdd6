using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>
/// The character climbing for real: the playground's ladder stretch, played by the tour pilot, so the
/// hands and feet on the rungs and the pull over the top are the game's own climbing.
/// </summary>
public sealed class SkeletonClimbDemo : IDemoScene
{
    public string Name => "SkeletonClimb";

    public void Build(Scene scene, ContentLoader content) => PlaygroundTourDemo.Build(scene, content, "climb");
}
