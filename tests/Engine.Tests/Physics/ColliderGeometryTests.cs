/*
 * Checks the shapes colliders take in the physics world: bounds under offset, scale and rotation,
 * point tests on concave and rounded outlines, and the layer, tag and owner a collider reports.
 * Each geometry test sets up its object, runs one step and then reads the collider, so the
 * expected numbers describe the state after that step. The bounds checks go through one shared
 * helper.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

public sealed class ColliderGeometryTests
{
    [Fact]
    public void Box_bounds_follow_offset_scale_and_rotation()
    {
        using var w = new PhysicsWorldFixture();
        // The offset scales with the object: (1, 0) becomes (2, 0), so the centre is (12, 5) with
        // half extents (2, 1), giving x 10 to 14 and y 4 to 6.
        var o = w.Box("Box", new Vector2(10, 5), new Vector2(2, 1));
        var box = o.GetComponent<BoxCollider>()!;
        box.Offset = new Vector2(1, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        w.Steps(1);
        AssertBounds(new Vector2(10, 4), new Vector2(14, 6), box.Bounds);

        // The turn swings the scaled offset from (2, 0) to (0, 2) around the object's position, so
        // the centre moves to (10, 7) and the half extents swap to (1, 2).
        o.Transform.Rotation = 90f;
        w.Steps(1);
        AssertBounds(new Vector2(9, 5), new Vector2(11, 9), box.Bounds);
    }

    [Fact]
    public void A_concave_polygon_is_solid_only_inside_its_outline()
    {
        using var w = new PhysicsWorldFixture();
        var o = new SceneObject("L");
        var poly = o.AddComponent<PolygonCollider>();
        poly.Points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) };
        w.Steps(1);

        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(2, 2)));   // in the notch the convex hull would fill
        // The bounds span both arms and the notch, so they alone could not tell that (2, 2) is
        // outside.
        AssertBounds(Vector2.Zero, new Vector2(3, 3), poly.Bounds);
    }

    [Fact]
    public void A_capsule_is_round_at_its_ends()
    {
        using var w = new PhysicsWorldFixture();
        var o = new SceneObject("Capsule");
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Size = new Vector2(1, 3);
        w.Steps(1);

        AssertBounds(new Vector2(-0.5f, -1.5f), new Vector2(0.5f, 1.5f), cap.Bounds);
        Assert.True(cap.OverlapPoint(new Vector2(0, 1.45f)));
        // The end cap has radius 0.5 around (0, 1), and this point lies about 0.64 from there.
        Assert.False(cap.OverlapPoint(new Vector2(0.45f, 1.45f))); // the box corner is cut off
        Assert.True(cap.OverlapPoint(new Vector2(0.45f, 0)));
    }

    [Fact]
    public void A_degenerate_polygon_is_logged_not_thrown()
    {
        using var w = new PhysicsWorldFixture();
        var o = new SceneObject("Flat");
        // The three points lie on one line, so the outline encloses no area; the step must still
        // finish and leave a warning naming the object.
        o.AddComponent<PolygonCollider>().Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0) };
        w.Steps(1);
        Assert.Contains(w.Runner.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("/Flat"));
    }

    [Fact]
    public void A_collider_knows_its_object_layer_and_tag()
    {
        using var w = new PhysicsWorldFixture();
        var o = w.Box("Rung", Vector2.Zero, Vector2.One, layer: "Climbable");
        o.Tag = "Ladder";
        var c = o.GetComponent<BoxCollider>()!;
        Assert.Same(o, c.SceneObject);
        Assert.Equal(Layers.NameToLayer("Climbable"), c.Layer);
        Assert.True(c.CompareTag("Ladder"));
        // The box was made without a body type, so no PhysicsBody exists for the collider to
        // attach to.
        Assert.Null(c.AttachedBody);
    }

    /// <summary>
    /// Compares to three decimals, which absorbs the float error of a 90 degree rotation.
    /// </summary>
    private static void AssertBounds(Vector2 min, Vector2 max, Bounds2D b)
    {
        Assert.Equal(min.X, b.Min.X, 3);
        Assert.Equal(min.Y, b.Min.Y, 3);
        Assert.Equal(max.X, b.Max.X, 3);
        Assert.Equal(max.Y, b.Max.Y, 3);
    }
}
