using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the character playground on the standard engine, headless, while the character
/// walks back and forth under scripted input (input routing, movement, collision rays, animation,
/// footstep sounds and dust, shadow, camera). Measured after the rig's start-up measurements.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmark
{
    private PlaygroundRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun();
        _run.Move(Vector2.UnitX);
        _run.Frames(120); // walking, footsteps playing
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every two seconds, so walking, stopping and turning all take part.
        _run.PacedFrame(120, Vector2.UnitX);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
