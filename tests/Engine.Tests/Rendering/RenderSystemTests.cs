/*
 * Checks the render system from outside: each test sets up a rig, adds what it needs and looks at
 * what the device, the log or the objects themselves hold afterwards. Settings, cameras, overlays
 * and renderers take effect in a frame, so their tests step the runner before they look; the
 * content path and art size tests call the system directly. The nested overlays and the throwing
 * renderer are just large enough to leave a trace in those records.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class RenderSystemTests
{
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("True", true, true)]
    [InlineData("False", true, false)]
    [InlineData(null, false, false)] // every effect of the profile switched off
    public void Post_processing_follows_the_setting_and_the_profile(string? stored, bool effectsActive, bool expected)
    {
        using var rig = new RenderRig();
        // Stored before the first step, as text. A null row leaves the preference unset, which
        // tests the default: on, as long as the profile has an active effect.
        if (stored is not null) rig.Runner.Context.Preferences.SetString(RenderSystem.PostProcessingPreference, stored);
        var profile = new PostProcessProfile();
        profile.SetAllActive(effectsActive);
        new SceneObject("Post").AddComponent<PostProcessVolume>().Profile = profile;
        rig.Runner.Step();
        Assert.Equal(expected, rig.Device.LastFramePostProcessed);
        Assert.Equal(expected, rig.Device.LastPostProcess.Enabled);
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, "False", false)] // post-processing off: there is no offscreen picture to keep in floats
    [InlineData(false, null, false)]   // eight bits a channel unless a profile asks
    public void The_scene_picture_is_half_float_only_where_the_profile_asks(bool profileHdr, string? stored, bool expected)
    {
        using var rig = new RenderRig();
        if (stored is not null) rig.Runner.Context.Preferences.SetString(RenderSystem.PostProcessingPreference, stored);
        // Both the profile and the setting must allow floats: a profile that asks for them still
        // gets none with "False" stored.
        new SceneObject("Post").AddComponent<PostProcessVolume>().Profile = new PostProcessProfile { HighDynamicRange = profileHdr };
        rig.Runner.Step();
        Assert.Equal(expected, rig.Device.HighDynamicRangeScene);
    }

    [Fact]
    public void With_drawing_off_nothing_reaches_the_device_until_it_is_on_again()
    {
        using var rig = new RenderRig();
        rig.AddSprite("Rock", Vector3.Zero, Color.White);
        rig.System.DrawingEnabled = false;
        rig.Runner.Step(3);
        Assert.Empty(rig.Device.Draws);
        // No clear either, so the device is left alone rather than given an empty frame.
        Assert.Equal(0, rig.Device.ClearCount);

        rig.System.DrawingEnabled = true;
        rig.Runner.Step();
        Assert.Single(rig.Device.Draws);
    }

    [Fact]
    public void Render_textures_are_created_when_drawn_into_and_freed_when_released()
    {
        using var rig = new RenderRig();
        var rt = new RenderTexture(64, 32, 0, RenderTextureFormat.RgbaHalf);
        var cam = rig.AddCamera("Companion Camera", Vector3.Zero);
        cam.TargetTexture = rt;
        rig.Runner.Step();
        Assert.True(rt.IsCreated);
        Assert.Equal((64, 32), (rt.Width, rt.Height));
        Assert.Equal(1, rig.Device.LiveRenderTextures);
        // The camera is switched off before the release. Left on, it would draw into the texture
        // in the next step and so create it again.
        cam.Enabled = false;
        rt.Release();
        rig.Runner.Step();
        Assert.False(rt.IsCreated);
        Assert.Equal(0, rig.Device.LiveRenderTextures);
    }

    [Fact]
    public void Overlays_draw_after_the_world_in_their_order()
    {
        using var rig = new RenderRig();
        rig.AddSprite("World", Vector3.Zero, new Color(1, 0, 0));
        var late = new TestOverlay(10, new Color(0, 0, 1));
        var early = new TestOverlay(-5, new Color(0, 1, 0));
        // Added in the reverse of their orders, so drawing them as added would fail. Expected are
        // the red world, green at -5, then blue at 10: even a negative order comes after the
        // world.
        rig.System.AddOverlay(late);
        rig.System.AddOverlay(early);
        rig.Runner.Step();
        Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)], rig.Device.Draws.Select(d => d.Color));
    }

    [Fact]
    public void Overlays_can_show_a_render_texture_in_a_screen_rectangle()
    {
        using var rig = new RenderRig();
        var rt = new RenderTexture(320, 180) { Name = "LoreView" };
        var view = Sprite.FromTexture(rt);
        rig.System.AddOverlay(new SpriteOverlay(rig.System, view));
        rig.Runner.Step();
        var d = Assert.Single(rig.Device.Draws);
        Assert.Same(rt, d.Texture);
        // The overlay asks for 1280 by 720, the rig's screen size, so the quad must run from
        // corner to corner.
        Assert.Equal((new Vector2(0, 0), new Vector2(1280, 720)), (d.Min, d.Max));
    }

    [Theory]
    [InlineData("../secrets.svg")]
    [InlineData("/etc/passwd")]
    [InlineData("art/../../outside.svg")]
    public void Content_paths_cannot_leave_the_content_folder(string path)
    {
        using var rig = new RenderRig();
        rig.System.ContentRoot = Path.Combine(Path.GetTempPath(), "lorestone-content-test");
        // The third path starts inside the folder: art and the first .. cancel out, and the second
        // .. climbs above it, so looking at how a path begins is not enough. A refusal gives false
        // and a log entry, not an exception.
        Assert.False(rig.System.TryResolveContentPath(path, out _));
        Assert.Contains(rig.Problems(), m => m.Contains("content folder"));
    }

    [Fact]
    public void Vector_sprites_take_their_size_from_the_art()
    {
        string root = Directory.CreateTempSubdirectory("lorestone-art").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art"));
            File.WriteAllText(Path.Combine(root, "art", "rock.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 300 150'><rect width='300' height='150'/></svg>");
            // Declared inside the try, so the rig is disposed before the finally block deletes the
            // folder it reads from.
            using var rig = new RenderRig();
            rig.System.ContentRoot = root;
            var sprite = rig.System.LoadSprite("art/rock.svg", 100f);
            Assert.Equal(new Vector2(3f, 1.5f), sprite.Size);
            // A missing file does not throw. It is logged by path, and the sprite that comes back
            // is one unit square.
            var missing = rig.System.LoadSprite("art/none.svg");
            Assert.Contains(rig.Problems(), m => m.Contains("art/none.svg"));
            Assert.Equal(Vector2.One, missing.Size);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_once_and_the_rest_still_draw()
    {
        using var rig = new RenderRig();
        new SceneObject("Bad").AddComponent<ThrowingRenderer>();
        rig.AddSprite("Good", Vector3.Zero, Color.White);
        // Three frames, because a failure logged every time would only show as a repeated message
        // after the first.
        rig.Runner.Step(3);
        Assert.Single(rig.DrawsInto(null));
        Assert.Single(rig.Problems(), m => m.Contains("broken on purpose"));
    }

    private sealed class TestOverlay(int order, Color color) : IRenderOverlay
    {
        public int OverlayOrder => order;

        public void DrawOverlay(IGraphicsDevice device)
        {
            // All four corners are the same point: the test reads only the colour and the place in
            // the list of draws.
            var v = new DrawVertex(Vector2.Zero, Vector2.Zero, color);
            device.SetState(null, null, BlendMode.Alpha);
            device.DrawQuad(v, v, v, v);
        }
    }

    private sealed class SpriteOverlay(RenderSystem system, Sprite sprite) : IRenderOverlay
    {
        public int OverlayOrder => 0;
        public void DrawOverlay(IGraphicsDevice device) => system.DrawScreenSprite(sprite, Vector2.Zero, new Vector2(1280, 720), Color.White);
    }

    private sealed class ThrowingRenderer : Renderer
    {
        protected override bool GetBounds(out Vector3 min, out Vector3 max)
        {
            // Bounds around the origin lie in view of the rig's camera, so the renderer is not
            // culled before its Draw can throw.
            min = new Vector3(-1, -1, 0);
            max = new Vector3(1, 1, 0);
            return true;
        }

        protected override void Draw(DrawContext context) => throw new InvalidOperationException("broken on purpose");
    }
}
