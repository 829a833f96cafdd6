using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;

namespace Lorestone.Engine.Tests.Replay;

/// <summary>A recorded run that an exception ends keeps a closed recording that replays to the frame of the error.</summary>
public sealed class CrashRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-crashrec-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Walks right from frame 20 and throws at the end of the given frame, after everything else has run.
    private sealed class FailingAt(int frame, ScriptedInputDevice keyboard) : EngineSystem
    {
        private int _frames;

        public override int Order => int.MaxValue;

        protected override void EndOfFrame()
        {
            _frames++;
            if (_frames == 20) keyboard.Press(Key.D);
            if (_frames == frame) throw new InvalidOperationException($"broken at {frame}\nsecond line");
        }
    }

    public static TheoryData<int> CrashFrames => new() { 45, 60, 61, 130 };

    [Theory, MemberData(nameof(CrashFrames))]
    public void A_run_ended_by_an_exception_replays_to_that_frame_and_state(int crashFrame)
    {
        string path = Path.Combine(_dir, "crash.rec");
        string log = Path.Combine(_dir, "lorestone.log");
        var recordOptions = new LaunchOptions { Headless = true, Scene = "90_Playground", Frames = 400, RecordPath = path, ProfileDir = _dir };
        var error = Assert.Throws<InvalidOperationException>(() => GameLauncher.Run(recordOptions, log, runtime =>
        {
            var keyboard = ScriptedInputDevice.Keyboard();
            runtime.Context.RequireSystem<InputSystem>().AddDevice(keyboard);
            runtime.AddSystem(new FailingAt(crashFrame, keyboard));
        }));
        Assert.StartsWith($"broken at {crashFrame}", error.Message);

        var rec = InputRecording.Read(path, Game.Debug.RunDescription.Version(), out string reason);
        Assert.True(rec is not null, reason);
        Assert.True(rec!.Crashed);
        Assert.False(rec.EndsEarly);
        Assert.Equal($"crashed System.InvalidOperationException: broken at {crashFrame} second line", rec.Ending);
        Assert.Equal(crashFrame, rec.Frames.Count);
        Assert.Contains(rec.Frames.Skip(19), f => f.Slots.Count > 0); // the walk is in it
        Assert.StartsWith("scene 90_Playground ", rec.EndState);

        // The replay has no failing system: it plays the recorded frames and must end where the crash left the game.
        int code = GameLauncher.Run(new LaunchOptions { Headless = true, ReplayPath = path, ProfileDir = _dir }, log, null);
        Assert.Equal(0, code);
    }
}
