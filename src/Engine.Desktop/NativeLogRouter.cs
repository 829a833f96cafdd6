using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Lorestone.Engine.Core;
using Raylib_cs;

namespace Lorestone.Engine.Desktop;

/// <summary>
/// Sends what the native libraries print (raylib's trace log, the ALSA sound library's error lines)
/// into the game's log file at debug level, so the console carries only the game's own lines: a
/// machine without a sound card would otherwise see some forty lines of driver errors first.
/// Lines that arrive on a native thread wait in a queue until the main thread writes them.
/// </summary>
public static unsafe class NativeLogRouter
{
    private const int LineBufferBytes = 1024;
    private static readonly ConcurrentQueue<(LogLevel Level, string Source, string Text)> s_pending = new();
    private static Logger? s_log;
    private static int s_mainThread;
    private static bool s_alsaHooked;
    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> s_vsnprintf;
    private static Action<string>? s_windowFailed;

    // raylib goes on after this line into OpenGL with nothing loaded, and the process dies there.
    private const string WindowLibraryFailedLine = "GLFW: Failed to initialize GLFW";

    /// <summary>
    /// Starts routing into a log; call on the main thread before the window and the sound device open.
    /// <paramref name="windowFailed"/> hears the window library's line saying it could not start: the
    /// process dies on raylib's next step, so that is the last moment to end it with a message.
    /// </summary>
    public static void Start(Logger log, Action<string>? windowFailed = null)
    {
        s_log = log;
        s_windowFailed = windowFailed;
        s_mainThread = Environment.CurrentManagedThreadId;
        s_vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        if (!s_alsaHooked) s_alsaHooked = HookAlsa();
    }

    /// <summary>Writes the lines that native threads left; call on the main thread (once a frame).</summary>
    public static void Flush()
    {
        if (s_pending.IsEmpty || s_log is not { } log) return;
        while (s_pending.TryDequeue(out var line)) log.Write(line.Level, line.Source, line.Text);
    }

    /// <summary>Writes what is left and stops writing into the log (native lines are dropped from then on).</summary>
    public static void Stop()
    {
        Flush();
        s_log = null;
        s_windowFailed = null;
    }

    private static void Route(LogLevel level, string source, string text)
    {
        if (s_log is not { } log) return;
        if (Environment.CurrentManagedThreadId != s_mainThread)
        {
            s_pending.Enqueue((level, source, text));
            return;
        }
        Flush();
        log.Write(level, source, text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            // Fatal lines come just before raylib ends the process: those must reach the player.
            var ours = level >= (int)TraceLogLevel.Fatal ? LogLevel.Error : LogLevel.Debug;
            string text = Format(format, args);
            Route(ours, "raylib", text);
            if (text.StartsWith(WindowLibraryFailedLine, StringComparison.Ordinal)) s_windowFailed?.Invoke(text);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (s_vsnprintf is not null && args is not null)
        {
            byte* buffer = stackalloc byte[LineBufferBytes];
            int n = s_vsnprintf(buffer, LineBufferBytes, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, LineBufferBytes - 1));
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string libc = OperatingSystem.IsWindows() ? "msvcrt.dll" : OperatingSystem.IsMacOS() ? "libSystem.dylib" : "libc.so.6";
        return NativeLibrary.TryLoad(libc, out nint lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out nint f)
            ? (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)f
            : null;
    }

    /// <summary>ALSA prints its errors itself unless given a handler; the sound backend opens the same library, so ours is the one it uses.</summary>
    private static bool HookAlsa()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set)) return false;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaLine);
        return true;
    }

    // ALSA's handler is variadic; the fixed arguments come first in the usual places, so the format is read and its arguments left.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string text = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)}";
            Route(LogLevel.Debug, "ALSA", error != 0 ? $"{text} (error {error})" : text);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }
}
