using BenchmarkDotNet.Running;

namespace Lorestone.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lorestone.Bench -- --filter '*Frame*'
    // Real window (needs a display): dotnet run -c Release --project bench/Lorestone.Bench -- --window-sprites
    // One scene's frame, memory and load figures: ... -- --scene-run NAME [--headless] [--raw] [--dev] [--frames N] [--reloads N]
    // The README table (every scene, engine and raw reference, medians): ... -- --scene-table [--runs N] [--scenes game,Ui,...]
    // The pixels a scene's draws cover, by texture (what fills a software renderer's frame): ... -- --fill-report NAME [--frames N] [--csv FILE] [--by-color]
    // The mixer's CPU time per second of audio, per patch (holds up on a busy machine): ... -- --mixer-cpu [--rounds N]
    public static int Main(string[] args)
    {
        if (args.Contains("--window-sprites")) return Rendering.WindowSpriteBenchmark.Run(args);
        if (args.Contains("--scene-run")) return Scenes.SceneRunner.Run(args);
        if (args.Contains("--fill-report")) return Scenes.FillReport.Run(args);
        if (args.Contains("--scene-table")) return Scenes.SceneTable.Run(args);
        if (args.Contains("--mixer-cpu")) return Audio.MixerCpuProbe.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
