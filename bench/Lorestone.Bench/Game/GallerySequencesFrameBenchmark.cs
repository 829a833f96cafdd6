using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Game.Sequences;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the sequences gallery on the standard engine, headless, while its door sequence
/// plays over and over (character held, camera blends to the door and back, shake, sound, the
/// waterfall's distance parameter), and one while the character walks through the wide shot.
/// </summary>
[MemoryDiagnoser]
public class GallerySequencesFrameBenchmark
{
    private PlaygroundRun _run = null!;
    private Sequencer _door = null!;
    private int _frame;

    [Params("door", "wide")]
    public string Stretch = "door";

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("92_GallerySequences", boot: true);
        _door = Objects.Find("/Door Sequence")!.GetComponent<Sequencer>()!;
        _door._triggerType = SequenceTriggerType.Multiple; // so it can play for as long as the benchmark runs
        _run.Place(Stretch == "door" ? 9.8f : 29f, 0.01f);
        _run.Move(Vector2.UnitX);
        _run.Frames(120);
    }

    [Benchmark]
    public void Frame()
    {
        if (Stretch == "door")
        {
            if (!_door.isPlaying) _door.StartSequence();
        }
        else if (++_frame % 480 == 0)
        {
            _run.Place(29f, 0.01f); // back to the start of the wide shot
        }
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
