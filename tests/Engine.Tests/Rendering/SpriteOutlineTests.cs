/*
 * Checks the polygon that lets a round sprite be drawn without the empty corners of its box. The
 * first tests look at SpriteOutline alone: the shape for a side count, and whether a raster has
 * visible pixels outside that shape. The last two go through a RenderRig, where an import file
 * asks for 16 sides and a painted disc stands in for the art, and then look at the vertex counts
 * of the draws. Disc supplies the pixels for both groups.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class SpriteOutlineTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lorestone-outline").FullName;

    public SpriteOutlineTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        File.WriteAllText(Path.Combine(_root, "art", "glow.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 200'><circle id='orb' cx='50' cy='100' r='40'/></svg>");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(16)]
    [InlineData(64)]
    public void The_outline_holds_the_inscribed_disc_and_stays_inside_the_box(int sides)
    {
        var points = SpriteOutline.Regular(sides);

        Assert.Equal(sides, points.Length);
        float area = 0f;
        for (int i = 0; i < sides; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % sides];
            Assert.InRange(a.X, 0f, 1f);
            Assert.InRange(a.Y, 0f, 1f);
            // Shoelace sum, halved after the loop. It is positive only when the corners run
            // counter-clockwise, so the area check below also fixes the winding.
            area += a.X * b.Y - b.X * a.Y;
            // Every edge touches the disc of radius 0.5 around the middle: the polygon holds it, no more.
            var e = Vector2.Normalize(b - a);
            // The cross product of the unit edge direction and the vector from a to the middle
            // (0.5, 0.5) is the distance from the middle to the edge's line.
            float distance = MathF.Abs(e.X * (0.5f - a.Y) - e.Y * (0.5f - a.X));
            Assert.Equal(0.5f, distance, 1e-4f);
        }
        area *= 0.5f;
        Assert.True(area > MathF.PI / 4f, $"area {area} is smaller than the disc"); // counter-clockwise, around the disc
        // A regular polygon around this disc has the area sides / 4 * tan(pi / sides). Eight sides
        // give 0.8284, just under the bound, 16 give 0.7956, and the disc itself is 0.7854.
        Assert.True(area < 0.83f, $"area {area} saves too little of the box");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-8)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(68)]
    public void Unsupported_side_counts_give_the_plain_rectangle(int sides)
    {
        Assert.Empty(SpriteOutline.Regular(sides));
        var sprite = Sprite.FromSize(Vector2.One);
        // A valid count goes in first, so the zero below shows that the setter clears an earlier
        // outline and does not merely ignore the bad value.
        sprite.OutlineSides = 16;
        sprite.OutlineSides = sides;
        Assert.Equal(0, sprite.OutlineSides);
    }

    // A disc (an ellipse in a box that is not square) of some share of the box, and one pixel more somewhere.
    private static byte[] Disc(int w, int h, float share, (int X, int Y)? extra = null)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixel centres are mapped to -1..1 on each axis, so share 1 touches the sides of
                // the box and a box that is not square gives an ellipse.
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - h / 2f) / (h / 2f);
                if (dx * dx + dy * dy <= share * share) rgba[(y * w + x) * 4 + 3] = 255;
            }
        // Alpha 1 of 255 is the faintest visible pixel; it must count as much as an opaque one.
        if (extra is { } p) rgba[(p.Y * w + p.X) * 4 + 3] = 1;
        return rgba;
    }

    // (name, width, height, pixels, whether the corners are clear)
    public static TheoryData<string, int, int, byte[], bool> Rasters => new()
    {
        { "disc well inside", 64, 64, Disc(64, 64, 0.9f), true },
        { "wide ellipse well inside", 96, 32, Disc(96, 32, 0.8f), true },
        { "disc filling the box", 64, 64, Disc(64, 64, 1f), false },
        { "faint corner pixel", 64, 64, Disc(64, 64, 0.9f, (0, 63)), false },
        { "faint pixel just outside an edge", 64, 64, Disc(64, 64, 0.9f, (45, 63)), false },
        { "all clear", 16, 16, new byte[16 * 16 * 4], true },
        { "one clear pixel", 1, 1, new byte[4], true },
        { "one opaque pixel", 1, 1, [255, 255, 255, 255], false },
        { "too few pixels for the size", 8, 8, new byte[10], false },
        { "no pixels", 0, 0, [], false },
    };

    /// <summary>
    /// The disc filling the box must fail although its pixel centres lie inside the polygon, so
    /// pixels right at the edge count too. The pixel at (45, 63) is not in a corner: the slanted
    /// edge passes about two pixels inside it. A buffer shorter than width * height * 4, or an
    /// empty size, also fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rasters))]
    public void Only_rasters_with_clear_corners_pass(string name, int width, int height, byte[] rgba, bool clear)
    {
        Assert.True(clear == SpriteOutline.IsClearOutside(rgba, width, height, SpriteOutline.Regular(16)), name);
    }

    [Fact]
    public void A_degenerate_outline_never_passes()
    {
        // These pixels are all clear, so only the outline, with no points or with two, can cause
        // the refusal.
        var rgba = new byte[8 * 8 * 4];
        Assert.False(SpriteOutline.IsClearOutside(rgba, 8, 8, []));
        Assert.False(SpriteOutline.IsClearOutside(rgba, 8, 8, [Vector2.Zero, Vector2.One]));
    }

    private RenderRig Rig(Func<int, int, byte[]> paint, out SpriteRenderer orb)
    {
        // The import file has to be there before LoadSprite runs, as the sprite takes its side
        // count from it. Its "orb" key matches the element named after the # in the sprite path.
        // The caller disposes the rig.
        File.WriteAllText(Path.Combine(_root, "art", "glow.svg.import.yaml"), "orb:\n  outlineSides: 16\n");
        var rig = new RenderRig();
        rig.System.ContentRoot = _root;
        rig.System.Rasterizer = new FakeRasterizer { Paint = paint };
        orb = rig.AddSprite("Orb", Vector3.Zero, Color.White);
        orb.Sprite = rig.System.LoadSprite("art/glow.svg#orb");
        return rig;
    }

    [Fact]
    public void A_round_sprite_draws_its_polygon_over_the_same_box()
    {
        using var rig = Rig((w, h) => Disc(w, h, 0.8f), out var orb);
        rig.Runner.Step();

        var draw = Assert.Single(rig.DrawsInto(null));
        // A fan over n corners has n - 2 triangles, so 16 corners give 14 triangles and 42
        // vertices; a plain rectangle has 4.
        Assert.Equal(14 * 3, draw.VertexCount); // a fan of 16 corners
        Assert.Same(orb.Sprite!.Texture, draw.Texture);
        Assert.Empty(rig.Problems());

        // The same sprite drawn whole covers the same screen box: the outline only leaves out corners.
        orb.Sprite.OutlineSides = 0;
        rig.Runner.Step();
        var whole = rig.DrawsInto(null)[^1];
        Assert.Equal(4, whole.VertexCount);
        Assert.Equal(whole.Min.X, draw.Min.X, 0.01f);
        Assert.Equal(whole.Min.Y, draw.Min.Y, 0.01f);
        Assert.Equal(whole.Max.X, draw.Max.X, 0.01f);
        Assert.Equal(whole.Max.Y, draw.Max.Y, 0.01f);
    }

    [Fact]
    public void Art_visible_in_its_corners_keeps_its_rectangle_and_says_so()
    {
        // Share 1.2 pushes the disc past the sides of the box, so it shows in the areas the
        // polygon would cut off. The import file still asks for 16 sides; the sprite must fall
        // back to 0 and log the problem once.
        using var rig = Rig((w, h) => Disc(w, h, 1.2f), out var orb);
        rig.Runner.Step();

        Assert.Equal(0, orb.Sprite!.OutlineSides);
        Assert.Equal(4, Assert.Single(rig.DrawsInto(null)).VertexCount);
        Assert.Single(rig.Problems(), m => m.Contains("visible pixels outside its 16-sided outline", StringComparison.Ordinal));
    }
}
