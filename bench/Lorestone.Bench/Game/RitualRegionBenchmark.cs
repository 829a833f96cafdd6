using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The ring of stones on the standard engine, headless: one frame of play with the character walking
/// the approach with the companion following (after the walk-in), and the whole scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class RitualRegionBenchmark
{
    private const string Scene = "15_Region-Ritual";
    private PlaygroundRun _run = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The fade, the walk-in, then control.
        _run = new PlaygroundRun(Scene, boot: true, settleFrames: 60 * 6);
        _run.Place(0f, 0.01f);
        _run.Move(Vector2.UnitX);
        _run.Frames(120);
    }

    [Benchmark]
    public void WalkingFrame()
    {
        if (++_frame % 600 == 0) _run.Place(0f, 0.01f); // back to the approach's start before the ditch
        _run.Frames(1);
    }

    [Benchmark]
    public void LoadScene()
    {
        _run.Runtime.Scenes.LoadNow(Scene);
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
