using System.Globalization;
using Lorestone.Demo;
using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone;

/// <summary>Boots a runtime for the launch options, with the desktop window or headless, and runs it.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options, string logFile)
    {
        var runtimeOptions = new RuntimeOptions
        {
            DevelopmentBuild = options.Development,
            PreferencesFile = UserFolders.PreferencesFile(options.ProfileDir),
            LogFile = logFile,
        };

        if (options.Headless)
        {
            using var runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), runtimeOptions));
            string? scene = ResolveScene(runtime, options.Scene);
            if (scene is null || !runtime.Scenes.LoadNow(scene)) return 2;
            int frames = options.Frames > 0 ? options.Frames : 600;
            for (int i = 0; i < frames; i++) runtime.RunFrame(1f / 60f);
            runtime.Log.Write(LogLevel.Info, "Program", $"Ran {frames} frames headless in scene '{runtime.Scenes.ActiveSceneName}'.");
            return 0;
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
            }, platform);
            string? scene = ResolveScene(runtime, options.Scene);
            if (scene is null) return 2;
            DesktopModules.AddTo(host);
            host.Add(new DemoDesktopModule());
            if (!host.Run(runtime, rt => rt.Scenes.LoadNow(scene))) return 2;
        }
        return 0;
    }

    /// <summary>Registers the scenes and names the one to start in (the first of the build list by default); null after an error line.</summary>
    internal static string? ResolveScene(EngineRuntime runtime, string? requested)
    {
        runtime.Scenes.AddSource(DemoScenes.Source());
        runtime.Scenes.SetBuildList([DemoScene.SceneName]);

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
