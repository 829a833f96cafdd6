/*
 * Checks rays and overlap tests against small scenes whose faces lie at known distances. Most
 * tests share one row of three unit blocks along the x axis, each on its own layer and the last a
 * trigger; the others build a scene around the ray's starting point. Scenes are stepped once
 * before the first query, and again after an object is moved, so queries see the current
 * positions. Settings are changed on the fixture's own physics system.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// The centres at x = 3, 6 and 9 put the near faces at 2.5, 5.5 and 8.5, the distances the
    /// tests expect. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static PhysicsWorldFixture Corridor()
    {
        var w = new PhysicsWorldFixture();
        w.Box("FloorBlock", new Vector2(3, 0), new Vector2(1, 1), layer: "Floor");
        w.Box("WallBlock", new Vector2(6, 0), new Vector2(1, 1), layer: "Wall");
        w.Box("LadderArea", new Vector2(9, 0), new Vector2(1, 1), trigger: true, layer: "Climbable");
        w.Steps(1);
        return w;
    }

    [Theory]
    [InlineData("Floor", "FloorBlock", 2.5f)]
    [InlineData("Wall", "WallBlock", 5.5f)]
    [InlineData("Climbable", "LadderArea", 8.5f)]
    [InlineData("Player", null, 0f)]
    public void A_ray_hits_the_first_collider_on_its_mask(string layer, string? expected, float distance)
    {
        using var w = Corridor();
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, Layers.GetMask(layer));
        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        // No block is on the Player layer, so that row expects a miss and has no distance, point
        // or normal to compare.
        if (expected is null) return;
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(new Vector2(distance, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
    }

    [Fact]
    public void A_ray_on_a_combined_mask_stops_at_the_nearest_and_its_length_limits_it()
    {
        using var w = Corridor();
        int mask = Layers.GetMask("Wall", "Climbable");
        // The mask leaves out Floor, so the ray passes the nearer block at 2.5 and stops at 5.5.
        Assert.Equal("WallBlock", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, mask).Collider!.SceneObject.Name);
        // A length of 5 ends half a unit short of the wall's face.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 5f, mask).Hit);
    }

    [Fact]
    public void Raycast_all_reports_every_collider_nearest_first()
    {
        using var w = Corridor();
        var hits = new List<RaycastHit>();
        // The direction has length 2, yet the distances expected below are in world units, so its
        // length must not scale them. No mask is given, and the trigger counts as a hit too.
        int n = Physics2D.RaycastAll(Vector2.Zero, new Vector2(2, 0), hits, 20f);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "FloorBlock", "WallBlock", "LadderArea" }, hits.Select(h => h.Collider!.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 2)));
    }

    [Theory]
    [InlineData(true, "Start", 0f)]
    [InlineData(false, "Next", 2.5f)]
    public void A_ray_starting_inside_a_collider_reports_it_only_with_the_setting_on(bool setting, string expected, float distance)
    {
        using var w = new PhysicsWorldFixture();
        w.Box("Start", Vector2.Zero, new Vector2(2, 2), trigger: true);
        w.Box("Next", new Vector2(3, 0), Vector2.One);
        w.Steps(1);
        w.System.Settings.QueriesStartInColliders = setting;

        var hit = Physics2D.Raycast(new Vector2(0.2f, 0), Vector2.UnitX, 10f);
        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        // With the setting on, the hit is at the origin itself, distance 0. With it off, the ray
        // runs from x = 0.2 to the next face at 2.5, which is 2.3.
        Assert.Equal(distance - (setting ? 0f : 0.2f), hit.Distance, 2);

        var all = new List<RaycastHit>();
        Physics2D.RaycastAll(new Vector2(0.2f, 0), Vector2.UnitX, all, 10f);
        Assert.Equal(setting ? new[] { "Start", "Next" } : new[] { "Next" }, all.Select(h => h.Collider!.SceneObject.Name));
    }

    [Fact]
    public void A_concave_collider_holding_the_origin_is_ignored_whole_with_the_setting_off()
    {
        using var w = new PhysicsWorldFixture();
        var u = new SceneObject("U");
        // A U shape open at the top: the ray starts in the left arm and points right, across the gap into the right arm.
        u.AddComponent<PolygonCollider>().Points = new[]
        {
            new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 3), new Vector2(2, 3),
            new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3),
        };
        w.Box("Beyond", new Vector2(5, 2), Vector2.One);
        w.Steps(1);
        w.System.Settings.QueriesStartInColliders = false;

        // At y = 2 the ray leaves the left arm at x = 1 and would enter the right arm at x = 2.
        // Both belong to the collider holding the origin, so the first valid hit is the box whose
        // face is at 4.5.
        var hit = Physics2D.Raycast(new Vector2(0.5f, 2), Vector2.UnitX, 10f);

        Assert.Equal("Beyond", hit.Collider?.SceneObject.Name);
    }

    [Fact]
    public void Queries_can_skip_triggers_and_a_moved_static_collider_is_found_where_it_went()
    {
        using var w = Corridor();
        w.System.Settings.QueriesHitTriggers = false;
        // The ladder trigger at 8.5 is the only collider in this ray's reach, so a miss shows that
        // it was skipped.
        Assert.False(Physics2D.Raycast(new Vector2(8, 0), Vector2.UnitX, 5f).Hit);

        var block = w.Runner.Context.Graph.FindByName("FloorBlock")!;
        // The block has no body, so its collider has to follow the transform; the step below
        // carries the move over before the next query.
        block.Transform.Position = new Vector3(0, 5, 0);
        w.Steps(1);
        Assert.Equal("FloorBlock", Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitY, 10f).Collider?.SceneObject.Name);
        // Four units cover the block's old face at 2.5 but stop before the wall at 5.5, so a hit
        // would mean a stale collider.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f).Hit);
    }

    [Fact]
    public void Overlap_tests_find_colliders_by_point_box_and_circle()
    {
        using var w = Corridor();
        Assert.Equal("WallBlock", Physics2D.OverlapPoint(new Vector2(6.2f, 0.2f))?.SceneObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.5f, 0)));
        var found = new List<Collider>();
        // The box spans x from 2.9 to 6.1, overlapping the floor block (2.5 to 3.5) and the wall
        // block (5.5 to 6.5) but not the ladder.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(4.5f, 0), new Vector2(3.2f, 0.5f), 0f, found));
        // The nearest face is 0.5 from the circle's centre, so a radius of 0.6 reaches it and 0.4
        // does not.
        Assert.Equal("FloorBlock", Physics2D.OverlapCircle(new Vector2(2, 0), 0.6f)?.SceneObject.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(2, 0), 0.4f));
        // The same box that found two colliders above finds none here, so the mask alone makes the
        // difference.
        Assert.Null(Physics2D.OverlapBox(new Vector2(4.5f, 0), new Vector2(3.2f, 0.5f), 0f, Layers.GetMask("Player")));
    }
}
