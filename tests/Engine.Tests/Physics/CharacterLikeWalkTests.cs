using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>
/// The pieces together as the character uses them: a dynamic body driven only by position requests,
/// a solid capsule as its main collider, a foot trigger on a child, floor found by trigger contact and
/// by rays from the main collider's bounds.
/// </summary>
public sealed class CharacterLikeWalkTests
{
    [Fact]
    public void Walking_over_flat_ground_and_up_a_slope_keeps_one_floor_contact_and_the_rays_see_the_slope()
    {
        using var w = new PhysicsWorldFixture();
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Floor") };
        float rise = MathF.Tan(20f * MathUtil.Deg2Rad);
        var edge = ground.AddComponent<EdgeCollider>();
        edge.Points = new[] { new Vector2(-10, 0), new Vector2(0, 0), new Vector2(10, 10 * rise) };
        edge.Friction = 0f;

        var character = new SceneObject("Character") { Layer = Layers.NameToLayer("Player") };
        character.Transform.Position = new Vector3(-5, 0.8f, 0);
        var body = character.AddComponent<PhysicsBody>();
        body.FixedRotation = true;
        body.GravityScale = 0f;
        var main = character.AddComponent<CapsuleCollider>();
        main.Size = new Vector2(0.6f, 1.6f);
        main.Friction = 0f;
        var foot = new SceneObject("Foot") { Layer = Layers.NameToLayer("Player"), Tag = "Foot" };
        foot.Transform.SetParent(character.Transform, keepWorld: false);
        foot.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
        var footBox = foot.AddComponent<BoxCollider>();
        footBox.Size = new Vector2(0.4f, 0.2f);
        footBox.IsTrigger = true;
        var log = character.AddComponent<ContactLog>();
        int floorMask = Layers.GetMask("Floor");

        for (int i = 0; i < 110; i++)
        {
            // Per-step velocity with a small push into the ground, as the movement does on slopes.
            body.MovePosition(body.Position + new Vector2(0.1f, -0.02f));
            w.Steps(1);
        }

        var p = character.Transform.Position;
        Assert.True(p.X > 4f, $"walked on up the slope, is at {p}");
        Assert.InRange(p.Y, p.X * rise + 0.7f, p.X * rise + 0.9f);   // capsule bottom on the slope
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
        Assert.True(log.Count("TriggerStay") > 100);

        var b = main.Bounds;
        var hit = Physics2D.Raycast(new Vector2(b.Center.X, b.Max.Y), -Vector2.UnitY, 3f, floorMask);
        Assert.Equal("Ground", hit.Collider?.SceneObject.Name);
        Assert.Equal(-MathF.Sin(20f * MathUtil.Deg2Rad), hit.Normal.X, 2);
        Assert.Equal(MathF.Cos(20f * MathUtil.Deg2Rad), hit.Normal.Y, 2);
    }
}
