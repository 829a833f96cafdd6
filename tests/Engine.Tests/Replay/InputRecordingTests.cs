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
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // A short run: a keyboard pressing Space and D, a pad plugged in halfway, uneven frame times.
    private string Recorded()
    {
        string path = Path.Combine(_dir, "run.rec");
        using var runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, RandomSeed = 3 });
        StandardSystems.AddTo(runner.Runtime);
        var input = runner.Context.RequireSystem<InputSystem>();
        var keyboard = ScriptedInputDevice.Keyboard();
        input.AddDevice(keyboard);
        runner.Context.Preferences.SetString("Name", "two\nlines \"quoted\"");
        runner.Context.Preferences.SetFloat("Volume", 0.3f);
        var header = new InputRecording { GameVersion = Version, Scene = "Room", Character = "Oska", Seed = 3, ScreenWidth = 1280, ScreenHeight = 720 };
        header.Preferences.AddRange(runner.Context.Preferences.Export());
        var recorder = runner.Runtime.AddSystem(new InputRecorder(runner.Runtime, path, header));
        var jump = new InputAction("Jump");
        jump.AddBinding("<Keyboard>/space");
        jump.Enable();
        for (int i = 0; i < 10; i++)
        {
            if (i == 2) keyboard.Press(Key.Space);
            if (i == 4) keyboard.Release(Key.Space);
            if (i == 5) input.AddDevice(ScriptedInputDevice.Gamepad());
            if (i == 6) keyboard.Press(Key.D);
            runner.Runtime.RunFrame(i % 2 == 0 ? 1f / 60f : 1f / 37f);
        }
        Assert.True(recorder.Finish("at 1.5 2"));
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
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? 1f / 60f : 1f / 37f), rec.Frames.Select(f => f.Seconds));
        Assert.Equal(["Jump started", "Jump performed"], rec.Frames[2].Actions);
        Assert.Equal(["Jump canceled"], rec.Frames[4].Actions);
        Assert.Equal(InputDeviceKind.Gamepad, Assert.Single(rec.Frames[5].Devices).Kind); // plugged in before the sixth frame
        Assert.Equal([1f], rec.Frames[6].Slots.Select(s => s.Value));
        Assert.Empty(rec.Frames[8].Slots);
        Assert.Equal("at 1.5 2", rec.EndState);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // how the file is spoilt; what the reason says
        { "other version", "was made with Lorestone 1.0.0+test, not with this Lorestone 2.0.0" },
        { "cut in half", "cut short" },
        { "checksum cut", "damaged" },
        { "a byte changed", "damaged (its checksum" },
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
            case "cut in half": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "checksum cut": File.WriteAllBytes(path, bytes[..^12]); break;
            case "a byte changed":
            {
                int at = Encoding.UTF8.GetString(bytes).IndexOf("f 5 ", StringComparison.Ordinal) + 2;
                bytes[at] = (byte)'6';
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "frames out of order":
            {
                var lines = File.ReadAllLines(path).Where(l => !l.StartsWith("sha256 ") && !l.StartsWith("f 5 ")).ToList();
                string body = string.Join("\n", lines) + "\n";
                File.WriteAllText(path, body + "sha256 " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n");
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
        input.AddDevice(ScriptedInputDevice.Mouse()); // the window's own device
        var jump = new InputAction("Jump");
        jump.AddBinding("<Keyboard>/space");
        jump.Enable();
        var seconds = new List<float>();
        while (replayer.TryNext(1f / 60f, out float s, out _))
        {
            seconds.Add(s);
            runner.Runtime.RunFrame(s);
        }
        jump.Dispose();
        Assert.Equal(rec.Frames.Select(f => f.Seconds), seconds);
        Assert.Equal([InputDeviceKind.Keyboard, InputDeviceKind.Gamepad], input.Devices.Select(d => d.Kind));
        Assert.True(input.IsKeyDown(Key.D));
        Assert.Equal("Room", rec.Scene);
        Assert.True(replayer.Conclude("at 1.5 2", out string report), report);
        Assert.False(replayer.Conclude("at 1.5 3", out report));
        Assert.Contains("ended elsewhere", report);
    }
}
