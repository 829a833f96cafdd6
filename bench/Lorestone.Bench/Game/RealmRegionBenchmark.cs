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
public class RealmRegionBenchmark : RegionBenchmark
{
    protected override float StartX => 43.25f;
    private Transform _character = null!;
    private PhysicsBody _body = null!;

    // The opening (2 s placed, the fade, the start timeline), then control.
    public RealmRegionBenchmark() : base("13_Region-Realm", settleFrames: 60 * 9) { }

    /// <summary>Whether the mirror image follows the walk (its own skeleton, animated like the character's).</summary>
    [Params(true, false)]
    public bool Mirror;

    // Back beside the glass before the walk reaches the mirror's trigger: the image keeps following.
    protected override int BackEvery => 25;

    protected override void Start()
    {
        // Into the mirror's trigger once: the image appears behind the glass.
        Run.Place(41f, 0.01f);
        Run.Move(Vector2.UnitX);
        Run.Frames(40);
        Run.Move(-Vector2.UnitX);
        if (!Mirror) Objects.Find("/Mirror Image")!.SetActive(false);
        var states = Lorestone.Game.Startup.GameService.Instance!.CharacterStates!;
        _character = states.Transform;
        _body = states.GetComponent<PhysicsBody>()!;
        Back();
        Run.Frames(30);
    }

    // The placement is done with the references kept, so it adds nothing to the frame it lands in.
    protected override void Back()
    {
        _character.Position = new Vector3(StartX, 0.01f, 0f);
        _body.MovePosition(new Vector2(StartX, 0.01f));
    }
}
