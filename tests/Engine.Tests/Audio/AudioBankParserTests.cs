/*
 * Covers the path from bank text to playable sound: note and score notation, YAML parsing with
 * located errors, and loading banks and samples from disk. The notation tests call the static
 * parser directly, and the parser tests read the returned bank together with the collected error
 * list, because a faulty event is reported and dropped while the rest of the bank survives. The
 * loading tests go through an audio rig, whose error log and rendered samples are the evidence.
 * Tests that need files make a uniquely named temporary folder and delete it in a finally block.
 */
using Lorestone.Engine.Audio;

namespace Lorestone.Engine.Tests.Audio;

public class AudioBankParserTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C, so A4 is 12 * 5 + 9 = 69. A sharp
    /// adds one and a flat takes one away: Bb2 is 36 + 11 - 1 = 46. The letter may be lower case.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c5", 72)]
    public void Note_names_give_their_midi_numbers(string name, int midi)
    {
        Assert.True(MusicNotation.TryParseNote(name, out int m));
        Assert.Equal(midi, m);
    }

    /// <summary>
    /// The number after @ is the octave of the chord's root, and the other notes stack upward from
    /// there, even into the next octave. Am7@3 starts at A3 = 57 and adds 3, 7 and 10 semitones,
    /// giving 57, 60, 64, 67. A plus sign joins single notes instead.
    /// </summary>
    [Theory]
    [InlineData("Am7@3", new[] { 57, 60, 64, 67 })]
    [InlineData("C@4", new[] { 60, 64, 67 })]
    [InlineData("Bbmaj7@2", new[] { 46, 50, 53, 57 })]
    [InlineData("F#m@3", new[] { 54, 57, 61 })]
    [InlineData("Gsus4@2", new[] { 43, 48, 50 })]
    [InlineData("A3+C4+E4", new[] { 57, 60, 64 })]
    public void Chords_and_note_groups_give_their_notes(string text, int[] notes)
    {
        Assert.True(MusicNotation.TryParsePitches(text, out var parsed));
        Assert.Equal(notes, parsed);
    }

    /// <summary>
    /// One case per way to fail: an unknown letter, a note without an octave, an unknown chord
    /// quality, and a group with nothing after its plus sign.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("Axyz@3")]
    [InlineData("C4+")]
    public void Nonsense_pitches_are_refused(string text) => Assert.False(MusicNotation.TryParsePitches(text, out _));

    [Fact]
    public void A_score_line_places_notes_rests_chords_and_velocities_on_their_beats()
    {
        var notes = new List<ScoreNote>();
        // A4 fills beats 0 to 2, the rest moves on to 3, and the bar line takes no time. The chord
        // starts at 3 with velocity 0.5, and E5, having no length of its own, lasts one beat from
        // 4 to 5. That makes 1 + 3 + 1 = 5 notes over 5 beats.
        Assert.True(MusicNotation.TryParseScore("A4/2 -/1 | C@4/1!0.5 E5", 1f, 0f, "up", notes, out float beats, out _));
        Assert.Equal(5f, beats);
        Assert.Equal(5, notes.Count);
        Assert.Equal(new ScoreNote(0f, 2f, 440f, 1f), notes[0]);
        Assert.All(notes.GetRange(1, 3), n => Assert.Equal((3f, 1f, 0.5f), (n.Beat, n.Beats, n.Velocity)));
        Assert.Equal(4f, notes[4].Beat);
    }

    /// <summary>
    /// Two beats cut into half-beat steps give four notes, one more than the chord has, so the
    /// pattern must repeat. Up and down start over from their first note, while updown turns round
    /// without sounding the top note twice: 60, 64, 67, 64.
    /// </summary>
    [Theory]
    [InlineData("up", new[] { 60, 64, 67, 60 })]
    [InlineData("down", new[] { 67, 64, 60, 67 })]
    [InlineData("updown", new[] { 60, 64, 67, 64 })]
    public void An_arpeggio_breaks_a_chord_into_steps(string pattern, int[] midi)
    {
        var notes = new List<ScoreNote>();
        Assert.True(MusicNotation.TryParseScore("C@4/2", 1f, 0.5f, pattern, notes, out _, out _));
        Assert.Equal(midi.Select(m => MusicNotation.Frequency(m)), notes.Select(n => n.Frequency));
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f }, notes.Select(n => n.Beat));
    }

    [Fact]
    public void Mistakes_name_their_line_and_only_the_broken_event_is_left_out()
    {
        const string text = """
            events:
              event:/Good:
                layers:
                  - { wave: sine, note: A4 }
              event:/Bad:
                volume: loud
                layers:
                  - { wave: kazoo, note: H9, envelope: { attack: 0.1, sustian: 1 } }
              notAnEvent:
                layers: []
            """;
        var parser = new AudioBankParser("t", "t.bank.yaml", null);
        // Parsing still returns a bank when events are broken; the null result is for text that
        // cannot be read as YAML at all.
        var bank = parser.Parse(text)!;
        Assert.Equal(new[] { "event:/Good" }, bank.Events.Select(e => e.Path));
        Assert.Contains(parser.Errors, e => e.StartsWith("t.bank.yaml:6:") && e.Contains("'loud' is not a number"));
        Assert.Contains(parser.Errors, e => e.StartsWith("t.bank.yaml:8:") && e.Contains("kazoo"));
        Assert.Contains(parser.Errors, e => e.Contains("'H9' is not a note"));
        Assert.Contains(parser.Errors, e => e.Contains("unknown envelope setting 'sustian'"));
        Assert.Contains(parser.Errors, e => e.StartsWith("t.bank.yaml:9:") && e.Contains("must start with 'event:/'"));
    }

    [Fact]
    public void A_bank_that_is_not_yaml_fails_with_its_line()
    {
        var parser = new AudioBankParser("t", "t.bank.yaml", null);
        Assert.Null(parser.Parse("events:\n  event:/A: [unclosed\n"));
        Assert.Single(parser.Errors);
        Assert.StartsWith("t.bank.yaml:", parser.Errors[0]);
    }

    /// <summary>
    /// Three notes of two beats make a track of 6 beats against a loop of 4, and both numbers must
    /// appear in the message.
    /// </summary>
    [Fact]
    public void A_track_longer_than_the_loop_is_reported()
    {
        const string text = """
            events:
              event:/Music/Long:
                vca: MUSIC
                loop: true
                music:
                  tempo: 120
                  beats: 4
                  tracks:
                    - { wave: sine, notes: "C4/2 D4/2 E4/2" }
            """;
        var parser = new AudioBankParser("t", "t", null);
        parser.Parse(text);
        Assert.Contains(parser.Errors, e => e.Contains("6 beats long but the loop has 4"));
    }

    [Fact]
    public void Instruments_are_a_starting_point_that_layers_override()
    {
        const string text = """
            instruments:
              bell: { wave: triangle, gain: 0.5, envelope: { attack: 0.01, decay: 2 } }
            events:
              event:/A:
                layers:
                  - { use: bell, note: C5, gain: 0.25 }
            """;
        var parser = new AudioBankParser("t", "t", null);
        var layer = parser.Parse(text)!.Events[0].Layers[0];
        Assert.Empty(parser.Errors);
        // Gain comes from the layer, 0.25 over the instrument's 0.5, while the triangle wave and
        // the decay of 2 are inherited because the layer leaves them out.
        Assert.Equal((AudioWaveform.Triangle, 0.25f, 2f), (layer.Wave, layer.Gain, layer.Envelope.Decay));
        Assert.Equal(MusicNotation.Frequency(72), layer.Frequencies[0]);
    }

    /// <summary>
    /// A parent path, a rooted path and an empty name must be refused as names, with an error
    /// logged as well as a false result.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Bank_names_cannot_reach_outside_the_bank_folder(string name)
    {
        using var rig = new AudioRig();
        Assert.False(rig.System.LoadBank(name));
        Assert.Contains(rig.Errors(), m => m.Contains("is not a bank name"));
    }

    [Fact]
    public void A_bank_file_with_bytes_that_are_not_UTF8_is_refused_at_their_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lorestone-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var bytes = new List<byte>(System.Text.Encoding.UTF8.GetBytes("bank: broken\nevents:\n  event:/caf"));
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. Two
            // spaces and the ten characters of "event:/caf" come before it on the third line,
            // which is why the error is expected at 3:13.
            bytes.AddRange(new byte[] { 0xC3, 0x28 });
            bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(":\n    layers: []\n"));
            File.WriteAllBytes(Path.Combine(dir, "broken.bank.yaml"), bytes.ToArray());
            // Declared inside the try block, so the rig is disposed before the finally block
            // deletes the folder.
            using var rig = new AudioRig();
            rig.System.BankFolder = dir;

            Assert.False(rig.System.LoadBank("broken"));
            Assert.Contains(rig.Errors(), m => m.Contains("broken.bank.yaml:3:13: ") && m.Contains("not UTF-8"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_sample_layer_plays_its_file_at_its_pitch_and_ends_with_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lorestone-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A quarter second of 441 Hz at 44.1 kHz, mono.
            var tone = new float[11025 * 2];
            // Both channels of a frame get the same value, so the left channel alone is enough for
            // counting zero crossings later.
            for (int i = 0; i < 11025; i++) tone[2 * i] = tone[2 * i + 1] = 0.5f * MathF.Sin(2f * MathF.PI * 441f * i / 44100f);
            WavFile.Write(Path.Combine(dir, "tone.wav"), tone, 2, 44100);
            const string text = """
                events:
                  event:/Sample:
                    layers:
                      - { sample: tone.wav, envelope: { attack: 0.005, decay: 1, sustain: 1, release: 0.01 } }
                  event:/Escape:
                    layers:
                      - { sample: ../tone.wav }
                """;
            using var rig = new AudioRig();
            // Loading succeeds although one event is refused: the sample path that climbs out of
            // the folder costs its own event, not the bank.
            Assert.True(rig.System.LoadBankFromText("s", text, "s.bank.yaml", dir));
            Assert.Contains(rig.Errors(), e => e.Contains("must be a file inside the bank folder"));
            Assert.False(rig.System.HasEvent("event:/Escape"));

            var inst = rig.System.PlayOneShot("event:/Sample", Vector3.Zero)!;
            var buf = rig.Render(0.5f);
            // The window starts 0.02 s in, after the 0.005 s attack, and ends at 0.22 s, before
            // the 0.25 s sample runs out. A steady sine of peak 0.5 has an RMS near 0.35, so the
            // 0.15 floor leaves room for gain changes on the way.
            float rms = AudioRig.Rms(buf.AsSpan(AudioRig.At(0.02f), AudioRig.At(0.2f)));
            Assert.True(rms > 0.15f, $"rms {rms}");
            int crossings = 0;
            // Samples are interleaved stereo, so stepping by 2 and comparing with i - 2 stays on
            // one channel.
            for (int i = AudioRig.At(0.02f) + 2; i < AudioRig.At(0.22f); i += 2)
                if ((buf[i] >= 0) != (buf[i - 2] >= 0)) crossings++;
            Assert.InRange(crossings, 170, 182); // 441 Hz for 0.2 s crosses zero about 176 times
            // The render lasted 0.5 s, twice the sample's length, so the one-shot has ended by
            // itself and its handle is no longer valid.
            Assert.False(inst.IsValid);
        }
        finally { Directory.Delete(dir, true); }
    }
}
