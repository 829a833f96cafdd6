using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The misty forest on the standard engine, headless: one frame of play with the character walking
/// under the tree of lights with the companion beside it (after the opening), and the whole scene
/// loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class FlorestRegionBenchmark
{
    private const string Scene = "14_Region-Florest";
    private PlaygroundRun _run = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The opening and its start timeline, then control.
        _run = new PlaygroundRun(Scene, boot: true, settleFrames: 60 * 11);
        _run.Place(2f, 0.01f);
        _run.Move(Vector2.UnitX);
        _run.Frames(120);
    }

    [Benchmark]
    public void WalkingFrame()
    {
        if (++_frame % 600 == 0) _run.Place(2f, 0.01f); // back under the tree before the pit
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
