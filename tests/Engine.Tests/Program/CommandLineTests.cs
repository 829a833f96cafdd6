namespace Lorestone.Engine.Tests.Program;

public sealed class CommandLineTests
{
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
    public void Bad_flags_give_a_one_line_reason(string line, string reason)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        Assert.True(CommandLine.TryParse(
            ["--scene", "12_Region-Cave", "--dev", "--fullscreen", "--size", "1600x900", "--profile", "/tmp/p", "--frames", "300", "--screenshot", "out.png", "--uncapped"],
            out var o, out _));
        Assert.Equal("12_Region-Cave", o.Scene);
        Assert.True(o.Development);
        Assert.True(o.Fullscreen);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.True(o.Uncapped);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames nope")]
    [InlineData("--headless --scene NoSuchScene")]
    [InlineData("--headless --scene 99")]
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
        Assert.DoesNotContain("   at ", err.ToString());
        Assert.StartsWith("Lorestone: ", err.ToString());
    }

    [Fact]
    public void A_headless_run_of_the_start_scene_succeeds()
    {
        var profile = Directory.CreateTempSubdirectory("lorestone-cli-").FullName;
        try
        {
            Assert.Equal(0, Lorestone.Program.Main(["--headless", "--frames", "30", "--profile", profile]));
            Assert.True(File.Exists(Path.Combine(profile, "logs", "lorestone.log")));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
