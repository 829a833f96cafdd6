using System.Text.RegularExpressions;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>Registers the animation asset files with the content loader, so component fields can name them by path.</summary>
public static partial class AnimationContent
{
    /// <summary>Registers <c>.animator.yaml</c> and <c>.clip.yaml</c> (again replaces).</summary>
    public static void Register()
    {
        AssetLoaders.Register(".animator.yaml", static r => Load(r, l => l.LoadController(r.Path)));
        AssetLoaders.Register(".clip.yaml", static r => Load(r, l => l.LoadClip(r.Path)));
    }

    /// <summary>Runs one of our loaders for a content request and turns its problems into content errors.</summary>
    internal static Asset Load(AssetRequest request, Func<AnimationAssetLoader, Asset?> load) => Load(request, LoaderFor(request), load);

    /// <summary>A loader whose clip files come through the content loader, so each is loaded once and shared.</summary>
    internal static AnimationAssetLoader LoaderFor(AssetRequest request)
    {
        var loader = new AnimationAssetLoader(request.Content.Root);
        loader.ClipFiles = path =>
        {
            try { return request.Content.LoadAsset<AnimationClip>(path); }
            catch (ContentException e)
            {
                foreach (var err in e.Errors) loader.Errors.Add(err.ToString());
                return null;
            }
        };
        return loader;
    }

    internal static Asset Load(AssetRequest request, AnimationAssetLoader loader, Func<AnimationAssetLoader, Asset?> load)
    {
        if (request.SubName is not null) throw new AssetFormatException($"'{request.Path}' has no parts ('#{request.SubName}')");
        var asset = load(loader);
        if (asset is not null && loader.Errors.Count == 0) return asset;
        var errors = new List<ContentError>();
        foreach (var e in loader.Errors) errors.Add(ToContentError(e, request.Path));
        if (errors.Count == 0) errors.Add(new ContentError(request.Path, 0, 0, "", "could not be loaded"));
        throw new ContentException(errors);
    }

    /// <summary>"file:line:column: message" (or "file: message") as a content error.</summary>
    internal static ContentError ToContentError(string text, string fallbackFile)
    {
        var m = Located().Match(text);
        if (m.Success) return new ContentError(m.Groups[1].Value, int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), "", m.Groups[4].Value);
        int colon = text.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 ? new ContentError(text[..colon], 0, 0, "", text[(colon + 2)..]) : new ContentError(fallbackFile, 0, 0, "", text);
    }

    [GeneratedRegex(@"^(.+?):(\d+):(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex Located();
}
