using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class RasterResolutionTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lorestone-res").FullName;

    public RasterResolutionTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        File.WriteAllText(Path.Combine(_root, "art", "tree.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 200'/>");
    }

    /// <summary>A render rig reading this test's art through a rasterizer that records what it was asked for.</summary>
    private RenderRig NewRig(out FakeRasterizer raster, bool withCamera = true)
    {
        var rig = new RenderRig(withCamera);
        raster = new FakeRasterizer();
        rig.System.ContentRoot = _root;
        rig.System.Rasterizer = raster;
        return rig;
    }

    [Fact]
    public void Vector_sprites_are_rasterised_for_the_screen_and_sharpened_on_zoom_in_only()
    {
        using var rig = NewRig(out var raster);
        var tree = rig.AddSprite("Tree", Vector3.Zero, Color.White);
        tree.Sprite = rig.System.LoadSprite("art/tree.svg");
        Assert.Equal(new Vector2(1, 2), tree.Sprite.Size);

        rig.Runner.Step();
        float ppu = rig.Camera!.PixelsPerUnitAt(0);
        Assert.Single(raster.Scales);
        float first = raster.Scales[0] * 100f; // pixels per world unit of the raster
        Assert.InRange(first, ppu, ppu * 1.42f); // never softer than the screen, at most half an octave more
        Assert.Equal(tree.Sprite.Texture!.Height, (int)MathF.Ceiling(200 * raster.Scales[0]));

        // Moving a little closer is covered by the raster already; halving the distance is not.
        rig.Camera.Transform.Position = new Vector3(0, 0, -9.5f);
        rig.Runner.Step();
        Assert.Single(raster.Scales);
        rig.Camera.Transform.Position = new Vector3(0, 0, -4f);
        rig.Runner.Step();
        Assert.Equal(2, raster.Scales.Count);
        Assert.True(raster.Scales[1] * 100f >= rig.Camera.PixelsPerUnitAt(0));
        Assert.Equal(1, rig.Device.LiveTextures); // the old raster was freed

        // Moving away keeps the sharp raster rather than making another.
        rig.Camera.Transform.Position = new Vector3(0, 0, -30f);
        rig.Runner.Step();
        Assert.Equal(2, raster.Scales.Count);
    }

    public static TheoryData<float, float> Stretches => new()
    {
        { 40f, 0.1f },  // a light drawn as a long thin line
        { 0.1f, 40f },
        { 3f, 1f },
        { 1f, 1f },
        { -2f, 0.5f },  // mirrored
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void Stretched_art_gets_its_pixels_along_the_stretch_only(float sx, float sy)
    {
        using var rig = NewRig(out var raster);
        var tree = rig.AddSprite("Tree", Vector3.Zero, Color.White);
        tree.Sprite = rig.System.LoadSprite("art/tree.svg");
        tree.Transform.LocalScale = new Vector3(sx, sy, 1f);

        rig.Runner.Step();
        float ppu = rig.Camera!.PixelsPerUnitAt(0);
        var tex = tree.Sprite.Texture!;
        float across = tex.Width / tree.Sprite.Size.X, up = tex.Height / tree.Sprite.Size.Y;
        float needX = MathF.Max(ppu * MathF.Abs(sx), 1f), needY = MathF.Max(ppu * MathF.Abs(sy), 1f);
        if (Math.Max(tex.Width, tex.Height) < RenderSystem.MaxRasterSize)
        {
            // Each axis as sharp as the screen shows it (at least a pixel), at most half an octave more.
            Assert.InRange(across, needX * 0.99f, needX * 1.42f + 1f);
            Assert.InRange(up, needY * 0.99f, needY * 1.42f + 1f);
        }
        else
        {
            // Too large for one raster: both axes give up the same share (within the half-octave steps).
            Assert.Equal(RenderSystem.MaxRasterSize, Math.Max(tex.Width, tex.Height));
            float shareX = across / needX, shareY = up / needY;
            Assert.InRange(shareX / shareY, 0.7f, 1.42f);
            Assert.True(Math.Min(tex.Width, tex.Height) < 64, $"{tex.Width}x{tex.Height}"); // not a square raster of the long side
        }
    }

    [Fact]
    public void Art_drawn_stretched_and_plain_settles_on_one_raster_sharp_both_ways()
    {
        using var rig = NewRig(out var raster);
        var art = rig.System.LoadSprite("art/tree.svg");
        var line = rig.AddSprite("Line", Vector3.Zero, Color.White);
        line.Sprite = art;
        line.Transform.LocalScale = new Vector3(20f, 0.1f, 1f);
        var dot = rig.AddSprite("Dot", new Vector3(1, 0, 0), Color.White);
        dot.Sprite = art;

        rig.Runner.Step(3);
        float ppu = rig.Camera!.PixelsPerUnitAt(0);
        int made = raster.Scales.Count;
        Assert.InRange(made, 1, 2);
        Assert.True(art.RasterPixelsPerUnit >= ppu * 20f * 0.85f);
        Assert.True(art.RasterPixelsPerUnitY >= ppu * 0.85f);
        rig.Runner.Step(3);
        Assert.Equal(made, raster.Scales.Count); // no ping-pong between the two drawings
        Assert.Equal(1, rig.Device.LiveTextures);
    }

    [Fact]
    public void Loading_a_scene_rasterises_its_art_before_it_comes_into_view()
    {
        using var rig = NewRig(out var raster, withCamera: false);
        SpriteRenderer? offScreen = null;
        var source = new Lorestone.Engine.Runtime.CodeSceneSource().Add("Forest", scene =>
        {
            var cam = new SceneObject("Camera", scene) { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var tree = new SceneObject("Tree far to the right", scene);
            tree.Transform.Position = new Vector3(200, 0, 0);
            offScreen = tree.AddComponent<SpriteRenderer>();
            offScreen.Sprite = rig.System.LoadSprite("art/tree.svg");
        });
        rig.Runner.Runtime.Scenes.AddSource(source);
        Assert.True(rig.Runner.Runtime.Scenes.LoadNow("Forest"));
        Assert.Single(raster.Scales);
        Assert.NotNull(offScreen!.Sprite!.Texture);
        rig.Runner.Step();
        Assert.False(offScreen.IsVisible);
        Assert.Single(raster.Scales);
    }

    [Fact]
    public void A_camera_not_yet_in_place_when_a_scene_loads_does_not_sharpen_its_art()
    {
        using var rig = NewRig(out var raster, withCamera: false);
        var shared = rig.System.LoadSprite("art/tree.svg"); // an asset kept across loads
        Camera? main = null;
        var source = new Lorestone.Engine.Runtime.CodeSceneSource().Add("Cave", scene =>
        {
            var cam = new SceneObject("Camera", scene) { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            main = cam.AddComponent<Camera>();
            // Starts right in front of the tree and takes the main camera's place in its late update.
            var shadow = new SceneObject("Shadow camera", scene);
            shadow.Transform.Position = new Vector3(0, 0, -0.4f);
            var shadowCam = shadow.AddComponent<Camera>();
            shadowCam.Depth = -1;
            shadowCam.TargetTexture = new RenderTexture(1280, 720);
            shadow.AddComponent<FollowMainCamera>().Main = main;
            var tree = new SceneObject("Tree", scene);
            tree.AddComponent<SpriteRenderer>().Sprite = shared;
        });
        rig.Runner.Runtime.Scenes.AddSource(source);
        Assert.True(rig.Runner.Runtime.Scenes.LoadNow("Cave"));
        rig.Runner.Step(3);
        float sharp = raster.Scales.Max();

        for (int reload = 0; reload < 3; reload++)
        {
            rig.Runner.Runtime.Scenes.Load("Cave"); // loads at the end of the next frame, which then draws it
            rig.Runner.Step(3);
        }
        Assert.Equal(sharp, raster.Scales.Max());
        Assert.True(sharp * 100f <= main!.PixelsPerUnitAt(0) * 1.42f, "rasterised for the main camera's view");
    }

    private sealed class FollowMainCamera : Behaviour
    {
        public Camera? Main;

        protected override void OnLateUpdate()
        {
            if (Main is not null && EngineObject.Exists(Main)) Transform.Position = Main.Transform.Position;
        }
    }

    [Fact]
    public void Huge_sprites_stop_at_the_largest_raster()
    {
        using var rig = NewRig(out var raster);
        var tree = rig.AddSprite("Tree", Vector3.Zero, Color.White);
        tree.Sprite = rig.System.LoadSprite("art/tree.svg");
        tree.Transform.LocalScale = new Vector3(40, 40, 1);
        rig.Runner.Step();
        Assert.True(200 * raster.Scales[0] <= RenderSystem.MaxRasterSize + 1);
    }

    // (the sprite's raster limit, its scale): the tree is 100x200 art units; at scale 8 the screen asks for far more than 512 up
    public static TheoryData<int, float, float> Limits => new()
    {
        { 512, 8f, 8f },    // soft art drawn large: stops at its own limit
        { 512, 20f, 2f },   // stretched: the long side stops there, both axes give up the same share
        { 64, 1f, 1f },
        { 4000, 1f, 1f },   // a limit above what the screen asks for changes nothing
        { 0, 8f, 8f },      // none: the screen's density
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_sprites_raster_limit_caps_its_longest_side(int limit, float sx, float sy)
    {
        using var rig = NewRig(out var raster);
        var tree = rig.AddSprite("Tree", Vector3.Zero, Color.White);
        tree.Sprite = rig.System.LoadSprite("art/tree.svg");
        tree.Sprite.MaxRasterSize = limit;
        tree.Transform.LocalScale = new Vector3(sx, sy, 1f);

        rig.Runner.Step(3);
        float ppu = rig.Camera!.PixelsPerUnitAt(0);
        var (x, y) = raster.AxisScales[^1];
        float wide = 100 * x, tall = 200 * y;
        float needX = ppu * sx / 100f, needY = ppu * sy / 100f; // pixels per art unit the screen shows
        if (limit > 0 && MathF.Max(100 * needX, 200 * needY) > limit)
        {
            Assert.InRange(MathF.Max(wide, tall), limit * 0.99f, limit + 1f);
            Assert.Equal(x / needX, y / needY, 0.42f); // the same share each way, within the half-octave steps
        }
        else
        {
            Assert.InRange(x, needX * 0.99f, needX * 1.42f);
            Assert.InRange(y, needY * 0.99f, needY * 1.42f);
        }
        Assert.Single(raster.Scales); // settled: a capped sprite is not rasterised again every frame
    }

    [Fact]
    public void Art_made_in_code_reads_its_import_settings_and_reports_bad_ones()
    {
        File.WriteAllText(Path.Combine(_root, "art", "glow.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 200'><rect id='orb' width='100' height='200'/></svg>");
        File.WriteAllText(Path.Combine(_root, "art", "glow.svg.import.yaml"), "orb:\n  maxRasterSize: 96\nray:\n  maxRasterSize: 64\n");
        using var rig = NewRig(out var raster);
        var orb = rig.AddSprite("Orb", Vector3.Zero, Color.White);
        orb.Sprite = rig.System.LoadSprite("art/glow.svg#orb");
        orb.Transform.LocalScale = new Vector3(4, 4, 1);

        rig.Runner.Step();

        Assert.Equal(96, orb.Sprite.MaxRasterSize);
        Assert.InRange(200 * raster.AxisScales[0].Y, 95f, 97f);
        Assert.Single(rig.Problems(), m => m.Contains("art/glow.svg.import.yaml:3:1: ray: names no element of glow.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void Art_that_fails_is_logged_once_and_drawn_plain()
    {
        using var rig = new RenderRig();
        rig.System.ContentRoot = _root;
        rig.System.Rasterizer = new FakeRasterizer { Fail = true };
        var tree = rig.AddSprite("Tree", Vector3.Zero, Color.White);
        tree.Sprite = rig.System.LoadSprite("art/tree.svg");
        rig.Runner.Step(5);
        Assert.Single(rig.Problems(), m => m.Contains("Could not rasterise 'art/tree.svg'"));
        Assert.Single(rig.DrawsInto(null));
    }

    [Fact]
    public void Atmosphere_fades_with_distance_toward_its_colour()
    {
        using var rig = new RenderRig();
        rig.Camera!.AtmosphereColor = new Color(1, 0, 0, 1);
        rig.Camera.AtmosphereStart = 10;
        rig.Camera.AtmosphereEnd = 110;
        var near = rig.AddSprite("Near", new Vector3(0, 0, -1), new Color(0, 0, 1));
        var mid = rig.AddSprite("Mid", new Vector3(0, 0, 50), new Color(0, 0, 1));
        var far = rig.AddSprite("Far", new Vector3(0, 0, 500), new Color(0, 0, 1), size: 50);
        var sky = rig.AddSprite("Sky", new Vector3(0, 0, 600), new Color(0, 0, 1), size: 50);
        sky.ReceivesAtmosphere = false;
        rig.Runner.Step();
        var colors = rig.DrawsInto(null).Select(d => d.Color).ToList(); // drawn far to near
        Assert.Equal(new Color(0, 0, 1), colors[0]);           // the sky keeps its colour
        Assert.Equal(new Color(1, 0, 0), colors[1]);           // past the end: all haze
        Assert.InRange(colors[2].R, 0.3f, 0.7f);               // halfway, about half
        Assert.Equal(new Color(0, 0, 1), colors[3]);           // before the start: untouched
    }

    public void Dispose() => Directory.Delete(_root, true);
}
