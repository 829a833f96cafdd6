/*
 * Answers the engine's platform requests with raylib calls once DesktopHost has created the window
 * and called WindowOpened. Before that call, sizes come from stored fields, the refresh rate is
 * 60, and requests for fullscreen, vsync or cursor changes are dropped. Screenshot and quit
 * requests are only recorded here. DesktopHost's loop acts on them: it tests the quit flag before
 * starting a frame and takes the screenshot after the modules' AfterDraw.
 */
using System.Diagnostics;
using Lorestone.Engine.Core;
using Raylib_cs;

namespace Lorestone.Engine.Desktop;

/// <summary>The application services of a desktop window on raylib.</summary>
public sealed class DesktopPlatform : IPlatformBackend
{
    private readonly Logger? _log;
    private bool _windowOpen;
    /// <summary>
    /// Serves two purposes: the size reported before the window opens, and the size to return to
    /// when fullscreen ends.
    /// </summary>
    private int _windowedWidth = 1280, _windowedHeight = 720;

    public DesktopPlatform(Logger? log = null) => _log = log;

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS : RuntimePlatform.Linux;

    public string DeviceModel => Environment.MachineName;

    public int ScreenWidth => _windowOpen ? Raylib.GetRenderWidth() : _windowedWidth;
    public int ScreenHeight => _windowOpen ? Raylib.GetRenderHeight() : _windowedHeight;

    public int RefreshRate
    {
        get
        {
            if (!_windowOpen) return 60;
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // A monitor rate of zero or less counts as unknown and becomes 60, so callers can
            // divide by the result.
            return hz > 0 ? hz : 60;
        }
    }

    /// <summary>A screenshot asked for during the frame; taken after drawing.</summary>
    internal string? PendingScreenshot { get; set; }

    internal bool QuitRequested { get; private set; }

    internal void WindowOpened() => _windowOpen = true;

    /// <summary>Ignores frame caps and vsync requests: frames run as fast as they draw.</summary>
    internal bool Uncapped { get; set; }

    public bool Fullscreen
    {
        get => _windowOpen && Raylib.IsWindowFullscreen();
        set
        {
            // Setting the current state again must stop here, because the calls below toggle: a
            // second "true" would leave fullscreen.
            if (!_windowOpen || value == Raylib.IsWindowFullscreen()) return;
            if (value)
            {
                // Read before SetWindowSize below; afterwards these getters would give the
                // monitor's size and the windowed size would be lost.
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                Raylib.ToggleFullscreen();
            }
            else
            {
                // Reverses the order used on entering, so the stored size is applied to the window
                // and not to the fullscreen mode.
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            }
        }
    }

    public void ApplyVSync(bool on)
    {
        if (!_windowOpen) return;
        if (on && !Uncapped) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// Zero is raylib's value for no limit. A request for 60 passes 60, or 0 when Uncapped is set;
    /// a request for -1 also passes 0.
    /// </summary>
    public void ApplyTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond > 0 && !Uncapped ? framesPerSecond : 0);

    public void SetCursorVisible(bool visible)
    {
        if (!_windowOpen) return;
        if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
    }

    /// <summary>
    /// Holds a single path, so a second request before the capture replaces the first.
    /// </summary>
    public void RequestScreenshot(string path) => PendingScreenshot = path;

    public void OpenUrl(Uri address)
    {
        // The address was checked to be http(s); it goes to the opener as one argument, never through a shell.
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address.AbsoluteUri);
            }
            // Dispose frees only this process's handle; the opener keeps running. Start may return
            // null when the shell reuses a running program.
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Write(LogLevel.Warning, nameof(DesktopPlatform), $"Could not open {address}: {e.Message}");
        }
    }

    /// <summary>
    /// The flag is never cleared here, and the frame in progress still finishes.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;
}
