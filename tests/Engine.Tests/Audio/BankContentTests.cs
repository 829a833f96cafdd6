/*
 * Checks the shipped sound banks by rendering their events offline, and checks how a bank file
 * loads as a content asset. A theory passes each bank name to RenderEvents, which loads that bank
 * into a fresh rig, picks its music or its other events, plays them one after another and tests
 * the samples of each. The events share one rig, so each must fall silent before the next begins.
 * The asset test loads one real bank and one broken bank written to a temporary folder.
 */
using Lorestone.Engine.Audio;

namespace Lorestone.Engine.Tests.Audio;

/// <summary>
/// Every bank in content/audio loads cleanly, and every event renders to sound that is audible, never
/// clips, starts and ends without a click, and (for one-shots) ends. Set LORESTONE_AUDIO_RENDER to a
/// folder to also get each event as a WAV file for listening.
/// </summary>
public class BankContentTests
{
    public static readonly string[] BankNames = { "master", "menu", "intro", "culture", "cave", "realm", "florest", "ritual", "outro" };

    public static TheoryData<string> Banks()
    {
        var data = new TheoryData<string>();
        foreach (var b in BankNames) data.Add(b);
        return data;
    }

    /// <summary>The banks that hold music (all but the master bank).</summary>
    public static TheoryData<string> MusicBanks()
    {
        var data = new TheoryData<string>();
        foreach (var b in BankNames) if (b != "master") data.Add(b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_sound_effect_of_the_bank_renders_clean_sound(string bank) => RenderEvents(bank, music: false);

    /// <summary>Renders and checks a bank's music events or the others (the two run side by side as separate classes).</summary>
    internal static void RenderEvents(string bank, bool music)
    {
        using var rig = new AudioRig();
        Assert.True(rig.System.LoadBank(bank), string.Join("\n", rig.Errors()));
        Assert.Empty(rig.Errors());
        // Looks up one event the bank is expected to hold, so that a load that reports success
        // without registering its events is noticed.
        var loaded = rig.System.GetEvent(bank == "master" ? "event:/SFX/Global/Correct" : MusicOf(bank))!;
        string? outDir = Environment.GetEnvironmentVariable("LORESTONE_AUDIO_RENDER");

        var events = rig.System.LoadedBanks.Contains(bank) ? BankEvents(rig.System, bank) : new();
        Assert.NotEmpty(events);
        Assert.NotNull(loaded);
        int rendered = 0;
        foreach (var e in events)
        {
            // The path prefix alone decides which run an event belongs to; the next check then
            // holds its VCA to the same split, in both directions.
            if (e.Path.StartsWith("event:/Music/", StringComparison.Ordinal) != music) continue;
            rendered++;
            Assert.True(music == (e.VcaName == "MUSIC"), $"{e.Path}: music goes through vca:/MUSIC and nothing else does");
            Assert.True(!music || e.IsLooping, $"{e.Path}: music loops");
            // All tracks with notes must last exactly as long as the loop, or they would slip
            // against each other from one round to the next. Tracks without notes are passed over.
            foreach (var track in e.Layers)
                if (e.Music is { } score && track.Notes.Length > 0)
                    Assert.True(track.ScoreBeats == score.LengthBeats, $"{e.Path}: a track lasts {track.ScoreBeats} beats of the loop's {score.LengthBeats}");

            var inst = rig.System.CreateInstance(e.Path)!;
            inst.Start();
            var body = new List<float>();
            if (e.IsLooping)
            {
                // Music plays one second past its loop length so that the seam is part of the
                // checked sound. Other loops have no such length to go by and get 6 s.
                body.AddRange(rig.Render(music ? e.Music!.LoopSeconds + 1f : 6f));
                inst.Stop();
            }
            // Render until the instance has ended (at most 10 s), then the room's tail.
            for (int i = 0; i < 20 && inst.IsPlaying; i++) body.AddRange(rig.Render(0.5f));
            Assert.False(inst.IsPlaying, $"{e.Path} should have ended");
            inst.Release();
            // The tail also empties the room for the next event on this rig, whose first samples
            // must be close to zero.
            var tail = rig.Render(2.5f);

            var all = new float[body.Count + tail.Length];
            body.CopyTo(all, 0);
            tail.CopyTo(all, body.Count);
            // For example, event:/SFX/Global/Correct in the master bank is written to
            // master/SFX_Global_Correct.wav under the chosen folder.
            if (outDir is not null) WavFile.Write(Path.Combine(outDir, bank, e.Path["event:/".Length..].Replace('/', '_') + ".wav"), all);

            float peak = AudioRig.Peak(all);
            Assert.True(peak > 0.01f, $"{e.Path} is silent (peak {peak})");
            Assert.True(peak <= 0.921f, $"{e.Path} peaks at {peak}");
            Assert.DoesNotContain(all, float.IsNaN);
            // Takes the first frame, left and right together: a sound that begins well away from
            // zero is heard as a click.
            Assert.True(MathF.Abs(all[0]) + MathF.Abs(all[1]) < 0.02f, $"{e.Path} starts with a click ({all[0]})");
            // The last 512 samples are 256 stereo frames.
            Assert.True(AudioRig.Peak(all.AsSpan(all.Length - 512)) < 1e-3f, $"{e.Path} does not end in silence");
            // The limiter should only catch rare peaks, not flatten the sound.
            Assert.True(rig.System.Mixer.Limiter.CurrentGain > 0.5f, $"{e.Path} drives the limiter hard");
        }
        // The filter above may skip everything, and without this a bank with no event of the
        // wanted kind would pass unchecked.
        Assert.True(rendered > 0, $"bank '{bank}' has no {(music ? "music" : "sound effects")}");
    }

    [Fact]
    public void A_bank_file_loads_as_a_content_asset_and_a_broken_one_is_a_content_error()
    {
        using var rig = new AudioRig(); // registers the bank loader
        string root = Lorestone.Engine.Content.ContentLoader.FindRoot()!;
        var content = new Lorestone.Engine.Content.ContentLoader(root);
        var bank = content.LoadAsset<AudioBank>("audio/culture.bank.yaml");
        Assert.Equal("culture", bank.Name);
        Assert.Contains(bank.Events, e => e.Path == "event:/Music/Culture");

        // The random name keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "lorestone-banks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "audio"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.yaml"), "scenes: []\n");
            // The bad value sits on the third line of this text, and the error must name that
            // line.
            File.WriteAllText(Path.Combine(dir, "audio", "bad.bank.yaml"), "events:\n  event:/A:\n    volume: loud\n    layers: [{ wave: sine }]\n");
            var broken = new Lorestone.Engine.Content.ContentLoader(dir);
            var error = Assert.Throws<Lorestone.Engine.Content.ContentException>(() => broken.LoadAsset<AudioBank>("audio/bad.bank.yaml"));
            Assert.Contains(error.Errors, e => e.File == "audio/bad.bank.yaml" && e.Line == 3 && e.Message.Contains("'loud' is not a number"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Most banks name their music after themselves with a capital first letter, so cave gives
    /// event:/Music/Cave; menu and outro are the exceptions.
    /// </summary>
    private static string MusicOf(string bank) => bank switch
    {
        "menu" => "event:/Music/Title",
        "outro" => "event:/Music/Credits",
        _ => "event:/Music/" + char.ToUpperInvariant(bank[0]) + bank[1..],
    };

    /// <summary>
    /// Collects into a new list, which stays empty when the bank is not loaded.
    /// </summary>
    private static List<AudioEventDescription> BankEvents(AudioSystem system, string bank)
    {
        var list = new List<AudioEventDescription>();
        foreach (var name in system.LoadedBanks)
            if (name == bank) list.AddRange(system.BankOf(name)!.Events);
        return list;
    }
}
