using System.Diagnostics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Raylib_cs;

namespace Lorestone.Engine.Desktop;

/// <summary>
/// Opens the game window and runs the frame loop in it: raylib's frame timing, fullscreen on F11 and
/// Alt+Enter, focus changes, screenshots after drawing and a clean shutdown on close.
/// </summary>
public sealed class DesktopHost
{
    private readonly List<IDesktopModule> _modules = new();

    public DesktopHost(DesktopOptions options, DesktopPlatform platform)
    {
        Options = options;
        Platform = platform;
    }

    public DesktopOptions Options { get; }
    public DesktopPlatform Platform { get; }

    /// <summary>Receives every frame's update, draw and wall times when set; the caller owns it.</summary>
    public FrameTimeRecorder? FrameTimes { get; set; }

    /// <summary>Gives each frame's seconds instead of the clock when set (a replay); the loop ends when it has no more.</summary>
    public IFrameClock? Clock { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Adds a module; modules start in the order added.</summary>
    public DesktopHost Add(IDesktopModule module)
    {
        _modules.Add(module);
        return this;
    }

    /// <summary>
    /// Runs until the window closes, the game quits or the frame limit is reached. <paramref name="afterStart"/>
    /// runs once the modules are up (load the first scene there); returning false closes the window at once.
    /// </summary>
    public bool Run(EngineRuntime runtime, Func<EngineRuntime, bool>? afterStart = null)
    {
        if (DisplayCheck.Problem() is { } missing) throw new InvalidOperationException($"The window cannot be opened: {missing}.");
        NativeLogRouter.Start(runtime.Log, _ => EndBeforeWindowLibraryCrashes(runtime.Log));
        Platform.Uncapped = Options.Uncapped;
        var flags = ConfigFlags.ResizableWindow;
        if (runtime.Context.App.VSync && !Options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            DisplayCheck.Release();
            throw new InvalidOperationException("The window could not be opened (is there a display with OpenGL 3.3?).");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, cancel)
        Platform.WindowOpened();
        runtime.Context.App.TargetFrameRate = runtime.Context.App.TargetFrameRate is > 0 and var fps ? fps : 60;
        if (Options.Fullscreen) Platform.Fullscreen = true;

        try
        {
            foreach (var m in _modules) m.Start(this, runtime);
            if (afterStart is not null && !afterStart(runtime)) return false;

            long frameStarted = Stopwatch.GetTimestamp();
            while (!Raylib.WindowShouldClose() && !Platform.QuitRequested)
            {
                HandleWindowKeys();
                runtime.SetFocus(Raylib.IsWindowFocused());
                foreach (var m in _modules) m.BeforeFrame();
                NativeLogRouter.Flush();

                float seconds = Options.FrameStep > 0f ? Options.FrameStep : Raylib.GetFrameTime();
                bool last = Options.MaxFrames > 0 && FramesRun + 1 >= Options.MaxFrames;
                if (Clock is not null)
                {
                    if (!Clock.TryNext(seconds, out seconds, out bool clockLast)) break;
                    last |= clockLast;
                }
                if (last && Options.ScreenshotPath is not null) Platform.PendingScreenshot ??= Options.ScreenshotPath;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                runtime.RunFrame(seconds);
                foreach (var m in _modules) m.AfterDraw();
                TakePendingScreenshot(runtime.Log);
                Raylib.EndDrawing();

                long now = Stopwatch.GetTimestamp();
                FrameTimes?.Record(FramesRun, runtime.LastUpdateMilliseconds, runtime.LastDrawMilliseconds,
                    Stopwatch.GetElapsedTime(frameStarted, now).TotalMilliseconds);
                frameStarted = now;
                FramesRun++;
                if (last) break;
            }
        }
        finally
        {
            foreach (var m in _modules)
            {
                try { m.Stop(); }
                catch (Exception e) { runtime.Log.Write(LogLevel.Error, m.GetType().Name, $"Stopping failed: {e.Message}"); }
            }
            Raylib.CloseWindow();
            DisplayCheck.Release(); // only now: the check's connection kept the display from resetting under the window
            NativeLogRouter.Stop();
        }
        return true;
    }

    /// <summary>
    /// The display went away between the check and the window (or refused the window library): raylib
    /// would go on into OpenGL with nothing loaded and crash, so the process ends here with a message.
    /// </summary>
    private static void EndBeforeWindowLibraryCrashes(Logger log)
    {
        const string message = "The window could not be opened: the window library could not connect to the display.";
        log.Write(LogLevel.Error, nameof(DesktopHost), message);
        Console.Error.WriteLine(message);
        Environment.Exit(1);
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Platform.Fullscreen = !Platform.Fullscreen;
    }

    private void TakePendingScreenshot(Logger log)
    {
        string? path = Platform.PendingScreenshot;
        if (path is null) return;
        Platform.PendingScreenshot = null;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // draws are batched: flush them before reading the pixels back
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            log.Write(ok ? LogLevel.Info : LogLevel.Error, nameof(DesktopHost), ok ? $"Screenshot saved to {full}" : $"Could not save the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, nameof(DesktopHost), $"Could not save the screenshot to {path}: {e.Message}");
        }
    }
}
