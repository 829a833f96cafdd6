/*
 * Checks the geometry behind filled shapes and lines, and the curves that vary particle values.
 * Triangulator is called directly and its triangles are measured. The shape and line tests go
 * through a RenderRig, step one frame and judge the recorded draws by vertex count, colour and
 * pixel bounds. MinMaxCurve is evaluated directly against hand-worked blends.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class GeometryTests
{
    public static TheoryData<Vector2[]> Outlines => new()
    {
        new Vector2[] { new(0, 0), new(4, 0), new(4, 3), new(0, 3) },
        new Vector2[] { new(0, 0), new(6, 0), new(6, 2), new(3, 0.5f), new(0, 2) },                 // a valley (concave)
        new Vector2[] { new(0, 2), new(3, 0.5f), new(6, 2), new(6, 0), new(0, 0) },                 // clockwise
        new Vector2[] { new(-14, -4), new(14, -4), new(14, 0.2f), new(8, 0.6f), new(5, 0.1f), new(1, 0.3f), new(-2, 1.1f), new(-4, 1f), new(-7, 0.2f), new(-14, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Triangulation_covers_the_outline_exactly(Vector2[] outline)
    {
        var indices = new List<int>();
        Assert.True(Triangulator.Triangulate(outline, indices));
        // Cutting a simple outline of n points gives n - 2 triangles: the ten-point one gives 8,
        // so 24 indices.
        Assert.Equal((outline.Length - 2) * 3, indices.Count);
        float area = 0;
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = outline[indices[i]];
            var b = outline[indices[i + 1]];
            var c = outline[indices[i + 2]];
            // Half the cross product of two sides is the signed area. It must be positive for the
            // clockwise outline too, so the output winding doesn't depend on the input's.
            float t = ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            Assert.True(t > 0, "every triangle keeps one winding");
            area += t;
        }
        // SignedArea's sign follows the outline's winding, hence the Abs. With positive triangles
        // only, an overlap would raise the sum and a gap would lower it.
        Assert.Equal(MathF.Abs(Triangulator.SignedArea(outline)), area, 3);
    }

    [Fact]
    public void Ground_gets_a_rim_on_its_top_edge_only()
    {
        using var rig = new RenderRig();
        var o = new SceneObject("Ground");
        var shape = o.AddComponent<VectorShapeRenderer>();
        shape.SetRectangle(4, 2);
        shape.EdgeSoftness = 0f;
        shape.RimColor = Color.White; // shapes have no rim unless they ask for one
        rig.Runner.Step();
        var draws = rig.DrawsInto(null);
        Assert.Equal(6, draws[0].VertexCount); // two fill triangles
        // Screen y grows downwards, so the smallest y is the top edge.
        float fillTop = draws[0].Min.Y;
        // The rim's bands all sit around the top edge of the fill.
        Assert.All(draws.Skip(1), d => Assert.InRange(d.Min.Y, fillTop - 5, fillTop + 30));
        Assert.Equal(2, draws.Count);
    }

    [Fact]
    public void Lines_follow_their_width_curve()
    {
        using var rig = new RenderRig();
        var o = new SceneObject("Rope");
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0)]);
        line.Width = 1f;
        line.WidthCurve = FloatCurve.Linear(0f, 1f, 1f, 0f);
        line.ColorGradient = new ColorGradient { ColorKeys = { new(0, new Color(1, 0, 0)), new(1, new Color(0, 0, 1)) } };
        rig.Runner.Step();
        var d = Assert.Single(rig.DrawsInto(null));
        // Three points make two segments, at two triangles of three vertices each.
        Assert.Equal(12, d.VertexCount);
        Assert.Equal(new Color(1, 0, 0), d.Color);
        float ppu = rig.Camera!.PixelsPerUnitAt(0);
        Assert.Equal(ppu, d.Max.Y - d.Min.Y, 1); // full width at the start, nothing at the end
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.25f)]
    public void Min_max_curves_pick_between_their_bounds(float life, float random)
    {
        // These bounds are constant, so life has no effect here.
        Assert.Equal(random * 10f, MinMaxCurve.Random(0, 10).Evaluate(life, random), 4);
        // Between two straight curves: 0→10 and 0→6 over life, blended by the particle's random number.
        var between = MinMaxCurve.Between(FloatCurve.Linear(0, 0, 1, 10), FloatCurve.Linear(0, 0, 1, 6));
        float lo = 10f * life, hi = 6f * life;
        // At life 0.5 and random 1 the curves give 5 and 3, so the result is 3. At life 1 and
        // random 0.25 it is 10 - 4 * 0.25 = 9.
        Assert.Equal(lo + (hi - lo) * random, between.Evaluate(life, random), 3);
    }
}
