using System.Runtime.InteropServices;

namespace Lorestone.Engine.Desktop;

/// <summary>
/// Finds out, before the window is made, whether there is a display to open it on. The window
/// library does not fail cleanly without one (the process dies inside its window creation), so the
/// game asks first and can say what is missing.
/// </summary>
public static class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise what is missing, in a few words.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable, TryOpenX11) : null;

    /// <summary>
    /// The check itself: <paramref name="environment"/> reads a variable; <paramref name="openX11"/>
    /// tries the X display and gives null when it opened, else why not.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<string?> openX11)
    {
        if (string.IsNullOrEmpty(environment("DISPLAY")))
        {
            // The window library is built for X11 only; under Wayland it needs XWayland's DISPLAY.
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set)"
                : "there is no X display (DISPLAY is not set; under Wayland the window needs XWayland)";
        }
        return openX11();
    }

    /// <summary>
    /// Closes the connection the check left open; call after the window has closed (the next check opens
    /// another).
    /// </summary>
    public static void Release() => s_held?.Release();

    private static DisplayConnectionHold? s_held;

    /// <summary>Opens a connection to the X display and keeps it (see <see cref="DisplayConnectionHold"/>); null when that worked, else why it did not.</summary>
    private static unsafe string? TryOpenX11()
    {
        if (s_held is null)
        {
            if (!NativeLibrary.TryLoad(X11Library, out nint lib)) return $"the X11 library ({X11Library}) is not installed";
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close))
                return $"the X11 library ({X11Library}) has no XOpenDisplay";
            // Null asks for DISPLAY, as the window library will.
            s_held = new DisplayConnectionHold(
                () => ((delegate* unmanaged<byte*, nint>)open)(null),
                display => ((delegate* unmanaged<nint, int>)close)(display));
        }
        return s_held.Acquire()
            ? null
            : $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened (no X server there, or it refuses us)";
    }
}
