using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// The README's benchmark table: every scene run several times in the window (engine) and as its raw
/// reference, turn about, each in a process of its own; medians of the runs, the engine/raw ratio
/// taken pair by pair. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Lorestone.Bench/bin/Release/net10.0/Lorestone.Bench.dll --scene-table --runs 3</c>
/// <c>--scenes</c> takes a comma list of scene names and group names (game, galleries, showcases, all);
/// <c>--precompiled</c> runs every scene with the game's precompiled libraries, as a player's launch.
/// </summary>
public static class SceneTable
{
    /// <summary>The game's scenes, in build order.</summary>
    public static readonly string[] Game =
        ["00_Start", "01_Intro", "11_Region-Culture", "12_Region-Cave", "13_Region-Realm", "14_Region-Florest", "15_Region-Ritual", "20_OutroCredits"];

    /// <summary>The playground and the galleries.</summary>
    public static readonly string[] Galleries =
    [
        "90_Playground", "91_GalleryWorld", "92_GallerySequences", "93_GalleryCompanion", "94_GalleryPuzzles1", "95_GalleryPuzzles2",
        "96_GalleryLore", "97_GalleryEffects",
    ];

    /// <summary>The engine's showcase scenes.</summary>
    public static readonly string[] Showcases =
    [
        "PlaygroundTour", "SceneFlow", "Rendering", "RenderingEffects", "RenderingLoading", "Physics", "Cameras", "Tween", "Skeleton",
        "SkeletonClimb", "Animation", "Audio", "Ui", "Localization",
    ];

    public static readonly string[] Scenes = [.. Game, .. Galleries, .. Showcases];

    private static readonly Dictionary<string, string[]> Groups = new(StringComparer.OrdinalIgnoreCase)
    {
        ["game"] = Game,
        ["galleries"] = Galleries,
        ["showcases"] = Showcases,
        ["all"] = Scenes,
    };

    // The physics showcase is its debug view, which only a development build draws.
    private static readonly Dictionary<string, string[]> RowOptions = new() { ["Physics"] = ["--dev"] };

