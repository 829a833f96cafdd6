/*
 * Checks how physics bodies move by position request, by velocity and by direct writes to the
 * transform, and what the transform and the interpolated position show afterwards. The tests build
 * boxes and edges in a PhysicsWorldFixture, ask for a move and run fixed steps. A position request
 * acts during the next step, so loops that push a body repeat the request before each one. Dynamic
 * bodies are stopped or turned aside by what they hit, while kinematic ones go where they are
 * told.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

public sealed class BodyMovementTests
{
    [Fact]
    public void A_dynamic_body_moved_by_position_requests_stops_at_a_wall()
    {
        using var w = new PhysicsWorldFixture();
        var mover = w.Box("Mover", new Vector2(0, 0), Vector2.One, BodyType.Dynamic);
        var body = PhysicsWorldFixture.BodyOf(mover);
        // Without gravity and rotation the requests are the only thing that moves the box, so its
        // height should stay near 0.
        body.GravityScale = 0f;
        body.FixedRotation = true;
        w.Box("Wall", new Vector2(4, 0), new Vector2(1, 4));

        for (int i = 0; i < 60; i++)
        {
            // The target is taken from where the body really is, so blocked steps do not add up.
            // Unhindered, 60 requests of 0.2 would carry it 12 units, far past the wall.
            body.MovePosition(body.Position + new Vector2(0.2f, 0));
            w.Steps(1);
        }

        // The wall's face is at x = 3.5, the mover's half width 0.5: it rests at about x = 3.
        Assert.InRange(mover.Transform.Position.X, 2.9f, 3.02f);
        Assert.InRange(mover.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_requests_passes_through_a_wall_and_lands_exactly()
    {
        using var w = new PhysicsWorldFixture();
        var mover = w.Box("Mover", new Vector2(0, 0), Vector2.One, BodyType.Kinematic);
        var body = PhysicsWorldFixture.BodyOf(mover);
        w.Box("Wall", new Vector2(4, 0), new Vector2(1, 4));

        for (int i = 0; i < 40; i++)
        {
            // The targets are absolute: the last one is 0.2 * 40 = 8, well beyond the wall, which
            // spans x = 3.5 to 4.5.
            body.MovePosition(new Vector2(0.2f * (i + 1), 0));
            w.Steps(1);
        }

        Assert.Equal(8f, mover.Transform.Position.X, 3);
        Assert.Equal(Vector2.Zero, body.Velocity); // a position request leaves no velocity behind
    }

    [Fact]
    public void A_body_pushed_sideways_into_a_slope_slides_up_along_it()
    {
        using var w = new PhysicsWorldFixture();
        // With its centre at 0.5 and a half height of 0.5, the box starts with its base on the
        // flat part of the edge at y = 0.
        var mover = w.Box("Mover", new Vector2(0, 0.5f), Vector2.One, BodyType.Dynamic);
        mover.GetComponent<BoxCollider>()!.Friction = 0f;
        var body = PhysicsWorldFixture.BodyOf(mover);
        body.GravityScale = 0f;
        body.FixedRotation = true;
        var slope = new SceneObject("Slope");
        var edge = slope.AddComponent<EdgeCollider>();
        // Friction is zero on the box and on the edge, so that contact turns the push along the
        // slope and does not hold the box back.
        edge.Friction = 0f;
        edge.Points = new[] { new Vector2(-10, 0), new Vector2(1, 0), new Vector2(11, 10) }; // flat, then 45° up

        for (int i = 0; i < 90; i++)
        {
            // The request has no upward part, so any height gained comes from the contact with the
            // slope. The box's right side starts at x = 0.5 and meets the bend at x = 1 after
            // about five steps.
            body.MovePosition(body.Position + new Vector2(0.1f, 0));
            w.Steps(1);
        }

        var p = mover.Transform.Position;
        Assert.True(p.Y > 2f, $"should have climbed the slope, is at {p}");
        Assert.True(p.X > 3f, $"should have moved on along the slope, is at {p}");
        // Still on the slope's surface: the bottom-right corner touches the line y = x - 1.
        float cornerX = p.X + 0.5f, cornerY = p.Y - 0.5f;
        // For example, a centre at (4, 4) puts the corner at (4.5, 3.5), and 3.5 - (4.5 - 1) = 0.
        // A clearly negative result would mean the box had sunk into the slope, a clearly positive
        // one that it had left it.
        Assert.InRange(cornerY - (cornerX - 1f), -0.1f, 0.1f);
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_is_not_smoothed()
    {
        using var w = new PhysicsWorldFixture();
        var mover = w.Box("Mover", new Vector2(0, 0), Vector2.One, BodyType.Kinematic);
        var body = PhysicsWorldFixture.BodyOf(mover);
        body.Interpolation = BodyInterpolation.Interpolate;
        // One step first, so that the body has an earlier position it could wrongly be blended
        // from.
        w.Steps(1);

        mover.Transform.Position = new Vector3(5, 2, 0);
        w.Steps(1);

        Assert.Equal(new Vector2(5, 2), body.Position);
        // A smoothed teleport would show a point somewhere between (0, 0) and (5, 2).
        Assert.Equal(new Vector2(5, 2), body.InterpolatedPosition);
    }

    [Fact]
    public void Interpolated_position_lies_between_the_last_two_steps_by_the_blend()
    {
        using var w = new PhysicsWorldFixture();
        var mover = w.Box("Mover", new Vector2(0, 0), Vector2.One, BodyType.Kinematic);
        var body = PhysicsWorldFixture.BodyOf(mover);
        body.Interpolation = BodyInterpolation.Interpolate;
        body.Velocity = new Vector2(3, 0); // 0.1 per step
        // After two steps the last two positions are x = 0.1 and x = 0.2.
        w.Steps(2);

        w.Runner.FrameSeconds = PhysicsWorldFixture.Step * 0.5f; // half a step: no new step, blend 0.5
        w.Runner.Step();

        // The transform keeps the latest step's position. Only the interpolated and drawn
        // positions are blended: 0.1 + 0.5 * (0.2 - 0.1) = 0.15.
        Assert.Equal(0.2f, mover.Transform.Position.X, 4);
        Assert.Equal(0.15f, body.InterpolatedPosition.X, 3);
        Assert.Equal(0.15f, Physics2D.DrawnPosition(mover.Transform).X, 3);
    }

    [Fact]
    public void A_child_collider_moves_with_the_body_above_it()
    {
        using var w = new PhysicsWorldFixture();
        var parent = new SceneObject("Parent");
        var body = parent.AddComponent<PhysicsBody>();
        body.Type = BodyType.Kinematic;
        var child = new SceneObject("Foot");
        // With keepWorld false the child takes its place relative to the parent, and the next line
        // puts it one unit below.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var foot = child.AddComponent<CircleCollider>();
        foot.Radius = 0.25f;

        body.MovePosition(new Vector2(1, 1));
        w.Steps(1);

        // The child has no body of its own, so its collider belongs to the parent's. The body goes
        // to (1, 1), and the offset (0, -1) puts the circle's centre at (1, 0).
        Assert.Same(body, foot.AttachedBody);
        Assert.Equal(new Vector2(1, 0), foot.Bounds.Center);
    }

    [Fact]
    public void A_transform_moved_to_not_a_number_is_logged_and_the_world_goes_on()
    {
        using var w = new PhysicsWorldFixture();
        var mover = w.Box("Mover", new Vector2(1, 2), Vector2.One, BodyType.Kinematic);
        var other = w.Box("Other", new Vector2(5, 0), Vector2.One, BodyType.Dynamic);
        w.Steps(1);

        // The bad value must not reach the simulation: the body keeps (1, 2), and the transform is
        // set back to match it.
        mover.Transform.Position = new Vector3(float.NaN, 0, 0);
        w.Steps(3);

        Assert.Equal(new Vector2(1, 2), PhysicsWorldFixture.BodyOf(mover).Position);
        Assert.Equal(new Vector3(1, 2, 0), mover.Transform.Position);
        // The other box is dynamic and started at y = 0, so a finite height below 0 shows that it
        // went on falling during these steps.
        Assert.True(float.IsFinite(other.Transform.Position.Y) && other.Transform.Position.Y < 0f);
        // The error names the object by its path, so the culprit can be found in the log.
        Assert.Contains(w.Runner.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/Mover"));
    }
}
