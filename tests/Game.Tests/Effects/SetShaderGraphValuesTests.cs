/*
 * Checks SetShaderGraphValues, which writes an emission colour into the material of the
 * SpriteRenderer beside it. The first test drives the blend that runs on each step; the second
 * drives the strength and follows the colour to the material that the recording graphics device
 * was given to draw. Both read the result from the renderer's material rather than from the
 * component.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class SetShaderGraphValuesTests
{
    private const string Gem = """
  - name: Gem
    components:
      - kind: SpriteRenderer
        Sprite: art/symbols.svg#gem
        _material: assets/world/SymbolGlow.material.yaml
      - kind: SetShaderGraphValues
        TargetLerpColor: "#FF0000"
        LerpAlpha: 0.5

""";

    private static Color Written(WorldScene scene) => scene.Get<SpriteRenderer>("/Gem").Material.GetColor(SetShaderGraphValues.EmissionColorProperty);

    /// <summary>
    /// LerpTarget is held to 0..1: 4 lands on the target and -1 on the starting colour.
    /// </summary>
    public static TheoryData<float, float> Lerps => new() { { 0f, 0f }, { 0.5f, 0.5f }, { 1f, 1f }, { 4f, 1f }, { -1f, 0f } };

    [Theory]
    [MemberData(nameof(Lerps))]
    public void The_blend_goes_from_the_colour_at_creation_toward_the_target_every_step(float lerpTarget, float t)
    {
        using var scene = new WorldScene(Gem);
        var glow = scene.Get<SetShaderGraphValues>("/Gem");
        // Read before any step, while the material still has the colour the blend must start from.
        var initial = glow.GetEmissionColor();
        glow.ShouldLerp = true;
        glow.SetEmissionInUpdate = true; // the blend wins over the exposure
        glow.LerpTarget = lerpTarget;
        // Runs many steps on purpose: the result depends on LerpTarget alone, so 0.5 must stay
        // halfway and not creep further with each step.
        scene.Run(0.2f);
        // The target's alpha is LerpAlpha, 0.5, and not the full alpha of its hex colour.
        var expected = Color.Lerp(initial, new Color(1f, 0f, 0f, 0.5f), t);
        var got = Written(scene);
        Assert.Equal(expected.R, got.R, 4);
        Assert.Equal(expected.G, got.G, 4);
        Assert.Equal(expected.A, got.A, 4);
    }

    [Fact]
    public void The_colour_written_is_what_the_drawn_material_carries_to_the_shader()
    {
        using var scene = new WorldScene(Gem);
        var glow = scene.Get<SetShaderGraphValues>("/Gem");
        glow.SetEmissionInUpdate = true;
        glow.EmissionStrength = 2f;
        glow.SetEmissionColor(new Color(191 / 255f, 0f, 0f));
        var device = (RecordingGraphicsDevice)scene.Runner.Context.RequireSystem<RenderSystem>().Device;
        // The scene text has no camera, so one is placed in front of the gem to get it drawn.
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        scene.Step(3);
        var drawn = device.Draws.Where(d => d.Material?.Shader == "glow").Select(d => d.Material!).ToList();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, m => Assert.Same(scene.Get<SpriteRenderer>("/Gem").Material, m));
        // A strength of 2 multiplies the colour by 4, so red arrives as about 2.996 and must not
        // be cut off at 1.
        Assert.Equal(4 * 191 / 255f, drawn[0].GetColor(SetShaderGraphValues.EmissionColorProperty).R, 4);

        // No step runs from here on, so both calls must write to the material at once, and the
        // per-step write cannot replace their colours.
        glow.SetInitialColor();
        Assert.Equal(new Color(0.35f, 0.3f, 0.45f, 1f), Written(scene));
        glow.SimpleSetColor(Color.White);
        Assert.Equal(Color.White, Written(scene));
    }
}
