/*
 * Takes parsed launch options to a finished run and returns the process exit code. Run finds the
 * content, prepares a replay or a recording seed and opens the frame time file; RunGame then
 * builds the runtime and drives it, either in its own headless loop or through DesktopHost. Both
 * ways resolve the scene, boot the game and load the first scene in that order, and close a
 * recording or replay before the runtime is disposed. Setup failures return 2 and a missing
 * display 1, while replays and overviews bring their own result.
 */
using Lorestone.Game.Startup;
using System.Globalization;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone;

/// <summary>Boots a runtime for the launch options, with the desktop window or headless, and runs it.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options, string logFile) => Run(options, logFile, null);

    /// <summary>As <see cref="Run(LaunchOptions, string)"/>; <paramref name="instrument"/> sees the runtime before its first scene (measuring tools add their systems there).</summary>
    internal static int Run(LaunchOptions options, string logFile, Action<EngineRuntime>? instrument)
    {
        var runtimeOptions = new RuntimeOptions
        {
            DevelopmentBuild = options.Development,
            PreferencesFile = UserFolders.PreferencesFile(options.ProfileDir),
            LogFile = logFile,
        };

        var content = FindContent();
        if (content is null) return 2;
        // Comes before replay, recording and frame times are looked at, so a content check opens
        // no window and creates none of their files.
        if (options.CheckContent) return CheckContent(content, options.Development, Console.Out, Console.Error);

        InputRecording? replay = null;
        if (options.ReplayPath is not null)
        {
            replay = RunRecording.Load(options.ReplayPath);
            if (replay is null) return 2;
            // The recording decides the runtime options and the scene, since a replay repeats the
            // run only under the same conditions. CommandLine has already refused --scene together
            // with --replay, so no wish of the user is overwritten.
            runtimeOptions = RunRecording.ForReplay(runtimeOptions, replay);
            options = options with { Scene = replay.Scene };
        }
        else if (options.RecordPath is not null)
            runtimeOptions = new RuntimeOptions
            {
                DevelopmentBuild = runtimeOptions.DevelopmentBuild,
                PreferencesFile = runtimeOptions.PreferencesFile,
                LogFile = runtimeOptions.LogFile,
                RandomSeed = Environment.TickCount & 0x7FFFFFFF, // chosen here, so that the recording can name it
            };

        FrameTimeRecorder? frameTimes = null;
        if (options.FrameTimesPath is not null)
        {
            // Opened before any runtime exists, so a path that cannot be written ends the program
            // with one line instead of failing in the middle of a run.
            try
            {
                frameTimes = new FrameTimeRecorder(options.FrameTimesPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Lorestone: cannot write the frame times to '{options.FrameTimesPath}': {e.Message}");
                return 2;
            }
        }
        try
        {
            return RunGame(options, runtimeOptions, content, frameTimes, instrument, replay);
        }
        // The filter runs before the runtime is taken down, so the recording gets the state at the error.
        catch (Exception e) when (RunRecording.Crashed(e))
        {
            // The handler only rethrows, so the exception reaches the caller whatever the filter
            // answers.
            throw;
        }
        finally
        {
            // Runs on each way out, early returns and exceptions included, so the file gets
            // closed.
            frameTimes?.Dispose();
        }
    }

    private static int RunGame(LaunchOptions options, RuntimeOptions runtimeOptions, ContentLoader content, FrameTimeRecorder? frameTimes, Action<EngineRuntime>? instrument, InputRecording? replay)
    {
        if (options.Headless)
        {
            using var runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), runtimeOptions));
            // Nothing looks at a headless run's picture (a screenshot needs the window).
            if (runtime.Context.GetSystem<RenderSystem>() is { } rendering) rendering.DrawingEnabled = false;
            // Has to precede LoadNow, because it also registers the scene source and the build
            // list.
            string? scene = ResolveScene(runtime, content, options.Scene);
            if (scene is null) return 2;
            instrument?.Invoke(runtime);
            var replayer = replay is null ? null : RunRecording.Attach(runtime, replay);
            InputRecorder? recorder = null;
            // Exactly one of three boots runs: replayed, recorded or plain. The recorder is given
            // the scene and the random seed, which a later replay needs; Run has set that seed
            // whenever a record path is given, so the fallback to 0 does not come into play.
            if (replay is not null) RunRecording.Boot(runtime, content, replay);
            else if (options.RecordPath is not null)
            {
                recorder = RunRecording.BootAndRecord(runtime, content, options.RecordPath, scene, runtimeOptions.RandomSeed ?? 0);
                if (recorder is null) return 2;
            }
            else Boot(runtime, content);
            if (!runtime.Scenes.LoadNow(scene)) return 2;
            // Nobody can close a headless run, so it needs an end of its own: 600 frames of 1/60
            // second are 10 seconds of game time.
            int frames = options.Frames > 0 ? options.Frames : 600;
            // A replay ignores the frame count and goes on until the recording is used up.
            for (int i = 0; replayer is null ? i < frames : !replayer.Finished; i++)
            {
                // Measures real time, which is independent of the game time passed to the frame; a
                // headless run does not wait between frames.
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                float seconds = 1f / 60f;
                // Replaces the fixed 1/60 second with the recorded frame time, and ends the loop
                // when the replay has no further frame to give.
                if (replayer is not null && !replayer.TryNext(seconds, out seconds, out _)) break;
                runtime.RunFrame(seconds);
                frameTimes?.Record(i, runtime.LastUpdateMilliseconds, runtime.LastDrawMilliseconds,
                    System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            runtime.Log.Write(LogLevel.Info, "Program", $"Ran {(replayer is null ? frames : replayer.FramesPlayed)} frames headless in scene '{runtime.Scenes.ActiveSceneName}'.");
            // Must happen while the runtime is alive; it is disposed when this block returns.
            if (recorder is not null) RunRecording.Finish(runtime, recorder);
            return replayer is null ? 0 : RunRecording.Conclude(runtime, replayer);
        }

        // Without a display the window library would take the process down with it.
        if (DisplayCheck.Problem() is { } missing)
        {
            Console.Error.WriteLine($"Lorestone: cannot open the game window: {missing}; --headless runs without a window");
            return 1;
        }

        // The runtime and the host have to share this one platform object.
        var platform = new DesktopPlatform();
        using (var runtime = StandardSystems.AddTo(new EngineRuntime(platform, runtimeOptions)))
        {
            var replayer = replay is null ? null : RunRecording.Attach(runtime, replay);
            InputRecorder? recorder = null;
            Game.Debug.LevelOverview? overview = null;
            // A replay takes the recorded window size, but only when both sides reach 320x180, the
            // same minimum --size has; otherwise the size from the options applies. The replayer
            // also serves as the host's clock and is null in a normal run.
            var host = new DesktopHost(new DesktopOptions
            {
                Width = replay is { ScreenWidth: >= 320, ScreenHeight: >= 180 } ? replay.ScreenWidth : options.Width,
                Height = replay is { ScreenWidth: >= 320, ScreenHeight: >= 180 } ? replay.ScreenHeight : options.Height,
                Fullscreen = options.Fullscreen ?? false,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                Uncapped = options.Uncapped,
                FrameStep = options.FrameStep,
            }, platform) { FrameTimes = frameTimes, Clock = replayer };
            string? scene = ResolveScene(runtime, content, options.Scene);
            if (scene is null) return 2;
            DesktopModules.AddTo(host);
            // Added in every windowed run; the module itself checks for a development build.
            host.Add(new ContentReloadModule(content));
            instrument?.Invoke(runtime);
            // The callback boots and loads the first scene inside the host's run. It fills the
            // captured recorder and overview variables, which the lines after the run read;
            // returning false from it gives up the start.
            if (!host.Run(runtime, rt =>
                {
                    if (replay is not null) RunRecording.Boot(rt, content, replay);
                    else if (options.RecordPath is not null)
                    {
                        recorder = RunRecording.BootAndRecord(rt, content, options.RecordPath, scene, runtimeOptions.RandomSeed ?? 0);
                        if (recorder is null) return false;
                    }
                    else Boot(rt, content);
                    if (!rt.Scenes.LoadNow(scene)) return false;
                    if (options.OverviewPath is not null) overview = LevelOverviewRun.Start(options.OverviewPath);
                    return true;
                })) return 2;
            // CommandLine keeps --overview apart from --record and --replay, so returning here
            // skips no recording that still has to be finished.
            if (overview is not null) return LevelOverviewRun.Finish(overview, options.OverviewPath!, content);
            if (recorder is not null) RunRecording.Finish(runtime, recorder);
            if (replayer is not null) return RunRecording.Conclude(runtime, replayer);
        }
        return 0;
    }

    /// <summary>Readies the game in a runtime before its first scene (settings, loading screen).</summary>
    internal static void Boot(EngineRuntime runtime, ContentLoader content)
    {
        // GameBoot.Start receives only the content, so the runtime's context has to be current
        // before the call.
        runtime.Context.MakeCurrent();
        GameBoot.Start(content);
    }

    /// <summary>The content folder's loader; null after an error line when there is no content folder.</summary>
    internal static ContentLoader? FindContent()
    {
        string? root = ContentLoader.FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine($"Lorestone: no content folder (content/{ContentLoader.BuildListFile}) next to the program or above it");
            return null;
        }
        return new ContentLoader(root);
    }

    /// <summary>Loads every scene, template and asset without starting the game; 2 when there are errors.</summary>
    internal static int CheckContent(ContentLoader content, bool development, TextWriter output, TextWriter errors)
    {
        // The standard systems register their asset loaders, so the check sees what the game sees.
        using var runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions
        {
            LogToConsole = false,
            DevelopmentBuild = development,
        }));
        var check = content.CheckAll(runtime.Graph);
        // All errors are listed before the summary, so one check shows everything there is to
        // mend.
        foreach (var e in check.Errors) errors.WriteLine(e);
        if (!check.Ok)
        {
            errors.WriteLine($"Lorestone: {check.Errors.Count} content error{(check.Errors.Count == 1 ? "" : "s")} in {content.Root}");
            return 2;
        }
        output.WriteLine($"Content is fine: {check.Scenes} scenes, {check.Templates} templates, {check.DataAssets} data assets, {check.OtherAssets} other asset files.");
        return 0;
    }

    /// <summary>Registers the scenes and names the one to start in (the first of the build list by default); null after an error line.</summary>
    internal static string? ResolveScene(EngineRuntime runtime, ContentLoader content, string? requested)
    {
        // Without this source the Exists test at the end would not know the scenes from the
        // content folder.
        runtime.Scenes.AddSource(new ContentSceneSource(content));
        try
        {
            runtime.Scenes.SetBuildList(content.ReadBuildList());
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Lorestone: the build list has errors:{Environment.NewLine}{e.Message}");
            return null;
        }

        string name = requested ?? runtime.Scenes.BuildList[0];
        // A request of digits only is an index: "3" picks the fourth entry. Null does not parse
        // and leaves the default; "-1" or a number too large for an int does not parse either and
        // is looked up as a name.
        if (int.TryParse(requested, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index >= runtime.Scenes.BuildList.Count)
            {
                Console.Error.WriteLine($"Lorestone: there is no scene with build index {index} (the build list has {runtime.Scenes.BuildList.Count})");
                return null;
            }
            name = runtime.Scenes.BuildList[index];
        }
        // Also covers names taken from the build list, so an entry without a scene is reported
        // here and not during loading.
        if (!runtime.Scenes.Exists(name))
        {
            Console.Error.WriteLine($"Lorestone: there is no scene named '{name}'");
            return null;
        }
        return name;
    }
}
