/*
 * Checks SkiaVectorRasterizer on real SVG files: sizes, pixels, failure reasons and the disk
 * cache. Each test writes its art into a temporary folder of its own, rasterises it and reads
 * bytes out of the returned RGBA buffer, with Middle picking the centre pixel. The cache tests
 * rely on the CacheHits and Rasterized counters, which belong to one rasterizer instance, so a
 * second instance on the same folder stands for a second run of the game.
 */
using Lorestone.Engine.Desktop.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class SkiaVectorRasterizerTests : IDisposable
{
    /// <summary>
    /// At scale 1 the red rectangle covers x 0 to 100 and y 0 to 50. The blue one covers x 200 to
    /// 300 and y 100 to 200, placed there by its group's transform, so cutting out "blue" has to
    /// take that transform into account.
    /// </summary>
    private const string Art = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 400 200">
          <rect id="red" x="0" y="0" width="100" height="50" fill="#FF0000"/>
          <g id="blue" transform="translate(200, 100)"><rect width="100" height="100" fill="#0000FF" fill-opacity="0.5"/></g>
        </svg>
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-raster").FullName;

    private string ArtFile()
    {
        string path = Path.Combine(_dir, "art.svg");
        File.WriteAllText(path, Art);
        return path;
    }

    [Fact]
    public void Whole_documents_and_elements_rasterise_at_the_asked_scale_with_straight_alpha()
    {
        string file = ArtFile();
        using var r = new SkiaVectorRasterizer(null);
        Assert.True(r.TryMeasure(file, null, out float w, out float h));
        Assert.Equal((400f, 200f), (w, h));

        var whole = r.Rasterize(file, null, 0.5f, out string? error);
        Assert.Null(error);
        Assert.Equal((200, 100), (whole!.Width, whole.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, whole.Rgba.AsSpan(0, 4).ToArray()); // top left is the red rectangle

        // An element is cut to its own bounds (plus a small margin) and keeps its colour at half alpha.
        var blue = r.Rasterize(file, "blue", 1f, out error);
        Assert.Null(error);
        Assert.InRange(blue!.Width, 100, 110);
        // Half opacity gives an alpha near 127.5, hence the range below. Blue must still read 255:
        // with premultiplied colour it would come out near 128.
        var px = Middle(blue);
        Assert.Equal((0, 255), (px[0], px[2]));
        Assert.InRange(px[3], 126, 129);
    }

    [Fact]
    public void A_second_run_reads_the_disk_cache_and_changed_art_misses_it()
    {
        string file = ArtFile();
        string cache = Path.Combine(_dir, "cache");
        using (var first = new SkiaVectorRasterizer(cache))
        {
            first.Rasterize(file, "red", 2f, out _);
            Assert.Equal(1, first.Rasterized);
        }
        using (var second = new SkiaVectorRasterizer(cache))
        {
            var again = second.Rasterize(file, "red", 2f, out _);
            // The counters start at zero in the new instance, so one hit and no rasterising shows
            // that the pixels came from the folder the first instance filled.
            Assert.Equal((1, 0), (second.CacheHits, second.Rasterized));
            Assert.Equal(255, Middle(again!)[0]);
            // The new colour has as many characters as the old one, so the file keeps its length
            // and a cache that compared only path and size would return the red pixels.
            File.WriteAllText(file, Art.Replace("#FF0000", "#00FF00"));
            var changed = second.Rasterize(file, "red", 2f, out _);
            Assert.Equal(1, second.Rasterized);
            Assert.Equal((0, 255), (Middle(changed!)[0], Middle(changed!)[1]));
        }
    }

    [Fact]
    public void Each_axis_can_have_its_own_scale_and_its_own_cache_entry()
    {
        string file = ArtFile();
        string cache = Path.Combine(_dir, "axes");
        using var r = new SkiaVectorRasterizer(cache);
        var flat = r.Rasterize(file, null, 1f, 0.25f, out string? error);
        Assert.Null(error);
        Assert.Equal((400, 50), (flat!.Width, flat.Height));
        // At a vertical scale of 0.25 the red rectangle is 100 pixels wide and 12.5 high. The
        // samples sit on both sides of each edge: columns 95 and 105, rows 11 and 14. Row 12 is
        // half covered, so it is not tested.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, flat.Rgba.AsSpan(0, 4).ToArray());
        // The red rectangle keeps its share of each axis: a quarter across, a quarter up.
        Assert.Equal(255, flat.Rgba[(5 * 400 + 95) * 4]);
        Assert.Equal(0, flat.Rgba[(5 * 400 + 105) * 4]);
        Assert.Equal(255, flat.Rgba[(11 * 400 + 50) * 4]);
        Assert.Equal(0, flat.Rgba[(14 * 400 + 50) * 4]);

        var plain = r.Rasterize(file, null, 1f, out error);
        Assert.Equal((400, 200), (plain!.Width, plain.Height));
        // Both calls have a horizontal scale of 1. Two rasterisations and no hit show that the
        // vertical scale is part of the cache key.
        Assert.Equal((0, 2), (r.CacheHits, r.Rasterized));
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='5' height='5'/></svg>", "missing", "no element")]
    [InlineData("this is not svg", null, "not readable")]
    public void Broken_art_gives_a_reason_instead_of_pixels(string text, string? element, string reason)
    {
        string path = Path.Combine(_dir, "broken.svg");
        File.WriteAllText(path, text);
        using var r = new SkiaVectorRasterizer(null);
        Assert.Null(r.Rasterize(path, element, 1f, out string? error));
        Assert.Contains(reason, error);
        Assert.False(r.TryMeasure(path, element, out _, out _));
    }

    [Fact]
    public void The_cache_is_trimmed_to_its_limit_oldest_first()
    {
        string cache = Path.Combine(_dir, "trim");
        Directory.CreateDirectory(cache);
        for (int i = 0; i < 10; i++)
        {
            string f = Path.Combine(cache, $"old{i}.raster");
            File.WriteAllBytes(f, new byte[1000]);
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-10 + i));
        }
        // Nothing is rasterised here, so constructing the rasterizer must be enough to trim. The
        // ten files hold 10000 bytes against a limit of 5000; old0 is ten days old and old9 one
        // day.
        using var r = new SkiaVectorRasterizer(cache, cacheLimitBytes: 5000);
        var left = Directory.GetFiles(cache).Select(Path.GetFileName).ToList();
        Assert.True(left.Count <= 4);
        Assert.Contains("old9.raster", left);
        Assert.DoesNotContain("old0.raster", left);
    }

    private static byte[] Middle(Lorestone.Engine.Rendering.RasterImage image)
    {
        // Four bytes per pixel, rows stored one after another: for 200 by 100 pixels the offset is
        // (50 * 200 + 100) * 4 = 40400.
        int o = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        return image.Rgba.AsSpan(o, 4).ToArray();
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
