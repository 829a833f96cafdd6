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
        if (options.CheckContent) return CheckContent(content, options.Development, Console.Out, Console.Error);

        FrameTimeRecorder? frameTimes = null;
        if (options.FrameTimesPath is not null)
        {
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
            return RunGame(options, runtimeOptions, content, frameTimes, instrument);
        }
        finally
        {
            frameTimes?.Dispose();
        }
    }

    private static int RunGame(LaunchOptions options, RuntimeOptions runtimeOptions, ContentLoader content, FrameTimeRecorder? frameTimes, Action<EngineRuntime>? instrument)
    {
        if (options.Headless)
        {
            using var runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), runtimeOptions));
            // Nothing looks at a headless run's picture (a screenshot needs the window).
            if (runtime.Context.GetSystem<RenderSystem>() is { } rendering) rendering.DrawingEnabled = false;
            string? scene = ResolveScene(runtime, content, options.Scene);
            if (scene is null) return 2;
            instrument?.Invoke(runtime);
            Boot(runtime, content);
            if (!runtime.Scenes.LoadNow(scene)) return 2;
            int frames = options.Frames > 0 ? options.Frames : 600;
            for (int i = 0; i < frames; i++)
            {
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                runtime.RunFrame(1f / 60f);
                frameTimes?.Record(i, runtime.LastUpdateMilliseconds, runtime.LastDrawMilliseconds,
                    System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            runtime.Log.Write(LogLevel.Info, "Program", $"Ran {frames} frames headless in scene '{runtime.Scenes.ActiveSceneName}'.");
            return 0;
        }

        // Without a display the window library would take the process down with it.
        if (DisplayCheck.Problem() is { } missing)
        {
            Console.Error.WriteLine($"Lorestone: cannot open the game window: {missing}; --headless runs without a window");
            return 1;
        }

        var platform = new DesktopPlatform();
        using (var runtime = StandardSystems.AddTo(new EngineRuntime(platform, runtimeOptions)))
        {
            var host = new DesktopHost(new DesktopOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen ?? false,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                Uncapped = options.Uncapped,
                FrameStep = options.FrameStep,
            }, platform) { FrameTimes = frameTimes };
            string? scene = ResolveScene(runtime, content, options.Scene);
            if (scene is null) return 2;
            DesktopModules.AddTo(host);
            host.Add(new ContentReloadModule(content));
            instrument?.Invoke(runtime);
            if (!host.Run(runtime, rt =>
                {
                    Boot(rt, content);
                    return rt.Scenes.LoadNow(scene);
                })) return 2;
        }
        return 0;
    }

    /// <summary>Readies the game in a runtime before its first scene (settings, loading screen).</summary>
    internal static void Boot(EngineRuntime runtime, ContentLoader content)
    {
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
        if (int.TryParse(requested, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index >= runtime.Scenes.BuildList.Count)
            {
                Console.Error.WriteLine($"Lorestone: there is no scene with build index {index} (the build list has {runtime.Scenes.BuildList.Count})");
                return null;
            }
            name = runtime.Scenes.BuildList[index];
        }
        if (!runtime.Scenes.Exists(name))
        {
            Console.Error.WriteLine($"Lorestone: there is no scene named '{name}'");
            return null;
        }
        return name;
    }
}
