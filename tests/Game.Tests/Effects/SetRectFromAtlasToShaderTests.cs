/*
 * Checks SetRectFromAtlasToShader, which tells a sprite's material which part of the atlas texture
 * the sprite covers. Two stones load the same material file but get different rects, so the test
 * can show that they end up with separate copies and that the shared material keeps its values. An
 * object without a SpriteRenderer shows the component removing itself.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class SetRectFromAtlasToShaderTests
{
    private const string Stones = """
  - name: Stone A
    components:
      - { kind: SpriteRenderer, _material: assets/effects/Sheen.material.yaml }
      - kind: SetRectFromAtlasToShader
  - name: Stone B
    components:
      - { kind: SpriteRenderer, _material: assets/effects/Sheen.material.yaml }
      - kind: SetRectFromAtlasToShader
  - name: Bare
    components:
      - kind: SetRectFromAtlasToShader

""";

    /// <summary>
    /// Pixels count down from the top, the shader's value counts up from the bottom as (left,
    /// bottom, right, top). For the first row: 50 / 200 = 0.25, 1 - 50 / 100 = 0.5, 150 / 200 =
    /// 0.75 and 1 - 10 / 100 = 0.9. An all-zero rect is accepted quietly, while a negative width
    /// falls back to the whole texture with a warning.
    /// </summary>
    public static TheoryData<Vector4, Vector4, bool> Rects => new()
    {
        // rect in a 200 x 100 atlas (pixels from the top left), the shader's value, a warning
        { new Vector4(50, 10, 100, 40), new Vector4(0.25f, 0.5f, 0.75f, 0.9f), false },
        { new Vector4(0, 0, 200, 100), new Vector4(0f, 0f, 1f, 1f), false },
        { default, new Vector4(0f, 0f, 1f, 1f), false }, // no rect: the whole texture
        { new Vector4(50, 10, -4, 40), new Vector4(0f, 0f, 1f, 1f), true },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Each_stone_gets_its_own_copy_told_where_its_sprite_sits_in_the_atlas(Vector4 rect, Vector4 expected, bool warns)
    {
        using var scene = new WorldScene(Stones);
        var atlas = new RecordingGraphicsDevice().CreateTexture("Atlas", 200, 100, new byte[200 * 100 * 4]);
        var a = scene.Get<SpriteRenderer>("/Stone A");
        var b = scene.Get<SpriteRenderer>("/Stone B");
        // Held before the first step, to compare with the material the stone has afterwards.
        var shared = a.SharedMaterial!;
        // Sprites and rects are set before the only step, so the component finds them when it
        // runs.
        a.Sprite = Sprite.FromTexture(atlas);
        a.Sprite.TextureRect = rect;
        b.Sprite = Sprite.FromTexture(atlas);
        b.Sprite.TextureRect = new Vector4(150, 0, 50, 50);
        scene.Step();

        Assert.Equal(expected, a.Material.GetVector(SetRectFromAtlasToShader.RectProperty));
        Assert.Equal(new Vector4(0.75f, 0.5f, 1f, 1f), b.Material.GetVector(SetRectFromAtlasToShader.RectProperty));
        Assert.NotSame(shared, a.Material);
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(new Vector4(0, 0, 1, 1), shared.GetVector(SetRectFromAtlasToShader.RectProperty)); // the shared one untouched
        // A property the component does not write must survive the copying.
        Assert.Equal(shared.GetFloat("_SheenSpeed"), a.Material.GetFloat("_SheenSpeed"));
        Assert.Equal(warns, scene.Runner.Context.Log.Entries.Any(e => e.Message == "TextureRect size is zero in Sprite Atlas. Is this right?"));
    }

    [Fact]
    public void Without_a_sprite_renderer_it_removes_itself()
    {
        using var scene = new WorldScene(Stones);
        scene.Step(2);
        Assert.Null(Objects.Find("/Bare")!.GetComponent<SetRectFromAtlasToShader>());
        // The two stones have no sprite in this test, and that must not log an error either.
        Assert.Empty(scene.Errors);
    }
}
