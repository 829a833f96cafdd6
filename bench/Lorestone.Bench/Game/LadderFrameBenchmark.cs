using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Physics;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the character on the playground's first ladder, headless, pushed up and down in turn
/// under scripted input: rung steps started and followed, their animation events and step ends, the
/// climb over the top and the climb back down from the ledge, the ladder rays.
/// </summary>
[MemoryDiagnoser]
public class LadderFrameBenchmark
{
    private PlaygroundRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun();
        var states = GameService.Instance!.CharacterStates!;
        states.Transform.Position = new Vector3(15.95f, 0.01f, 0f);
        states.GetComponent<PhysicsBody>()!.MovePosition(new Vector2(15.95f, 0.01f));
        _run.Frames(30);
        _run.Move(Vector2.UnitY);
        _run.Frames(120); // on the ladder, climbing
    }

    [Benchmark]
    public void Frame()
    {
        // Up for four seconds (over the top onto the ledge), then down for four (back down the ladder).
        _run.PacedFrame(240, Vector2.UnitY);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
