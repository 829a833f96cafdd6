using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The ring of stones on the standard engine, headless: one frame of play with the character walking
/// back and forth on the approach with the companion following (after the walk-in), and the whole
/// scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class RitualRegionBenchmark
{
    private const string Scene = "15_Region-Ritual";
    private PlaygroundRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fade, the walk-in, then control; the walk stays between the start area and the first
        // stone, inside the approach's camera area, so no trigger starts a tween on the way.
        _run = new PlaygroundRun(Scene, boot: true, settleFrames: 60 * 6);
        _run.Place(6.8f, 0.01f);
        _run.Frames(60);
    }

    [Benchmark]
    public void WalkingFrame() => _run.PacedFrame(90, Vector2.UnitX);

    [Benchmark]
    public void LoadScene()
    {
        _run.Runtime.Scenes.LoadNow(Scene);
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
