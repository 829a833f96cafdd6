/*
 * Checks that the SVG art of a UI panel which starts out hidden is rasterised when its scene or
 * canvas is made, not when the panel first appears. The constructor writes a small SVG into a
 * temporary folder that serves as the content root. A fake rasterizer keeps a list, Scales, and
 * the tests compare its length before and after the panel is shown. One test loads a scene with
 * the panel hidden in five ways; the other builds a canvas while the runtime is already running.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tests.Rendering;
using Lorestone.Engine.UI;

namespace Lorestone.Engine.Tests.UI;

public sealed class PanelArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each case has a folder of its own and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("lorestone-panel").FullName;

    public PanelArtTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        File.WriteAllText(Path.Combine(_root, "art", "panel.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 200'/>");
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>How a panel waits, hidden, for its first appearance.</summary>
    public enum Hidden { InactiveObject, GroupFadedOut, ImageDisabled, GrowingFromSmall, InactiveCanvasBranch }

    public static TheoryData<Hidden> Ways => new() { Hidden.InactiveObject, Hidden.GroupFadedOut, Hidden.ImageDisabled, Hidden.GrowingFromSmall, Hidden.InactiveCanvasBranch };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_panel_first_shown_after_the_load_draws_art_made_with_the_scene(Hidden way)
    {
        using var rig = new RenderRig(withCamera: false);
        var raster = new FakeRasterizer();
        rig.System.ContentRoot = _root;
        rig.System.Rasterizer = raster;
        rig.Runner.Runtime.AddSystem(new UISystem());
        var art = rig.System.LoadSprite("art/panel.svg");
        SceneObject? panel = null;
        Image? image = null;
        // The builder runs during LoadNow, which is when panel and image are assigned; until then
        // they are null.
        var source = new Lorestone.Engine.Runtime.CodeSceneSource().Add("Menu", scene =>
        {
            var cam = new SceneObject("Camera", scene) { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var canvas = new SceneObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            var branch = new SceneObject("Pages", scene);
            branch.Transform.SetParent(canvas.Transform, keepWorld: false);
            branch.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(960, 540), new Vector2(1200, 900));
            panel = new SceneObject("Settings panel", scene);
            panel.Transform.SetParent(branch.Transform, keepWorld: false);
            panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(600, 450), new Vector2(300, 600));
            image = panel.AddComponent<Image>();
            image.Sprite = art;
            // Applied while the scene is built, so no frame sees the panel in its final state.
            // GrowingFromSmall stays active at half size: the one raster made at load must also
            // serve at full size.
            switch (way)
            {
                case Hidden.InactiveObject: panel.SetActive(false); break;
                case Hidden.GroupFadedOut: panel.AddComponent<UIGroup>().Alpha = 0f; break;
                case Hidden.ImageDisabled: image.Enabled = false; break;
                case Hidden.GrowingFromSmall: panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); break;
                case Hidden.InactiveCanvasBranch: branch.SetActive(false); break;
            }
        });
        rig.Runner.Runtime.Scenes.AddSource(source);
        Assert.True(rig.Runner.Runtime.Scenes.LoadNow("Menu"));
        // Read before any frame has run, so the single raster comes from the load itself.
        int atLoad = raster.Scales.Count;
        Assert.Equal(1, atLoad);
        Assert.NotNull(art.Texture);
        rig.Runner.Step(3);

        switch (way)
        {
            case Hidden.InactiveObject: panel!.SetActive(true); break;
            case Hidden.GroupFadedOut: panel!.GetComponent<UIGroup>()!.Alpha = 1f; break;
            case Hidden.ImageDisabled: image!.Enabled = true; break;
            case Hidden.GrowingFromSmall: panel!.Transform.LocalScale = Vector3.One; break;
            case Hidden.InactiveCanvasBranch: panel!.Transform.Parent!.SceneObject.SetActive(true); break;
        }
        rig.Runner.Step(3);
        Assert.Equal(atLoad, raster.Scales.Count); // shown without rasterising
        // The unchanged count would also hold for a panel that never appeared; finding the art's
        // texture among the draws shows that it is drawn.
        Assert.Contains(rig.Device.Draws, d => ReferenceEquals(d.Texture, art.Texture));
    }

    [Fact]
    public void A_canvas_made_during_play_has_its_art_before_the_frame_draws_it()
    {
        using var rig = new RenderRig();
        var raster = new FakeRasterizer();
        rig.System.ContentRoot = _root;
        rig.System.Rasterizer = raster;
        var ui = rig.Runner.Runtime.AddSystem(new UISystem());
        // A frame passes first, so the canvas below joins a runtime already in play, with no scene
        // load to prepare its art.
        rig.Runner.Step();
        var canvas = new SceneObject("Popup");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, keepWorld: false);
        panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(960, 540), new Vector2(300, 600));
        var art = rig.System.LoadSprite("art/panel.svg");
        panel.AddComponent<Image>().Sprite = art;
        panel.SetActive(false);
        // The panel is inactive during this frame, yet its sprite must have a texture by the end
        // of it, and showing the panel later adds no second raster.
        rig.Runner.Step();
        Assert.Single(raster.Scales);
        Assert.NotNull(art.Texture);
        panel.SetActive(true);
        rig.Runner.Step(2);
        Assert.Single(raster.Scales);
        _ = ui;
    }
}
