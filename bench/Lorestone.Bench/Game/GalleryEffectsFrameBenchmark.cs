using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Game.Effects;
using Lorestone.Game.World;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the effects gallery on the standard engine, headless. "walk": the character walks
/// back and forth through the meadow, bending the clumps it passes while the wind's gusts cross them.
/// "busy": every effect at once and over and over: all the grass shaken, gusts sent, the seed puff
/// riding and letting go, the bell's ring restarted, the crate moved, the embers blended by a rising
/// value, both ropes drawn every frame.
/// </summary>
[MemoryDiagnoser]
public class GalleryEffectsFrameBenchmark
{
    private PlaygroundRun _run = null!;
    private readonly List<ShakeVegetation> _plants = new();
    private WindGust[] _winds = [];
    private PlayParticlesAtTargetPosition _puff = null!;
    private RingExpandHighlighter _ring = null!;
    private MoveObject _hoist = null!;
    private ParticlePropertyChanger _embers = null!;
    private int _frame;

    [Params("walk", "busy")]
    public string Stretch = "walk";

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("97_GalleryEffects", boot: true);
        foreach (var root in new[] { "/Meadow", "/Reed Bed", "/Far Meadow" })
            Objects.Find(root)!.GetComponentsInChildren(_plants);
        _winds = [Objects.Find("/Meadow")!.GetComponent<WindGust>()!, Objects.Find("/Far Meadow")!.GetComponent<WindGust>()!];
        _puff = Objects.Find("/Seed Puff")!.GetComponent<PlayParticlesAtTargetPosition>()!;
        _ring = Objects.Find("/Bell Stone/Ring")!.GetComponent<RingExpandHighlighter>()!;
        _hoist = Objects.Find("/Hoist")!.GetComponent<MoveObject>()!;
        _embers = Objects.Find("/Brazier")!.GetComponent<ParticlePropertyChanger>()!;
        _run.Place(Stretch == "walk" ? -1.5f : 22f, 0.01f);
        _run.Frames(60);
        if (Stretch == "walk") _run.Move(Vector2.UnitX);
        // A round of everything first, so pools and particle buffers are at their size.
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Stretch == "walk")
        {
            // Turn every four seconds: about four clumps each way, walked through again and again.
            _run.PacedFrame(240, Vector2.UnitX);
            return;
        }
        int f = ++_frame;
        if (f % 45 == 0) foreach (var p in _plants) p.Shake(0.4f);
        if (f % 120 == 0) foreach (var w in _winds) w.StartGust();
        if (f % 90 == 0) _puff.Play();
        if (f % 40 == 0) _ring.PlayAnimation();
        if (f % 200 == 0) _hoist.MoveObjectToPosition();
        _embers.BlendToNewState((f % 150) / 150f);
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
