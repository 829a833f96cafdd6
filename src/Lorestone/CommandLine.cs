/*
 * Turns the argument list into a LaunchOptions record in one pass, then checks the combinations
 * that cannot work together. Each case of the switch in TryParse handles one flag and replaces the
 * record with a changed copy; flags that need a value fetch it through the local function Value,
 * which moves the loop index on. Parsing stops at the first problem with false and a reason in the
 * error text. Only syntax and ranges are judged here: whether a scene or a file exists shows
 * later, in GameLauncher.
 */
using System.Globalization;

namespace Lorestone;

/// <summary>Parses the program's flags. Errors come back as one-line reasons, never exceptions.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand beside the switch in TryParse: a flag added there appears in the help only
    /// when it gets a line here too.
    /// </summary>
    public const string Usage =
        """
        Usage: Lorestone [options]
          --scene NAME|INDEX   start in a scene (by name or build index)
          --dev                development build (debug views, short start-ups)
          --windowed           start in a window
          --fullscreen         start in fullscreen
          --size WxH           window size, e.g. 1600x900
          --profile DIR        keep preferences and logs in DIR
          --frames N           quit after N frames
          --screenshot PATH    save the last frame drawn to a PNG file
          --frame-times FILE   write each frame's update, draw and wall milliseconds to a CSV file
          --headless           run without a window
          --uncapped           no frame cap and no vsync (for measuring)
          --frame-step SECONDS every frame advances the game by exactly this (reproducible runs and screenshots)
          --record FILE        write every input and frame time of the run to FILE (for bug reports)
          --replay FILE        play a recorded run back (headless or in the window) and check it ends as recorded
          --overview PATH      save one wide PNG of the scene's whole playable extent (checkpoints, puzzles and lorestones labelled) and exit
          --check-content      check every file in content/ and exit (2 when there are errors)
          --help               show this help
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Both out values are set before the loop because every return path needs them. After a
        // failure the options still hold the flags read before the bad one, so callers should look
        // at them only when the result is true.
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // A following argument that starts with two dashes counts as the next flag, not as
                // a value, so "--scene --dev" reports a missing scene name. A single dash passes:
                // "--frames -5" hands "-5" to the number check, which can then quote it in its
                // message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Advancing the captured loop index consumes the value; without that the loop
                // would meet it again as an unknown option.
                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after the help flag, so "--help --bogus" still fails on the
                    // second argument.
                    options = options with { ShowHelp = true };
                    break;
                case "--dev":
                    options = options with { Development = true };
                    break;
                case "--windowed" or "--fullscreen":
                {
                    bool fullscreen = a == "--fullscreen";
                    // Fullscreen has three states, and null means that neither flag was given.
                    // After "--windowed" it is false; a later "--fullscreen" compares false with
                    // !true and reports the conflict. Null equals neither value, and repeating the
                    // same flag passes.
                    if (options.Fullscreen == !fullscreen) { error = "--windowed and --fullscreen cannot be used together"; return false; }
                    options = options with { Fullscreen = fullscreen };
                    break;
                }
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--check-content":
                    options = options with { CheckContent = true };
                    break;
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--scene needs a scene name or build index"; return false; }
                    // Kept as text even when it is a number; GameLauncher.ResolveScene decides
                    // between a build index and a name.
                    options = options with { Scene = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (v is null) { error = "--size needs a value like 1280x720"; return false; }
                    // "1600x900" gives exactly two parts. "1600" gives one and "1x2x3" three, and
                    // both are refused; "1600x" gives an empty second part, which fails as a
                    // number. NumberStyles.None admits digits only, so signs and spaces are
                    // refused as well.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 320 || h < 180 || w > 16384 || h > 16384)
                    {
                        error = $"--size '{v}' is not a window size like 1280x720 (at least 320x180)";
                        return false;
                    }
                    options = options with { Width = w, Height = h };
                    break;
                }
                case "--profile":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--profile needs a folder"; return false; }
                    options = options with { ProfileDir = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // A missing value arrives as null, which TryParse turns down, so one test
                    // covers missing, malformed, overflowing and zero input; only the message
                    // tells a missing value apart. Refusing 0 lets the rest of the program read
                    // Frames > 0 as "a count was given".
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number{(v is null ? "" : $", not '{v}'")}";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file path"; return false; }
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot '{v}' must name a .png file"; return false; }
                    options = options with { ScreenshotPath = v };
                    break;
                }
                case "--frame-step":
                {
                    var v = Value();
                    // The invariant culture makes the point the decimal sign on every machine, so
                    // "0.02" reads the same everywhere. Signs and exponents are not admitted, and
                    // a step of 0.3 is over the limit.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float step) || step <= 0f || step > 0.25f)
                    {
                        error = $"--frame-step needs seconds above 0 and at most 0.25{(v is null ? "" : $", not '{v}'")}";
                        return false;
                    }
                    options = options with { FrameStep = step };
                    break;
                }
                case "--frame-times":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--frame-times needs a file path"; return false; }
                    options = options with { FrameTimesPath = v };
                    break;
                }
                case "--overview":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--overview needs a file path"; return false; }
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--overview '{v}' must name a .png file"; return false; }
                    options = options with { OverviewPath = v };
                    break;
                }
                case "--record" or "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = $"{a} needs a file path"; return false; }
                    // The two flags share their value check, and the argument itself picks the
                    // property to fill.
                    options = a == "--record" ? options with { RecordPath = v } : options with { ReplayPath = v };
                    break;
                }
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        // The combinations are checked after the loop, when every flag is known, so the order on
        // the command line does not matter.
        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            error = "--record and --replay cannot be used together";
            return false;
        }
        // A recording brings its own values for these, so giving them as well is refused instead
        // of silently ignored. GameLauncher relies on this when it overwrites Scene with the
        // recorded one.
        if (options.ReplayPath is not null && (options.Scene is not null || options.Development || options.Frames > 0 || options.FrameStep > 0f))
        {
            error = "--replay takes the scene, the build kind and the frames from the recording; leave out --scene, --dev, --frames and --frame-step";
            return false;
        }
        if (options.OverviewPath is not null && (options.Headless || options.RecordPath is not null || options.ReplayPath is not null))
        {
            error = "--overview needs a window of its own; it cannot be used with --headless, --record or --replay";
            return false;
        }
        // A headless run has drawing switched off, so there would be no picture to save.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return false;
        }
        return true;
    }
}
