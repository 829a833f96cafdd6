/*
 * Plays a row of three plants under a WindGust in a headless scene and checks when each starts to
 * shake, which way it leans and how often gusts return. Field builds the scene text, and each test
 * makes its own WorldScene from it, steps frames and reads IsShaking on the plants. The first gust
 * is set at 1000, far past the end of a run, so a test that calls StartGust sees just that gust;
 * the interval test replaces the value in the text.
 */
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class WindGustTests
{
    /// <summary>
    /// The plants are listed Middle, Left, Right while they stand at x 3, 0 and 6, so a gust that
    /// went by child order instead of position would fail.
    /// </summary>
    private static string Field(float speed) => $$"""
  - name: Field
    components:
      - kind: WindGust
        Speed: {{speed}}
        Duration: 0.2
        FirstGust: 1000
    children:
      - name: Middle
        transform: { position: [3, 0, 0] }
        components:
          - { kind: SpriteRenderer, Sprite: art/grass.svg#tuft_a, _material: assets/effects/Vegetation.material.yaml }
          - { kind: ShakeVegetation, TargetDirection: [1, 0] }
      - name: Left
        transform: { position: [0, 0, 0] }
        components:
          - { kind: SpriteRenderer, Sprite: art/grass.svg#tuft_a, _material: assets/effects/Vegetation.material.yaml }
          - { kind: ShakeVegetation, TargetDirection: [1, 0] }
      - name: Right
        transform: { position: [6, 0, 0] }
        components:
          - { kind: SpriteRenderer, Sprite: art/grass.svg#tuft_a, _material: assets/effects/Vegetation.material.yaml }
          - { kind: ShakeVegetation, TargetDirection: [-1, 0] }

""";

    public static TheoryData<float, string[]> Winds => new()
    {
        { 6f, ["Left", "Middle", "Right"] },
        { -6f, ["Right", "Middle", "Left"] },
    };

    [Theory]
    [MemberData(nameof(Winds))]
    public void A_gust_crosses_the_plants_in_the_way_it_blows_at_its_speed(float speed, string[] order)
    {
        using var scene = new WorldScene(Field(speed));
        scene.Step();
        var started = new Dictionary<string, int>();
        scene.Get<WindGust>("/Field").StartGust();
        // At 6 units a second the 6 units from first to last plant take 60 frames; 90 leaves time
        // for the gust to end.
        for (int frame = 0; frame < 90; frame++)
        {
            scene.Step();
            foreach (var name in order)
                if (!started.ContainsKey(name) && scene.Get<ShakeVegetation>("/Field/" + name).IsShaking) started[name] = frame;
        }
        // A plant that never shook is missing here, so this fails before the lookups below could
        // throw.
        Assert.Equal(order, started.OrderBy(p => p.Value).Select(p => p.Key).ToArray());
        // 3 units apart at 6 units a second: half a second, 30 frames, between plants.
        Assert.InRange(started[order[1]] - started[order[0]], 29, 31);
        Assert.InRange(started[order[2]] - started[order[1]], 29, 31);
        // Each bends the way the wind blows, whichever way it was set to lean.
        foreach (var name in order) Assert.Equal(MathF.Sign(speed), MathF.Sign(scene.Get<ShakeVegetation>("/Field/" + name).TargetDirection.X));
        Assert.False(scene.Get<WindGust>("/Field").IsBlowing);
    }

    [Fact]
    public void Gusts_come_again_on_their_own_within_the_interval()
    {
        // Interval needs the same eight spaces as FirstGust to be read as a key of the same
        // component.
        using var scene = new WorldScene(Field(12f).Replace("FirstGust: 1000", "FirstGust: 0.5\n        Interval: [2, 3]"));
        var left = scene.Get<ShakeVegetation>("/Field/Left");
        var starts = new List<float>();
        bool was = false;
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            scene.Step();
            // Counts the change from still to shaking, so a shake lasting many frames is one
            // start.
            if (left.IsShaking && !was) starts.Add(frame / WorldScene.FrameRate);
            was = left.IsShaking;
        }
        // With the widest gap allowed below, starts fall near 0.5, 4.2 and 7.9 seconds: three
        // within the 9.
        Assert.InRange(starts.Count, 3, 4);
        Assert.InRange(starts[0], 0.45f, 0.6f);
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 2f, 3.7f);
    }

    [Fact]
    public void A_still_wind_is_reported_and_shakes_nothing()
    {
        using var scene = new WorldScene(Field(0f));
        scene.Step();
        scene.Get<WindGust>("/Field").StartGust();
        scene.Run(1f);
        Assert.False(scene.Get<ShakeVegetation>("/Field/Left").IsShaking);
        Assert.Contains(scene.Runner.Context.Log.Entries, e => e.Message.Contains("WindGust needs a speed"));
    }
}
