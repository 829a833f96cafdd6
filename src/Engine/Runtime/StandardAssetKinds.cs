using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Content;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;
using Lorestone.Engine.Text;
using Lorestone.Engine.Timeline;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// The one place the engine's file kinds are registered with the content loader. Each subsystem that
/// owns a kind offers <c>&lt;Subsystem&gt;Content.Register()</c>; every runtime calls this when it is
/// made, so the game, the content check and a bare test runtime read the same files.
/// </summary>
public static class StandardAssetKinds
{
    /// <summary>Registers every kind (again replaces the loaders, so calling it twice is harmless).</summary>
    public static void Register()
    {
        AssetLoaders.Register(".csv", TextFileAsset.Load);   // text tables (the localisation CSV files)
        RenderingContent.Register();                          // .svg, .sprite.yaml, .material.yaml
        TextContent.Register();                               // .ttf, .otf, .font.yaml
        AudioContent.Register();                              // .bank.yaml
        InputContent.Register();                              // .input.yaml
        AnimationContent.Register();                          // .animator.yaml, .clip.yaml
        SkeletonContent.Register();                           // .skeleton
        TimelineContent.Register();                           // .timeline.yaml
    }
}
