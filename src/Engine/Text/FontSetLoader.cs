using Lorestone.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Text;

/// <summary>
/// Reads a font set (".font.yaml"): a face, optionally its bold face and a fallback set for the
/// characters it lacks.
/// <code>
/// file: fonts/Quicksand-Regular.ttf
/// bold: fonts/Quicksand-Bold.ttf
/// fallback: fonts/Comfortaa.font.yaml
/// </code>
/// </summary>
internal static class FontSetLoader
{
    public static FontAsset Load(AssetRequest request)
    {
        var stream = YamlSyntax.Load(request.ReadAllText(), out var syntax)
            ?? throw new AssetFormatException(syntax!.Value.Text, syntax.Value.Line, syntax.Value.Column);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new AssetFormatException($"'{request.Path}' must be a mapping with 'file' (and optionally 'bold', 'fallback')", 1, 1);

        string? file = null, bold = null, fallback = null;
        foreach (var (key, value) in root.Children)
        {
            string name = (key as YamlScalarNode)?.Value ?? "";
            string? text = (value as YamlScalarNode)?.Value;
            switch (name)
            {
                case "file": file = text; break;
                case "bold": bold = text; break;
                case "fallback": fallback = text; break;
                default: throw new AssetFormatException($"unknown field '{name}' (use file, bold, fallback)", (int)key.Start.Line, (int)key.Start.Column);
            }
        }
        if (string.IsNullOrEmpty(file)) throw new AssetFormatException($"'{request.Path}' names no 'file'", (int)root.Start.Line, (int)root.Start.Column);

        var face = request.Content.LoadAsset<FontAsset>(file);
        // A copy, so the shared face loaded from the .ttf keeps no fallback of this set's choosing.
        return new FontAsset(face.FullPath, face.Metrics)
        {
            Bold = string.IsNullOrEmpty(bold) ? null : request.Content.LoadAsset<FontAsset>(bold),
            Fallback = string.IsNullOrEmpty(fallback) ? null : request.Content.LoadAsset<FontAsset>(fallback),
        };
    }
}
