using BenchmarkDotNet.Running;

namespace Lorestone.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lorestone.Bench -- --filter '*Frame*'
    // Real window (needs a display): dotnet run -c Release --project bench/Lorestone.Bench -- --window-sprites
    // One scene's frame, memory and load figures: ... -- --scene-run NAME [--headless] [--frames N] [--reloads N]
    public static int Main(string[] args)
    {
        if (args.Contains("--window-sprites")) return Rendering.WindowSpriteBenchmark.Run(args);
        if (args.Contains("--scene-run")) return Scenes.SceneRunner.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
