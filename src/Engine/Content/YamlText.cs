/*
 * Builds a DocNode tree from the parser's event stream and converts the tree's scalars to numbers
 * and booleans on demand. Parse runs its event loop inside YamlSyntax.Read, so a parser exception
 * comes back as a value, and its local functions Open and Add share the stack and the waiting key.
 * Scalars stay text in the tree; the Try methods interpret them later and report failure by
 * returning false, without adding to the error list.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Lorestone.Engine.Content;

/// <summary>Reading YAML documents and scalars the way content files use them.</summary>
internal static class YamlText
{
    /// <summary>The largest content file read; anything bigger is an error rather than a stall.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Nesting deeper than this is refused rather than followed.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Parses one document into a tree of our own (lighter than YamlDotNet's node model); null after
    /// adding the error: syntax, anchors and aliases, tags, several documents, too deep.
    /// </summary>
    public static DocNode? Parse(string file, string text, ContentErrorList errors)
    {
        var stack = new Stack<DocNode>();
        DocNode? key = null;             // a mapping's key waiting for its value
        // Keys of the enclosing mappings, pushed and popped in step with stack. For "a: [1, 2]",
        // Open saves key a here and clears it, 1 and 2 go into the list, and the list's end
        // restores a so that the pair (a, list) can be added.
        var pendingKeys = new Stack<DocNode?>();
        DocNode? root = null;
        int documents = 0;
        // Set once an error has been added; it ends the event loop, so one run reports at most one
        // of these errors.
        bool stopped = false;
        var syntax = YamlSyntax.Read(text, parser =>
        {
            while (!stopped && parser.MoveNext())
            {
                var ev = parser.Current!;
                int line = (int)ev.Start.Line, column = (int)ev.Start.Column;
                switch (ev)
                {
                    case DocumentStart:
                        if (++documents > 1)
                        {
                            errors.Add(file, line, column, "", "a content file holds one YAML document");
                            stopped = true;
                        }
                        break;
                    case AnchorAlias alias:
                        errors.Add(file, line, column, "", $"anchors and aliases (*{alias.Value}) are not used in content files");
                        stopped = true;
                        break;
                    case NodeEvent { Anchor.IsEmpty: false } anchored:
                        errors.Add(file, line, column, "", $"anchors and aliases (&{anchored.Anchor.Value}) are not used in content files");
                        stopped = true;
                        break;
                    // A plain "!" or the standard string tag is let through on a scalar, but not
                    // on a list or mapping.
                    case NodeEvent { Tag.IsEmpty: false } tagged when !(tagged is Scalar && tagged.Tag.Value is "!" or "tag:yaml.org,2002:str"):
                        errors.Add(file, line, column, "", $"tags ({tagged.Tag.Value}) are not used in content files");
                        stopped = true;
                        break;
                    case Scalar scalar:
                        // Every style but plain counts as quoted, block text included, which keeps
                        // such a scalar from being read as a number, boolean or null.
                        Add(new DocScalar(scalar.Value, scalar.Style != ScalarStyle.Plain, line, column));
                        break;
                    case SequenceStart:
                        stopped = !Open(new DocList(line, column));
                        break;
                    case MappingStart:
                        stopped = !Open(new DocMap(line, column));
                        break;
                    case SequenceEnd or MappingEnd:
                        var done = stack.Pop();
                        // The outer key must be back before Add runs, because Add looks at it to
                        // decide whether the finished node is a key or a value of its parent. A
                        // collection joins its parent only here, when it is complete.
                        key = pendingKeys.Pop();
                        Add(done);
                        break;
                }
            }
        });
        if (syntax is { } bad)
        {
            errors.Add(file, bad.Line, bad.Column, "", bad.Text);
            return null;
        }
        // The error is already in the list, and the partly built tree is dropped.
        if (stopped) return null;
        // Reached when no node came at all, as with a text of nothing but comments; line and
        // column are 0 because there is no place to point at.
        if (root is null) errors.Add(file, 0, 0, "", "the file is empty");
        return root;

        bool Open(DocNode node)
        {
            // Checked before the push, so 64 collections may be open at once and the 65th is
            // refused.
            if (stack.Count >= MaxDepth)
            {
                errors.Add(file, node, "", "the file nests too deeply");
                return false;
            }
            stack.Push(node);
            pendingKeys.Push(key);
            key = null;
            return true;
        }

        void Add(DocNode node)
        {
            // With no collection open, the node is the document's root.
            if (stack.Count == 0) { root ??= node; return; }
            switch (stack.Peek())
            {
                case DocList list:
                    list.Children.Add(node);
                    break;
                // Nodes in a mapping arrive alternately as key and value, so a null key means this
                // one is a key. It may be a list or mapping itself, and repeated keys are not
                // checked here.
                case DocMap map when key is null:
                    key = node;
                    break;
                case DocMap map:
                    map.Children.Add((key, node));
                    key = null;
                    break;
            }
        }
    }

    /// <summary>True for ~, null and an empty plain scalar.</summary>
    public static bool IsNull(DocNode node) =>
        node is DocScalar { Quoted: false } s && (s.Value.Length == 0 || s.Value is "~" or "null" or "Null" or "NULL");

    /// <summary>A scalar's text, or null when the node is not a scalar.</summary>
    public static string? Scalar(DocNode node) => node is DocScalar s ? s.Value : null;

    public static bool IsQuoted(DocNode node) => node is DocScalar { Quoted: true };

    /// <summary>
    /// Quoted scalars are refused, so "5" in quotes stays text. The infinity and NaN spellings are
    /// matched first; the rest is parsed culture-independently, with exponents but without
    /// thousands separators, so 1e3 gives 1000 and "1,5" fails.
    /// </summary>
    public static bool TryDouble(DocNode node, out double value)
    {
        value = 0;
        if (node is not DocScalar { Value: { } text } || IsQuoted(node)) return false;
        switch (text)
        {
            case ".inf" or ".Inf" or ".INF" or "+.inf" or "inf" or "Infinity": value = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF" or "-inf" or "-Infinity": value = double.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN" or "NaN": value = double.NaN; return true;
        }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Narrows the double: digits beyond float precision are lost, and a value too large for a
    /// float, such as 1e39, becomes infinity while the result is still true.
    /// </summary>
    public static bool TryFloat(DocNode node, out float value)
    {
        bool ok = TryDouble(node, out double d);
        value = (float)d;
        return ok;
    }

    /// <summary>
    /// Whole numbers only: "1.0", "1e3" and anything outside the range of a long return false with
    /// value 0.
    /// </summary>
    public static bool TryLong(DocNode node, out long value)
    {
        value = 0;
        if (node is not DocScalar { Value: { } text } || IsQuoted(node)) return false;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Only these spellings count, so yes, on and 1 fail. As value is false both for a false scalar
    /// and on failure, the caller must check the result.
    /// </summary>
    public static bool TryBool(DocNode node, out bool value)
    {
        value = false;
        if (node is not DocScalar { Value: { } text } || IsQuoted(node)) return false;
        if (text is "true" or "True" or "TRUE") { value = true; return true; }
        return text is "false" or "False" or "FALSE";
    }

    /// <summary>A short description of a node for messages ("'big'", "a list", "a mapping").</summary>
    public static string Describe(DocNode node) => node switch
    {
        DocScalar s when IsNull(s) => "nothing",
        DocScalar s => $"'{Shorten(s.Value)}'",
        DocList => "a list",
        DocMap => "a mapping",
        _ => "a value",
    };

    /// <summary>
    /// Cuts after 40 characters, so the result has at most 43 with the dots.
    /// </summary>
    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;
}
