using System.Globalization;
using Lorestone.Engine.Desktop.Rendering;
using Lorestone.Engine.Desktop.Text;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// Plays a scene headless and reports the pixels its draws cover, in screens (1280x720 = 1): the
/// mean per frame, the most in a frame, and the groups (target, texture, shader, blend) that cover
/// most, over the run and in its fullest frame. <c>--fill-report NAME [--frames N] [--csv FILE] [--by-color]</c>
/// (the CSV is each frame's fill). Tour scenes read LORESTONE_TOUR as in the game.
/// </summary>
public static class FillReport
{
    public static int Run(string[] args)
    {
        string scene = Args.Value(args, "--fill-report") ?? "90_Playground";
        int frames = Args.Int(args, "--frames", 600);
        int top = Args.Int(args, "--top", 25);
        var meter = new FillMeterDevice { ByColor = args.Contains("--by-color") };
        string profile = Directory.CreateTempSubdirectory("lorestone-bench-").FullName;
        int code;
        try
        {
            var options = new LaunchOptions { Scene = scene, Headless = true, ProfileDir = profile, Frames = frames };
            code = GameLauncher.Run(options, Path.Combine(profile, "lorestone.log"), rt =>
            {
                var rs = rt.Context.GetSystem<RenderSystem>()!;
                rs.DrawingEnabled = true;
                rs.Device = meter;
                rs.Rasterizer = new SkiaVectorRasterizer(RasterCacheFolder.Default(), rt.Log);
                if (rt.Context.GetSystem<TextSystem>() is { } text) text.Rasterizer = new SkiaGlyphRasterizer(rt.Log);
            });
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
        if (code != 0) return code;
        var f = meter.FramesInScreens;
        if (f.Count == 0) return 1;
        if (Args.Value(args, "--csv") is { } csv)
            File.WriteAllLines(csv, f.Select((s, i) => string.Create(CultureInfo.InvariantCulture, $"{i},{s:F3}")).Prepend("frame,screens"));
        var sorted = f.OrderBy(s => s).ToArray();
        const double screen = 1280.0 * 720.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: {f.Count} frames, fill per frame mean {f.Average():F2} screens, p50 {sorted[sorted.Length / 2]:F2}, p99 {sorted[(int)(sorted.Length * 0.99)]:F2}, most {sorted[^1]:F2} (frame {meter.WorstFrameIndex})"));
        Console.WriteLine("Over the run, screens per frame:");
        foreach (var (k, v) in meter.Totals.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {v / screen / f.Count,6:F3}  {k}"));
        Console.WriteLine($"The fullest frame ({meter.WorstFrameIndex}), screens:");
        foreach (var (k, v) in meter.WorstFrame.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {v / screen,6:F3}  {k}"));
        return 0;
    }
}
