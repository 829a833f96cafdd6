using Lorestone.Engine.Animation;
using Lorestone.Engine.Content;

namespace Lorestone.Engine.Timeline;

/// <summary>Registers timeline files with the content loader, so a timeline player's field can name one by path.</summary>
public static class TimelineContent
{
    /// <summary>Registers <c>.timeline.yaml</c> (again replaces).</summary>
    public static void Register() =>
        AssetLoaders.Register(".timeline.yaml", static r =>
        {
            var clips = AnimationContent.LoaderFor(r);
            return AnimationContent.Load(r, clips, _ => new TimelineAssetLoader(clips).Load(r.Path));
        });
}
