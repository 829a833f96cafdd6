using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Registers the rendering asset files with the content loader: SVG art as sprites
/// (<c>art/rocks.svg#rock1</c>), sprite settings (<c>.sprite.yaml</c>: art, pivot, scale) and
/// materials (<c>.material.yaml</c>: shader, blend, named properties).
/// </summary>
public static class RenderingContent
{
    /// <summary>Registers the loaders (again replaces them).</summary>
    public static void Register()
    {
        AssetLoaders.Register(".svg", static r => LoadSvg(r.Path, r.SubName, r.FullPath, 100f, null));
        AssetLoaders.Register(".sprite.yaml", LoadSpriteFile);
        AssetLoaders.Register(".material.yaml", LoadMaterialFile);
    }

    private static Sprite LoadSvg(string path, string? element, string fullPath, float artUnits, Vector2? pivot)
    {
        // A file cut short or otherwise broken says so where it breaks, not that an element is missing.
        if (SvgSizeReader.XmlError(fullPath, out int line, out int column) is { } xmlError)
            throw new AssetFormatException($"the SVG is not well-formed XML: {xmlError}", line, column);
        var sprite = Sprite.FromArt(element is null ? path : path + "#" + element, artUnits, pivot);
        sprite.ArtFullPath = fullPath;
        var rs = EngineContext.Current?.GetSystem<RenderSystem>();
        float w, h;
        bool measured = rs?.Rasterizer is { } rasterizer
            ? rasterizer.TryMeasure(fullPath, element, out w, out h)
            : SvgSizeReader.TryRead(fullPath, out w, out h) && (element is null || SvgSizeReader.HasElement(fullPath, element));
        if (!measured)
            throw new AssetFormatException(element is null ? "not an SVG document with a size (viewBox or width and height)" : $"no drawable element with id '{element}'");
        if (element is null || rs?.Rasterizer is not null) sprite.Size = new Vector2(w / sprite.ArtUnitsPerWorldUnit, h / sprite.ArtUnitsPerWorldUnit);
        sprite.Measured = rs?.Rasterizer is not null || element is null;
        return sprite;
    }

    // art: art/trees.svg#oak
    // pivot: [0.5, 0]
    // artUnitsPerWorldUnit: 100
    private static Asset LoadSpriteFile(AssetRequest request)
    {
        var map = ParseMap(request, out var errors);
        string? art = null;
        Vector2? pivot = null;
        float units = 100f;
        foreach (var (key, value) in map.Children)
        {
            switch (YamlText.Scalar(key))
            {
                case "art":
                    art = YamlText.Scalar(value);
                    break;
                case "pivot":
                    pivot = ReadVector(value, request.Path, errors, 2) is { } v ? new Vector2(v.X, v.Y) : null;
                    break;
                case "artUnitsPerWorldUnit":
                    if (!YamlText.TryFloat(value, out units) || units <= 0) errors.Add(request.Path, value, "artUnitsPerWorldUnit", "must be a positive number");
                    break;
                default:
                    errors.Add(request.Path, key, YamlText.Scalar(key) ?? "?", "is not a sprite setting (art, pivot, artUnitsPerWorldUnit)");
                    break;
            }
        }
        if (string.IsNullOrEmpty(art)) errors.Add(request.Path, map, "art", "names the SVG file (art/x.svg or art/x.svg#id)");
        errors.ThrowIfAny();
        int hash = art!.IndexOf('#');
        string file = hash >= 0 ? art[..hash] : art;
        string? element = hash >= 0 ? art[(hash + 1)..] : null;
        // The art file goes through the content loader's own path checks.
        var whole = request.Content.LoadAsset<Sprite>(file);
        return LoadSvg(file, element, whole.ArtFullPath ?? request.FullPath, units, pivot);
    }

    // shader: glow
    // blend: Additive
    // properties:
    //   _EmissionColor: [2.0, 1.6, 0.8, 1]   (a list: a vector or HDR colour)
    //   _Tint: "#FFD27A"                      (a colour)
    //   _WindScale: 0.4                       (a float)
    private static Asset LoadMaterialFile(AssetRequest request)
    {
        var map = ParseMap(request, out var errors);
        var material = new Material();
        foreach (var (key, value) in map.Children)
        {
            string name = YamlText.Scalar(key) ?? "";
            switch (name)
            {
                case "shader":
                    material.Shader = YamlText.Scalar(value) ?? "";
                    break;
                case "blend":
                    if (Enum.TryParse<BlendMode>(YamlText.Scalar(value), false, out var blend)) material.Blend = blend;
                    else errors.Add(request.Path, value, "blend", "is one of Alpha, Additive, Multiply");
                    break;
                case "properties":
                    if (value is not DocMap props)
                    {
                        errors.Add(request.Path, value, "properties", "is a mapping of property names to values");
                        break;
                    }
                    foreach (var (pk, pv) in props.Children) ReadProperty(material, YamlText.Scalar(pk) ?? "", pv, request.Path, errors);
                    break;
                default:
                    errors.Add(request.Path, key, name, "is not a material setting (shader, blend, properties)");
                    break;
            }
        }
        errors.ThrowIfAny();
        return material;
    }

    private static void ReadProperty(Material material, string name, DocNode value, string file, ContentErrorList errors)
    {
        if (string.IsNullOrEmpty(name))
        {
            errors.Add(file, value, "properties", "a property needs a name");
            return;
        }
        if (value is DocList)
        {
            if (ReadVector(value, file, errors, 4) is { } v) material.SetVector(name, v);
            return;
        }
        string? text = YamlText.Scalar(value);
        if (text is not null && text.StartsWith('#'))
        {
            if (Color.TryParseHex(text, out var c)) material.SetColor(name, c);
            else errors.Add(file, value, name, $"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            return;
        }
        if (YamlText.TryFloat(value, out float f)) material.SetFloat(name, f);
        else errors.Add(file, value, name, "is a number, a colour (\"#RRGGBB\") or a list of up to four numbers");
    }

    private static Vector4? ReadVector(DocNode node, string file, ContentErrorList errors, int max)
    {
        if (node is not DocList list || list.Children.Count == 0 || list.Children.Count > max)
        {
            errors.Add(file, node, "", $"is a list of 1 to {max} numbers");
            return null;
        }
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < list.Children.Count; i++)
        {
            if (!YamlText.TryFloat(list.Children[i], out v[i]))
            {
                errors.Add(file, list.Children[i], "", "is not a number");
                return null;
            }
        }
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static DocMap ParseMap(AssetRequest request, out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        var doc = YamlText.Parse(request.Path, request.ReadAllText(), errors);
        if (doc is DocMap map) return map;
        if (errors.Count == 0) errors.Add(request.Path, doc, "", "is a mapping of settings");
        errors.ThrowIfAny();
        return new DocMap(1, 1);
    }

}
