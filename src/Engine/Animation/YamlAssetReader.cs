/*
 * Turns YAML text into typed values and gathers problems in a list, so one pass can report several
 * mistakes. ParseRoot yields the top mapping, which callers hand to the typed readers; those
 * taking a key look it up through Child. A missing key quietly gives the fallback or null, while a
 * value of the wrong shape gives the same result plus an error, so only Errors tells the two
 * apart. No reader checks for unknown keys by itself; callers run CheckKeys on each mapping they
 * want checked.
 */
using System.Globalization;
using Lorestone.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Animation;

/// <summary>
/// Reading helpers for the animation and timeline asset files: typed values out of YAML nodes, with
/// every problem recorded as "file:line:column: message" instead of thrown.
/// </summary>
internal sealed class YamlAssetReader
{
    /// <summary>
    /// The list is kept, not copied, so errors appear directly in the caller's list and several
    /// readers can add to one.
    /// </summary>
    public YamlAssetReader(string file, List<string> errors)
    {
        File = file;
        Errors = errors;
    }

    public string File { get; }
    public List<string> Errors { get; }

    /// <summary>Parses a document's root mapping, or records the syntax error.</summary>
    public YamlMappingNode? ParseRoot(string text)
    {
        var stream = YamlSyntax.Load(text, out var syntax);
        if (stream is null)
        {
            Errors.Add($"{File}:{syntax!.Value.Line}:{syntax.Value.Column}: {syntax.Value.Text}");
            return null;
        }
        // With no document there is no node to take a position from, so this message carries the
        // file name alone.
        if (stream.Documents.Count == 0) { Errors.Add($"{File}: the file is empty"); return null; }
        // Only the first document counts; later ones in the same text are ignored.
        if (stream.Documents[0].RootNode is YamlMappingNode map) return map;
        Error(stream.Documents[0].RootNode, "the file must hold a mapping at the top");
        return null;
    }

    public void Error(YamlNode node, string message) => Errors.Add($"{File}:{node.Start.Line}:{node.Start.Column}: {message}");

    /// <summary>A mapping key used as a name: its text, or null after an error when it is a list or mapping.</summary>
    public string? Name(YamlNode key, string what)
    {
        // An empty scalar is refused as well, so a returned name has at least one character.
        if (key is YamlScalarNode { Value: { } text } && text.Length > 0) return text;
        Error(key, $"a {what} name must be plain text");
        return null;
    }

    /// <summary>
    /// Finding a value with a fresh key node works because scalar nodes compare by content, not by
    /// reference. Case matters.
    /// </summary>
    public static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    /// <summary>Reports keys a mapping should not have (a typo would otherwise be silently ignored).</summary>
    public void CheckKeys(YamlMappingNode map, params string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            // A list or mapping used as a key becomes an empty string here, so it is reported as
            // unknown unless the caller allows an empty key.
            string k = (key as YamlScalarNode)?.Value ?? "";
            if (Array.IndexOf(allowed, k) < 0) Error(key, $"unknown key '{k}' (expected one of: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Any scalar passes as text: an unquoted 12 gives "12".
    /// </summary>
    public string? String(YamlMappingNode map, string key, string? fallback = null)
    {
        var n = Child(map, key);
        if (n is null) return fallback;
        if (n is YamlScalarNode s) return s.Value ?? "";
        Error(n, $"'{key}' must be text");
        return fallback;
    }

    public float Float(YamlMappingNode map, string key, float fallback)
    {
        var n = Child(map, key);
        return n is null ? fallback : Float(n, key, fallback);
    }

    /// <summary>
    /// Takes the node itself, so list items can be read too; the text in what only names the value
    /// in the error.
    /// </summary>
    public float Float(YamlNode n, string what, float fallback)
    {
        // The invariant culture makes "1.5" read alike on every machine and refuses "1,5". NaN and
        // infinities parse, so IsFinite is needed to keep them out.
        if (n is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        Error(n, $"'{what}' must be a number");
        return fallback;
    }

    /// <summary>A number read at double precision (timeline times), or the fallback after an error.</summary>
    public double Double(YamlMappingNode map, string key, double fallback)
    {
        var n = Child(map, key);
        if (n is null) return fallback;
        if (n is YamlScalarNode s && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) return v;
        Error(n, $"'{key}' must be a number");
        return fallback;
    }

    public bool Bool(YamlMappingNode map, string key, bool fallback)
    {
        var n = Child(map, key);
        if (n is null) return fallback;
        // Accepts true and false in any letter case; "yes" and "1" are errors.
        if (n is YamlScalarNode s && bool.TryParse(s.Value, out bool b)) return b;
        Error(n, $"'{key}' must be true or false");
        return fallback;
    }

    public T Enum<T>(YamlMappingNode map, string key, T fallback) where T : struct, Enum
    {
        var n = Child(map, key);
        if (n is null) return fallback;
        // TryParse also takes numbers, even ones with no matching member, so IsDefined is needed.
        // With CurveInterpolation, "step" and "1" both give Step, while "9" is an error.
        if (n is YamlScalarNode s && System.Enum.TryParse(s.Value, ignoreCase: true, out T v) && System.Enum.IsDefined(v)) return v;
        Error(n, $"'{key}' must be one of: {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
        return fallback;
    }

    public YamlMappingNode? Mapping(YamlMappingNode map, string key)
    {
        var n = Child(map, key);
        if (n is null) return null;
        if (n is YamlMappingNode m) return m;
        Error(n, $"'{key}' must be a mapping");
        return null;
    }

    /// <summary>
    /// The items are not checked here; each still has to go through a reader such as AsMapping or
    /// Float.
    /// </summary>
    public YamlSequenceNode? Sequence(YamlMappingNode map, string key)
    {
        var n = Child(map, key);
        if (n is null) return null;
        if (n is YamlSequenceNode q) return q;
        Error(n, $"'{key}' must be a list");
        return null;
    }

    public YamlMappingNode? AsMapping(YamlNode n, string what)
    {
        if (n is YamlMappingNode m) return m;
        Error(n, $"{what} must be a mapping");
        return null;
    }
}
