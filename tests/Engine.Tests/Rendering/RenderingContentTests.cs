/*
 * Writes small content folders, loads them and checks what the engine made of them: render
 * textures, materials, sprites, profiles, outlines and the raster settings of vector art. A
 * working case writes asset files and a scene that names them by path, builds the scene with a
 * headless runner and reads the components by their object path. A broken case looks for an
 * expected message among the errors, either by loading the file directly or by building a scene
 * that reaches it. No frame is stepped, so everything here is decided while loading.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tests.Content;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class RenderingContentTests
{
    /// <summary>
    /// rock1 is the only piece with an id: a # and that id after the path name it alone, while the
    /// bare path means the whole picture.
    /// </summary>
    private const string Rocks = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 200'><g id='rock1'><rect width='200' height='100'/></g></svg>";

    [Fact]
    public void A_render_texture_file_is_one_texture_for_the_camera_that_fills_it_the_material_and_the_sprite_that_show_it()
    {
        using var folder = new ContentFolder();
        folder.Write("views/Lore.rendertexture.yaml", "width: 256\nheight: 160\nformat: RgbaHalf\n");
        folder.Write("views/Lore.sprite.yaml", "texture: views/Lore.rendertexture.yaml\npixelsPerUnit: 128\n");
        folder.Write("views/Bend.material.yaml", "shader: distortion\nproperties:\n  _RenderTex: views/Lore.rendertexture.yaml\n  _Distortion: 30\n");
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Lore Camera
                components:
                  - kind: Camera
                    TargetTexture: views/Lore.rendertexture.yaml
              - name: Window
                components:
                  - kind: SpriteRenderer
                    Sprite: views/Lore.sprite.yaml
                    _material: views/Bend.material.yaml
            """);
        using var runner = new HeadlessRunner();

        var scene = ContentFolder.Build(folder.Loader(), runner);

        var target = ContentFolder.Get<Camera>(scene, "/Lore Camera").TargetTexture!;
        // The size is read as requested: this runner has no render system and steps no frame, so
        // nothing has been drawn into the texture.
        Assert.Equal((256, 160, RenderTextureFormat.RgbaHalf), (target.RequestedWidth, target.RequestedHeight, target.Format));
        var window = ContentFolder.Get<SpriteRenderer>(scene, "/Window");
        // The same object, not an equal one: with separate copies the camera would fill a texture
        // that the window never shows.
        Assert.Same(target, window.Sprite!.Texture);
        // 256 / 128 = 2 and 160 / 128 = 1.25: the texture's pixels divided by the sprite file's
        // pixelsPerUnit.
        Assert.Equal(new Vector2(2f, 1.25f), window.Sprite.Size);
        Assert.Same(target, window.SharedMaterial!.GetTexture("_RenderTex"));
        Assert.Equal(30f, window.SharedMaterial.GetFloat("_Distortion"));
    }

    /// <summary>
    /// (file, its text, part of the error expected). The first four rows break a render texture's
    /// own settings: a size out of range, a missing one, an unknown format and an unknown key. The
    /// last two break a reference: a material naming a missing file, and a sprite naming two
    /// sources at once.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRenderTextures => new()
    {
        { "views/A.rendertexture.yaml", "width: 0\nheight: 10\n", "is a whole number of pixels from 1 to 8192" },
        { "views/A.rendertexture.yaml", "width: 10\n", "height: is required" },
        { "views/A.rendertexture.yaml", "width: 10\nheight: 10\nformat: Rgb565\n", "is one of Rgba8, RgbaHalf" },
        { "views/A.rendertexture.yaml", "width: 10\nheight: 10\nmipmaps: true\n", "is not a render texture setting" },
        { "views/A.material.yaml", "shader: distortion\nproperties:\n  _RenderTex: views/Missing.rendertexture.yaml\n", "the texture 'views/Missing.rendertexture.yaml' could not be loaded" },
        { "views/A.sprite.yaml", "art: art/x.svg\ntexture: views/B.rendertexture.yaml\n", "either art or a texture, not both" },
    };

    [Theory]
    [MemberData(nameof(BrokenRenderTextures))]
    public void A_broken_view_file_is_a_content_error_that_says_what_is_wrong(string path, string text, string message)
    {
        using var folder = new ContentFolder();
        // Needed by the last row, whose sprite must fail for having both sources, not for a
        // texture that cannot be found.
        folder.Write("views/B.rendertexture.yaml", "width: 8\nheight: 8\n");
        folder.Write(path, text);
        using var runner = new HeadlessRunner();

        // Loaded directly, with no scene in between. Asking for the base type lets one call serve
        // render textures, materials and sprites.
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadAsset(path, typeof(Asset)));

        Assert.Contains(e.Errors, x => x.ToString().Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_post_processing_profile_is_a_data_asset_file_a_volume_names_by_path()
    {
        using var folder = new ContentFolder();
        folder.Write("assets/Dusk.asset.yaml", """
            kind: PostProcessProfile
            Bloom: {Threshold: 0.85, Intensity: 1.4}
            Vignette: {Active: false}
            ColorGrading: {Active: true, Saturation: 1.08}
            """);
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: Post\n    components:\n      - kind: PostProcessVolume\n        Profile: assets/Dusk.asset.yaml\n");
        using var runner = new HeadlessRunner();

        var scene = ContentFolder.Build(folder.Loader(), runner);

        var s = ContentFolder.Get<PostProcessVolume>(scene, "/Post").Profile!.Resolve();
        // The Bloom entry has no Active key and still comes out on, so leaving the key out does
        // not switch an effect off.
        Assert.True(s.Bloom);
        Assert.Equal((0.85f, 1.4f, 0.7f), (s.BloomThreshold, s.BloomIntensity, s.BloomSpread)); // spread keeps its default
        Assert.False(s.Vignette);
        Assert.True(s.ColorGrading);
        Assert.Equal(1.08f, s.Saturation);
    }

    [Fact]
    public void Scenes_name_art_materials_sorting_layers_and_outlines()
    {
        using var folder = new ContentFolder();
        folder.Write("art/rocks.svg", Rocks);
        // Wraps one element of the art with a pivot and scale of its own: 50 art units to the
        // world unit.
        folder.Write("art/rock.sprite.yaml", "art: art/rocks.svg#rock1\npivot: [0.5, 0]\nartUnitsPerWorldUnit: 50\n");
        folder.Write("materials/glow.material.yaml", """
            shader: glow
            blend: Additive
            properties:
              _EmissionColor: [2.0, 1.6, 0.8, 1]
              _Tint: "#FFD27A"
              _WindScale: 0.4
            """);
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Hills
                components:
                  - kind: SpriteRenderer
                    Sprite: art/rocks.svg
                    _material: materials/glow.material.yaml
                    _sortingLayer: Foreground
                    SortingOrder: 3
              - name: Rock
                components:
                  - kind: SpriteRenderer
                    Sprite: art/rock.sprite.yaml
              - name: Ground
                components:
                  - kind: VectorShapeRenderer
                    _outline: [[0, 0], [4, 0], [4, 1], [0, 1]]
                    RimColor: "#FFD08A"
              - name: Dust
                components:
                  - kind: ParticleSystem
                    StartLifetime: { Min: 2, Max: 4 }
                    EmissionRate: 12
            """);
        using var runner = new HeadlessRunner();
        runner.Runtime.AddSystem(new RenderSystem());
        var scene = ContentFolder.Build(folder.Loader(), runner);

        var hills = ContentFolder.Get<SpriteRenderer>(scene, "/Hills");
        // The bare art path gives the whole picture at 100 art units to the world unit: 400 / 100
        // by 200 / 100.
        Assert.Equal(new Vector2(4, 2), hills.Sprite!.Size);
        Assert.Equal("Foreground", hills.SortingLayerName);
        var glow = hills.SharedMaterial!;
        Assert.Equal("glow", glow.Shader);
        Assert.Equal(BlendMode.Additive, glow.Blend);
        // A property's type follows from how it is written: a list is read back as a vector, a hex
        // string as a colour and a bare number as a float. The 2 and 1.6 must come through
        // unclamped although they are above 1.
        Assert.Equal(new Vector4(2, 1.6f, 0.8f, 1), glow.GetVector("_EmissionColor"));
        Assert.Equal(Color.FromHex("#FFD27A"), glow.GetColor("_Tint"));
        Assert.Equal(0.4f, glow.GetFloat("_WindScale"));

        var rock = ContentFolder.Get<SpriteRenderer>(scene, "/Rock").Sprite!;
        Assert.Equal("rock1", rock.ElementId);
        Assert.Equal(new Vector2(0.5f, 0f), rock.Pivot);
        Assert.Equal(50f, rock.ArtUnitsPerWorldUnit);

        // Triangles counts corners, three to a triangle: the four-point outline is cut into two
        // triangles, so 6.
        Assert.Equal(6, ContentFolder.Get<VectorShapeRenderer>(scene, "/Ground").Triangles.Count);
        var dust = ContentFolder.Get<ParticleSystem>(scene, "/Dust");
        // The second argument picks a point between Min and Max: 2 + (4 - 2) * 0.5 = 3.
        Assert.Equal(3f, dust.StartLifetime.Evaluate(0, 0.5f));
    }

    [Theory]
    [InlineData("art/rocks.svg#nothing", "no drawable element with id 'nothing'")]
    [InlineData("materials/bad.material.yaml", "is one of Alpha, Additive, Multiply")]
    [InlineData("materials/bad2.material.yaml", "is a number, a colour")]
    public void Broken_art_and_materials_are_content_errors(string reference, string message)
    {
        using var folder = new ContentFolder();
        folder.Write("art/rocks.svg", Rocks);
        // Both bad materials are written for every row, but the scene names at most one of them.
        folder.Write("materials/bad.material.yaml", "shader: glow\nblend: Bright\n");
        folder.Write("materials/bad2.material.yaml", "properties:\n  _WindScale: windy\n");
        // The reference decides which field holds it: the material files end in .yaml and go into
        // _material, while art/rocks.svg#nothing goes into Sprite.
        string field = reference.EndsWith(".yaml") ? "_material" : "Sprite";
        folder.Write("scenes/Main.scene.yaml", $"objects:\n  - name: A\n    components:\n      - kind: SpriteRenderer\n        {field}: {reference}\n");
        using var runner = new HeadlessRunner();
        runner.Runtime.AddSystem(new RenderSystem());
        var errors = ContentFolder.Errors(folder.Loader(), runner);
        Assert.Contains(errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }
    /// <summary>
    /// Two pieces with ids, so that one can have import settings and the other none.
    /// </summary>
    private const string Glows = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 200'><circle id='orb' cx='50' cy='50' r='50'/><rect id='bar' width='400' height='20'/></svg>";

    [Fact]
    public void The_arts_import_settings_and_a_sprite_file_limit_the_raster_of_their_piece()
    {
        using var folder = new ContentFolder();
        folder.Write("art/glow.svg", Glows);
        // Import settings sit beside the art, under its file name plus .import.yaml, and are keyed
        // by element id. Only orb is listed; bar is left out to show what an unnamed piece gets.
        // The first line is a YAML comment and must not upset the reading.
        folder.Write("art/glow.svg.import.yaml", "# soft\norb:\n  maxRasterSize: 512\n  outlineSides: 16\n");
        // Names the same orb with a limit of its own, so two limits meet: 512 from the import
        // settings and 64 from here.
        folder.Write("art/orb-small.sprite.yaml", "art: art/glow.svg#orb\nmaxRasterSize: 64\n");
        folder.Write("art/bar-soft.sprite.yaml", "art: art/glow.svg#bar\nmaxRasterSize: 128\n");
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Orb
                components:
                  - kind: SpriteRenderer
                    Sprite: art/glow.svg#orb
              - name: Bar
                components:
                  - kind: SpriteRenderer
                    Sprite: art/glow.svg#bar
              - name: Small
                components:
                  - kind: SpriteRenderer
                    Sprite: art/orb-small.sprite.yaml
              - name: Soft bar
                components:
                  - kind: SpriteRenderer
                    Sprite: art/bar-soft.sprite.yaml
            """);
        using var runner = new HeadlessRunner();
        runner.Runtime.AddSystem(new RenderSystem());
        var scene = ContentFolder.Build(folder.Loader(), runner);

        Assert.Equal(512, ContentFolder.Get<SpriteRenderer>(scene, "/Orb").Sprite!.MaxRasterSize);
        Assert.Equal(0, ContentFolder.Get<SpriteRenderer>(scene, "/Bar").Sprite!.MaxRasterSize); // not named: the engine's limit
        Assert.Equal(16, ContentFolder.Get<SpriteRenderer>(scene, "/Orb").Sprite!.OutlineSides);
        // Zero means not set, as it does for the raster limit.
        Assert.Equal(0, ContentFolder.Get<SpriteRenderer>(scene, "/Bar").Sprite!.OutlineSides);
        Assert.Equal(64, ContentFolder.Get<SpriteRenderer>(scene, "/Small").Sprite!.MaxRasterSize); // the sprite file wins
        Assert.Equal(128, ContentFolder.Get<SpriteRenderer>(scene, "/Soft bar").Sprite!.MaxRasterSize);
    }

    // (file, its text, the error expected: where and what)
    public static TheoryData<string, string, string> BrokenRasterLimits => new()
    {
        { "art/glow.svg.import.yaml", "orbb:\n  maxRasterSize: 512\n", "art/glow.svg.import.yaml:1:1: orbb: names no element of glow.svg" },
        { "art/glow.svg.import.yaml", "orb:\n  maxRasterSize: 0\n", "art/glow.svg.import.yaml:2:18: orb.maxRasterSize: is a whole number of pixels from 16 to 4096" },
        { "art/glow.svg.import.yaml", "orb:\n  maxRasterSize: 8192\n", "orb.maxRasterSize: is a whole number of pixels from 16 to 4096" },
        { "art/glow.svg.import.yaml", "orb:\n  maxRasterSize: 12.5\n", "orb.maxRasterSize: is a whole number of pixels from 16 to 4096" },
        { "art/glow.svg.import.yaml", "orb:\n  maxRasterSize: big\n", "orb.maxRasterSize: is a whole number of pixels from 16 to 4096" },
        { "art/glow.svg.import.yaml", "orb:\n  blur: 3\n", "art/glow.svg.import.yaml:2:3: orb.blur: is not an import setting (maxRasterSize, outlineSides)" },
        { "art/glow.svg.import.yaml", "orb:\n  outlineSides: 10\n", "art/glow.svg.import.yaml:2:17: orb.outlineSides: is a whole number of sides from 8 to 64 that four divides" },
        { "art/glow.svg.import.yaml", "orb:\n  outlineSides: 4\n", "orb.outlineSides: is a whole number of sides from 8 to 64 that four divides" },
        { "art/glow.svg.import.yaml", "orb:\n  outlineSides: 128\n", "orb.outlineSides: is a whole number of sides from 8 to 64 that four divides" },
        { "art/glow.svg.import.yaml", "orb:\n  outlineSides: round\n", "orb.outlineSides: is a whole number of sides from 8 to 64 that four divides" },
        { "art/glow.svg.import.yaml", "orb: 512\n", "orb: is a mapping of settings" },
        { "art/glow.svg.import.yaml", "- orb\n", "is a mapping of the art's element ids to their settings" },
        { "art/glow.svg.import.yaml", "orb: [1\n", "art/glow.svg.import.yaml:" },
        { "art/orb.sprite.yaml", "art: art/glow.svg#orb\nmaxRasterSize: -5\n", "art/orb.sprite.yaml:2:16: maxRasterSize: is a whole number of pixels from 16 to 4096" },
        { "art/orb.sprite.yaml", "texture: views/B.rendertexture.yaml\nmaxRasterSize: 64\n", "maxRasterSize: is for art; a texture is drawn at its own size" },
    };

    [Theory]
    [MemberData(nameof(BrokenRasterLimits))]
    public void A_bad_raster_limit_is_a_content_error_at_its_place(string path, string text, string expected)
    {
        using var folder = new ContentFolder();
        folder.Write("art/glow.svg", Glows);
        folder.Write("views/B.rendertexture.yaml", "width: 8\nheight: 8\n");
        folder.Write(path, text);
        // A sprite file is reached by naming it in the scene. An import settings file is named by
        // nothing and is read along with its art, so those rows name art/glow.svg#orb instead,
        // even where the bad entry has another id, such as orbb.
        string reference = path.EndsWith(".sprite.yaml", StringComparison.Ordinal) ? path : "art/glow.svg#orb";
        folder.Write("scenes/Main.scene.yaml", $"objects:\n  - name: A\n    components:\n      - kind: SpriteRenderer\n        Sprite: {reference}\n");
        using var runner = new HeadlessRunner();
        runner.Runtime.AddSystem(new RenderSystem());

        var errors = ContentFolder.Errors(folder.Loader(), runner);

        // Matched on ToString, which puts file:line:column before the message. A bad value is
        // reported where the value starts and an unknown key where the key does. For
        // maxRasterSize: 0 under orb, two spaces, 14 characters and a space put the value at
        // column 18, hence 2:18; the key blur gives 2:3.
        Assert.Contains(errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
    }
}
