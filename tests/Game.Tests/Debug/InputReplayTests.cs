/*
 * Records a scripted run of the playground to a file, plays that file back in a fresh headless
 * runtime and compares where the two runs end. Record starts the game, notes seed, preferences,
 * version and character in the header, presses keys over uneven frames and finishes the file with
 * the end state. Replay reads the file, starts the game in the same order and runs the frames the
 * replayer hands out until there are none left. Record must dispose its runner before Replay makes
 * another, because the game is reached through static instances. The temporary folder holds the
 * recording and the preferences of one test.
 */
using System.Globalization;
using System.Numerics;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Core;
using Lorestone.Game.Debug;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Tests.Debug;

/// <summary>A run of the playground recorded with uneven frame times and played back headless ends exactly where it ended.</summary>
public sealed class InputReplayTests : IDisposable
{
    private const string Scene = "90_Playground";
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-replay-").FullName;

    public void Dispose()
    {
        // A file that is still held open leaves the folder behind instead of failing a test that
        // has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static ContentLoader Content() => new(ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder"));

    /// <summary>
    /// Used for recording and replay alike, so that both run the same standard systems, which equal
    /// results depend on.
    /// </summary>
    private static HeadlessRunner Runtime(RuntimeOptions options)
    {
        var runner = new HeadlessRunner(options);
        StandardSystems.AddTo(runner.Runtime);
        return runner;
    }

    private static void LoadScene(HeadlessRunner runner, ContentLoader content, string scene)
    {
        // The source and the build list have to be in place before a scene can be loaded by name.
        runner.Runtime.Scenes.AddSource(new ContentSceneSource(content));
        runner.Runtime.Scenes.SetBuildList(content.ReadBuildList());
        if (!runner.Runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException("the scene did not load");
    }

    /// <summary>
    /// Needs a loaded scene with a character in it and a runner that is not yet disposed.
    /// </summary>
    private static Vector2 CharacterPosition()
    {
        var p = GameService.Instance!.CharacterStatesIfAny!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // Plays the playground with a scripted keyboard for the given player, at frame times that wander
    // between 1/90 and 1/25 s, and records it; returns the end state and the character's position.
    private (string EndState, Vector2 Position, float Travelled) Record(string path, Player player, int seed)
    {
        var content = Content();
        using var runner = Runtime(new RuntimeOptions { PreferencesFile = Path.Combine(_dir, "prefs.json"), LogToConsole = false, RandomSeed = seed });
        var keyboard = ScriptedInputDevice.Keyboard();
        runner.Context.RequireSystem<InputSystem>().AddDevice(keyboard);
        // Set before the preferences are exported below, so the recording carries this value; the
        // replay has no preferences file to take it from.
        Prefs.SetInt("AssistGameSpeed", 100);
        var header = new InputRecording { Scene = Scene, Seed = seed, ScreenWidth = 1280, ScreenHeight = 720 };
        header.Preferences.AddRange(runner.Context.Preferences.Export());
        GameBoot.Start(content);
        // Comes after the start, which has to provide the settings instance, and before the header
        // asks for the character and the scene is loaded.
        HWSettings.Instance!.CurrentPlayer = player;
        header.GameVersion = RunDescription.Version();
        header.Character = RunDescription.Character();
        // Added before the scene is loaded, so that the recording covers the run from its first
        // frame.
        var recorder = runner.Runtime.AddSystem(new InputRecorder(runner.Runtime, path, header));
        LoadScene(runner, content, Scene);

        var frameTimes = new Random(seed);
        void Frames(int n)
        {
            // A draw of 0 gives 1/25 s and a draw of 0.5 gives 1/57.5 s. Because the times vary, a
            // replay has to use the recorded ones; stepping evenly at 1/60 s would not be the same
            // run.
            for (int i = 0; i < n; i++) runner.Runtime.RunFrame(1f / (25f + (float)frameTimes.NextDouble() * 65f));
        }
        Frames(120); // the start-up and the rig's measurements
        var start = CharacterPosition();
        keyboard.Press(Key.D);
        Frames(50);
        keyboard.Press(Key.Space);
        Frames(3);
        keyboard.Release(Key.Space);
        Frames(30);
        keyboard.Press(Key.LeftShift); // run up and over the hill
        Frames(90);
        keyboard.Release(Key.LeftShift);
        keyboard.Release(Key.D);
        Frames(20);
        keyboard.Press(Key.A);
        keyboard.Press(Key.Space);
        Frames(4);
        keyboard.Release(Key.Space);
        Frames(40);
        keyboard.Release(Key.A);
        Frames(40);
        var end = CharacterPosition();
        // Taken straight after the last frame, with nothing run in between, so that the state and
        // the returned position describe the same moment.
        string state = RunDescription.EndState();
        Assert.True(recorder.Finish(state));
        return (state, end, Vector2.Distance(start, end));
    }

    private (bool Same, string Report, Vector2 Position) Replay(string path)
    {
        var content = Content();
        // Read gets the running version as well as the path; when it returns null, its reason
        // becomes the message of the failure.
        var rec = InputRecording.Read(path, RunDescription.Version(), out string reason) ?? throw new InvalidOperationException(reason);
        using var runner = Runtime(new RuntimeOptions { PreferencesFile = null, LogToConsole = false, RandomSeed = rec.Seed, FixedStep = rec.FixedStep });
        // Attached before the game starts. The loop below offers 1/60 s to the replayer but runs
        // each frame with the seconds it gets back.
        var replayer = InputReplayer.Attach(runner.Runtime, rec);
        GameBoot.Start(content);
        // The character is chosen before the scene is loaded, as in the recording.
        Assert.True(RunDescription.SetCharacter(rec.Character));
        LoadScene(runner, content, rec.Scene);
        while (replayer.TryNext(1f / 60f, out float seconds, out _)) runner.Runtime.RunFrame(seconds);
        // Compares the end state of this run with the recorded one and explains the outcome in the
        // report.
        bool same = replayer.Conclude(RunDescription.EndState(), out string report);
        return (same, report, CharacterPosition());
    }

    [Theory]
    [InlineData(Player.Oska, 11)]
    [InlineData(Player.Ilvo, 12345)]
    public void A_recorded_playground_run_replays_to_the_same_end_state(Player player, int seed)
    {
        string path = Path.Combine(_dir, "run.rec");
        var (state, recorded, travelled) = Record(path, player, seed);
        // Guards against an empty success: two runs in which the character never moved would also
        // end alike.
        Assert.True(travelled > 3f, $"the run went somewhere ({travelled} units)");
        Assert.Contains("a Default/Jump performed", File.ReadAllLines(path));

        var (same, report, replayed) = Replay(path);

        Assert.True(same, report);
        // Compares bits instead of using a tolerance, so even a difference in the last digit of a
        // float counts as a different run.
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.X), BitConverter.SingleToInt32Bits(replayed.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.Y), BitConverter.SingleToInt32Bits(replayed.Y));
        // Ties the state text to the position: it has to end with x and y in round-trip form, with
        // a point as the decimal sign in every culture.
        Assert.EndsWith(recorded.X.ToString("R", CultureInfo.InvariantCulture) + " " + recorded.Y.ToString("R", CultureInfo.InvariantCulture), state);
    }

    [Fact]
    public void A_replay_whose_input_was_tampered_with_ends_elsewhere_and_says_so()
    {
        string path = Path.Combine(_dir, "run.rec");
        Record(path, Player.Oska, 5);
        // Drop the key changes after the first jump and write the checksums again: a well-formed file of another run.
        int frames = 0;
        var lines = new List<string>();
        foreach (var l in File.ReadAllLines(path))
        {
            if (l.StartsWith("f ")) frames++;
            // The first 200 frames contain the press of D and the jump, at frames 120 and 170.
            // Shift goes down after 203 frames, so that press and all later key changes are lost,
            // the release of D among them.
            if (frames > 200 && l.StartsWith("d ")) continue;
            lines.Add(l);
        }
        File.WriteAllText(path, InputRecording.Seal(lines));

        var (same, report, _) = Replay(path);

        Assert.False(same);
        Assert.Contains("went its own way", report);
    }
}
