using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench.Rendering;

/// <summary>
/// One whole frame of 5,000 moving sprites through the engine (behaviours move them, the render
/// system culls, sorts and projects them) against a device that only counts, so the time is the
/// engine's own. The window benchmark (<c>--window-sprites</c>) measures the same scene on the GPU.
/// </summary>
[MemoryDiagnoser]
public class SpriteFrameBenchmark
{
    private EngineRuntime _runtime = null!;
    private CountingGraphicsDevice _device = null!;

    [Params(5000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions { LogToConsole = false });
        _device = new CountingGraphicsDevice();
        var rs = _runtime.AddSystem(new RenderSystem(_device));
        SpriteScene.Build(Sprites, rs.SoftDot);
        for (int i = 0; i < 10; i++) _runtime.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
