using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Input;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the dusk village on the standard engine, headless, after the wake-up, while the
/// child runs back and forth along the street under the lantern strings: the follow camera, the
/// fireflies and motes, the lamps, the lift's puzzle idling further on.
/// </summary>
[MemoryDiagnoser]
public class CultureFrameBenchmark
{
    private PlaygroundRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("11_Region-Culture", boot: true);
        _run.Frames(60 * 6); // the opening, up to the wait for a key
        _run.Keys.PressAction(_run.Asset, "Jump");
        _run.Frames(3);
        _run.Keys.ReleaseAction(_run.Asset, "Jump");
        _run.Frames(60 * 6); // the child stands up and is handed over
        _run.Place(22f, 0.01f);
        _run.Frames(30);
        _run.Keys.PressAction(_run.Asset, "Run");
        _run.Move(Vector2.UnitX);
        _run.Frames(60);
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every four seconds, so the run stays on the flat street between the ledge and the ditch.
        _run.PacedFrame(240, Vector2.UnitX);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
