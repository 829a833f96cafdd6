using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Game.Companion;

namespace Lorestone.Bench.Game;

/// <summary>
/// Steering of ten companions in the companion gallery: one physics step of each, all of them in
/// flight to slots (a companion that arrives is put back at its start and sent again).
/// </summary>
[MemoryDiagnoser]
public class CompanionSteeringBenchmark
{
    private const int Count = 10;
    private PlaygroundRun _run = null!;
    private readonly CompanionMovement[] _movers = new CompanionMovement[Count];
    private readonly CompanionSlot[] _targets = new CompanionSlot[Count];
    private readonly Vector3[] _starts = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("93_GalleryCompanion", boot: true);
        var first = Objects.FindFirst<CompanionController>()!;
        string[] slots = ["/Perch Slot", "/Lock Slot", "/Toggle Slot", "/Shrine Slot"];
        for (int i = 0; i < Count; i++)
        {
            var c = i == 0 ? first : SceneObject.Copy(first.SceneObject).GetComponent<CompanionController>()!;
            _run.Frames(1);
            _movers[i] = c.GetComponent<CompanionMovement>()!;
            _targets[i] = Objects.Find(slots[i % slots.Length])!.GetComponent<CompanionSlot>()!;
            _starts[i] = new Vector3(2f + i * 0.7f, 1.2f + 0.1f * i, 0f);
        }
        _run.Frames(60); // the movers have read the character's speeds
        for (int i = 0; i < Count; i++) Send(i);
    }

    private void Send(int i)
    {
        _movers[i].Transform.Position = _starts[i];
        _movers[i].ResetTargetTransform();
        _movers[i].MoveToTarget(_targets[i]);
    }

    [Benchmark]
    public void SteerTen()
    {
        float dt = GameTime.FixedDeltaTime;
        for (int i = 0; i < Count; i++)
        {
            if (!_movers[i].IsSteering) Send(i);
            _movers[i].Steer(dt);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
