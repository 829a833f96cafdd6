/*
 * Checks the property store of Material, the split between a renderer's shared and own material,
 * and the sprite rectangle handed to shaders. Most of it works on plain objects. The ownership
 * test also steps a RenderRig, to see that the recorded draws carry the material each sprite ended
 * up with.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Named_properties_read_back_what_was_written()
    {
        var m = new Material("wind");
        var tex = new Texture { Name = "T" };
        m.SetFloat("_WindScale", 0.75f);
        m.SetVector("_WindDirection", new Vector4(1, 0.5f, 0, 0));
        m.SetColor("_EmissionColor", new Color(2f, 1.5f, 0.5f, 1f));
        m.SetVector("_Rect", new Vector4(0.25f, 0f, 0.5f, 1f));
        m.SetTexture("_RenderTex", tex);
        m.SetFloat("_WindScale", 1.25f); // overwrite keeps one property

        // Six writes under five names leave five properties.
        Assert.Equal(5, m.PropertyCount);
        Assert.Equal(1.25f, m.GetFloat("_WindScale"));
        Assert.Equal(new Vector4(1, 0.5f, 0, 0), m.GetVector("_WindDirection"));
        Assert.Equal(new Color(2f, 1.5f, 0.5f, 1f), m.GetColor("_EmissionColor"));
        Assert.Same(tex, m.GetTexture("_RenderTex"));
        Assert.False(m.HasProperty("_windscale")); // names are exact
        // Reading a float that was never set gives 0 and doesn't throw.
        Assert.Equal(0f, m.GetFloat("_Missing"));
    }

    [Fact]
    public void A_renderers_own_material_is_made_on_first_access_and_leaves_the_shared_one_alone()
    {
        using var rig = new RenderRig();
        var shared = new Material("glow") { Name = "Glow" };
        shared.SetColor("_EmissionColor", new Color(1, 1, 1));
        var a = rig.AddSprite("A", Vector3.Zero, Color.White);
        var b = rig.AddSprite("B", new Vector3(1, 0, 0), Color.White);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material has a side effect: it puts a copy in place of the shared material on
        // this renderer. Later reads of Material and SharedMaterial both return that copy, while b
        // still holds the shared one.
        var own = a.Material;
        own.SetColor("_EmissionColor", new Color(4, 2, 1));

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal("glow", own.Shader);
        Assert.Equal(new Color(1, 1, 1), shared.GetColor("_EmissionColor"));
        Assert.Same(shared, b.SharedMaterial);

        rig.Runner.Step();
        var mats = rig.DrawsInto(null).Select(d => d.Material).ToList();
        Assert.Contains(own, mats);
        Assert.Contains(shared, mats);
    }

    [Fact]
    public void Writes_bump_the_version_the_device_watches()
    {
        var m = new Material();
        // Only growth is checked, so the size of the step is free to change.
        int v = m.Version;
        m.SetFloat("_WindScale", 1);
        Assert.True(m.Version > v);
        // The copy starts with the source's values, and later writes to it don't reach the source.
        var copy = new Material(m);
        Assert.Equal(1f, copy.GetFloat("_WindScale"));
        copy.SetFloat("_WindScale", 2);
        Assert.Equal(1f, m.GetFloat("_WindScale"));
    }

    [Fact]
    public void Sprite_rect_is_given_as_fractions_of_its_texture_with_y_up()
    {
        var device = new RecordingGraphicsDevice();
        var tex = device.CreateTexture("Atlas", 200, 100, new byte[200 * 100 * 4]);
        var s = Sprite.FromTexture(tex);
        s.TextureRect = new Vector4(50, 10, 100, 40); // from the top left
        // Left is 50 / 200 = 0.25 and right 150 / 200 = 0.75. With y flipped, the bottom is 1 - 50
        // / 100 = 0.5 and the top 1 - 10 / 100 = 0.9.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 0.9f), s.GetNormalizedRect());
    }
}
