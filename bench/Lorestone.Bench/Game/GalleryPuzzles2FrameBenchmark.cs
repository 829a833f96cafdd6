using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Game.Puzzles;

namespace Lorestone.Bench.Game;

/// <summary>
/// One steady frame of the second puzzles gallery, headless, at a running puzzle: the companion-flight
/// puzzle waiting for a pick (its routine polling, the companion sitting in the wall slot, the sparks
/// and the switches breathing), or the gem chimes with their glyph halos pulsing and motes drifting.
/// </summary>
[MemoryDiagnoser]
public class GalleryPuzzles2FrameBenchmark
{
    private PlaygroundRun _run = null!;

    [Params("Flight", "Chimes")]
    public string Station = "Flight";

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("95_GalleryPuzzles2", boot: true);
        if (Station == "Flight")
        {
            _run.Place(75.5f, 0.05f);
            _run.Frames(90);
            var puzzle = Objects.FindFirst<CompFlyPuzzle>()!;
            puzzle.StartPuzzle();
            for (int i = 0; i < 600 && !puzzle.WaitingForPick; i++) _run.Frames(1);
            if (!puzzle.WaitingForPick) throw new InvalidOperationException("the companion never reached the first wall symbol");
        }
        else
        {
            _run.Place(39f, 0.05f);
            _run.Frames(90);
        }
        _run.Frames(120);
    }

    [Benchmark]
    public void Frame() => _run.Frames(1);

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
