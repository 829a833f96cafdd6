/*
 * Turns SVG files and three kinds of YAML settings file into Sprite, Material and RenderTexture
 * assets. Register ties each file ending to a loader, so it has to run before such files are
 * requested. The YAML loaders share one path: ParseMap yields the top-level mapping, a switch
 * reads the keys, and problems gather in a ContentErrorList that is thrown before an asset is
 * returned, so one load can report several mistakes. LoadSvg serves both bare SVG requests and
 * sprite files that name art. No state is kept here between loads.
 */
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
        // Art requested directly has no settings file beside this call, so it gets 100 art units
        // per world unit and no pivot; a sprite file passes its own values to the same method.
        AssetLoaders.Register(".svg", static r => LoadSvg(r.Path, r.SubName, r.FullPath, 100f, null));
        AssetLoaders.Register(".sprite.yaml", LoadSpriteFile);
        AssetLoaders.Register(".material.yaml", LoadMaterialFile);
        AssetLoaders.Register(".rendertexture.yaml", LoadRenderTextureFile);
    }

    /// <summary>
    /// Checks the XML, builds the sprite, measures it, then applies the art's import settings. A
    /// null element means the whole document. The checks on XML and size throw at once; import
    /// setting errors are collected first.
    /// </summary>
    private static Sprite LoadSvg(string path, string? element, string fullPath, float artUnits, Vector2? pivot)
    {
        // A file cut short or otherwise broken says so where it breaks, not that an element is missing.
        if (SvgSizeReader.XmlError(fullPath, out int line, out int column) is { } xmlError)
            throw new AssetFormatException($"the SVG is not well-formed XML: {xmlError}", line, column);
        var sprite = Sprite.FromArt(element is null ? path : path + "#" + element, artUnits, pivot);
        sprite.ArtFullPath = fullPath;
        // May be null when no engine or render system is running; loading still works then,
        // through SvgSizeReader.
        var rs = EngineContext.Current?.GetSystem<RenderSystem>();
        float w, h;
        // The rasterizer measures the element itself. Without one, the reader gives only the
        // document's size and checks that the element exists, so w and h do not describe the
        // element.
        bool measured = rs?.Rasterizer is { } rasterizer
            ? rasterizer.TryMeasure(fullPath, element, out w, out h)
            : SvgSizeReader.TryRead(fullPath, out w, out h) && (element is null || SvgSizeReader.HasElement(fullPath, element));
        if (!measured)
            throw new AssetFormatException(element is null ? "not an SVG document with a size (viewBox or width and height)" : $"no drawable element with id '{element}'");
        // Size is set only when w and h belong to what the sprite shows: the whole document, or an
        // element the rasterizer measured. At 100 art units per world unit, art of 200 by 50
        // becomes 2 by 0.5.
        if (element is null || rs?.Rasterizer is not null) sprite.Size = new Vector2(w / sprite.ArtUnitsPerWorldUnit, h / sprite.ArtUnitsPerWorldUnit);
        // Same condition as above: false tells that Size was not set from a measurement, as for an
        // element loaded without a rasterizer.
        sprite.Measured = rs?.Rasterizer is not null || element is null;
        var errors = new ContentErrorList();
        ArtImportSettings.Apply(sprite, fullPath, path, errors);
        errors.ThrowIfAny();
        return sprite;
    }

    // art: art/trees.svg#oak
    // pivot: [0.5, 0]
    // artUnitsPerWorldUnit: 100
    // maxRasterSize: 256      (pixels, the raster's longest side: for soft art drawn large)
    // or, for a sprite showing a render texture:
    // texture: assets/views/Lore.rendertexture.yaml
    // pixelsPerUnit: 100
    private static Asset LoadSpriteFile(AssetRequest request)
    {
        // Syntax errors that still left a mapping are in errors already, and are thrown together
        // with the setting errors found below.
        var map = ParseMap(request, out var errors);
        string? art = null;
        string? texture = null;
        Vector2? pivot = null;
        float units = 100f;
        float pixelsPerUnit = 100f;
        // Stays 0 when the file sets no limit, and the art's own limit then stands.
        int maxRasterSize = 0;
        foreach (var (key, value) in map.Children)
        {
            switch (YamlText.Scalar(key))
            {
                case "art":
                    art = YamlText.Scalar(value);
                    break;
                case "pivot":
                    // A bad pivot also ends up null, but ReadVector has added an error by then, so
                    // it cannot pass for an absent one.
                    pivot = ReadVector(value, request.Path, errors, 2) is { } v ? new Vector2(v.X, v.Y) : null;
                    break;
                case "artUnitsPerWorldUnit":
                    if (!YamlText.TryFloat(value, out units) || units <= 0) errors.Add(request.Path, value, "artUnitsPerWorldUnit", "must be a positive number");
                    break;
                case "maxRasterSize":
                    if (!ArtImportSettings.TryReadRasterSize(value, out maxRasterSize)) errors.Add(request.Path, value, "maxRasterSize", ArtImportSettings.RasterSizeRule);
                    break;
                case "texture":
                    texture = YamlText.Scalar(value);
                    break;
                case "pixelsPerUnit":
                    if (!YamlText.TryFloat(value, out pixelsPerUnit) || pixelsPerUnit <= 0) errors.Add(request.Path, value, "pixelsPerUnit", "must be a positive number");
                    break;
                // Unknown keys are errors, so a misspelled setting is reported instead of being
                // silently ignored.
                default:
                    errors.Add(request.Path, key, YamlText.Scalar(key) ?? "?", "is not a sprite setting (art, pivot, artUnitsPerWorldUnit, maxRasterSize, texture, pixelsPerUnit)");
                    break;
            }
        }
        // A texture sprite ends here and uses pixelsPerUnit; units applies only to art. Errors are
        // thrown before the texture is loaded.
        if (texture is not null)
        {
            if (art is not null) errors.Add(request.Path, map, "texture", "a sprite shows either art or a texture, not both");
            if (maxRasterSize > 0) errors.Add(request.Path, map, "maxRasterSize", "is for art; a texture is drawn at its own size");
            errors.ThrowIfAny();
            return Sprite.FromTexture(request.Content.LoadAsset<Texture>(texture), pixelsPerUnit, pivot);
        }
        // Together with the throw below, this guarantees that art is not null when it is split.
        if (string.IsNullOrEmpty(art)) errors.Add(request.Path, map, "art", "names the SVG file (art/x.svg or art/x.svg#id)");
        errors.ThrowIfAny();
        // Splits at the first '#': art/trees.svg#oak gives the file art/trees.svg and the element
        // oak. Without a '#' the element is null and the whole drawing is used.
        int hash = art!.IndexOf('#');
        string file = hash >= 0 ? art[..hash] : art;
        string? element = hash >= 0 ? art[(hash + 1)..] : null;
        // The art file goes through the content loader's own path checks.
        var whole = request.Content.LoadAsset<Sprite>(file);
        var sprite = LoadSvg(file, element, whole.ArtFullPath ?? request.FullPath, units, pivot);
        // The sprite file's own limit wins over the art's.
        if (maxRasterSize > 0) sprite.MaxRasterSize = maxRasterSize;
        return sprite;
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
        // Settings go straight onto the material; if any of them fails, the throw after the loop
        // keeps the half-filled material from being returned.
        foreach (var (key, value) in map.Children)
        {
            string name = YamlText.Scalar(key) ?? "";
            switch (name)
            {
                case "shader":
                    material.Shader = YamlText.Scalar(value) ?? "";
                    break;
                case "blend":
                    // Names are case-sensitive: Additive is accepted, additive is not.
                    if (Enum.TryParse<BlendMode>(YamlText.Scalar(value), false, out var blend)) material.Blend = blend;
                    else errors.Add(request.Path, value, "blend", "is one of Alpha, Additive, Multiply");
                    break;
                case "properties":
                    if (value is not DocMap props)
                    {
                        errors.Add(request.Path, value, "properties", "is a mapping of property names to values");
                        break;
                    }
                    // Each property records its own error, so a bad one does not stop the rest
                    // from being checked.
                    foreach (var (pk, pv) in props.Children) ReadProperty(request, material, YamlText.Scalar(pk) ?? "", pv, errors);
                    break;
                default:
                    errors.Add(request.Path, key, name, "is not a material setting (shader, blend, properties)");
                    break;
            }
        }
        errors.ThrowIfAny();
        return material;
    }

    /// <summary>
    /// The value's form decides the property's type, tested in this order: list, text starting with
    /// '#', number, text containing a dot. The number test must precede the dot test, or 0.4 would
    /// be taken for a texture path.
    /// </summary>
    private static void ReadProperty(AssetRequest request, Material material, string name, DocNode value, ContentErrorList errors)
    {
        string file = request.Path;
        if (string.IsNullOrEmpty(name))
        {
            errors.Add(file, value, "properties", "a property needs a name");
            return;
        }
        if (value is DocList)
        {
            // On null the error is already recorded, so nothing more is added here.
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
        if (YamlText.TryFloat(value, out float f))
        {
            material.SetFloat(name, f);
            return;
        }
        if (text is not null && text.Contains('.'))
        {
            // A texture by content path (a render texture another camera draws into).
            try { material.SetTexture(name, request.Content.LoadAsset<Texture>(text)); }
            catch (ContentException e) { errors.Add(file, value, name, $"the texture '{text}' could not be loaded: {e.Errors[0].Message}"); }
            return;
        }
        // Reached by values that fit no form, such as the plain word red.
        errors.Add(file, value, name, "is a number, a colour (\"#RRGGBB\"), a list of up to four numbers or a texture's path");
    }

    // width: 256
    // height: 160
    // depth: 0                (bits of depth buffer)
    // format: RgbaHalf        (Rgba8 or RgbaHalf: keeps light brighter than white for bloom)
    private static Asset LoadRenderTextureFile(AssetRequest request)
    {
        var map = ParseMap(request, out var errors);
        // 0 marks a width or height not yet set, which works because the loop refuses 0 for both.
        // For depth, 0 is a real value meaning no depth buffer.
        int width = 0, height = 0, depth = 0;
        var format = RenderTextureFormat.Rgba8;
        foreach (var (key, value) in map.Children)
        {
            string name = YamlText.Scalar(key) ?? "";
            switch (name)
            {
                case "width" or "height" or "depth":
                    // NumberStyles.None takes digits only, so -5, +5 and 2.5 all fail. The upper
                    // limit of 8192 applies to all three keys; 0 passes for depth alone.
                    if (!int.TryParse(YamlText.Scalar(value), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                        || n > 8192 || (name != "depth" && n == 0))
                        errors.Add(request.Path, value, name, name == "depth" ? "is a whole number of bits, 0 for none" : "is a whole number of pixels from 1 to 8192");
                    else if (name == "width") width = n;
                    else if (name == "height") height = n;
                    else depth = n;
                    break;
                case "format":
                    // TryParse also accepts numbers, so IsDefined is needed: 7 would parse but
                    // names no format.
                    if (!Enum.TryParse(YamlText.Scalar(value), false, out format) || !Enum.IsDefined(format))
                        errors.Add(request.Path, value, "format", $"is one of {string.Join(", ", Enum.GetNames<RenderTextureFormat>())}");
                    break;
                default:
                    errors.Add(request.Path, key, name, "is not a render texture setting (width, height, depth, format)");
                    break;
            }
        }
        if (width == 0) errors.Add(request.Path, map, "width", "is required");
        if (height == 0) errors.Add(request.Path, map, "height", "is required");
        errors.ThrowIfAny();
        // Only records the settings; device memory is taken later by Create, so loading needs no
        // graphics device.
        return new RenderTexture(width, height, depth, format);
    }

    /// <summary>
    /// Returns null exactly when it has added an error, so callers need only test for null. Lists
    /// shorter than max are accepted.
    /// </summary>
    private static Vector4? ReadVector(DocNode node, string file, ContentErrorList errors, int max)
    {
        if (node is not DocList list || list.Children.Count == 0 || list.Children.Count > max)
        {
            errors.Add(file, node, "", $"is a list of 1 to {max} numbers");
            return null;
        }
        // Four slots whatever max is, since the result is a Vector4. The loop relies on max being
        // at most 4; callers pass 2 or 4.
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

    /// <summary>
    /// Returns the file's top-level mapping or throws. Errors found while parsing do not throw here
    /// if a mapping came out; the caller must call ThrowIfAny on the list it receives.
    /// </summary>
    private static DocMap ParseMap(AssetRequest request, out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        var doc = YamlText.Parse(request.Path, request.ReadAllText(), errors);
        if (doc is DocMap map) return map;
        // Added only when the parser reported nothing, so a syntax error is not followed by a
        // second, misleading message.
        if (errors.Count == 0) errors.Add(request.Path, doc, "", "is a mapping of settings");
        errors.ThrowIfAny();
        // Not reached: errors holds at least one entry by now, so the line above has thrown. The
        // method still needs a value on this path.
        return new DocMap(1, 1);
    }

}
