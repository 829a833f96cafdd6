using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Bench.Game;

/// <summary>
/// The mirror-world on the standard engine, headless: one frame of play with the character walking
/// away from the mirror glass (after the opening's column of light), with its image following behind
/// the glass or with the image switched off, and the whole scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class RealmRegionBenchmark
{
    private const string Scene = "13_Region-Realm";
    private const float StartX = 43.25f;
    private PlaygroundRun _run = null!;
    private int _frame;
    private Transform _character = null!;
    private PhysicsBody _body = null!;

    /// <summary>Whether the mirror image follows the walk (its own skeleton, animated like the character's).</summary>
    [Params(true, false)]
    public bool Mirror;

    [GlobalSetup]
    public void Setup()
    {
        // The opening (2 s placed, the fade, the start timeline), then control.
        _run = new PlaygroundRun(Scene, boot: true, settleFrames: 60 * 9);
        // Into the mirror's trigger once: the image appears behind the glass.
        _run.Place(41f, 0.01f);
        _run.Move(Vector2.UnitX);
        _run.Frames(40);
        _run.Move(-Vector2.UnitX);
        if (!Mirror) Objects.Find("/Mirror Image")!.SetActive(false);
        var states = Lorestone.Game.Startup.GameService.Instance!.CharacterStates!;
        _character = states.Transform;
        _body = states.GetComponent<PhysicsBody>()!;
        Place();
        _run.Frames(30);
    }

    // The placement is done with the references kept, so it adds nothing to the frame it lands in.
    private void Place()
    {
        _character.Position = new Vector3(StartX, 0.01f, 0f);
        _body.MovePosition(new Vector2(StartX, 0.01f));
    }

    [Benchmark]
    public void WalkingFrame()
    {
        // Back beside the glass before the walk reaches the mirror's trigger: the image keeps following.
        if (++_frame % 25 == 0) Place();
        _run.Frames(1);
    }

    [Benchmark]
    public void LoadScene()
    {
        _run.Runtime.Scenes.LoadNow(Scene);
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
