/*
 * Checks MoveObject in a small scene written as YAML, where a crate starts at (1, 0, 0) and the
 * end marker stands at (3, 4, 0). Both tests build their own scene, step it once, call
 * MoveObjectToPosition and let game time run before reading the crate's position.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class MoveObjectTests
{
    private const string Lift = """
  - name: Crate
    transform: { position: [1, 0, 0] }
  - name: Top
    transform: { position: [3, 4, 0] }
  - name: Mover
    components:
      - kind: MoveObject
        _objectToMove: /Crate
        _endPosition: /Top
        _timeToMoveObject: 2

""";

    [Fact]
    public void The_object_moves_to_the_end_at_a_steady_speed_in_the_set_time()
    {
        using var scene = new WorldScene(Lift);
        scene.Step();
        var crate = Objects.Find("/Crate")!.Transform;
        var mover = scene.Get<MoveObject>("/Mover");
        mover.MoveObjectToPosition();
        foreach (var fraction in new[] { 0.25f, 0.5f, 0.75f })
        {
            scene.Run(0.5f);
            var expected = Vector3.Lerp(new Vector3(1, 0, 0), new Vector3(3, 4, 0), fraction);
            // The path is about 4.47 units in 2 s, so 0.08 units allows roughly 0.036 s of lag or
            // lead.
            Assert.True(Vector3.Distance(expected, crate.Position) < 0.08f, $"{crate.Position} at {fraction} (linear: {expected})");
        }
        // Brings the total to 2.1 s, just past the set time, so the crate must now sit exactly on
        // the end.
        scene.Run(0.6f);
        Assert.Equal(new Vector3(3, 4, 0), crate.Position);
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void Without_an_end_it_says_so_and_nothing_moves()
    {
        // The tilde is a YAML null. The searched text must match the scene's line exactly, or the
        // end stays set.
        using var scene = new WorldScene(Lift.Replace("_endPosition: /Top", "_endPosition: ~"));
        scene.Step();
        scene.Get<MoveObject>("/Mover").MoveObjectToPosition();
        scene.Run(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), Objects.Find("/Crate")!.Transform.Position);
        Assert.Contains(scene.Runner.Context.Log.Entries, e => e.Message.Contains("MoveObject needs"));
    }
}
