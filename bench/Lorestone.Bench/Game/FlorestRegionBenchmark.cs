using System.Numerics;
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
    public FlorestRegionBenchmark() : base("14_Region-Florest", settleFrames: 60 * 11) { }

    protected override void Start()
    {
        Run.Place(2f, 0.01f);
        Run.Move(Vector2.UnitX);
        Run.Frames(120);
    }

    // Back under the tree before the pit.
    protected override void Back() => Run.Place(2f, 0.01f);
}
