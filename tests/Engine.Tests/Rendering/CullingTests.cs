/*
 * Checks which renderers reach the recording device: those on a layer in the camera's culling
 * mask, inside its view, and enabled along with their camera. The tests place sprites in a
 * RenderRig, step the runner once per state under test, then read the draws recorded for the
 * screen (a null target) or for a texture. Statistics and visibility flags are compared with those
 * same draws.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class CullingTests
{
    [Fact]
    public void Culling_mask_splits_layers_between_the_screen_and_a_texture_camera()
    {
        using var rig = new RenderRig();
        // The two masks complement each other, so the sprites land on different targets.
        rig.Camera!.CullingMask = ~Layers.GetMask("Lore");
        var rt = new RenderTexture(256, 128) { Name = "LoreView" };
        var lore = rig.AddCamera("Lore Camera", new Vector3(0, 0, -10));
        // Without the main tag this camera can't be taken for Camera.Main, which is checked below.
        lore.SceneObject.Tag = "Untagged";
        lore.TargetTexture = rt;
        lore.CullingMask = Layers.GetMask("Lore");

        var world = rig.AddSprite("World", Vector3.Zero, new Color(1, 0, 0));
        var text = rig.AddSprite("LoreText", Vector3.Zero, new Color(0, 0, 1));
        text.SceneObject.Layer = Layers.NameToLayer("Lore");

        rig.Runner.Step();

        Assert.Equal([new Color(1, 0, 0)], rig.DrawsInto(null).Select(d => d.Color));
        Assert.Equal([new Color(0, 0, 1)], rig.DrawsInto(rt).Select(d => d.Color));
        Assert.True(rt.IsCreated);
        Assert.Equal(rt, rig.Device.TargetsBegun[0]); // texture cameras draw before the screen uses their pictures
        Assert.Same(rig.Camera, Camera.Main);
        // One sprite left out by each of the two cameras makes 2.
        Assert.Equal(2, rig.System.LastFrameStats.CulledByMask);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(30f, 0f, 0f, false)]    // beside the view at z 0
    [InlineData(30f, 0f, 200f, true)]   // the same x far away is inside the wider view
    [InlineData(0f, 0f, -20f, false)]   // behind the camera
    [InlineData(0f, 0f, 2000f, false)]  // past the far plane
    public void Off_screen_renderers_are_skipped(float x, float y, float z, bool drawn)
    {
        using var rig = new RenderRig();
        var s = rig.AddSprite("S", new Vector3(x, y, z), Color.White);
        rig.Runner.Step();
        Assert.Equal(drawn ? 1 : 0, rig.DrawsInto(null).Count);
        Assert.Equal(drawn, s.IsVisible);
    }

    [Fact]
    public void Disabled_cameras_and_renderers_draw_nothing()
    {
        using var rig = new RenderRig();
        var s = rig.AddSprite("S", Vector3.Zero, Color.White);
        s.Enabled = false;
        rig.Runner.Step();
        Assert.Empty(rig.Device.Draws);
        s.Enabled = true;
        rig.Camera!.Enabled = false;
        rig.Runner.Step();
        Assert.Empty(rig.Device.Draws);
        // With the camera off, not even an empty target is begun.
        Assert.Empty(rig.Device.TargetsBegun);
    }
}
