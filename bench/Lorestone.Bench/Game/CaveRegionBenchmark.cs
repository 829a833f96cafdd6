using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The glowing caves on the standard engine, headless: one frame of play with the character walking
/// through the crystal hall (after the elevator's arrival), and the whole scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class CaveRegionBenchmark
{
    private const string Scene = "12_Region-Cave";
    private PlaygroundRun _run = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The ride down and the second in the cabin, then control.
        _run = new PlaygroundRun(Scene, boot: true, settleFrames: 60 * 9);
        _run.Place(2f, 0.01f);
        _run.Move(Vector2.UnitX);
        _run.Frames(120);
    }

    [Benchmark]
    public void WalkingFrame()
    {
        if (++_frame % 600 == 0) _run.Place(2f, 0.01f); // back to the hall's start before the chasm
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
