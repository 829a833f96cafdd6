/*
 * Checks that messages from native libraries end up in the engine's log. A test starts
 * NativeLogRouter with a fresh Logger, makes a library report something, stops the router and then
 * searches the entries. Stop sits in a finally block so that a failed test does not leave the
 * router attached to its logger.
 */
using System.Runtime.InteropServices;
using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop;
using Raylib_cs;

namespace Lorestone.Engine.Tests.Program;

public sealed class NativeLogRouterTests
{
    [Fact]
    public void Raylib_lines_go_to_the_log_at_debug_level()
    {
        var log = new Logger { WriteToConsole = false };
        NativeLogRouter.Start(log);
        try
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: probe line from the test");
        }
        finally
        {
            NativeLogRouter.Stop();
        }
        // Looked up by its text, since raylib may have logged other lines meanwhile.
        var line = Assert.Single(log.Entries, e => e.Message.Contains("probe line from the test"));
        // The line was sent as a warning and still arrives as debug.
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.Equal("raylib", line.Source);
    }

    /// <summary>
    /// Bound directly to ALSA so that the test can provoke an error in the library itself.
    /// </summary>
    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_open(out nint pcm, string name, int stream, int mode);

    [Fact]
    public void Alsa_errors_go_to_the_log_instead_of_being_printed()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) return; // no ALSA, nothing prints
        var log = new Logger { WriteToConsole = false };
        NativeLogRouter.Start(log);
        try
        {
            // Opening a device that cannot exist makes ALSA report through its error handler, sound card or not.
            Assert.NotEqual(0, snd_pcm_open(out _, "lorestone_no_such_device", 0, 0));
        }
        finally
        {
            NativeLogRouter.Stop();
        }
        Assert.Contains(log.Entries, e => e.Source == "ALSA" && e.Level == LogLevel.Debug && e.Message.Contains("snd_pcm_open"));
    }
}
