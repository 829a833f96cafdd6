/*
 * Checks where Logger sends each level: debug lines go to the file alone, info to standard output
 * and warnings to standard error. The test swaps the console writers for string writers, logs one
 * line per level, restores the console and then compares both captures and the file.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Core;

[Collection(ConsoleCapture.Collection)]
public sealed class LoggerTests
{
    [Fact]
    public void Debug_lines_reach_the_log_file_but_never_the_console()
    {
        string dir = Directory.CreateTempSubdirectory("lorestone-log-").FullName;
        string file = Path.Combine(dir, "lorestone.log");
        var output = new StringWriter();
        var errors = new StringWriter();
        // Console writers are shared by the whole process, so the old ones are kept and put back
        // in the finally block even if a write throws.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var log = new Logger { WriteToConsole = true };
        log.OpenFile(file);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            log.Write(LogLevel.Debug, "raylib", "debug line 7f3");
            log.Write(LogLevel.Info, "Game", "info line 7f3");
            log.Write(LogLevel.Warning, "Game", "warning line 7f3");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            // Closes the log file before it is read and its folder deleted.
            log.Dispose();
        }

        // Joins both captures, so a debug line on either stream fails the test.
        Assert.DoesNotContain("debug line 7f3", output + errors.ToString());
        Assert.Contains("[INFO ] Game: info line 7f3", output.ToString());
        Assert.Contains("[WARN ] Game: warning line 7f3", errors.ToString());
        string text = File.ReadAllText(file);
        Directory.Delete(dir, recursive: true);
        Assert.Contains("[DEBUG] raylib: debug line 7f3", text);
        Assert.Contains("[INFO ] Game: info line 7f3", text);
    }
}
