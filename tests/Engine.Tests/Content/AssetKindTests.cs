/*
 * Loads one file of each listed kind from the real content folder and checks the type of asset
 * that comes back. The runtime has no systems added, so the loaders must be registered without
 * them.
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Skeleton;
using Lorestone.Engine.Text;
using Lorestone.Engine.Timeline;

namespace Lorestone.Engine.Tests.Content;

public sealed class AssetKindTests
{
    /// <summary>
    /// Each row pairs a path under the content root with the type its ending must lead to; the
    /// files have to exist there.
    /// </summary>
    public static TheoryData<string, Type> Files => new()
    {
        { "localization/Localization.csv", typeof(TextFileAsset) },
        { "art/ui.svg", typeof(Sprite) },
        { "assets/localization/LoreText.material.yaml", typeof(Material) },
        { "fonts/Quicksand-Bold.ttf", typeof(FontAsset) },
        { "fonts/UICyrillic.font.yaml", typeof(FontAsset) },
        { "audio/outro.bank.yaml", typeof(AudioBank) },
        { "input/Touch.input.yaml", typeof(InputActionAsset) },
        { "animation/Prop.animator.yaml", typeof(AnimatorController) },
        { "skeletons/companion.skeleton", typeof(SkeletonData) },
        { "timelines/CaveCrystals.timeline.yaml", typeof(TimelineData) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_runtime_without_any_system_reads_every_file_kind(string path, Type expected)
    {
        // No system is added: a kind that only registered when its system was made would fail here.
        using var runtime = new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions { LogToConsole = false });
        var content = new ContentLoader(ContentLoader.FindRoot()!);
        // Asks for the base type Asset, so the path alone decides which kind is made and the check
        // below means something.
        var asset = content.LoadAsset(path, typeof(Asset));
        Assert.IsAssignableFrom(expected, asset);
    }
}
