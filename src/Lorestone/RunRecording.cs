using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Debug;

namespace Lorestone;

/// <summary>
/// --record and --replay: a recorded run starts from what the recording holds (preferences, seed,
/// step length, scene, character, devices), so that its replay, fed the recorded frame times and
/// input, ends in the same state.
/// </summary>
internal static class RunRecording
{
    // The recording being written, so that a crash can close it.
    private static (EngineRuntime Runtime, InputRecorder Recorder)? _active;

    /// <summary>
    /// Closes the recording being written (if any) after <paramref name="error"/> ended the run, with the
    /// state reached; always false, so that it can sit in an exception filter and the crash goes on as before.
    /// </summary>
    public static bool Crashed(Exception error)
    {
        if (_active is not { } active) return false;
        _active = null;
        string state;
        try
        {
            active.Runtime.Context.MakeCurrent();
            state = RunDescription.EndState();
        }
        catch (Exception e)
        {
            state = "unknown (" + e.GetType().Name + ")";
        }
        try
        {
            if (active.Recorder.FinishAfterCrash(error, state)) Console.Error.WriteLine($"Lorestone: the recording holds the {active.Recorder.Frames} frames up to the error.");
        }
        catch (Exception) { } // the crash report matters more than the recording
        return false;
    }

    /// <summary>Reads the recording to replay; null after a one-line reason on the error output.</summary>
    public static InputRecording? Load(string path)
    {
        var rec = InputRecording.Read(path, RunDescription.Version(), out string reason);
        if (rec is null) Console.Error.WriteLine($"Lorestone: cannot replay '{path}': {reason}");
        return rec;
    }

    /// <summary>The runtime options for a replay: the recorded seed, step and build kind, and preferences only in memory (the player's are left alone).</summary>
    public static RuntimeOptions ForReplay(RuntimeOptions options, InputRecording rec) => new()
    {
        DevelopmentBuild = rec.Development,
        FixedStep = rec.FixedStep,
        RandomSeed = rec.Seed,
        PreferencesFile = null,
        LogFile = options.LogFile,
        LogToConsole = options.LogToConsole,
        SystemLanguage = options.SystemLanguage,
    };

    /// <summary>Boots the game and starts recording it (before the first scene loads); null after an error line when the file cannot be written.</summary>
    public static InputRecorder? BootAndRecord(EngineRuntime runtime, ContentLoader content, string path, string scene, int seed)
    {
        var header = new InputRecording { Scene = scene, Seed = seed, ScreenWidth = App.ScreenWidth, ScreenHeight = App.ScreenHeight };
        header.Preferences.AddRange(runtime.Context.Preferences.Export()); // as they were before the game read them
        GameLauncher.Boot(runtime, content);
        header.GameVersion = RunDescription.Version();
        header.Character = RunDescription.Character();
        try
        {
            var recorder = runtime.AddSystem(new InputRecorder(runtime, path, header));
            _active = (runtime, recorder);
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Write(LogLevel.Error, "Program", $"Cannot record to '{path}': {e.Message}");
            Console.Error.WriteLine($"Lorestone: cannot record to '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Readies a fresh runtime to replay (before the desktop modules add their devices).</summary>
    public static InputReplayer Attach(EngineRuntime runtime, InputRecording rec) => InputReplayer.Attach(runtime, rec);

    /// <summary>Boots the game as the recorded run was booted.</summary>
    public static void Boot(EngineRuntime runtime, ContentLoader content, InputRecording rec)
    {
        GameLauncher.Boot(runtime, content);
        if (!RunDescription.SetCharacter(rec.Character)) runtime.Log.Write(LogLevel.Warning, "Program", $"The recording names no known character ('{rec.Character}').");
    }

    /// <summary>Closes the recording with the state the run ended in.</summary>
    public static void Finish(EngineRuntime runtime, InputRecorder recorder)
    {
        _active = null;
        runtime.Context.MakeCurrent();
        if (recorder.Finish(RunDescription.EndState())) Console.WriteLine($"Lorestone: recorded {recorder.Frames} frames.");
    }

    /// <summary>Says whether the replay ended as recorded: 0 when it did, 3 when it did not.</summary>
    public static int Conclude(EngineRuntime runtime, InputReplayer replayer)
    {
        runtime.Context.MakeCurrent();
        bool same = replayer.Conclude(RunDescription.EndState(), out string report);
        runtime.Log.Write(same ? LogLevel.Info : LogLevel.Warning, "Program", report);
        (same ? Console.Out : Console.Error).WriteLine("Lorestone: " + report);
        return same ? 0 : 3;
    }
}
