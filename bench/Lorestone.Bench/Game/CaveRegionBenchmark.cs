using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The glowing caves on the standard engine, headless: one frame of play with the character walking
/// through the crystal hall (after the elevator's arrival), and the whole scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class CaveRegionBenchmark : RegionBenchmark
{
    // The ride down and the second in the cabin, then control.
    public CaveRegionBenchmark() : base("12_Region-Cave", settleFrames: 60 * 9) { }

    protected override void Start()
    {
        Run.Place(2f, 0.01f);
        Run.Move(Vector2.UnitX);
        Run.Frames(120);
    }

    // Back to the hall's start before the chasm.
    protected override void Back() => Run.Place(2f, 0.01f);
}
