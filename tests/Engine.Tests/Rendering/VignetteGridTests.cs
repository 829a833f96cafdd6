/*
 * Checks how the vignette is drawn and which composite shader variant a frame gets. A soft
 * vignette is a grid of quads with a byte alpha at each corner, so the tests compare the
 * interpolated grid with the exact VignetteGrid.Weight. Where Fits says the grid is too coarse,
 * CompositeVariants.For must choose the per-pixel variant instead. The last test follows the
 * settings through For to the variant's number and its shader defines.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class VignetteGridTests
{
    private const float Wide = 16f / 9f;

    // u, v, intensity, smoothness, weight
    public static TheoryData<float, float, float, float, float> Weights => new()
    {
        { 0.5f, 0.5f, 0.45f, 0.45f, 0f },
        { 0f, 0f, 0.45f, 0.45f, 0.38917f },
        { 1f, 1f, 0.45f, 0.45f, 0.38917f },
        { 0f, 0.5f, 0.45f, 0.45f, 0.25844f },
        { 0f, 0f, 0f, 0.45f, 0f },
        { 0f, 0f, 3f, 0.01f, 0.86482f },
    };

    /// <summary>
    /// The table expects nothing in the middle or at zero intensity, equal weights in opposite
    /// corners, and less at the middle of a side than in a corner. Values are compared to four
    /// decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weights))]
    public void The_weight_rises_from_the_smooth_radius_to_the_corners(float u, float v, float intensity, float smoothness, float weight) =>
        Assert.Equal(weight, VignetteGrid.Weight(u, v, Wide, intensity, smoothness), 4);

    public static TheoryData<float, float> Smooth => new()
    {
        { 0.45f, 0.45f },
        { 0.35f, 0.45f },
        { 0.3f, 0.5f },
        { 0.5f, 0.45f },
        { 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Smooth))]
    public void Across_each_cell_the_drawn_weight_stays_within_two_steps_of_eight_bit_colour(float intensity, float smoothness)
    {
        // The error bound is promised only for settings that Fits accepts, so each row has to pass
        // this first.
        Assert.True(VignetteGrid.Fits(intensity, smoothness));
        // Each quad is drawn as two triangles split along its top-left to bottom-right diagonal; the
        // rasteriser interpolates the corners' byte weights linearly over each.
        float worst = 0f;
        for (int j = 0; j < VignetteGrid.Rows; j++)
            for (int i = 0; i < VignetteGrid.Columns; i++)
            {
                // A row of Columns quads has Columns + 1 corners, so Alpha is asked for indices up
                // to and including Columns and Rows.
                float tl = Corner(i, j, intensity, smoothness), tr = Corner(i + 1, j, intensity, smoothness);
                float bl = Corner(i, j + 1, intensity, smoothness), br = Corner(i + 1, j + 1, intensity, smoothness);
                for (int y = 0; y <= 8; y++)
                    for (int x = 0; x <= 8; x++)
                    {
                        float fx = x / 8f, fy = y / 8f;
                        // Where fx >= fy the point lies in the triangle tl, tr, br, otherwise in
                        // tl, bl, br. On the diagonal both formulas give tl + (br - tl) * fx, so
                        // the surface has no seam; fx = 1, fy = 0 gives exactly tr.
                        float drawn = fx >= fy ? tl + (tr - tl) * fx + (br - tr) * fy : tl + (bl - tl) * fy + (br - bl) * fx;
                        float u = (i + fx) / VignetteGrid.Columns, v = (j + fy) / VignetteGrid.Rows;
                        worst = MathF.Max(worst, MathF.Abs(drawn - VignetteGrid.Weight(u, v, Wide, intensity, smoothness)));
                    }
            }
        Assert.True(worst <= 2f / 255f, $"off by {worst * 255f:F2} steps");
    }

    [Theory]
    [InlineData(1f, 0.05f)]
    [InlineData(0.6f, 0.1f)]
    public void A_sharp_vignette_is_worked_out_per_pixel(float intensity, float smoothness)
    {
        Assert.False(VignetteGrid.Fits(intensity, smoothness));
        var s = new PostProcessSettings { Enabled = true, Vignette = true, VignetteIntensity = intensity, VignetteSmoothness = smoothness };
        // For has to make the same choice as Fits, or a sharp vignette would be drawn with the
        // coarse grid.
        Assert.Equal(CompositeVariants.SharpVignette, CompositeVariants.For(s, bloom: false));
    }

    // bloom on, spread, grading, vignette intensity, the device can bloom, variant
    public static TheoryData<bool, float, bool, float, bool, int> Variants => new()
    {
        { true, 0.7f, false, 0.35f, true, CompositeVariants.Bloom | CompositeVariants.Wide | CompositeVariants.Vignette },
        { true, 0.8f, true, 0.45f, true, CompositeVariants.Bloom | CompositeVariants.Wide | CompositeVariants.Grade | CompositeVariants.Vignette },
        { true, 0f, false, 0f, true, CompositeVariants.Bloom },
        { true, 0.7f, false, 0f, false, 0 },
        { false, 0.7f, true, 0f, true, CompositeVariants.Grade },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_composite_compiles_in_only_the_effects_a_frame_uses(bool bloom, float spread, bool grading, float vignette, bool deviceBlooms, int variant)
    {
        var s = new PostProcessSettings
        {
            Enabled = true, Bloom = bloom, BloomSpread = spread, ColorGrading = grading,
            Vignette = vignette > 0f, VignetteIntensity = vignette, VignetteSmoothness = 0.45f, VignetteColor = Color.Black,
        };
        // The settings keep Bloom on even when the device cannot do it; only this argument says
        // so. The row with deviceBlooms false expects 0, so For must follow the argument and drop
        // Wide along with Bloom.
        int v = CompositeVariants.For(s, bloom && deviceBlooms);
        Assert.Equal(variant, v);
        // The variant number is also the index into Defines. The newline in the searched text
        // makes it match the whole define and not a longer name that starts the same way.
        Assert.Equal((v & CompositeVariants.Bloom) != 0, CompositeVariants.Defines[v].Contains("#define BLOOM\n"));
        Assert.Equal((v & CompositeVariants.Grade) != 0, CompositeVariants.Defines[v].Contains("#define GRADE\n"));
        // Two variants with one key could be mistaken for each other, so there must be as many
        // different keys as variants.
        Assert.Equal(CompositeVariants.Count, CompositeVariants.Keys.Distinct().Count());
    }

    /// <summary>
    /// Goes through the byte alpha on purpose, so the rounding to 255 steps is part of the error
    /// measured above.
    /// </summary>
    private static float Corner(int i, int j, float intensity, float smoothness) =>
        VignetteGrid.Alpha(i, j, Wide, intensity, smoothness) / 255f;
}
