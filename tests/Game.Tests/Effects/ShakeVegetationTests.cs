/*
 * Checks ShakeVegetation, which sends a gust through a plant by writing a wind scale and direction
 * into its material. A gust goes from the original values to the target in one phase and back in a
 * second, and the duration passed to Shake is the length of each phase, not of the whole. The
 * tests step the scene once, start a gust, and read the material at chosen moments. They also
 * cover overlapping gusts, bad durations and a plant without a renderer.
 */
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class ShakeVegetationTests
{
    /// <summary>
    /// Both plants load the same material file, so a write to a shared material would show on the
    /// neighbour, which is never shaken.
    /// </summary>
    private const string Plants = """
  - name: Grass
    transform: { position: [0, 0, 0] }
    components:
      - kind: SpriteRenderer
        Sprite: art/grass.svg#tuft_a
        _material: assets/effects/Vegetation.material.yaml
      - kind: ShakeVegetation
        TargetDirection: [1, 0.5]
        OriginalDirection: [-1, 0]
        TargetScale: 4
        OriginalScale: 0.5
  - name: Neighbour
    transform: { position: [3, 0, 0] }
    components:
      - kind: SpriteRenderer
        Sprite: art/grass.svg#tuft_b
        _material: assets/effects/Vegetation.material.yaml
      - kind: ShakeVegetation
        OriginalScale: 0.5

""";

    /// <summary>
    /// Reads through the renderer's material, so the tests see what would be drawn and not the
    /// component's fields.
    /// </summary>
    private static (float scale, Vector4 direction) Written(WorldScene scene, string path)
    {
        var m = scene.Get<SpriteRenderer>(path).Material;
        return (m.GetFloat(ShakeVegetation.WindScaleProperty), m.GetVector(ShakeVegetation.WindDirectionProperty));
    }

    [Fact]
    public void A_gust_leans_out_to_the_target_and_settles_back_to_the_calm_wind()
    {
        using var scene = new WorldScene(Plants);
        scene.Step();
        var plant = scene.Get<ShakeVegetation>("/Grass");
        Assert.Equal(0.5f, Written(scene, "/Grass").scale);

        plant.Shake(0.5f);
        var peak = 0f;
        // Thirty steps cover the outward phase of 0.5 s. The highest value is kept because the
        // turn may fall a step before the loop ends.
        for (int i = 0; i < 30; i++) { scene.Step(); peak = MathF.Max(peak, Written(scene, "/Grass").scale); }
        // At the turn: the target strength and direction, written as (x, y, 0, 0).
        Assert.Equal(4f, peak, 2);
        Assert.True(Vector4.Distance(new Vector4(1f, 0.5f, 0f, 0f), Written(scene, "/Grass").direction) < 1e-4f);

        // Takes the total to about 1.05 s, just past the two phases of 0.5 s.
        scene.Run(0.55f);
        Assert.False(plant.IsShaking);
        var (scale, direction) = Written(scene, "/Grass");
        Assert.Equal(0.5f, scale, 4);
        // Compared exactly, so the gust must finish by writing the original direction itself.
        Assert.Equal(new Vector4(-1f, 0f, 0f, 0f), direction);
        // Its own material only: the plant beside it stayed calm.
        Assert.Equal(0.5f, Written(scene, "/Neighbour").scale);
        Assert.NotSame(scene.Get<SpriteRenderer>("/Grass").Material, scene.Get<SpriteRenderer>("/Neighbour").Material);
    }

    [Fact]
    public void The_strength_rises_with_a_sine_out_and_falls_back_over_the_second_phase()
    {
        using var scene = new WorldScene(Plants);
        scene.Step();
        var plant = scene.Get<ShakeVegetation>("/Grass");
        plant.Shake(1f);
        scene.Run(0.25f);
        // Sine out at a quarter: 0.5 + 3.5 * sin(pi/8) (a frame either side).
        float quarter = Written(scene, "/Grass").scale;
        // The middle value is 0.5 + 3.5 * 0.383, about 1.84; the bounds 0.23 and 0.27 allow 0.02 s
        // either way.
        Assert.InRange(quarter, 0.5f + 3.5f * MathF.Sin(MathF.PI * 0.23f / 2f), 0.5f + 3.5f * MathF.Sin(MathF.PI * 0.27f / 2f));
        // Now 1.25 s in: the rise took the first second, so the fall is a quarter done, at about
        // 2.66.
        scene.Run(1f);
        // A quarter into the fall: 4 - 3.5 * sin(pi/8).
        float falling = Written(scene, "/Grass").scale;
        Assert.InRange(falling, 4f - 3.5f * MathF.Sin(MathF.PI * 0.27f / 2f), 4f - 3.5f * MathF.Sin(MathF.PI * 0.23f / 2f));
        Assert.True(plant.IsShaking);
    }

    [Fact]
    public void A_second_gust_starts_beside_the_first_and_the_plant_still_settles()
    {
        using var scene = new WorldScene(Plants);
        scene.Step();
        var plant = scene.Get<ShakeVegetation>("/Grass");
        plant.Shake(0.6f);
        scene.Run(0.3f);
        plant.Shake(0.2f);
        scene.Run(0.45f);
        // At 0.75 s the second gust, begun at 0.3 s with phases of 0.2 s, has been over since 0.7
        // s. The first lasts until 1.2 s, so any movement left must be its own.
        Assert.True(plant.IsShaking || Written(scene, "/Grass").scale > 0.5f, "the first gust was stopped by the second");
        // Runs to 2.25 s, well after both gusts, to show that their overlap leaves no lasting
        // offset.
        scene.Run(1.5f);
        Assert.Equal(0.5f, Written(scene, "/Grass").scale, 4);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain "less
    /// than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_duration_is_reported_and_changes_nothing(float duration)
    {
        using var scene = new WorldScene(Plants);
        scene.Step();
        scene.Get<ShakeVegetation>("/Grass").Shake(duration);
        scene.Run(0.3f);
        Assert.Equal(0.5f, Written(scene, "/Grass").scale);
        Assert.Contains(scene.Runner.Context.Log.Entries, e => e.Message.Contains("ShakeVegetation.Shake needs a duration"));
    }

    [Fact]
    public void A_plant_without_a_renderer_is_reported_and_shaking_it_does_nothing()
    {
        using var scene = new WorldScene("""
  - name: Bare
    components:
      - kind: ShakeVegetation

""");
        scene.Step();
        scene.Get<ShakeVegetation>("/Bare").Shake(0.3f);
        scene.Run(0.2f);
        // The refused gust must not leave the plant marked as shaking.
        Assert.False(scene.Get<ShakeVegetation>("/Bare").IsShaking);
        Assert.Contains(scene.Errors, e => e.Contains("ShakeVegetation needs a renderer"));
    }
}
