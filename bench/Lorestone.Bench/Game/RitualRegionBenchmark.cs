using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// The ring of stones on the standard engine, headless: one frame of play with the character walking
/// back and forth on the approach with the companion following (after the walk-in), and the whole
/// scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class RitualRegionBenchmark : RegionBenchmark
{
    // The fade, the walk-in, then control; the walk stays between the start area and the first
    // stone, inside the approach's camera area, so no trigger starts a tween on the way.
    public RitualRegionBenchmark() : base("15_Region-Ritual", settleFrames: 60 * 6) { }

    protected override void Start()
    {
        Run.Place(6.8f, 0.01f);
        Run.Frames(60);
    }

    protected override void Walk() => Run.PacedFrame(90, Vector2.UnitX);
}