    /// <summary>
    /// The rows a <c>--scenes</c> value asks for, in its order, each once: scene names and group
    /// names, comma-separated; every scene when null. Null (and why in <paramref name="error"/>) for
    /// a value that names nothing.
    /// </summary>
    public static string[]? Select(string? list, out string? error)
    {
        error = null;
        if (list is null) return Scenes;
        var rows = new List<string>();
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var names = Groups.TryGetValue(raw, out var group) ? group : [raw];
            foreach (var n in names)
                if (!rows.Contains(n)) rows.Add(n);
        }
        if (rows.Count > 0) return rows.ToArray();
        error = $"--scenes '{list}' names no scene (scene names or {string.Join(", ", Groups.Keys)}, comma-separated)";
        return null;
    }

    public static int Run(string[] args)
    {
        var only = Select(Args.Value(args, "--scenes"), out string? error);
        if (only is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        int runs = Args.Int(args, "--runs", 3);
        string[] plan = ["--frames", Args.Int(args, "--frames", 300).ToString(CultureInfo.InvariantCulture),
            "--warmup", Args.Int(args, "--warmup", 120).ToString(CultureInfo.InvariantCulture),
            "--reloads", Args.Int(args, "--reloads", 3, allowZero: true).ToString(CultureInfo.InvariantCulture)];
        string self = Environment.ProcessPath!;
        string dll = typeof(SceneTable).Assembly.Location;
        bool wantPrecompiled = args.Contains("--precompiled");
        using var precompiled = wantPrecompiled ? PrecompiledFolder.Make(Path.GetDirectoryName(dll)!, out error) : null;
        if (wantPrecompiled && precompiled is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (precompiled is not null)
        {
            dll = Path.Combine(precompiled.Path, "Lorestone.Bench.dll");
            if (self.EndsWith("Lorestone.Bench", StringComparison.Ordinal)) self = "dotnet";
        }
        var started = Stopwatch.StartNew();
        Console.WriteLine("| scene | frame p50 / p99 ms | raw p50 ms | engine / raw | bytes per steady frame | peak MB | warm load ms | first load ms | launch to first frame ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var scene in only)
        {
            string[] rowPlan = [.. plan, .. RowOptions.GetValueOrDefault(scene) ?? []];
            var engine = new List<JsonElement>();
            var ratios = new List<double>();
            var raws = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var e = Child(self, dll, scene, rowPlan, raw: false);
                var w = Child(self, dll, scene, rowPlan, raw: true);
                if (e is { } ev && ev.GetProperty("frameP50").ValueKind == JsonValueKind.Number) engine.Add(ev);
                if (w is { } wv)
                {
                    raws.Add(wv.GetProperty("frameP50").GetDouble());
                    if (e is { } ep && ep.GetProperty("frameP50").ValueKind == JsonValueKind.Number)
                        ratios.Add(ep.GetProperty("frameP50").GetDouble() / wv.GetProperty("frameP50").GetDouble());
                }
            }
            if (engine.Count == 0) { Console.WriteLine($"| {scene} | failed | | | | | | | |"); continue; }
            string Med(string key, string format) => Median(engine.Select(x => x.GetProperty(key).GetDouble())).ToString(format, CultureInfo.InvariantCulture);
            double warm = Median(engine.SelectMany(x => x.GetProperty("loadMs").EnumerateArray().Select(v => v.GetDouble())));
            double first = Median(engine.Where(x => x.GetProperty("coldLoadMs").ValueKind == JsonValueKind.Number).Select(x => x.GetProperty("coldLoadMs").GetDouble()));
            // A scene that reloads itself: its load frames are shown beside the steady figure, not in it.
            double loadFrames = Median(engine.Select(x => x.GetProperty("loadFrames").GetDouble()));
            string bytes = Med("bytesPerFrame", "F0") + (loadFrames > 0
                ? $" (+{loadFrames.ToString("F0", CultureInfo.InvariantCulture)} load frames of {(Median(engine.Select(x => x.GetProperty("bytesPerLoadFrame").GetDouble())) / 1024).ToString("F0", CultureInfo.InvariantCulture)} KB)"
                : "");
            // A scene that handed over to the next before the measured frames were in: how many its figures cover.
            double measured = Median(engine.Select(x => x.GetProperty("framesMeasured").GetDouble()));
            double asked = Args.Int(args, "--frames", 300);
            string frames = $"{Med("frameP50", "F1")} / {Med("frameP99", "F1")}" + (measured < asked ? $" ({measured.ToString("F0", CultureInfo.InvariantCulture)} frames)" : "");
            Console.WriteLine($"| {scene} | {frames} | {(raws.Count > 0 ? Median(raws).ToString("F1", CultureInfo.InvariantCulture) : "—")} | "
                + $"{(ratios.Count > 0 ? Median(ratios).ToString("F2", CultureInfo.InvariantCulture) + "x" : "—")} | {bytes} | {Med("peakMb", "F0")} | {Ms(warm)} | {Ms(first)} | {Med("launchMs", "F0")} |");
        }
        Console.WriteLine();
        Console.WriteLine($"{only.Length} rows, {runs} runs each, in {started.Elapsed.TotalMinutes.ToString("F1", CultureInfo.InvariantCulture)} minutes; "
            + (precompiled is not null ? "the game's precompiled libraries." : "the bench's own libraries (plain IL: launch and load include compiling them)."));
        return 0;
    }

    private static JsonElement? Child(string exe, string dll, string scene, string[] plan, bool raw)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!exe.EndsWith("Lorestone.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--scene-run");
        psi.ArgumentList.Add(scene);
        foreach (var a in plan) psi.ArgumentList.Add(a);
        if (raw) psi.ArgumentList.Add("--raw");
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? result = null;
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(SceneRunner.Marker, StringComparison.Ordinal)) result = line[SceneRunner.Marker.Length..];
        p.WaitForExit();
        return result is null ? null : JsonDocument.Parse(result).RootElement.Clone();
    }

    private static string Ms(double v) => double.IsNaN(v) ? "—" : v.ToString("F0", CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
