using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the companion gallery on the standard engine, headless, while the character walks
/// back and forth past the lantern perch: the companion flies to the perch and home again with its
/// trail and distortion camera, the home follows and bobs.
/// </summary>
[MemoryDiagnoser]
public class GalleryCompanionFrameBenchmark
{
    private PlaygroundRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("93_GalleryCompanion", boot: true);
        _run.Place(4f, 0.8f);
        _run.Frames(60);
        _run.Move(Vector2.UnitX);
        _run.Frames(120);
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every four seconds: toward the perch and away from it again.
        _run.PacedFrame(240, Vector2.UnitX);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
