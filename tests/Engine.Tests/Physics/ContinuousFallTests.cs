using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Tests.Shared;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>
/// A character-like body (continuous, driven by position requests) dropped onto the thinnest things a
/// level has, at speeds from a walk to far past what one step of it can cover.
/// </summary>
public sealed class ContinuousFallTests
{
    public static TheoryData<string, float> Falls()
    {
        var data = new TheoryData<string, float>();
        // Per-step drops: slow, either side of half the capsule's width (0.18), and a long fall's.
        foreach (string platform in new[] { "edge", "sliver" })
            foreach (float drop in new[] { 0.05f, 0.17f, 0.19f, 0.5f, 1.2f, 1.8f })
                data.Add(platform, drop);
        return data;
    }

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_fall_at_any_speed_stops_on_a_thin_platform(string platform, float dropPerStep)
    {
        using var w = new PhysicsWorldFixture();
        var floor = new SceneObject("Platform");
        if (platform == "edge")
        {
            var edge = floor.AddComponent<EdgeCollider>();
            edge.Points = new[] { new Vector2(-4, 0), new Vector2(4, 0) };
        }
        else
        {
            floor.Transform.Position = new Vector3(0, -0.01f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector2(8, 0.02f);
        }
        var body = Capsule(new Vector2(0.3f, 0.02f + dropPerStep * 3.5f));

        // Keeps asking to fall, as a character's movement does until its feet report a floor.
        for (int i = 0; i < 40; i++)
        {
            body.MovePosition(body.Position - new Vector2(0, dropPerStep));
            w.Steps(1);
        }

        Assert.InRange(body.Position.Y, -0.03f, 0.03f); // the capsule's bottom sits on the platform
    }

    [Fact]
    public void A_continuous_body_walking_on_a_floor_allocates_nothing()
    {
        using var w = new PhysicsWorldFixture();
        w.Box("Floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        var body = Capsule(new Vector2(0, 0.01f));
        long allocated = SteadyAllocations.Least(i =>
        {
            body.MovePosition(body.Position + new Vector2(i / 30 % 2 == 0 ? 0.05f : -0.05f, -0.01f));
            w.Steps(1);
        }, warmUp: 40, window: 200);
        Assert.Equal(0, allocated);
        Assert.InRange(body.Position.Y, -0.03f, 0.03f);
    }

    // The character's body: a 0.36 x 1.1 capsule standing on its origin, no gravity of its own.
    private static PhysicsBody Capsule(Vector2 feet)
    {
        var o = new SceneObject("Character");
        o.Transform.Position = new Vector3(feet, 0);
        var body = o.AddComponent<PhysicsBody>();
        body.Type = BodyType.Dynamic;
        body.FixedRotation = true;
        body.GravityScale = 0f;
        body.Continuous = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(0.36f, 1.1f);
        capsule.Offset = new Vector2(0, 0.55f);
        capsule.Friction = 0f;
        return body;
    }
}
