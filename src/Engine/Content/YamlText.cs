using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Content;

/// <summary>Reading YAML documents and scalars the way content files use them.</summary>
internal static class YamlText
{
    /// <summary>The largest content file read; anything bigger is an error rather than a stall.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Parses one document; null after adding the error (syntax, anchors, tags, several documents).</summary>
    public static YamlNode? Parse(string file, string text, ContentErrorList errors)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            string message = e.InnerException is not null ? e.InnerException.Message : e.Message;
            errors.Add(file, (int)e.Start.Line, (int)e.Start.Column, "", $"YAML syntax error: {Trim(message)}");
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            errors.Add(file, 0, 0, "", "the file is empty");
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            errors.Add(file, null, "", "a content file holds one YAML document");
            return null;
        }
        var root = stream.Documents[0].RootNode;
        int before = errors.Count;
        CheckPlain(file, root, errors, 0);
        return errors.Count == before ? root : null;
    }

    // Anchors, aliases and tags are not part of the content format: they would hide what a value is
    // from a reviewer, and aliases can blow a small file up into a huge tree.
    // The first such problem is reported; the file is not read further.
    private static bool CheckPlain(string file, YamlNode node, ContentErrorList errors, int depth)
    {
        if (depth > 64)
        {
            errors.Add(file, node, "", "the file nests too deeply");
            return false;
        }
        if (!node.Anchor.IsEmpty)
        {
            errors.Add(file, node, "", $"anchors and aliases (&{node.Anchor.Value}) are not used in content files");
            return false;
        }
        if (!node.Tag.IsEmpty && !(node is YamlScalarNode && node.Tag.Value is "!" or "tag:yaml.org,2002:str"))
        {
            errors.Add(file, node, "", $"tags ({node.Tag.Value}) are not used in content files");
            return false;
        }
        switch (node)
        {
            case YamlMappingNode map:
                foreach (var (k, v) in map.Children)
                    if (!CheckPlain(file, k, errors, depth + 1) || !CheckPlain(file, v, errors, depth + 1)) return false;
                break;
            case YamlSequenceNode seq:
                foreach (var item in seq.Children)
                    if (!CheckPlain(file, item, errors, depth + 1)) return false;
                break;
        }
        return true;
    }

    private static string Trim(string message)
    {
        // YamlDotNet puts the position in front: "(Line: 3, Col: 5, Idx: 20) - (...): text".
        int i = message.LastIndexOf("): ", StringComparison.Ordinal);
        return i >= 0 ? message[(i + 3)..] : message;
    }

    /// <summary>True for ~, null and an empty plain scalar.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL");

    /// <summary>A scalar's text, or null when the node is not a scalar.</summary>
    public static string? Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : null;

    public static bool IsQuoted(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted };

    public static bool TryDouble(YamlNode node, out double value)
    {
        value = 0;
        if (node is not YamlScalarNode { Value: { } text } || IsQuoted(node)) return false;
        switch (text)
        {
            case ".inf" or ".Inf" or ".INF" or "+.inf" or "inf" or "Infinity": value = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF" or "-inf" or "-Infinity": value = double.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN" or "NaN": value = double.NaN; return true;
        }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryFloat(YamlNode node, out float value)
    {
        bool ok = TryDouble(node, out double d);
        value = (float)d;
        return ok;
    }

    public static bool TryLong(YamlNode node, out long value)
    {
        value = 0;
        if (node is not YamlScalarNode { Value: { } text } || IsQuoted(node)) return false;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryBool(YamlNode node, out bool value)
    {
        value = false;
        if (node is not YamlScalarNode { Value: { } text } || IsQuoted(node)) return false;
        if (text is "true" or "True" or "TRUE") { value = true; return true; }
        return text is "false" or "False" or "FALSE";
    }

    /// <summary>A short description of a node for messages ("'big'", "a list", "a mapping").</summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{Shorten(s.Value ?? "")}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => "a value",
    };

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;
}
