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
    // Walks right from the hall's start; back there before the chasm.
    public CaveRegionBenchmark() : base("12_Region-Cave", settleFrames: 60 * 9) { }
}
