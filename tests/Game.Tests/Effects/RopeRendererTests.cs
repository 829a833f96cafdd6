/*
 * Checks RopeRenderer, which hangs a rope of a given length between two objects and draws it
 * through a LineRenderer on the same object. The tests build the scene from a segment count and a
 * length, move the crate at one end, step, and then read either the drawn line or the rope's own
 * points. They cover ends that follow their objects, a slack rope, an overstretched one, a single
 * segment and a missing end.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class RopeRendererTests
{
    /// <summary>
    /// Two dollar signs make only double braces insert a value, so the single braces of the YAML
    /// stay as text. With the offsets, the ends start at (-2, 3.5, 0) and (2, 3.25, 0.5), about
    /// 4.04 apart.
    /// </summary>
    private static string Rope(int segments, float length) => $$"""
  - name: Post
    transform: { position: [-2, 3, 0] }
  - name: Crate
    transform: { position: [2, 3, 0] }
  - name: Rope
    components:
      - { kind: LineRenderer, Width: 0.04 }
      - kind: RopeRenderer
        Before: /Post
        BeforeOffset: [0, 0.5, 0]
        After: /Crate
        AfterOffset: [0, 0.25, 0.5]
        Segments: {{segments}}
        Length: {{length}}

""";

    /// <summary>
    /// Adds up the distances between neighbouring points; fewer than two points give 0.
    /// </summary>
    private static float PathLength(ReadOnlySpan<Vector3> points)
    {
        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1], points[i]);
        return total;
    }

    /// <summary>
    /// Projects p onto the line and clamps to 0..1, so a point beyond an end is measured from that
    /// end. The two ends must differ: with a zero length the division gives NaN and the assertion
    /// fails.
    /// </summary>
    private static void AssertOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        Assert.True(Vector3.Distance(a + ab * t, p) < 0.01f, $"{p} is off the line {a}..{b}");
    }

    [Fact]
    public void The_ends_follow_their_objects_with_their_offsets_every_frame()
    {
        using var scene = new WorldScene(Rope(10, 6f));
        scene.Step();
        var crate = Objects.Find("/Crate")!.Transform;
        var line = scene.Get<LineRenderer>("/Rope");
        for (int i = 0; i < 20; i++)
        {
            crate.Position = new Vector3(2f + i * 0.1f, 3f - i * 0.05f, 0f);
            scene.Step();
            Assert.Equal(new Vector3(-2f, 3.5f, 0f), line.GetPosition(0));
            Assert.Equal(crate.Position + new Vector3(0f, 0.25f, 0.5f), line.GetPosition(line.PositionCount - 1));
        }
        // Ten segments need eleven points, both ends included.
        Assert.Equal(11, line.PositionCount);
    }

    /// <summary>
    /// The crate swings by ten times the last number, at most 0.5, which widens the gap to about
    /// 4.5. Both lengths stay well above that, so the rope is slack throughout.
    /// </summary>
    public static TheoryData<int, float, float> Slack => new()
    {
        // segments, length, how far the gap is moved each frame
        { 12, 6f, 0f },
        { 12, 6f, 0.02f },
        { 24, 8f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Slack))]
    public void A_slack_rope_sags_below_its_ends_and_keeps_its_length_while_an_end_moves(int segments, float length, float sway)
    {
        using var scene = new WorldScene(Rope(segments, length));
        var crate = Objects.Find("/Crate")!.Transform;
        var rope = scene.Get<RopeRenderer>("/Rope");
        for (int i = 0; i < 120; i++)
        {
            crate.Position = new Vector3(2f + MathF.Sin(i * 0.1f) * sway * 10f, 3f, 0f);
            scene.Step();
            // Checked from the very first step, so the rope has to start out at its length rather
            // than settle into it.
            Assert.InRange(PathLength(rope.Points), length * 0.98f, length * 1.02f);
        }
        var pts = rope.Points;
        float lowest = float.MaxValue;
        foreach (var p in pts) lowest = MathF.Min(lowest, p.Y);
        // The lower end is at 3.25, so some point must hang below 2.25.
        Assert.True(lowest < 3.25f - 1f, $"the rope hangs only to {lowest}");
        // No piece stretched: each stays near its share of the length.
        for (int i = 1; i < pts.Length; i++) Assert.InRange(Vector3.Distance(pts[i - 1], pts[i]), 0f, length / segments * 1.05f);
    }

    [Fact]
    public void Ends_pulled_farther_apart_than_its_length_draw_it_straight()
    {
        // At 4.5 the rope is still slack at first; moving the crate to x = 6 opens the gap to
        // about 8.02.
        using var scene = new WorldScene(Rope(12, 4.5f));
        var crate = Objects.Find("/Crate")!.Transform;
        scene.Step();
        crate.Position = new Vector3(6f, 3f, 0f);
        scene.Run(0.5f);
        var pts = scene.Get<RopeRenderer>("/Rope").Points;
        foreach (var p in pts) AssertOnSegment(pts[0], pts[^1], p);
    }

    [Fact]
    public void One_segment_is_the_straight_line_between_the_ends()
    {
        // A length of 0 is shorter than the gap, yet both points must lie exactly on the offset
        // ends.
        using var scene = new WorldScene(Rope(1, 0f));
        scene.Step();
        var line = scene.Get<LineRenderer>("/Rope");
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector3(-2f, 3.5f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(2f, 3.25f, 0.5f), line.GetPosition(1));
    }

    [Fact]
    public void A_rope_with_a_missing_end_is_reported_once_and_draws_nothing()
    {
        using var scene = new WorldScene(Rope(8, 5f).Replace("After: /Crate", "After: ~"));
        scene.Run(0.2f);
        // Switching the component off and on gives it another chance to report, and Assert.Single
        // fails if it does.
        scene.Get<RopeRenderer>("/Rope").Enabled = false;
        scene.Get<RopeRenderer>("/Rope").Enabled = true;
        scene.Step();
        Assert.Single(scene.Errors, e => e.Contains("RopeRenderer needs"));
        Assert.Equal(0, scene.Get<LineRenderer>("/Rope").PositionCount);
    }
}
