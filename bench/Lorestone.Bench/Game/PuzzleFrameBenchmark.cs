using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Game.Puzzles;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the first puzzles gallery on the standard engine, headless, while a puzzle plays:
/// the wheel turning with its timer draining and its symbols lighting, a force-field run with its
/// symbols appearing and hovering, the dial plate turning. Each iteration starts the play anew, so
/// every measured frame is a steady one (no press, no judgement).
/// </summary>
[MemoryDiagnoser]
public class PuzzleFrameBenchmark
{
    private const int FramesPerIteration = 120;

    [Params("wheel", "forcefield", "dial")]
    public string Puzzle = "wheel";

    private PlaygroundRun _run = null!;
    private Wheel _wheel = null!;
    private ForceFieldPuzzle _forceField = null!;
    private Dialplate _dial = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("94_GalleryPuzzles1", boot: true);
        _wheel = Objects.FindFirst<Wheel>()!;
        _forceField = Objects.FindFirst<ForceFieldPuzzle>()!;
        _dial = Objects.FindFirst<Dialplate>()!;
        _run.Place(Puzzle switch { "forcefield" => 17.6f, "dial" => 37.8f, _ => 6.4f }, 0.01f);
        _run.Frames(60);
    }

    [IterationSetup]
    public void StartPlay()
    {
        switch (Puzzle)
        {
            case "forcefield":
                for (int i = 0; i < 1200 && _forceField.PuzzleActive; i++) _run.Frames(1);
                _forceField.OnInteract();
                for (int i = 0; i < 600 && _forceField.Symbols.Count == 0; i++) _run.Frames(1);
                break;
            case "dial":
                if (!_dial.IsRotating) _dial.TriggerPlates();
                break;
            default:
                for (int i = 0; i < 1200 && (_wheel.IsRotating || _wheel.IsResetting); i++) _run.Frames(1);
                _wheel.StartStopWheel();
                break;
        }
        _run.Frames(2);
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public void Frame() => _run.Frames(1);

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
