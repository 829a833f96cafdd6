/*
 * Turns text from music definitions into pitches and timed notes. TryParseScore splits a line at
 * whitespace, strips velocity and length from each token and hands the rest to TryParsePitches,
 * which chooses between one chord symbol and notes joined by '+'. Both paths read the letter and
 * accidental through TryPitchClass and work in MIDI numbers; Frequency converts to hertz only as a
 * ScoreNote is added. No state is kept between calls, and text that does not parse is reported by
 * a false return.
 */
using System.Globalization;

namespace Lorestone.Engine.Audio;

/// <summary>
/// Note names ("C4", "F#3", "Bb2"), chord symbols ("Am7@3": A minor seventh from the third octave)
/// and score lines ("A3+C4+E4/2 -/1 Dm@3/4!0.7": notes or chords, '/' beats, '!' velocity, '-' a rest).
/// </summary>
internal static class MusicNotation
{
    /// <summary>
    /// Intervals are semitones above the root, so 14 is a ninth. A quality must match its whole
    /// string, case included, so the order of the entries does not affect the result.
    /// </summary>
    private static readonly (string Quality, int[] Intervals)[] s_chords =
    {
        ("maj9", new[] { 0, 4, 7, 11, 14 }),
        ("madd9", new[] { 0, 3, 7, 14 }),
        ("maj7", new[] { 0, 4, 7, 11 }),
        ("add9", new[] { 0, 4, 7, 14 }),
        ("sus2", new[] { 0, 2, 7 }),
        ("sus4", new[] { 0, 5, 7 }),
        ("dim", new[] { 0, 3, 6 }),
        ("aug", new[] { 0, 4, 8 }),
        ("m7", new[] { 0, 3, 7, 10 }),
        ("m9", new[] { 0, 3, 7, 10, 14 }),
        ("m6", new[] { 0, 3, 7, 9 }),
        ("m", new[] { 0, 3, 7 }),
        ("7", new[] { 0, 4, 7, 10 }),
        ("9", new[] { 0, 4, 7, 10, 14 }),
        ("6", new[] { 0, 4, 7, 9 }),
        ("5", new[] { 0, 7 }),
        ("", new[] { 0, 4, 7 }),
    };

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Parses "C4", "F#3", "Bb2" into a MIDI note number.</summary>
    public static bool TryParseNote(string text, out int midi)
    {
        midi = 0;
        // The text after the first `used` characters must be the octave and nothing else, so
        // trailing characters fail the integer parse below.
        if (text.Length < 2 || !TryPitchClass(text, out int pc, out int used)) return false;
        if (!int.TryParse(text.AsSpan(used), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9) return false;
        // Octave -1 starts at MIDI 0, hence the + 1: "C4" gives (4 + 1) * 12 + 0 = 60. The range
        // check then matters only at the top, where "G9" is 127 and passes but "G#9" is 128 and
        // fails.
        midi = (octave + 1) * 12 + pc;
        return midi is >= 0 and <= 127;
    }

    /// <summary>Parses a chord symbol with its octave ("Am7@3", "Fmaj7@2", "G@3") into MIDI note numbers.</summary>
    public static bool TryParseChord(string text, out int[] notes)
    {
        notes = Array.Empty<int>();
        int at = text.IndexOf('@');
        if (at <= 0 || !TryPitchClass(text, out int pc, out int used) || used > at) return false;
        // NumberStyles.None refuses a sign, so chord octaves run from 0 to 8, whereas a single
        // note may use -1.
        if (!int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8) return false;
        // For "Am7@3" the pitch class is 9 and the quality "m7", so the root is (3 + 1) * 12 + 9 =
        // 57 and the notes are 57, 60, 64 and 67.
        string quality = text[used..at];
        foreach (var (q, intervals) in s_chords)
        {
            if (q != quality) continue;
            int root = (octave + 1) * 12 + pc;
            notes = new int[intervals.Length];
            for (int i = 0; i < intervals.Length; i++) notes[i] = root + intervals[i];
            return true;
        }
        return false;
    }

    /// <summary>Parses one pitch (a note, notes joined by '+', or a chord symbol) into MIDI note numbers.</summary>
    public static bool TryParsePitches(string text, out int[] notes)
    {
        // An '@' anywhere makes the whole text one chord symbol, so a chord cannot be joined to
        // other notes with '+'.
        if (text.Contains('@')) return TryParseChord(text, out notes);
        var parts = text.Split('+');
        // On failure this array may be only partly filled; use it only when the method returns
        // true.
        notes = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryParseNote(parts[i], out notes[i])) return false;
        return true;
    }

