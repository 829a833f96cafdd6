using System.Diagnostics;
using Lorestone.Engine.Desktop;

namespace Lorestone.Engine.Tests.Program;

public sealed class DisplayCheckTests
{
    public static TheoryData<string?, string?, string?, string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what opening X says, the problem expected (null: none)
        { null, null, null, "there is no display (DISPLAY is not set)" },
        { "", null, null, "there is no display (DISPLAY is not set)" },
        { null, "wayland-0", null, "under Wayland the window needs XWayland" },
        { ":0", null, null, null },
        { ":0", "wayland-0", null, null },
        { ":7", null, "the X display ':7' cannot be opened", "the X display ':7' cannot be opened" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_names_what_is_missing_before_a_window_is_tried(string? display, string? wayland, string? openResult, string? expected)
    {
        // Records whether the check went as far as trying to open X.
        bool opened = false;
        string? problem = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            () => { opened = true; return openResult; });

        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
        // A display that is set must be tried even when the attempt fails, as in the ':7' case;
        // null and the empty string both count as not set.
        Assert.Equal(!string.IsNullOrEmpty(display), opened); // no X connection is tried without DISPLAY
    }

    /// <summary>
    /// One case without the variable, and one naming a display number that no server is expected to
    /// hold.
    /// </summary>
    public static TheoryData<string?> MissingDisplays => new() { null, ":4242" };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public async Task Without_a_display_the_game_exits_with_one_line_instead_of_crashing(string? display)
    {
        if (!OperatingSystem.IsLinux()) return; // the X11 check is Linux's; the other systems always have a desktop
        var profile = Directory.CreateTempSubdirectory("lorestone-nodisplay-").FullName;
        try
        {
            // The dotnet command line sets DOTNET_HOST_PATH for its children, so the game runs on
            // the same host as the tests; otherwise dotnet is looked up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lorestone.dll"));
            foreach (string a in new[] { "--frames", "2", "--profile", profile }) start.ArgumentList.Add(a);
            // Removed in both cases, so a developer's Wayland session cannot change the message.
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;

            using var game = Process.Start(start)!;
            // Reading of standard output starts before standard error is awaited. If one pipe were
            // left unread, the child could fill it and block, and neither side would finish.
            var stdout = game.StandardOutput.ReadToEndAsync();
            string stderr = await game.StandardError.ReadToEndAsync();
            // A game that has closed its error output but not exited within 60 seconds cancels the
            // wait and fails the test.
            await game.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);

            Assert.Equal(1, game.ExitCode);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Lorestone: cannot open the game window: ", line);
            Assert.Contains(display is null ? "DISPLAY is not set" : "':4242' cannot be opened", line);
            Assert.Contains("--headless runs without a window", line);
            Assert.Equal("", await stdout);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
