/*
 * Checks the joining of several PNG files into one strip. Tile writes plain coloured pictures into
 * a temporary folder, Stitch combines them, and the result is decoded again to compare its size
 * and single pixels. Stitch returns null on success and a one-line reason on failure.
 */
using Lorestone.Engine.Desktop.Rendering;
using Lorestone.Engine.Rendering;
using SkiaSharp;

namespace Lorestone.Engine.Tests.Program;

/// <summary>The overview picture: the pictures side by side at the asked height, with the labels drawn where they belong.</summary>
public sealed class OverviewStitcherTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the cases do not see one another's
    /// files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-stitch-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not fail a test that has
        // passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Tile(string name, SKColor colour)
    {
        string path = Path.Combine(_dir, name);
        using var bitmap = new SKBitmap(200, 100);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public void Pictures_go_side_by_side_scaled_with_their_labels()
    {
        var tiles = new[] { Tile("a.png", SKColors.Red), Tile("b.png", SKColors.Blue), Tile("c.png", SKColors.Green) };
        // The "out" folder does not exist yet; Stitch has to create it.
        string output = Path.Combine(_dir, "out", "overview.png");
        var labels = new[] { new OverviewLabel(new Vector2(300, 90), "Bridge", "checkpoint") };

        Assert.Null(OverviewStitcher.Stitch(tiles, labels, output, height: 200));

        using var result = SKBitmap.Decode(output);
        // Each 200×100 tile is doubled to 400×200 to reach the asked height, and three of them
        // make 1200.
        Assert.Equal((1200, 200), (result.Width, result.Height));
        // The samples at x = 100, 500 and 1100 fall in the first, second and third tile, near the
        // bottom edge and away from the label.
        Assert.Equal(SKColors.Red, result.GetPixel(100, 190));
        Assert.Equal(SKColors.Blue, result.GetPixel(500, 190));
        Assert.Equal(SKColors.Green, result.GetPixel(1100, 190));
        // The label is placed in the unscaled strip, so (300, 90) doubles to (600, 180). The
        // sample at (600, 40) lies straight above it in the blue tile, where only the label can
        // have changed the colour.
        Assert.NotEqual(SKColors.Blue, result.GetPixel(600, 10 + 30)); // the label's pin line runs up from (600, 180)
    }

    [Theory]
    [InlineData("none")]
    [InlineData("missing")]
    [InlineData("not a picture")]
    public void Without_good_pictures_it_says_why(string problem)
    {
        string[] tiles = problem switch
        {
            "none" => [],
            "missing" => [Path.Combine(_dir, "gone.png")],
            _ => [Path.Combine(_dir, "text.png")],
        };
        // The file exists but holds text, so it is the decoding that fails and not the opening.
        if (problem == "not a picture") File.WriteAllText(tiles[0], "hello");
        string? reason = OverviewStitcher.Stitch(tiles, [], Path.Combine(_dir, "o.png"), 100);
        Assert.NotNull(reason);
        Assert.DoesNotContain('\n', reason);
        // A failed call must not leave an output file behind.
        Assert.False(File.Exists(Path.Combine(_dir, "o.png")));
    }
}
