using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The mirror-world on the standard engine, headless: one frame of play with the character walking
/// away from the mirror glass while its image follows behind the glass (after the opening's column of
/// light), and the whole scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class RealmRegionBenchmark
{
    private const string Scene = "13_Region-Realm";
    private PlaygroundRun _run = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The opening (2 s placed, the fade, the start timeline), then control.
        _run = new PlaygroundRun(Scene, boot: true, settleFrames: 60 * 9);
        _run.Place(43.2f, 0.01f);
        _run.Move(-Vector2.UnitX);
        _run.Frames(120);
    }

    [Benchmark]
    public void WalkingFrame()
    {
        // Back beside the glass before the stone gate: the walk crosses the mirror's trigger each time.
        if (++_frame % 120 == 0) _run.Place(43.2f, 0.01f);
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