    /// <summary>
    /// Parses a score line into notes starting at beat 0; chords are struck together, or broken into
    /// an arpeggio of <paramref name="arpStep"/> beats per note when that is above 0. Returns the length in beats.
    /// </summary>
    public static bool TryParseScore(string line, float defaultBeats, float arpStep, string arpPattern, List<ScoreNote> into, out float lengthBeats, out string error)
    {
        // An error stops at the offending token, but notes from earlier tokens stay in `into`, and
        // lengthBeats holds the beat reached.
        error = "";
        float beat = 0f;
        foreach (var raw in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // A bar line standing alone takes no time and is not checked against any bar length.
            if (raw == "|") continue;
            string token = raw;
            float velocity = 1f, beats = defaultBeats;
            // Velocity is cut off before length, so the suffixes must come as "C4/2!0.7"; in
            // "C4!0.7/2" the velocity text would be "0.7/2" and be rejected.
            int bang = token.IndexOf('!');
            if (bang >= 0)
            {
                if (!float.TryParse(token.AsSpan(bang + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity < 0f || velocity > 2f)
                { error = $"'{raw}': the velocity after '!' must be a number from 0 to 2"; lengthBeats = beat; return false; }
                token = token[..bang];
            }
            int slash = token.IndexOf('/');
            if (slash >= 0)
            {
                if (!float.TryParse(token.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0f || beats > 64f)
                { error = $"'{raw}': the length after '/' must be a number of beats above 0"; lengthBeats = beat; return false; }
                token = token[..slash];
            }
            if (token == "-")
            {
                beat += beats;
                continue;
            }
            if (!TryParsePitches(token, out var notes))
            { error = $"'{raw}' is not a note (C4, F#3, Bb2), notes joined by '+', a chord symbol (Am7@3) or '-'"; lengthBeats = beat; return false; }
            if (arpStep > 0f && notes.Length > 1)
            {
                // A chord of 2 beats at a step of 0.5 gives 4 notes, cycling through its pitches.
                // Each lasts 1.5 steps, overlapping the next by half a step. At least one note
                // sounds even when the chord is much shorter than the step.
                int steps = Math.Max(1, (int)MathF.Round(beats / arpStep));
                for (int s = 0; s < steps; s++)
                {
                    int idx = ArpIndex(s, notes.Length, arpPattern);
                    into.Add(new ScoreNote(beat + s * arpStep, arpStep * 1.5f, Frequency(notes[idx]), velocity));
                }
            }
            else
            {
                foreach (int n in notes) into.Add(new ScoreNote(beat, beats, Frequency(n), velocity));
            }
            // Time advances by the written length, not by the arpeggio's rounded step count, so
            // rounding never shifts the following tokens.
            beat += beats;
        }
        lengthBeats = beat;
        return true;
    }

    /// <summary>
    /// Maps a running step to a chord index. With three notes "down" gives 2, 1, 0 and repeats;
    /// "updown" has a period of 4 and gives 0, 1, 2, 1, so neither end note is struck twice in a
    /// row. Other pattern names play upward.
    /// </summary>
    private static int ArpIndex(int step, int count, string pattern)
    {
        switch (pattern)
        {
            case "down": return count - 1 - step % count;
            case "updown":
            {
                int period = Math.Max(1, 2 * count - 2);
                int k = step % period;
                return k < count ? k : period - k;
            }
            default: return step % count;
        }
    }

    /// <summary>
    /// Reads the letter in either case, then an optional '#' or lowercase 'b'; `used` tells the
    /// caller where the rest of the text begins.
    /// </summary>
    private static bool TryPitchClass(string text, out int pc, out int used)
    {
        pc = 0;
        used = 0;
        if (text.Length == 0) return false;
        pc = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (pc < 0) return false;
        used = 1;
        if (text.Length > 1 && (text[1] == '#' || text[1] == 'b'))
        {
            // Adding 11 modulo 12 is one semitone down without going negative: "Bb" gives (11 +
            // 11) % 12 = 10.
            pc = (pc + (text[1] == '#' ? 1 : 11)) % 12;
            used = 2;
        }
        return true;
    }
}
