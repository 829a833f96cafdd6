using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// The README's benchmark table: every scene run several times in the window (engine) and as its raw
/// reference, turn about, each in a process of its own; medians of the runs, the engine/raw ratio
/// taken pair by pair. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Lorestone.Bench/bin/Release/net10.0/Lorestone.Bench.dll --scene-table --runs 3</c>
/// </summary>
public static class SceneTable
{
    public static readonly string[] Scenes =
    [
        "00_Start", "90_Playground", "91_GalleryWorld", "92_GallerySequences", "93_GalleryCompanion", "PlaygroundTour", "SceneFlow",
        "Rendering", "RenderingEffects", "RenderingLoading", "Physics", "Cameras", "Tween", "Skeleton", "SkeletonClimb", "Animation",
        "Audio", "Ui", "Localization",
    ];

    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 3);
        string[] plan = ["--frames", Args.Int(args, "--frames", 300).ToString(CultureInfo.InvariantCulture),
            "--warmup", Args.Int(args, "--warmup", 120).ToString(CultureInfo.InvariantCulture),
            "--reloads", Args.Int(args, "--reloads", 3).ToString(CultureInfo.InvariantCulture)];
        var only = Args.Value(args, "--scenes")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        string self = Environment.ProcessPath!;
        string dll = typeof(SceneTable).Assembly.Location;
        Console.WriteLine("| scene | frame p50 / p99 ms | raw p50 ms | engine / raw | bytes per steady frame | peak MB | warm load ms | launch to first frame ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var scene in only ?? Scenes)
        {
            var engine = new List<JsonElement>();
            var ratios = new List<double>();
            var raws = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var e = Child(self, dll, scene, plan, raw: false);
                var w = Child(self, dll, scene, plan, raw: true);
                if (e is { } ev) engine.Add(ev);
                if (w is { } wv)
                {
                    raws.Add(wv.GetProperty("frameP50").GetDouble());
                    if (e is { } ep) ratios.Add(ep.GetProperty("frameP50").GetDouble() / wv.GetProperty("frameP50").GetDouble());
                }
            }
            if (engine.Count == 0) { Console.WriteLine($"| {scene} | failed | | | | | | |"); continue; }
            string Med(string key, string format) => Median(engine.Select(x => x.GetProperty(key).GetDouble())).ToString(format, CultureInfo.InvariantCulture);
            double warm = Median(engine.SelectMany(x => x.GetProperty("loadMs").EnumerateArray().Select(v => v.GetDouble())));
            // A scene that reloads itself: its load frames are shown beside the steady figure, not in it.
            double loadFrames = Median(engine.Select(x => x.GetProperty("loadFrames").GetDouble()));
            string bytes = Med("bytesPerFrame", "F0") + (loadFrames > 0
                ? $" (+{loadFrames.ToString("F0", CultureInfo.InvariantCulture)} load frames of {(Median(engine.Select(x => x.GetProperty("bytesPerLoadFrame").GetDouble())) / 1024).ToString("F0", CultureInfo.InvariantCulture)} KB)"
                : "");
            Console.WriteLine($"| {scene} | {Med("frameP50", "F1")} / {Med("frameP99", "F1")} | {(raws.Count > 0 ? Median(raws).ToString("F1", CultureInfo.InvariantCulture) : "—")} | "
                + $"{(ratios.Count > 0 ? Median(ratios).ToString("F2", CultureInfo.InvariantCulture) + "x" : "—")} | {bytes} | {Med("peakMb", "F0")} | {warm.ToString("F0", CultureInfo.InvariantCulture)} | {Med("launchMs", "F0")} |");
        }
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

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
