using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Lorestone.Engine.Desktop.Physics;
using Lorestone.Engine.Desktop.Rendering;
using Lorestone.Engine.Desktop.Text;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// Runs one scene of the game as the player would (the real window, uncapped, or headless) in this
/// process and prints its figures as one JSON line: frame and CPU p50/p99, bytes allocated per steady
/// frame, launch to the first frame, the scene's first load, warm reload times and resident memory
/// after each reload.
/// Measuring starts after the warm-up frames and the scene's opening (<c>--opening include</c>
/// measures from the warm-up on) and ends early if the scene hands over to another.
/// <c>--post off</c> switches post-processing off, to see what it costs; <c>--dev</c> runs a
/// development build (the physics showcase shows its debug view only there).
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Lorestone.Bench/bin/Release/net10.0/Lorestone.Bench.dll --scene-run Ui</c>
/// </summary>
public static class SceneRunner
{
    public const string Marker = "SCENE-RUN ";

    // The raw reference of a scene: its frame, captured headless in the middle of what the engine
    // run measures, then drawn by plain raylib calls (see RawReplay).
    private static int RunRaw(string scene, bool development, int warmup, int frames, string? screenshot)
    {
        var capture = new FrameCaptureDevice();
        string profile = Directory.CreateTempSubdirectory("lorestone-bench-").FullName;
        string? shaders = null;
        RawCaptureSystem? picker = null;
        int code;
        try
        {
            // Room for the opening; once the frame is kept the rest of the run no longer draws.
            int bound = warmup + (int)(SceneOpening.LimitSeconds * 60) + frames / 2 + 2;
            var options = new LaunchOptions { Scene = scene, Development = development, Headless = true, ProfileDir = profile, Frames = bound };
            code = GameLauncher.Run(options, Path.Combine(profile, "lorestone.log"), rt =>
            {
                var rs = rt.Context.GetSystem<RenderSystem>()!;
                rs.DrawingEnabled = true;
                rs.Device = capture;
                rs.Rasterizer = new SkiaVectorRasterizer(RasterCacheFolder.Default(), rt.Log);
                shaders = Path.Combine(rs.ContentRoot, "shaders");
                if (rt.Context.GetSystem<TextSystem>() is { } text) text.Rasterizer = new SkiaGlyphRasterizer(rt.Log);
                // The window has a keyboard and a mouse: the scene's hints show their keys, as there.
                if (rt.Context.GetSystem<InputSystem>() is { } input)
                {
                    input.AddDevice(new ScriptedInputDevice(InputDeviceKind.Keyboard, "Keyboard"));
                    input.AddDevice(new ScriptedInputDevice(InputDeviceKind.Mouse, "Mouse"));
                }
                // The window's debug view draws after the frame with raylib's shape calls: kept too.
                var debugView = new PhysicsDebugView { Painter = new RecordingDebugPainter(capture) };
                debugView.Attach(rt);
                picker = new RawCaptureSystem(capture, warmup, frames / 2, debugView);
                rt.AddSystem(picker);
            });
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
        if (code != 0 || shaders is null) return code == 0 ? 1 : code;
        var (p50, p99, cpuP50) = RawReplay.Run(capture, shaders, 60, frames, screenshot);
        Console.WriteLine(Marker + JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["scene"] = scene,
            ["raw"] = true,
            ["frameP50"] = p50,
            ["frameP99"] = p99,
            ["cpuP50"] = cpuP50,
            ["capturedFrame"] = picker?.CapturedFrame,
            ["handedOverTo"] = picker?.HandedOverTo,
            ["commands"] = capture.LastFrame.Count,
            ["vertices"] = capture.LastFrame.Sum(c => c.Vertices.Length),
            ["offscreenTargets"] = capture.LastFrame.Count(c => c.Kind == CapturedCommandKind.BeginTarget && c.Handle != 0),
            ["debugShapes"] = capture.LastFrame.Count(c => c.Kind == CapturedCommandKind.Shape),
            ["postProcessed"] = capture.PostProcessed,
            ["textures"] = capture.Textures.Count,
            ["textureMb"] = capture.Textures.Values.Sum(t => (double)t.Width * t.Height * 4) / (1024 * 1024),
            ["largestTexture"] = capture.Textures.Values.Select(t => $"{t.Width}x{t.Height}").MaxBy(s => s.Split('x').Select(int.Parse).Aggregate(1, (a, b) => a * b)),
        }));
        return 0;
    }

    // The scene's first load in the process (before anything of it was compiled or cached in
    // memory), as the scene manager logged it.
    private static double? FirstLoadMs(string log, string scene)
    {
        if (!File.Exists(log)) return null;
        string prefix = $"Loaded scene '{scene}' (build index ";
        foreach (var line in File.ReadLines(log))
        {
            int at = line.IndexOf(prefix, StringComparison.Ordinal);
            if (at < 0) continue;
            int from = line.IndexOf(") in ", at, StringComparison.Ordinal) + 5, to = line.IndexOf(" ms", from, StringComparison.Ordinal);
            if (from >= 5 && to > from && double.TryParse(line.AsSpan(from, to - from), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return ms;
        }
        return null;
    }

    public static int Run(string[] args)
    {
        string scene = Args.Value(args, "--scene-run") ?? "90_Playground";
        bool development = args.Contains("--dev");
        if (args.Contains("--raw")) return RunRaw(scene, development, Args.Int(args, "--warmup", 120), Args.Int(args, "--frames", 300), Args.Value(args, "--screenshot"));
        bool headless = args.Contains("--headless");
        var plan = new SceneRunPlan(
            Warmup: Args.Int(args, "--warmup", 120),
            Frames: Args.Int(args, "--frames", 300),
            Reloads: headless ? 0 : Args.Int(args, "--reloads", 3, allowZero: true),
            SettleFrames: Args.Int(args, "--settle", 30),
            AfterOpening: Args.Value(args, "--opening") != "include");
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        var clock = new SceneClockSystem(plan) { Sampler = sampler };
        string profile = Directory.CreateTempSubdirectory("lorestone-bench-").FullName;
        int code;
        double? coldLoad = null;
        try
        {
            var options = new LaunchOptions
            {
                Scene = scene,
                Development = development,
                Headless = headless,
                Uncapped = true,
                ProfileDir = profile,
                Frames = headless ? plan.Warmup + (int)(SceneOpening.LimitSeconds * 60) + plan.Frames + 1 : 0,
            };
            bool postOff = Args.Value(args, "--post") == "off";
            code = GameLauncher.Run(options, Path.Combine(profile, "lorestone.log"), rt =>
            {
                rt.AddSystem(clock);
                if (postOff && rt.Context.GetSystem<RenderSystem>() is { } rs) rs.PostProcessingOverride = false;
            });
            coldLoad = FirstLoadMs(Path.Combine(profile, "lorestone.log"), scene);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
        if (code != 0) return code;

        // Nothing measured: the scene handed over during its warm-up.
        var r = clock.Result is { FramesMeasured: > 0 } measured ? measured : null;
        double launch = (clock.FirstFrameAtUtc - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        double loopSeconds = (clock.LastFrameEnd - clock.FirstFrameStart) / (double)Stopwatch.Frequency;
        var line = new Dictionary<string, object?>
        {
            ["scene"] = scene,
            ["headless"] = headless,
            ["launchMs"] = launch,
            ["realTimeFactor"] = clock.FramesRun / 60.0 / loopSeconds,
            ["steadyRealTimeFactor"] = r is null ? null : 1000.0 / 60.0 / r.Frame.P50,
            ["framesMeasured"] = clock.Result?.FramesMeasured ?? 0,
            ["firstMeasuredFrame"] = clock.Result?.FirstMeasuredFrame,
            ["handedOverTo"] = clock.HandedOverTo,
            ["frameP50"] = r?.Frame.P50,
            ["frameP99"] = r?.Frame.P99,
            ["cpuP50"] = r?.Cpu.P50,
            ["cpuP99"] = r?.Cpu.P99,
            ["bytesPerFrame"] = r?.BytesPerFrame,
            ["allocatingFrames"] = r?.AllocatingFrames,
            ["mostBytesInAFrame"] = r?.MostBytesInAFrame,
            ["loadFrames"] = r?.LoadFrames,
            ["bytesPerLoadFrame"] = r?.BytesPerLoadFrame,
            ["peakMb"] = SceneClockSystem.PeakResidentMegabytes(),
            ["coldLoadMs"] = coldLoad,
            ["loadMs"] = clock.Result?.LoadMs,
            ["residentAfterLoadMb"] = clock.Result?.ResidentAfterLoadMb,
            ["managedAfterLoadMb"] = clock.Result?.ManagedAfterLoadMb,
        };
        Console.WriteLine(Marker + JsonSerializer.Serialize(line));
        if (sampler is not null)
            foreach (var (type, n) in sampler.Samples()) Console.WriteLine($"  allocation samples {n,4}  {type}");
        return 0;
    }
}
