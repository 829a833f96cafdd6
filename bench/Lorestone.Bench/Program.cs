using BenchmarkDotNet.Running;

namespace Lorestone.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lorestone.Bench -- --filter '*Frame*'
    // Real window (needs a display): dotnet run -c Release --project bench/Lorestone.Bench -- --window-sprites
    public static int Main(string[] args)
    {
        if (args.Contains("--window-sprites")) return Rendering.WindowSpriteBenchmark.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
