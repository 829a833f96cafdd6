using BenchmarkDotNet.Running;

namespace Lorestone.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lorestone.Bench -- --filter '*Frame*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
