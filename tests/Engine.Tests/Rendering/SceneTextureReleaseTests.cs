using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;

namespace Lorestone.Engine.Tests.Rendering;

/// <summary>Device textures a scene made (sprite rasters, render textures) go when the scene unloads, unless something kept uses them.</summary>
public sealed class SceneTextureReleaseTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lorestone-release").FullName;

    public SceneTextureReleaseTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        File.WriteAllText(Path.Combine(_root, "art", "rock.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'/>");
    }

    [Theory]
    [InlineData("Empty", 0, 0)]     // nothing of the loop scene is left
    [InlineData("Loop", 1, 1)]      // reloading the scene: one scene's worth, not one per load
    public void A_reload_loop_leaves_one_scenes_textures_on_the_device(string last, int textures, int renderTextures)
    {
        using var rig = Rig(out var rasters);
        for (int i = 0; i < 6; i++)
        {
            rig.Runner.Runtime.Scenes.LoadNow("Loop");
            rig.Runner.Step(2);
        }
        Assert.Equal(6, rasters.Count); // every load made its own raster, so each load's must go
        rig.Runner.Runtime.Scenes.LoadNow(last);
        rig.Runner.Step(2);

        Assert.Equal(textures, rig.Device.LiveTextures);
        Assert.Equal(renderTextures, rig.Device.LiveRenderTextures);
    }

    [Fact]
    public void An_object_kept_across_loads_keeps_its_raster_and_is_not_rasterised_again()
    {
        using var rig = Rig(out var rasters);
        rig.Runner.Runtime.Scenes.LoadNow("Keeper");
        rig.Runner.Step(2);
        var rocks = new List<SpriteRenderer>();
        rig.Runner.Runtime.Graph.FindAll(rocks);
        Objects.KeepAcrossLoads(Assert.Single(rocks).SceneObject);
        rig.Runner.Runtime.Scenes.LoadNow("Empty");
        rig.Runner.Step(2);

        Assert.Equal(1, rig.Device.LiveTextures);
        Assert.Single(rasters);
        var kept = new List<SpriteRenderer>();
        rig.Runner.Runtime.Graph.FindAll(kept);
        Assert.True(Assert.Single(kept).Sprite!.Texture!.IsValid);
    }

    private RenderRig Rig(out List<float> rasters)
    {
        var rig = new RenderRig(withCamera: false);
        var rasterizer = new FlatRasterizer();
        rasters = rasterizer.Scales;
        rig.System.ContentRoot = _root;
        rig.System.Rasterizer = rasterizer;
        var system = rig.System;
        var scenes = new CodeSceneSource()
            .Add("Empty", scene => MainCamera(scene))
            .Add("Loop", scene =>
            {
                MainCamera(scene);
                Rock(scene, system);
                // A camera drawing into a texture of its own, as a picture-in-picture view does.
                var view = new SceneObject("View", scene).AddComponent<Camera>();
                view.TargetTexture = new RenderTexture(64, 64);
            })
            .Add("Keeper", scene =>
            {
                MainCamera(scene);
                Rock(scene, system);
            });
        rig.Runner.Runtime.Scenes.AddSource(scenes);
        return rig;
    }

    private static void MainCamera(Scene scene)
    {
        var o = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        o.AddComponent<Camera>();
    }

    // Each load reads the art afresh, as a scene built from its own loader does.
    private static SpriteRenderer Rock(Scene scene, RenderSystem system)
    {
        var r = new SceneObject("Rock", scene).AddComponent<SpriteRenderer>();
        r.Sprite = system.LoadSprite("art/rock.svg");
        return r;
    }

    public void Dispose() => Directory.Delete(_root, true);
}
