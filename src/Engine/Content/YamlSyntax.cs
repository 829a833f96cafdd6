using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Content;

/// <summary>
/// Runs the YAML library over a file's text so that nothing it throws escapes: besides its own syntax
/// errors it throws plain exceptions (InvalidOperationException, ArgumentException) for some broken
/// input, which then carry no position. Every failure comes back as a <see cref="YamlSyntaxError"/>
/// with the line and column where the reading stopped, counted in the text itself where the library's
/// position is missing or points elsewhere.
/// </summary>
internal static class YamlSyntax
{
    /// <summary>Reads events from a parser over <paramref name="text"/> with <paramref name="read"/>; null on success, else the error.</summary>
    public static YamlSyntaxError? Read(string text, Action<IParser> read)
    {
        var scanner = new Scanner(new StringReader(text), skipComments: true);
        var parser = new Parser(scanner);
        try
        {
            read(parser);
            return null;
        }
        catch (YamlException e)
        {
            return FromYamlException(e, text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's state broke down without saying where: point at the last thing it read.
            var (line, column) = LastReadPosition(text, scanner.CurrentPosition.Index);
            return new YamlSyntaxError(line, column, "the YAML cannot be read from here on (look for a bracket, brace or quote that is not closed)");
        }
    }

    /// <summary>Loads the text as a YAML stream; null with <paramref name="error"/> set when it cannot be read.</summary>
    public static YamlStream? Load(string text, out YamlSyntaxError? error)
    {
        var stream = new YamlStream();
        error = Read(text, parser => stream.Load(new DepthLimitedParser(parser, YamlText.MaxDepth)));
        return error is null ? stream : null;
    }

    private static YamlSyntaxError FromYamlException(YamlException e, string text)
    {
        string message = e.InnerException is YamlException inner ? inner.Message : e.Message;
        message = TrimPosition(message);
        int line = (int)e.Start.Line, column = (int)e.Start.Column;
        // An error found at the end of the text (a bracket never closed) points at the last thing written.
        if (e.Start.Index >= text.TrimEnd().Length) (line, column) = LastReadPosition(text, e.Start.Index);
        // Tab errors name the start of the enclosing node (or 1:1); the tab itself is what to fix.
        if (message.Contains("tab", StringComparison.OrdinalIgnoreCase) && FindIndentTab(text, Math.Max(1, line)) is { } tab)
            (line, column) = tab;
        return new YamlSyntaxError(line, column, message);
    }

    // YamlDotNet puts the position in front: "(Line: 3, Col: 5, Idx: 20) - (...): text".
    private static string TrimPosition(string message)
    {
        int i = message.LastIndexOf("): ", StringComparison.Ordinal);
        return i >= 0 && message.StartsWith("(Line", StringComparison.Ordinal) ? message[(i + 3)..] : message;
    }

    /// <summary>The first tab in the leading white space of a line at or after <paramref name="fromLine"/>, else anywhere.</summary>
    internal static (int Line, int Column)? FindIndentTab(string text, int fromLine)
    {
        (int, int)? any = null;
        int line = 1, lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (line >= fromLine || any is null)
            {
                for (int j = lineStart; j < i && (text[j] == ' ' || text[j] == '\t'); j++)
                {
                    if (text[j] != '\t') continue;
                    if (line >= fromLine) return (line, j - lineStart + 1);
                    any ??= (line, j - lineStart + 1);
                    break;
                }
            }
            line++;
            lineStart = i + 1;
        }
        return any;
    }

    /// <summary>Line and column of the last character that is not white space before <paramref name="index"/>.</summary>
    internal static (int Line, int Column) LastReadPosition(string text, long index)
    {
        int end = (int)Math.Clamp(index, 0, text.Length);
        int at = end - 1;
        while (at > 0 && char.IsWhiteSpace(text[at])) at--;
        if (at < 0) return (1, 1);
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        return (line, at - lineStart + 1);
    }
}
