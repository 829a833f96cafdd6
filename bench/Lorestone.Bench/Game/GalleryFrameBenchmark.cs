using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the world gallery on the standard engine, headless, while the character walks back
/// and forth by the mirror pool: the mirror image following it, the one-way stones and platform
/// deciding every frame, the bush, lanterns, sync places, symbols and switches idling around it.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBenchmark
{
    private PlaygroundRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("91_GalleryWorld", boot: true);
        _run.Place(47.6f, 0.01f);
        _run.Frames(60);
        _run.Move(Vector2.UnitX);
        _run.Frames(180); // into the pool: the mirror image walks
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every three seconds, so the walk stays by the pool and the image turns with it.
        _run.PacedFrame(180, Vector2.UnitX);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
