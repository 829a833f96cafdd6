/*
 * Turns styled characters into positioned glyphs in two passes. Build runs along the text, gives
 * each character an x within its line and closes lines through EndLine at line breaks and, when
 * wrapping, at the box edge. Place then knows every line's size, so it works out the total height,
 * aligns the block and each line, and fills in the baselines. Both passes share the glyph and line
 * lists, which each Build clears, so the results describe the latest call.
 */
namespace Lorestone.Engine.Text;

/// <summary>
/// Places styled characters in lines inside a width: wraps at spaces (long words break), aligns
/// each line and the block, and reports the size the text needs. Units are the label's (canvas units).
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// One glyph per input character, spaces and line breaks included, so an index here is also the
    /// index of the character.
    /// </summary>
    private readonly List<LaidGlyph> _glyphs = new();
    /// <summary>
    /// Start and End are glyph indices, End exclusive; the lines follow one another without gaps.
    /// </summary>
    private readonly List<(int Start, int End, float Width, float Ascent, float Descent)> _lines = new();

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// At least 1 after Build, since empty text still ends one line.
    /// </summary>
    public int LineCount => _lines.Count;

    /// <summary>Lays out the characters in a box; <paramref name="wrap"/> breaks lines at the box width.</summary>
    public void Build(IReadOnlyList<StyledChar> chars, FontAsset font, float boxWidth, float boxHeight, TextAlignment alignment, bool wrap, float lineSpacing = 1f)
    {
        _glyphs.Clear();
        _lines.Clear();
        float x = 0f;
        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var f = font.For(c.Codepoint);
            if (c.Codepoint == '\n')
            {
                // The break is kept as a glyph of no width on the line it ends, which gives a
                // blank line between others its height.
                _glyphs.Add(Glyph(c, i, x, f, 0));
                EndLine(lineStart, _glyphs.Count, font);
                lineStart = _glyphs.Count;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            // Advances are in em, so the size scales them. Bold without a bold face is drawn
            // thickened and gets 4% more room.
            float adv = f.Metrics.Advance(c.Codepoint) * c.Style.Size * (c.Style.Bold && f.Bold is null ? 1.04f : 1f);
            // A space never starts a new line; it may hang over the edge. A line must hold a glyph
            // before it can break, so a character wider than the box still gets placed.
            if (wrap && boxWidth > 0 && x + adv > boxWidth && _glyphs.Count > lineStart && c.Codepoint != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space: the word moves down whole.
                    int moveFrom = lastSpace + 1;
                    EndLine(lineStart, moveFrom, font);
                    // The moved word starts again at 0. With advances of 3 and a box of 12, "ab
                    // cd" breaks at the d: c moves from 9 to 0, x drops from 12 to 3 and d lands
                    // there. If the space was the last glyph, nothing moves and x itself is the
                    // shift.
                    float shift = moveFrom < _glyphs.Count ? _glyphs[moveFrom].X : x;
                    for (int k = moveFrom; k < _glyphs.Count; k++) { var g = _glyphs[k]; g.X -= shift; _glyphs[k] = g; }
                    lineStart = moveFrom;
                    x -= shift;
                }
                else
                {
                    EndLine(lineStart, _glyphs.Count, font);
                    lineStart = _glyphs.Count;
                    x = 0f;
                }
                lastSpace = -1;
            }
            // Taken before the add, so this is the index the space is about to get.
            if (c.Codepoint == ' ') lastSpace = _glyphs.Count;
            _glyphs.Add(Glyph(c, i, x, f, adv));
            x += adv;
        }
        EndLine(lineStart, _glyphs.Count, font);
        Place(boxWidth, boxHeight, alignment, lineSpacing, font);
    }

    private static LaidGlyph Glyph(StyledChar c, int index, float x, FontAsset f, float adv) => new()
    {
        Codepoint = c.Codepoint, CharIndex = index, X = x, Size = c.Style.Size, Color = c.Style.Color, Bold = c.Style.Bold, Font = f,
    };

    private void EndLine(int start, int end, FontAsset font)
    {
        float width = 0f, ascent = 0f, descent = 0f;
        for (int k = start; k < end; k++)
        {
            var g = _glyphs[k];
            // Spaces add no width, so those at a line's end do not push centred or right-aligned
            // text aside.
            if (g.Codepoint != ' ' && g.Codepoint != '\n')
                width = MathF.Max(width, g.X + g.Font.Metrics.Advance(g.Codepoint) * g.Size);
            ascent = MathF.Max(ascent, g.Font.Metrics.Ascender * g.Size);
            descent = MathF.Max(descent, (g.Font.Metrics.Descender + g.Font.Metrics.LineGap) * g.Size);
        }
        // Without glyphs there is no size to scale by; Place replaces these em values.
        if (end == start) { ascent = font.Metrics.Ascender; descent = font.Metrics.Descender; }
        _lines.Add((start, end, width, ascent, descent));
    }

    private void Place(float boxWidth, float boxHeight, TextAlignment alignment, float lineSpacing, FontAsset font)
    {
        float total = 0f;
        Width = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            // An empty line takes the height of the size used around it.
            if (line.End == line.Start)
            {
                // Only empty text or a last line after a line break gets here. The latter takes
                // the size of that break; empty text gets height 0.
                float size = _glyphs.Count > 0 ? _glyphs[Math.Min(line.Start, _glyphs.Count - 1)].Size : 0f;
                line.Ascent = font.Metrics.Ascender * size;
                line.Descent = (font.Metrics.Descender + font.Metrics.LineGap) * size;
                _lines[l] = line;
            }
            total += (line.Ascent + line.Descent) * (l == 0 ? 1f : lineSpacing);
            Width = MathF.Max(Width, line.Width);
        }
        Height = total;

        float top = alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => (boxHeight - total) * 0.5f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => boxHeight - total,
            _ => 0f,
        };
        float y = top;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float lineHeight = (line.Ascent + line.Descent) * (l == 0 ? 1f : lineSpacing);
            // Line spacing is added above the line. With ascent 9, descent 3 and spacing 1.5, two
            // lines take 12 and 18, and their baselines lie at 9 and 27 from the top.
            float baseline = y + lineHeight - line.Descent;
            float dx = alignment switch
            {
                TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => (boxWidth - line.Width) * 0.5f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxWidth - line.Width,
                _ => 0f,
            };
            for (int k = line.Start; k < line.End; k++)
            {
                var g = _glyphs[k];
                g.X += dx;
                g.Baseline = baseline;
                _glyphs[k] = g;
            }
            y += lineHeight;
        }
    }
}
