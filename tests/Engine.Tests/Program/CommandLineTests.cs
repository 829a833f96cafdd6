/*
 * Checks the command line at two depths: CommandLine.TryParse on its own, and Program.Main run
 * inside the test process. The parser tests look at the options read or at the reason given for a
 * refusal. The program tests look at the exit code, the error output and the files a run leaves
 * behind. Those runs get a temporary profile folder, which is deleted in a finally block even when
 * an assertion fails. Where the error output matters, Console.Error is swapped for a writer and
 * put back in the same way.
 */
namespace Lorestone.Engine.Tests.Program;

/// <summary>
/// Console.Error is shared by the whole process. xUnit does not run the tests of one collection in
/// parallel with each other, so tests in this collection cannot replace it under one another.
/// </summary>
[Collection(Lorestone.Engine.Tests.Core.ConsoleCapture.Collection)]
public sealed class CommandLineTests
{
    /// <summary>
    /// The second value is a fragment the reason must contain, not the full text. Cases such as
    /// "--frame-times --dev" check that a flag following an option is not swallowed as its value,
    /// and the paired flags are tried in both orders and with another flag between them.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--frames 0", "--frames needs a positive whole number, not '0'")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--frames ten", "--frames needs a positive whole number, not 'ten'")]
    [InlineData("--size 100x100", "--size '100x100' is not a window size")]
    [InlineData("--size wide", "--size 'wide' is not a window size")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--profile", "--profile needs a folder")]
    [InlineData("--screenshot shot.jpg", "must name a .png file")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--frame-step", "--frame-step needs seconds above 0")]
    [InlineData("--frame-step 0", "--frame-step needs seconds above 0 and at most 0.25, not '0'")]
    [InlineData("--frame-step 1", "not '1'")]
    [InlineData("--frame-step fast", "not 'fast'")]
    [InlineData("--frame-times", "--frame-times needs a file path")]
    [InlineData("--frame-times --dev", "--frame-times needs a file path")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--fullscreen --dev --windowed", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--overview", "--overview needs a file path")]
    [InlineData("--overview strip.jpg", "must name a .png file")]
    [InlineData("--headless --overview strip.png", "--overview needs a window of its own")]
    [InlineData("--record", "--record needs a file path")]
    [InlineData("--replay --headless", "--replay needs a file path")]
    [InlineData("--record a.rec --replay b.rec", "--record and --replay cannot be used together")]
    [InlineData("--replay b.rec --scene 90_Playground", "--replay takes the scene")]
    [InlineData("--dev --replay b.rec", "--replay takes the scene")]
    public void Bad_flags_give_a_one_line_reason(string line, string reason)
    {
        // The line is split at single spaces, so a value in these cases cannot itself contain a
        // space.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        // Flags with and without values are mixed, so a flag that consumed one argument too many
        // or too few would shift the ones after it and break the checks below.
        Assert.True(CommandLine.TryParse(
            ["--scene", "12_Region-Cave", "--dev", "--fullscreen", "--size", "1600x900", "--profile", "/tmp/p", "--frames", "300", "--screenshot", "out.png", "--uncapped", "--frame-times", "times.csv", "--frame-step", "0.02"],
            out var o, out _));
        Assert.Equal("12_Region-Cave", o.Scene);
        Assert.True(o.Development);
        Assert.True(o.Fullscreen);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.True(o.Uncapped);
        Assert.Equal("times.csv", o.FrameTimesPath);
        Assert.Equal(0.02f, o.FrameStep);
    }

    /// <summary>
    /// The cases fail at two stages: some lines are refused by the parser, while the ones naming a
    /// scene are well formed and fail only because no such scene exists. Both must end in the same
    /// exit code.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames nope")]
    [InlineData("--headless --scene NoSuchScene")]
    [InlineData("--headless --scene 99")]
    [InlineData("--windowed --fullscreen")]
    public void The_program_exits_with_code_2_on_bad_input_without_a_stack_trace(string line)
    {
        var profile = Directory.CreateTempSubdirectory("lorestone-cli-").FullName;
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        try
        {
            int code = Lorestone.Program.Main([.. line.Split(' '), "--profile", profile]);
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(oldErr);
            Directory.Delete(profile, recursive: true);
        }
        // .NET starts each frame of a stack trace with this indented "at", so its absence shows
        // that no exception text was printed.
        Assert.DoesNotContain("   at ", err.ToString());
        Assert.StartsWith("Lorestone: ", err.ToString());
    }

    [Fact]
    public void A_headless_run_of_the_start_scene_succeeds()
    {
        var profile = Directory.CreateTempSubdirectory("lorestone-cli-").FullName;
        try
        {
            // The frame limit is what makes the run end by itself.
            Assert.Equal(0, Lorestone.Program.Main(["--headless", "--frames", "30", "--profile", profile]));
            Assert.True(File.Exists(Path.Combine(profile, "logs", "lorestone.log")));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_writes_one_frame_time_line_per_frame_and_logs_its_scene_load()
    {
        var profile = Directory.CreateTempSubdirectory("lorestone-cli-").FullName;
        try
        {
            // The test does not create the "out" folder, so the program has to make it before
            // writing the file.
            string csv = Path.Combine(profile, "out", "times.csv");
            Assert.Equal(0, Lorestone.Program.Main(["--headless", "--frames", "12", "--profile", profile, "--frame-times", csv]));

            var lines = File.ReadAllLines(csv);
            Assert.Equal("frame,update_ms,draw_ms,wall_ms", lines[0]);
            // One heading and twelve frames.
            Assert.Equal(13, lines.Length);
            for (int i = 1; i < lines.Length; i++)
            {
                var fields = lines[i].Split(',');
                Assert.Equal(4, fields.Length);
                Assert.Equal(i - 1, int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture));
                // Without the frame number the order is update, draw, wall, at indexes 0, 1 and 2.
                var ms = fields[1..].Select(f => double.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                Assert.All(ms, m => Assert.True(m >= 0));
                // The wall time covers at least the update and the draw. The slack of 0.002 ms
                // absorbs rounding in the written numbers: update 1.000 and draw 2.000 still pass
                // with a wall time of 2.999.
                Assert.True(ms[2] >= ms[0] + ms[1] - 0.002, $"wall time {ms[2]} is shorter than update {ms[0]} + draw {ms[1]} on line {i}");
            }
            string log = File.ReadAllText(Path.Combine(profile, "logs", "lorestone.log"));
            // With no --scene given, the scene at build index 0 is loaded. The pattern leaves the
            // scene's name open, accepts a padded level name and wants exactly one decimal in the
            // load time.
            Assert.Matches(@"\[INFO ?\] SceneManager: Loaded scene '[^']+' \(build index 0\) in \d+\.\d ms", log);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    [Fact]
    public void A_frame_time_file_that_cannot_be_written_stops_the_program_with_code_2()
    {
        var profile = Directory.CreateTempSubdirectory("lorestone-cli-").FullName;
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        try
        {
            // A folder stands where the file should go.
            Directory.CreateDirectory(Path.Combine(profile, "taken.csv"));
            // The run has to turn the failed write into an exit code and a message; an exception
            // escaping Main would fail the test at this call.
            Assert.Equal(2, Lorestone.Program.Main(["--headless", "--frames", "3", "--profile", profile, "--frame-times", Path.Combine(profile, "taken.csv")]));
            Assert.StartsWith("Lorestone: cannot write the frame times", err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Directory.Delete(profile, recursive: true);
        }
    }
}
