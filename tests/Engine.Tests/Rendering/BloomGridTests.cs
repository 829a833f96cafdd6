/*
 * Checks the arithmetic of BloomPlan on the CPU, without a graphics device. LevelSize is compared
 * with a table of sizes. GridMap is checked by building a level and its corner grid as arrays and
 * showing that one filtered read of the grid equals four filtered reads of the level. Bilinear
 * stands in for the GPU's sampler in that comparison.
 */
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class BloomGridTests
{
    // picture size along one axis, level, level size
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 1280, 0, 640 },
        { 1280, 4, 40 },
        { 720, 3, 45 },
        { 720, 4, 22 },
        { 721, 0, 360 },
        { 3, 0, 1 },
        { 3, 4, 1 },
        { 1, 0, 1 },
        { 0, 2, 1 },
    };

    /// <summary>
    /// Level 0 is already half the picture, so level 4 divides by 32: 720 gives 22.5, rounded down
    /// to 22. A size of 3 would reach 0 there and is held at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_level_halves_the_one_before_and_never_vanishes(int full, int level, int size) =>
        Assert.Equal(size, BloomPlan.LevelSize(full, level));

    public static TheoryData<int, int> Levels => new()
    {
        { 5, 3 },
        { 1, 1 },
        { 8, 2 },
        { 40, 22 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void One_tap_into_the_corner_grid_reads_the_levels_tent(int width, int height)
    {
        // The seed depends only on the size, so a failing case repeats with the same texels.
        var random = new Random(width * 31 + height);
        var level = new float[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                level[x, y] = (float)random.NextDouble();

        // The grid the down pass writes: the mean of the four level texels at each corner, edges repeated.
        var grid = new float[width + 1, height + 1];
        // A level of width texels has width + 1 corners, hence the inclusive bounds.
        for (int x = 0; x <= width; x++)
            for (int y = 0; y <= height; y++)
            {
                // Corner x lies between texels x - 1 and x. At x = 0 both indexes clamp to 0, and
                // at x = width both clamp to width - 1, which repeats the edge.
                int x0 = Math.Clamp(x - 1, 0, width - 1), x1 = Math.Clamp(x, 0, width - 1);
                int y0 = Math.Clamp(y - 1, 0, height - 1), y1 = Math.Clamp(y, 0, height - 1);
                grid[x, y] = (level[x0, y0] + level[x1, y0] + level[x0, y1] + level[x1, y1]) * 0.25f;
            }

        var map = BloomPlan.GridMap(width, height);
        // Half a texel in each direction, the offset of the four reads that make up the tent.
        float hx = 0.5f / width, hy = 0.5f / height;
        // The 41 positions per axis include 0 and 1, so the clamped borders are tested along with
        // the inside.
        for (int i = 0; i <= 40; i++)
            for (int j = 0; j <= 40; j++)
            {
                float u = i / 40f, v = j / 40f;
                float tent = (Bilinear(level, u - hx, v - hy) + Bilinear(level, u + hx, v - hy)
                            + Bilinear(level, u - hx, v + hy) + Bilinear(level, u + hx, v + hy)) * 0.25f;
                // X and Y of the map scale the level's coordinate and Z and W shift it, giving the
                // matching place in the larger grid.
                float one = Bilinear(grid, u * map.X + map.Z, v * map.Y + map.W);
                Assert.True(MathF.Abs(tent - one) < 1e-5f, $"at ({u}, {v}): tent {tent}, grid tap {one}");
            }
    }

    [Fact]
    public void A_tap_on_a_level_corner_reads_that_grid_texel()
    {
        var map = BloomPlan.GridMap(80, 45);
        // The corner between level texels 9 and 10 across, 0 and 1 down.
        float u = 10f / 80f, v = 1f / 45f;
        // Corner 10 is grid texel 10, whose centre is at 10.5 of 81 texels. Hitting the centre
        // exactly means the filter blends in no neighbour.
        Assert.Equal(10.5f, (u * map.X + map.Z) * 81f, 3);
        Assert.Equal(1.5f, (v * map.Y + map.W) * 46f, 3);
    }

    // A filtered read with the edges clamped, as the GPU samples a level.
    private static float Bilinear(float[,] t, float u, float v)
    {
        int w = t.GetLength(0), h = t.GetLength(1);
        // Texel centres sit at half positions, so subtracting 0.5 puts the centre of texel n at
        // exactly n.
        float x = u * w - 0.5f, y = v * h - 0.5f;
        // Floor and not a plain cast: at x = -0.5 it gives -1 and a fraction of 0.5, where a cast
        // would give 0 and a negative weight.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int px, int py) => t[Math.Clamp(px, 0, w - 1), Math.Clamp(py, 0, h - 1)];
        float top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        float bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }
}
