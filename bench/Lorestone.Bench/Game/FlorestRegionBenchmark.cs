using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The misty forest on the standard engine, headless: one frame of play with the character walking
/// under the tree of lights with the companion beside it (after the opening), and the whole scene
/// loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class FlorestRegionBenchmark : RegionBenchmark
{
    // The opening and its start timeline, then control.
    // Walks right under the tree; back there before the pit.
    public FlorestRegionBenchmark() : base("14_Region-Florest", settleFrames: 60 * 11) { }
}
