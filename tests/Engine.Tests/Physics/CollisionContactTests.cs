/*
 * Checks the collision calls and layer filtering for a box dropped onto a floor. Contact recorders
 * on the objects turn the calls into countable events, while the box's height shows whether the
 * floor held it. The floor's top is at y = 0 in each scene, so a resting unit box has its centre
 * at 0.5.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

public sealed class CollisionContactTests
{
    [Fact]
    public void A_box_landing_on_the_floor_enters_once_then_stays_on_both_sides()
    {
        using var w = new PhysicsWorldFixture();
        var box = w.Box("Box", new Vector2(0, 1.5f), Vector2.One, BodyType.Dynamic);
        var floor = w.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var boxLog = box.AddComponent<ContactLog>();
        var floorLog = floor.AddComponent<ContactLog>();
        var normals = box.AddComponent<NormalProbe>();

        // The box's bottom starts one unit above the floor, a fall of about 14 steps, which leaves
        // roughly 46 steps for stay calls.
        w.Steps(60);

        Assert.Equal(1, boxLog.Count("CollisionEnter"));
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        Assert.True(boxLog.Count("CollisionStay") > 30);
        Assert.Equal(0, boxLog.Count("CollisionExit"));
        Assert.Equal("CollisionEnter:Floor", boxLog.Events[0]);
        Assert.True(normals.LastNormal.Y > 0.99f, $"the floor pushes the box up, got {normals.LastNormal}");

        // The upward speed lifts the box about a quarter unit a step, so five steps are enough to
        // part the pair.
        PhysicsWorldFixture.BodyOf(box).Velocity = new Vector2(0, 8);
        w.Steps(5);
        Assert.Equal(1, boxLog.Count("CollisionExit"));
        Assert.Equal(1, floorLog.Count("CollisionExit"));
    }

    [Fact]
    public void A_box_falls_through_a_floor_on_a_layer_it_ignores()
    {
        using var w = new PhysicsWorldFixture();
        w.System.Settings.Matrix.SetIgnore("Props", "Floor");
        var box = w.Box("Box", new Vector2(0, 1.5f), Vector2.One, BodyType.Dynamic, layer: "Props");
        w.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), layer: "Floor");
        var log = box.AddComponent<ContactLog>();
        w.Steps(30);
        // One second of free fall covers about 5 units, so an unstopped box is near -3.6.
        Assert.True(box.Transform.Position.Y < -2f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Changing_an_objects_layer_at_run_time_refilters_its_contacts()
    {
        using var w = new PhysicsWorldFixture();
        w.System.Settings.Matrix.SetIgnore("Props", "Floor");
        var box = w.Box("Box", new Vector2(0, 1.5f), Vector2.One, BodyType.Dynamic, layer: "Floor");
        w.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), layer: "Floor");
        w.Steps(40);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // Only the box changes layer: Floor against Floor collides, Props against Floor is
        // ignored. The wake-up matters because a body at rest may be asleep, and a sleeping body
        // would not fall.
        box.Layer = Layers.NameToLayer("Props");
        PhysicsWorldFixture.BodyOf(box).WakeUp();
        w.Steps(30);
        Assert.True(box.Transform.Position.Y < -1f);
    }

    /// <summary>Keeps the last contact normal seen from its own side.</summary>
    public sealed class NormalProbe : Behaviour, ICollisionReceiver
    {
        /// <summary>
        /// Starts as the zero vector and is overwritten by each stay call, so a test that got no
        /// stay fails its check on Y.
        /// </summary>
        public Vector2 LastNormal;
        public void OnCollisionStay(in CollisionContact contact) => LastNormal = contact.Normal;
    }
}
