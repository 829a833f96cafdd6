/*
 * Turns marked-up text into a flat list of characters, each carrying the colour, size and weight
 * in force where it stands. Parse walks the string once and hands the inside of each bracketed
 * piece to TryTag, which changes the open styles, adds a line break or refuses the piece. The open
 * styles live in Parse's locals: a stack of colours, a stack of sizes to go back to and a count of
 * open bold tags. Counting and stripping run the same parse, so they agree with what is shown.
 */
using System.Globalization;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Text;

/// <summary>
/// Splits rich text into styled characters. Understood: &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;
/// (or the short form &lt;#RRGGBB[AA]&gt;, which holds until the next colour or &lt;/color&gt;),
/// &lt;size=N&gt; or &lt;size=N%&gt;…&lt;/size&gt;, &lt;b&gt;…&lt;/b&gt; and &lt;br&gt; (a line break, as is a real one).
/// Anything else in angle brackets is shown as written.
/// </summary>
public static class RichTextParser
{
    /// <summary>Parses into <paramref name="into"/> (cleared first); sizes start at <paramref name="baseSize"/>.</summary>
    public static void Parse(string text, float baseSize, List<StyledChar> into)
    {
        into.Clear();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        float size = baseSize;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A refused piece falls through, so just its '<' is shown and parsing goes on at
                // the next character. A real tag after a stray '<' is therefore still found when
                // its own '<' is reached.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, ref size, colors, sizes, ref bold, into))
                {
                    i = close + 1;
                    continue;
                }
            }
            // Dropped, so a CR LF pair gives one line break, from the LF.
            if (ch == '\r') { i++; continue; }
            int cp = char.IsHighSurrogate(ch) && i + 1 < text.Length ? char.ConvertToUtf32(ch, text[i + 1]) : ch;
            into.Add(new StyledChar(cp, new TextStyle(colors.Count > 0 ? colors.Peek() : null, size, bold > 0)));
            // A surrogate pair was read as one code point, so both halves are stepped over: D83D
            // DE00 becomes 0x1F600 and i grows by 2.
            i += cp > 0xFFFF ? 2 : 1;
        }
    }

    /// <summary>The number of characters shown (markup removed; a line break counts as one).</summary>
    public static int CountCharacters(string text)
    {
        var list = new List<StyledChar>();
        Parse(text, 1f, list);
        return list.Count;
    }

    /// <summary>The text without markup.</summary>
    public static string StripMarkup(string text)
    {
        var list = new List<StyledChar>();
        Parse(text, 1f, list);
        var sb = new System.Text.StringBuilder(list.Count);
        foreach (var c in list) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref float size, Stack<Color> colors, Stack<float> sizes, ref int bold, List<StyledChar> into)
    {
        var t = tag.Trim();
        if (t.Equals("br", StringComparison.OrdinalIgnoreCase) || t.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            into.Add(new StyledChar('\n', new TextStyle(colors.Count > 0 ? colors.Peek() : null, size, bold > 0)));
            return true;
        }
        // A count, not a flag: closing an inner bold tag leaves the text bold while an outer one
        // is open.
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) colors.Pop(); return true; }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { size = sizes.Count > 0 ? sizes.Pop() : baseSize; return true; }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = t[6..].Trim().Trim('"').ToString();
            if (!Color.TryParseHex(value, out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (t.Length > 1 && t[0] == '#')
        {
            if (!Color.TryParseHex(t.ToString(), out var shortColor)) return false;
            colors.Push(shortColor);
            return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = t[5..].Trim().Trim('"');
            bool percent = value.EndsWith("%");
            if (percent) value = value[..^1];
            // Checked before the push, so a zero, negative or unreadable size leaves the stack
            // untouched.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0) return false;
            sizes.Push(size);
            // A percentage is of the base size, not the size in force: with base 20, 150% gives 30
            // and 50% nested inside it gives 10.
            size = percent ? baseSize * n / 100f : n;
            return true;
        }
        return false;
    }
}
