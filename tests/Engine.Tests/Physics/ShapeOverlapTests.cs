using Lorestone.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>The exact overlap test trigger tracking runs every step, shape pair by shape pair.</summary>
public sealed class ShapeOverlapTests
{
    private static Shape Make(string kind) => kind switch
    {
        "circle" => new CircleShape(0.5f, 1f),
        "box" => new PolygonShape(new Vertices { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) }, 1f),
        "tri" => new PolygonShape(new Vertices { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f) }, 1f),
        "segment" => new ChainShape(new Vertices { new(-1f, 0f), new(1f, 0f) }),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("circle", "circle", 0.99f, 0f, 0f, true)]
    [InlineData("circle", "circle", 1.01f, 0f, 0f, false)]
    [InlineData("box", "box", 1.0f, 0f, 0f, true)]          // edges touching count
    [InlineData("box", "box", 1.01f, 0f, 0f, false)]
    [InlineData("box", "box", 1.15f, 0f, 45f, true)]        // a turned corner reaches over
    [InlineData("box", "box", 1.25f, 0f, 45f, false)]
    [InlineData("box", "box", 1.25f, 1.25f, 45f, false)]    // diagonal gap the boxes' bounds would not show
    [InlineData("box", "circle", 0.95f, 0.95f, 0f, false)]  // circle beside the corner, bounds overlap
    [InlineData("box", "circle", 0.8f, 0.8f, 0f, true)]
    [InlineData("tri", "circle", 0.3f, 0.3f, 0f, true)]
    [InlineData("tri", "box", 0.9f, 0.9f, 0f, false)]       // beyond the hypotenuse
    [InlineData("segment", "box", 0f, 0.49f, 0f, true)]
    [InlineData("segment", "box", 0f, 0.51f, 0f, false)]
    [InlineData("segment", "circle", 1.3f, 0.3f, 0f, true)] // past the segment's end, within the radius
    [InlineData("segment", "circle", 1.4f, 0.4f, 0f, false)]
    [InlineData("box", "segment", 0f, 0f, 90f, true)]       // a segment through the middle, no corner inside
    public void Overlap_is_exact_for_each_shape_pair(string a, string b, float dx, float dy, float degrees, bool expected)
    {
        var sa = Make(a);
        var sb = Make(b);
        var xa = new ATransform(new AVec(0, 0), 0f);
        var xb = new ATransform(new AVec(dx, dy), degrees * MathF.PI / 180f);

        Assert.Equal(expected, ShapeOverlap.Test(sa, 0, ref xa, sb, 0, ref xb));
        Assert.Equal(expected, ShapeOverlap.Test(sb, 0, ref xb, sa, 0, ref xa));
    }
}
