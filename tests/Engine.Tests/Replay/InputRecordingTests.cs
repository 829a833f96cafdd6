/*
 * Records one short scripted run and checks what InputRecording.Read and InputReplayer make of the
 * file. Every test starts from Recorded, which plays ten frames and closes a checkpoint every
 * four, then reads the file whole, cuts it or spoils it. A file that merely stops after its header
 * still plays up to its last checkpoint, while one whose contents were changed is refused with a
 * reason. Replays attach to a fresh runner and take each frame's time from TryNext until it
 * returns false, and then Conclude compares the end state.
 */
using System.Text;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Replay;

/// <summary>Input recordings: what is written is read back as it was, and a file that is not a good recording of this version is refused with one line.</summary>
public sealed class InputRecordingTests : IDisposable
{
    private const string Version = "Lorestone 1.0.0+test";
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-rec-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one, so a
        // failed clean-up is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // A short run: a keyboard pressing Space and D, a pad plugged in halfway, uneven frame times.
    private string Recorded(Exception? crash = null)
    {
        string path = Path.Combine(_dir, "run.rec");
        using var runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, RandomSeed = 3 });
        StandardSystems.AddTo(runner.Runtime);
        var input = runner.Context.RequireSystem<InputSystem>();
        var keyboard = ScriptedInputDevice.Keyboard();
        input.AddDevice(keyboard);
        // The line break and the quotes test the escaping: the recording is made of lines, and a
        // raw break would split this entry in two.
        runner.Context.Preferences.SetString("Name", "two\nlines \"quoted\"");
        runner.Context.Preferences.SetFloat("Volume", 0.3f);
        var header = new InputRecording { GameVersion = Version, Scene = "Room", Character = "Oska", Seed = 3, ScreenWidth = 1280, ScreenHeight = 720 };
        header.Preferences.AddRange(runner.Context.Preferences.Export());
        // With chunks of four frames the checkpoints fall after the header, after frame 4 and
        // after frame 8, and frames 9 and 10 are closed by the ending. The Cuts table depends on
        // this.
        var recorder = runner.Runtime.AddSystem(new InputRecorder(runner.Runtime, path, header, chunkFrames: 4));
        var jump = new InputAction("Jump");
        jump.AddBinding("<Keyboard>/space");
        jump.Enable();
        // The file counts frames from 1, so the Space press at i = 2 is in the line "f 3 " and in
        // Frames[2] once read.
        for (int i = 0; i < 10; i++)
        {
            if (i == 2) keyboard.Press(Key.Space);
            if (i == 4) keyboard.Release(Key.Space);
            if (i == 5) input.AddDevice(ScriptedInputDevice.Gamepad());
            if (i == 6) keyboard.Press(Key.D);
            runner.Runtime.RunFrame(i % 2 == 0 ? 1f / 60f : 1f / 37f);
        }
        Assert.True(crash is null ? recorder.Finish("at 1.5 2") : recorder.FinishAfterCrash(crash, "at 1.5 2"));
        jump.Dispose();
        return path;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_played()
    {
        var rec = InputRecording.Read(Recorded(), Version, out string reason);
        Assert.True(rec is not null, reason);
        Assert.Equal(("Room", "Oska", 3, 1f / 30f), (rec!.Scene, rec.Character, rec.Seed, rec.FixedStep));
        Assert.Contains(("s", "Name", "two\nlines \"quoted\""), rec.Preferences);
        Assert.Contains(("f", "Volume", "0.3"), rec.Preferences);
        Assert.Equal([InputDeviceKind.Keyboard], rec.InitialDevices.Select(d => d.Kind));
        Assert.Equal(10, rec.Frames.Count);
        // Compared without a tolerance: the times must survive the trip through text exactly, or a
        // replay would drift from the run.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? 1f / 60f : 1f / 37f), rec.Frames.Select(f => f.Seconds));
        Assert.Equal(["Jump started", "Jump performed"], rec.Frames[2].Actions);
        Assert.Equal(["Jump canceled"], rec.Frames[4].Actions);
        Assert.Equal(InputDeviceKind.Gamepad, Assert.Single(rec.Frames[5].Devices).Kind); // plugged in before the sixth frame
        Assert.Equal([1f], rec.Frames[6].Slots.Select(s => s.Value));
        // D is still held in this frame, yet there is no slot: a frame lists only the values that
        // changed.
        Assert.Empty(rec.Frames[8].Slots);
        Assert.Equal("at 1.5 2", rec.EndState);
        Assert.Equal(("closed", false, false), (rec.Ending, rec.Crashed, rec.EndsEarly));
    }

    [Fact]
    public void A_recording_closed_after_a_crash_says_how_it_ended()
    {
        var rec = InputRecording.Read(Recorded(new InvalidOperationException("no body\nat all")), Version, out string reason);
        Assert.True(rec is not null, reason);
        // The line break in the exception's message becomes a space, as the ending takes one line.
        // All ten frames are kept, including the two after the last full chunk.
        Assert.Equal(("crashed System.InvalidOperationException: no body at all", true, false, 10), (rec!.Ending, rec.Crashed, rec.EndsEarly, rec.Frames.Count));
        Assert.Equal("at 1.5 2", rec.EndState);
    }

    // Where the file is cut (the text it is cut just before, or inside); the frames that are left to play.
    public static TheoryData<string, int, int> Cuts => new()
    {
        { "f 1 ", 0, 0 },     // right after the header's checkpoint: nothing to play yet
        { "f 3 ", 0, 0 },
        { "c 4 ", 5, 0 },     // inside the first chunk's checkpoint
        { "f 5 ", 0, 4 },     // just after it
        { "f 7 ", 2, 4 },     // inside a frame line
        { "f 9 ", 0, 8 },
        { "ending ", 3, 8 },  // inside the ending
    };

    [Theory, MemberData(nameof(Cuts))]
    public void A_recording_cut_off_plays_every_whole_chunk_and_says_where_it_ends(string before, int into, int frames)
    {
        string path = Recorded();
        byte[] bytes = File.ReadAllBytes(path);
        // The search includes the line break so that it matches only at the start of a line, and +
        // 1 steps over it. For "f 7 " with 2, the file ends in "f "; frames 5 and 6 are whole but
        // have no checkpoint after them, so only 4 frames play. Using a character index as a byte
        // offset needs the file to be plain ASCII.
        int at = Encoding.UTF8.GetString(bytes).IndexOf("\n" + before, StringComparison.Ordinal) + 1 + into;
        File.WriteAllBytes(path, bytes[..at]);

        var rec = InputRecording.Read(path, Version, out string reason);

        Assert.True(rec is not null, reason);
        Assert.True(rec!.EndsEarly);
        Assert.Equal(frames, rec.Frames.Count);
        Assert.Equal("", rec.EndState);
        using var runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false });
        StandardSystems.AddTo(runner.Runtime);
        var replayer = InputReplayer.Attach(runner.Runtime, rec);
        // With four frames left the replay stops while Space is down, as it was pressed in frame 3
        // and released in frame 5.
        var jump = new InputAction("Jump");
        jump.AddBinding("<Keyboard>/space");
        jump.Enable();
        while (replayer.TryNext(1f / 60f, out float s, out _)) runner.Runtime.RunFrame(s);
        // The recording lost its end state, so there is nothing to compare and any state passes;
        // the report repeats the one given here.
        Assert.True(replayer.Conclude("at 0 0", out string report), report);
        jump.Dispose(); // after: letting go of a held jump is an action of its own
        Assert.Equal($"the recording ends early at frame {frames} (it was cut off); the replay stopped there: at 0 0", report);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // how the file is spoilt; what the reason says
        { "other version", "was made with Lorestone 1.0.0+test, not with this Lorestone 2.0.0" },
        { "cut in the header", "cut short (it ends before its first checkpoint)" },
        { "a byte changed in the first chunk", "damaged (the checksum on line" },
        { "a checkpoint changed", "damaged (the checksum on line" },
        { "the closing checksum cut off", "damaged (its closing checksum is missing)" },
        { "older format", "in format 1; this game reads format 2" },
        { "checksum cut", "damaged" },
        { "a byte changed", "damaged (the checksum on line" },
        { "frames out of order", "damaged (line" },
        { "garbage", "not an input recording" },
        { "not text", "not an input recording" },
        { "empty", "not an input recording" },
        { "missing", "cannot read" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_spoilt_recording_is_refused_with_a_one_line_reason(string spoil, string expected)
    {
        string path = Recorded();
        byte[] bytes = File.ReadAllBytes(path);
        string version = Version;
        switch (spoil)
        {
            case "other version": version = "Lorestone 2.0.0"; break;
            case "cut in the header": File.WriteAllBytes(path, bytes[..Encoding.UTF8.GetString(bytes).IndexOf("begin", StringComparison.Ordinal)]); break;
            case "a byte changed in the first chunk":
            {
                // Lands on the first character after the frame number and flips its lowest bit.
                // The length stays the same, so only the checksum of the first checkpoint can
                // tell.
                int at = Encoding.UTF8.GetString(bytes).IndexOf("f 2 ", StringComparison.Ordinal) + 4;
                bytes[at] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "a checkpoint changed":
            {
                int at = Encoding.UTF8.GetString(bytes).IndexOf("c 4 ", StringComparison.Ordinal) + 4;
                // Picks a letter that differs from the one already there, so the checkpoint is
                // changed whatever it held.
                bytes[at] = bytes[at] == (byte)'A' ? (byte)'B' : (byte)'A';
                File.WriteAllBytes(path, bytes);
                break;
            }
            // Unlike a cut inside the ending, which still plays as a recording that ends early, a
            // file that lacks only its closing checksum counts as damaged.
            case "the closing checksum cut off": File.WriteAllBytes(path, bytes[..^72]); break;
            case "older format":
            {
                string body = Encoding.UTF8.GetString(bytes).Replace("LORESTONE-INPUT 2", "LORESTONE-INPUT 1");
                // Sealed again after the edit, so that the refusal is about the format number and
                // not about a checksum. The last line break is trimmed first, or Split would add
                // an empty line.
                File.WriteAllText(path, InputRecording.Seal(body.TrimEnd('\n').Split('\n')));
                break;
            }
            case "checksum cut": File.WriteAllBytes(path, bytes[..^12]); break;
            case "a byte changed":
            {
                int at = Encoding.UTF8.GetString(bytes).IndexOf("f 5 ", StringComparison.Ordinal) + 2;
                // This makes two frames numbered 6, but the expected reason names the checksum: it
                // is checked before the order of the frames.
                bytes[at] = (byte)'6';
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "frames out of order":
            {
                // Here the checksums are made anew, so only the jump from frame 4 to frame 6 is
                // left to be noticed.
                File.WriteAllText(path, InputRecording.Seal(File.ReadAllLines(path).Where(l => !l.StartsWith("f 5 "))));
                break;
            }
            case "garbage": File.WriteAllText(path, "{\"frames\": [1, 2, 3]}\n"); break;
            case "not text": File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x9F]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "missing": File.Delete(path); break;
        }

        var rec = InputRecording.Read(path, version, out string reason);

        Assert.Null(rec);
        Assert.Contains(expected, reason);
        // The reason is shown as one line, so it may not carry a line break over from the file or
        // from an exception.
        Assert.DoesNotContain('\n', reason);
    }

    [Fact]
    public void A_replay_feeds_the_recorded_frames_and_keeps_other_devices_out()
    {
        var rec = InputRecording.Read(Recorded(), Version, out string reason) ?? throw new InvalidOperationException(reason);
        using var runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false });
        StandardSystems.AddTo(runner.Runtime);
        var input = runner.Context.RequireSystem<InputSystem>();
        var replayer = InputReplayer.Attach(runner.Runtime, rec);
        // Added after Attach, as a real window would do. It must be absent from the device list
        // checked at the end.
        input.AddDevice(ScriptedInputDevice.Mouse()); // the window's own device
        var jump = new InputAction("Jump");
        jump.AddBinding("<Keyboard>/space");
        jump.Enable();
        var seconds = new List<float>();
        // The time passed in is a steady 1/60, while the recorded times alternate between 1/60 and
        // 1/37; the list shows that the recorded ones win.
        while (replayer.TryNext(1f / 60f, out float s, out _))
        {
            seconds.Add(s);
            runner.Runtime.RunFrame(s);
        }
        // Space came up in frame 5, so the jump is not held any more and disposing it before
        // Conclude adds no action.
        jump.Dispose();
        Assert.Equal(rec.Frames.Select(f => f.Seconds), seconds);
        Assert.Equal([InputDeviceKind.Keyboard, InputDeviceKind.Gamepad], input.Devices.Select(d => d.Kind));
        // D went down in frame 7 and was never released, so it must still be down after the last
        // frame.
        Assert.True(input.IsKeyDown(Key.D));
        Assert.Equal("Room", rec.Scene);
        Assert.True(replayer.Conclude("at 1.5 2", out string report), report);
        // Only the last number differs from the recorded end state, and that is enough for the
        // replay to fail.
        Assert.False(replayer.Conclude("at 1.5 3", out report));
        Assert.Contains("ended elsewhere", report);
    }
}
