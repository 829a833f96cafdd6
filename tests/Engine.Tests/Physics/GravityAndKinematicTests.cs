/*
 * Checks how bodies move under gravity, forces and preset velocities, and what switching a dynamic
 * body to kinematic and back does to its motion and contacts. Steps last 1/30 s, so 30 of them
 * make one second and the expected values can be worked out by hand. Tolerances are loose where a
 * solver settles a contact and tight where nothing should move.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

public sealed class GravityAndKinematicTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_box_falls_by_its_gravity_scale(float scale)
    {
        using var w = new PhysicsWorldFixture();
        var box = w.Box("Box", new Vector2(0, 100), Vector2.One, BodyType.Dynamic);
        PhysicsWorldFixture.BodyOf(box).GravityScale = scale;

        w.Steps(30); // one second

        // Semi-implicit Euler over 30 steps of 1/30 s: drop = g·scale·dt²·(1+2+...+30).
        float dt = PhysicsWorldFixture.Step;
        // For scale 1 this is 9.81 * 465 / 900, about 5.07, against 4.905 for the continuous
        // formula. One decimal is enough to tell the two apart, so the check also pins the
        // integration order.
        float expected = 9.81f * scale * dt * dt * (30 * 31 / 2f);
        Assert.Equal(100f - expected, box.Transform.Position.Y, 1);
        Assert.Equal(-9.81f * scale, PhysicsWorldFixture.BodyOf(box).Velocity.Y, 1);
    }

    [Fact]
    public void A_falling_box_comes_to_rest_on_the_floor()
    {
        using var w = new PhysicsWorldFixture();
        var box = w.Box("Box", new Vector2(0, 3), Vector2.One, BodyType.Dynamic);
        w.Box("Floor", new Vector2(0, -0.5f), new Vector2(20, 1), layer: "Floor");
        var body = PhysicsWorldFixture.BodyOf(box);

        // The fall of 2.5 units takes under a second; the rest of the five seconds lets the box
        // settle and go to sleep.
        w.Steps(150);

        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.52f);
        Assert.True(body.Velocity.Length() < 0.01f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void Gravity_scale_zero_floats()
    {
        using var w = new PhysicsWorldFixture();
        var box = w.Box("Box", new Vector2(0, 3), Vector2.One, BodyType.Dynamic);
        PhysicsWorldFixture.BodyOf(box).GravityScale = 0f;
        w.Steps(30);
        Assert.Equal(3f, box.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_kinematic_switch_stops_gravity_and_pushing_and_switching_back_falls_again()
    {
        using var w = new PhysicsWorldFixture();
        var box = w.Box("Box", new Vector2(0, 10), Vector2.One, BodyType.Dynamic);
        var body = PhysicsWorldFixture.BodyOf(box);
        w.Steps(10);
        Assert.True(body.Velocity.Y < -1f);

        body.IsKinematic = true;
        // Ten steps of falling left about -3.3 units per second, and a kinematic body still moves
        // by its velocity, so without this reset the box would drift on downwards.
        body.Velocity = Vector2.Zero;
        float held = box.Transform.Position.Y;
        // Starts with a gap of 2 units between the faces, which takes about 20 of the 60 steps to
        // close, so the box is both hit and leaned on while kinematic.
        var pusher = w.Box("Pusher", new Vector2(0, held + 3), Vector2.One, BodyType.Dynamic); // falls onto it
        w.Steps(60);

        Assert.Equal(BodyType.Kinematic, body.Type);
        Assert.Equal(held, box.Transform.Position.Y, 4);      // neither gravity nor the falling box moved it
        Assert.InRange(pusher.Transform.Position.Y, held + 0.95f, held + 1.05f); // the other box rests on it

        body.IsKinematic = false;
        // From rest, ten steps drop it about 0.6 units, clear of the 0.3 asked for below.
        w.Steps(10);
        Assert.Equal(BodyType.Dynamic, body.Type);
        Assert.True(box.Transform.Position.Y < held - 0.3f);
    }

    [Fact]
    public void Forces_and_impulses_change_velocity_by_mass()
    {
        using var w = new PhysicsWorldFixture();
        var box = w.Box("Box", Vector2.Zero, Vector2.One, BodyType.Dynamic);
        var body = PhysicsWorldFixture.BodyOf(box);
        body.GravityScale = 0f;
        body.Mass = 2f;

        // An impulse acts at once, before any step: 4 / 2 kg gives 2 units per second.
        body.AddForce(new Vector2(4, 0), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.X, 4);

        body.AddForce(new Vector2(60, 0)); // a = 30 for one step of 1/30 s
        w.Steps(1);
        // The force adds 30 / 30 = 1 during the step, on top of the 2 left by the impulse.
        Assert.Equal(3f, body.Velocity.X, 3);
    }

    [Fact]
    public void Switching_a_body_kinematic_keeps_a_lasting_contact_with_a_dynamic_body()
    {
        using var w = new PhysicsWorldFixture();
        w.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var lower = w.Box("Lower", new Vector2(0, 0.5f), Vector2.One, BodyType.Dynamic);
        var upper = w.Box("Upper", new Vector2(0, 1.5f), Vector2.One, BodyType.Dynamic);
        var log = upper.AddComponent<ContactLog>();
        w.Steps(30);
        Assert.Equal(1, log.Count("CollisionEnter"));

        // The log sits on the upper box, which touches only the lower one. If either switch
        // dropped and rebuilt that contact, it would show as an exit and a second enter.
        PhysicsWorldFixture.BodyOf(lower).IsKinematic = true;
        w.Steps(5);
        PhysicsWorldFixture.BodyOf(lower).IsKinematic = false;
        w.Steps(5);

        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    [Fact]
    public void A_velocity_set_before_the_body_joins_the_world_is_its_starting_velocity()
    {
        using var w = new PhysicsWorldFixture();
        var o = new SceneObject("Thrown");
        // Deactivated before the body is added, so the velocity is set while the body is still
        // outside the world.
        o.SetActive(false);
        var body = o.AddComponent<PhysicsBody>();
        o.AddComponent<CircleCollider>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(3, 0);

        o.SetActive(true);
        w.Steps(30);

        // One second at 3 units per second, with gravity off, ends at x = 3 only if the preset
        // velocity survived the activation.
        Assert.Equal(3f, o.Transform.Position.X, 2);
    }
}
