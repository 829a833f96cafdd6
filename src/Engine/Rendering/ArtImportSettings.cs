using Lorestone.Engine.Content;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Settings an SVG file keeps beside it, for the pieces that need them (<c>art/glow.svg.import.yaml</c>
/// for <c>art/glow.svg</c>), by element id:
/// <code>
/// orb:
///   maxRasterSize: 512   # a soft falloff: drawn from at most 512 pixels a side, scaled up
///   outlineSides: 16     # round art: drawn as a 16-sided polygon around its disc, not its whole box
/// </code>
/// </summary>
public static class ArtImportSettings
{
    /// <summary>What follows the SVG file's name in its import settings file.</summary>
    public const string Suffix = ".import.yaml";

    /// <summary>Gives a vector sprite what its art's import settings say of its element (nothing when there are none).</summary>
    internal static void Apply(Sprite sprite, string svgFullPath, string svgPath, ContentErrorList errors)
    {
        string file = svgFullPath + Suffix;
        if (!File.Exists(file)) return;
        string path = svgPath + Suffix;
        string text;
        try { text = ContentText.ReadFile(file); }
        catch (AssetFormatException e)
        {
            errors.Add(path, e.Line, e.Column, "", e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(path, 0, 0, "", $"cannot be read: {e.Message}");
            return;
        }
        var doc = YamlText.Parse(path, text, errors);
        if (doc is null || YamlText.IsNull(doc)) return;
        if (doc is not DocMap map)
        {
            errors.Add(path, doc, "", "is a mapping of the art's element ids to their settings");
            return;
        }
        // Every entry is checked, not just the sprite's own: a misspelt id would otherwise do nothing, silently.
        foreach (var (key, value) in map.Children)
        {
            string id = YamlText.Scalar(key) ?? "";
            if (id.Length == 0 || !SvgSizeReader.HasElement(svgFullPath, id))
            {
                errors.Add(path, key, id, $"names no element of {Path.GetFileName(svgPath)}");
                continue;
            }
            if (value is not DocMap settings)
            {
                errors.Add(path, value, id, "is a mapping of settings (maxRasterSize, outlineSides)");
                continue;
            }
            foreach (var (sk, sv) in settings.Children)
            {
                string name = YamlText.Scalar(sk) ?? "";
                if (name == "outlineSides")
                {
                    if (!TryReadOutlineSides(sv, out int sides))
                    {
                        errors.Add(path, sv, $"{id}.outlineSides", OutlineSidesRule);
                        continue;
                    }
                    if (id == sprite.ElementId) sprite.OutlineSides = sides;
                    continue;
                }
                if (name != "maxRasterSize")
                {
                    errors.Add(path, sk, $"{id}.{name}", "is not an import setting (maxRasterSize, outlineSides)");
                    continue;
                }
                if (!TryReadRasterSize(sv, out int size))
                {
                    errors.Add(path, sv, $"{id}.maxRasterSize", RasterSizeRule);
                    continue;
                }
                if (id == sprite.ElementId) sprite.MaxRasterSize = size;
            }
        }
    }

    internal const string OutlineSidesRule = "is a whole number of sides from 8 to 64 that four divides";

    /// <summary>An outline's side count the sprite can draw.</summary>
    internal static bool TryReadOutlineSides(DocNode node, out int sides) =>
        int.TryParse(YamlText.Scalar(node), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out sides)
        && SpriteOutline.IsValidSides(sides);

    internal const string RasterSizeRule = "is a whole number of pixels from 16 to 4096";

    /// <summary>A raster size in pixels, 16 to the engine's largest raster.</summary>
    internal static bool TryReadRasterSize(DocNode node, out int size) =>
        int.TryParse(YamlText.Scalar(node), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out size)
        && size >= 16 && size <= RenderSystem.MaxRasterSize;
}
