/*
 * Parses a font file held in memory into a map from characters to glyph numbers and a table of
 * glyph widths, with the vertical metrics scaled to em. Load is the way in: it runs Parse, which
 * finds the tables, reads the metrics and widths, and leaves the character map to ReadCmap. That
 * picks one subtable and passes it to the reader for its format. Afterwards a width lookup goes
 * from character to glyph number to advance, and nothing changes any more.
 */
using System.Buffers.Binary;

namespace Lorestone.Engine.Text;

/// <summary>
/// Reads what layout needs from a TrueType or OpenType file: the character map, advance widths and
/// the vertical metrics. Glyph outlines are left to the rasteriser.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Holds no entry for glyph 0, the missing glyph, as both format readers skip it.
    /// </summary>
    private readonly Dictionary<int, ushort> _cmap = new();
    /// <summary>
    /// Widths in design units, indexed by glyph number.
    /// </summary>
    private ushort[] _advances = Array.Empty<ushort>();

    private TrueTypeFont() { }

    /// <summary>Design units per em; metrics divide by this.</summary>
    public int UnitsPerEm { get; private set; } = 1000;

    /// <summary>Height above the baseline, in em (positive).</summary>
    public float Ascender { get; private set; } = 0.8f;

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descender { get; private set; } = 0.2f;

    /// <summary>Extra space between lines, in em.</summary>
    public float LineGap { get; private set; }

    /// <summary>Baseline-to-baseline distance, in em.</summary>
    public float LineHeight => Ascender + Descender + LineGap;

    /// <summary>The characters the font has a glyph for.</summary>
    public IReadOnlyCollection<int> Codepoints => _cmap.Keys;

    /// <summary>True when the font draws the character.</summary>
    public bool HasGlyph(int codepoint) => _cmap.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>The advance of a character in em (the missing-glyph advance when absent).</summary>
    public float Advance(int codepoint)
    {
        // An absent character leaves glyph at 0, which selects the missing-glyph width.
        _cmap.TryGetValue(codepoint, out var glyph);
        if (_advances.Length == 0) return 0.5f;
        int i = Math.Min(glyph, _advances.Length - 1);
        return _advances[i] / (float)UnitsPerEm;
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a font this reader understands.</summary>
    public static TrueTypeFont Load(byte[] data)
    {
        var f = new TrueTypeFont();
        try
        {
            // The readers do no length checks of their own: U16 and U32 slice the data, and a
            // slice past its end throws one of the exceptions turned into InvalidDataException
            // here.
            f.Parse(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("the font file is cut short or damaged", e);
        }
        return f;
    }

    private void Parse(ReadOnlySpan<byte> d)
    {
        uint version = U32(d, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("not a TrueType or OpenType font");
        int numTables = U16(d, 4);
        // -1 marks a table not found yet.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table records are 16 bytes each and follow a 12-byte header, so the third starts
            // at 12 + 2 * 16 = 44.
            int rec = 12 + i * 16;
            uint tag = U32(d, rec);
            int offset = (int)U32(d, rec + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new InvalidDataException("the font lacks a table layout needs (head, hhea, hmtx, cmap, maxp)");

        // The lower bound keeps a stored 0 from becoming a division by zero in the metrics.
        UnitsPerEm = Math.Max((int)U16(d, head + 18), 16);
        float em = UnitsPerEm;
        Ascender = (short)U16(d, hhea + 4) / em;
        // The file stores depth below the baseline as a negative number, so the sign is turned:
        // -250 at 1000 units per em gives 0.25.
        Descender = -(short)U16(d, hhea + 6) / em;
        LineGap = Math.Max((short)U16(d, hhea + 8), (short)0) / em;
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = U16(d, maxp + 4);

        _advances = new ushort[Math.Max(numGlyphs, numHMetrics)];
        ushort last = 0;
        for (int g = 0; g < _advances.Length; g++)
        {
            // Each record is 4 bytes, the advance first. Glyphs beyond the last record repeat its
            // advance: records of 500 and 600 for four glyphs give 500, 600, 600, 600.
            if (g < numHMetrics) last = U16(d, hmtx + g * 4);
            _advances[g] = last;
        }
        ReadCmap(d, cmap);
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(d, rec + 4);
            int format = U16(d, offset);
            // Prefer a full Unicode table (format 12), then the basic plane (format 4).
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : -1;
            // Unsupported subtables rank -1 and so can never replace the initial -1; among equal
            // ranks the first one stays.
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        if (bestRank == 2) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(ReadOnlySpan<byte> d, int t)
    {
        int segX2 = U16(d, t + 6);
        // Four parallel arrays with one 2-byte value per segment; the extra 2 skips a padding word
        // after the end codes.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeOffsetAt = ranges + s * 2;
            int rangeOffset = U16(d, rangeOffsetAt);
            // A segment starting at 0xFFFF closes the list and maps no character.
            if (start == 0xFFFF) break;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from its own place in the array, so the
                    // address starts at rangeOffsetAt. Each character further into the segment
                    // adds 2.
                    int at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    // A 0 here means no glyph, so the delta must not turn it into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _cmap[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int t)
    {
        uint groups = U32(d, t + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = t + 16 + (int)g * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // A group spanning more than the whole Unicode range is skipped, and reading goes on
            // with the next.
            if (end - start > 0x10FFFF) continue;
            // Characters and glyphs count up together: a group from 0x1F600 to 0x1F602 with glyph
            // 900 gives 900, 901 and 902. Glyph numbers too large for the map's 16 bits are left
            // out.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph <= ushort.MaxValue) _cmap[(int)c] = (ushort)glyph;
        }
    }

    /// <summary>
    /// Font files are big-endian. Signed fields are read through this too, and the caller casts
    /// them to short.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
