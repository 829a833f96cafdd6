/*
 * Checks RingExpandHighlighter, which plays a pulse that scales a ring up while its alpha rises
 * and falls again. The same timing is tested on a UI Image inside a canvas and on a SpriteRenderer
 * in the world, with linear eases so that expected values can be worked out by hand. A second test
 * restarts a pulse that is still running.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.UI;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class RingExpandHighlighterTests
{
    /// <summary>
    /// The world ring sets neither StartScale nor MaxScale, yet is held to the same 0.2 and 1.2, so
    /// it covers the defaults too.
    /// </summary>
    private const string Rings = """
  - name: Canvas
    components:
      - kind: Canvas
    children:
      - name: Ring
        components:
          - kind: RectTransform
          - { kind: Image, Color: "#FFFFFF00" }
          - { kind: RingExpandHighlighter, Duration: 1, StartScale: 0.2, MaxScale: 1.2, ScaleEase: Linear, FadeInEase: Linear, FadeOutEase: Linear }
  - name: World Ring
    components:
      - { kind: SpriteRenderer, Sprite: art/puzzles.svg#ring, Color: "#FFE6A800" }
      - { kind: RingExpandHighlighter, Duration: 1, ScaleEase: Linear, FadeInEase: Linear, FadeOutEase: Linear }

""";

    private static float Alpha(WorldScene scene, string path) =>
        path == "/Canvas/Ring" ? scene.Get<Image>(path).Color.A : scene.Get<SpriteRenderer>(path).Color.A;

    public static TheoryData<string> Paths => new() { "/Canvas/Ring", "/World Ring" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_pulse_grows_the_ring_while_it_fades_in_over_the_first_half_and_out_over_the_second(string path)
    {
        using var scene = new WorldScene(Rings);
        scene.Step();
        var ring = scene.Get<RingExpandHighlighter>(path);
        var t = Objects.Find(path)!.Transform;
        ring.PlayAnimation();
        Assert.Equal(0.2f, t.LocalScale.X);
        Assert.Equal(0f, Alpha(scene, path));
        // (seconds, scale, alpha) with linear eases, a frame either way
        (float at, float scale, float alpha)[] expected = [(0.25f, 0.45f, 0.5f), (0.5f, 0.7f, 1f), (0.75f, 0.95f, 0.5f), (1.1f, 1.2f, 0f)];
        // Run takes a duration, not a point in time, so each round advances by the difference from
        // the last sample.
        float now = 0f;
        foreach (var (at, scale, alpha) in expected)
        {
            scene.Run(at - now);
            now = at;
            // The scale grows by 1 per second and the alpha changes by 2 per second, so both
            // tolerances stand for 0.02 s. At 0.25 s this gives 0.2 + 0.25 = 0.45 and an alpha of
            // 0.25 / 0.5 = 0.5.
            Assert.InRange(t.LocalScale.X, scale - 0.02f, scale + 0.02f);
            Assert.InRange(Alpha(scene, path), alpha - 0.04f, alpha + 0.04f);
        }
        Assert.False(ring.IsPlaying);
    }

    [Fact]
    public void Playing_during_a_pulse_starts_again_from_the_small_clear_ring()
    {
        using var scene = new WorldScene(Rings);
        scene.Step();
        var ring = scene.Get<RingExpandHighlighter>("/World Ring");
        var t = Objects.Find("/World Ring")!.Transform;
        ring.PlayAnimation();
        scene.Run(0.6f);
        // At 0.6 s the alpha should be near 0.8, so the restart has something visible to clear.
        Assert.True(Alpha(scene, "/World Ring") > 0.5f);
        ring.PlayAnimation();
        Assert.Equal(0.2f, t.LocalScale.X);
        Assert.Equal(0f, Alpha(scene, "/World Ring"));
        scene.Run(0.5f);
        // Half a second into the new pulse the scale is 0.2 + 0.5 = 0.7. The old pulse would have
        // finished at 1.2 by now.
        Assert.InRange(t.LocalScale.X, 0.68f, 0.72f); // a whole new pulse, not the rest of the old one
        scene.Run(0.6f);
        Assert.False(ring.IsPlaying);
        Assert.Equal(1.2f, t.LocalScale.X, 4);
    }
}
