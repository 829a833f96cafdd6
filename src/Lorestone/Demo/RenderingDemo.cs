/*
 * Builds a scene in code that exercises the renderer with two cameras. The main camera sees hills
 * at several depths, a ground outline, an additive light, drifting particles and a stone tablet.
 * The second camera looks at a crystal far off to the side and draws it into a render texture,
 * which the tablet shows as its sprite. The "Lore" layer keeps the two views apart. Build needs a
 * current engine context with a RenderSystem, through which the sprites are loaded.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Demo;

/// <summary>Shows the renderer: parallax silhouettes, a glowing light with bloom, particles and a render texture on a sprite.</summary>
public sealed class RenderingDemo : IDemoScene
{
    public string Name => "Rendering";

    public void Build(Scene scene)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();

        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 1, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.FromHex("#0B1026");
        // Everything except the "Lore" layer, so the crystal reaches this view only by way of the
        // tablet.
        cam.CullingMask = ~Layers.GetMask("Lore");
        camObj.AddComponent<RenderingDemoPan>();

        var post = new SceneObject("Post", scene).AddComponent<PostProcessVolume>();
        post.Profile = new PostProcessProfile();

        var hills = "art/hills.svg";
        // Scale grows with distance from the camera at z -10: the layers are 50, 30 and 14 units
        // away with scales 5, 3 and 1.4, a ratio of 0.1 each time. They therefore appear at
        // matching size, and moving one in z calls for a new scale.
        AddLayer(scene, rs, hills + "#far", new Vector3(0, 0.5f, 40), 5f, Color.FromHex("#3A3556"), -3);
        AddLayer(scene, rs, hills + "#mid", new Vector3(0, -1.5f, 20), 3f, Color.FromHex("#2A263F"), -2);
        AddLayer(scene, rs, hills + "#near", new Vector3(0, -3.2f, 4), 1.4f, Color.FromHex("#1E1B30"), -1);

        var ground = new SceneObject("Ground", scene);
        ground.Transform.Position = new Vector3(0, -3f, 0);
        var shape = ground.AddComponent<VectorShapeRenderer>();
        // The points run once around the shape: along the bottom from left to right, then back
        // along the top with falling x. A new bump has to be inserted in that order, or the
        // outline crosses itself.
        shape.SetOutline([new(-14, -4), new(14, -4), new(14, 0.2f), new(8, 0.6f), new(5, 0.1f), new(1, 0.3f), new(-2, 1.1f), new(-4, 1.0f), new(-7, 0.2f), new(-14, 0.4f)]);
        shape.FillTop = Color.FromHex("#221A2C");
        shape.FillBottom = Color.FromHex("#0C0812");
        shape.RimColor = Color.FromHex("#FFD9A0");

        var glow = new SceneObject("Glow", scene);
        glow.Transform.Position = new Vector3(2, 1.5f, 0);
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.Sprite = rs.LoadSprite("art/glow.svg#orb", 128f);
        gr.Color = Color.FromHex("#FFD9A0");
        gr.Blend = BlendMode.Additive;
        gr.SharedMaterial = new Material("glow") { Name = "Glow" };
        // Components above 1 are brighter than plain white, which gives the light its glow. The
        // material is assigned first because this sets a colour on it.
        gr.Material.SetColor("_EmissionColor", new Color(2.5f, 2f, 1.2f));
        gr.SortingLayerName = "Effects";

        var motes = new SceneObject("Motes", scene);
        motes.Transform.Position = new Vector3(0, 0, 2);
        var ps = motes.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(24, 10, 6);
        ps.EmissionRate = 30f;
        ps.StartLifetime = MinMaxCurve.Random(4f, 8f);
        ps.StartSpeed = MinMaxCurve.Random(0.05f, 0.3f);
        ps.StartSize = MinMaxCurve.Random(0.04f, 0.12f);
        ps.StartColor = MinMaxGradient.Between(Color.FromHex("#FFF1C9"), Color.FromHex("#FFD9A0"));
        // Each mote fades in over the first fifth of its life and out over the last, so none pops
        // in or out. For a life of 4 seconds that is 0.8 seconds each way.
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.Clear), new GradientKey(0.2f, Color.White), new GradientKey(0.8f, Color.White), new GradientKey(1, Color.Clear));
        ps.NoiseStrength = 0.15f;
        ps.Blend = BlendMode.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.SortingLayerName = "Effects";
        // Starts with a filled box instead of an empty one. At 30 motes a second living about 6
        // seconds, the number settles near 180.
        ps.Emit(150);

        // A second camera renders a glowing crystal elsewhere into a texture a stone tablet shows.
        var rt = new RenderTexture(320, 240, 0, RenderTextureFormat.RgbaHalf) { Name = "LoreView" };
        var loreCamObj = new SceneObject("Lore Camera", scene);
        // The crystal sits at x 100 too, 5 units in front of this camera and well away from the
        // rest of the scene.
        loreCamObj.Transform.Position = new Vector3(100, 0, -5);
        var loreCam = loreCamObj.AddComponent<Camera>();
        // Sends this camera's picture into the texture instead of the window.
        loreCam.TargetTexture = rt;
        loreCam.CullingMask = Layers.GetMask("Lore");
        loreCam.BackgroundColor = Color.FromHex("#06141C");
        var crystal = new SceneObject("Crystal", scene) { Layer = Layers.NameToLayer("Lore") };
        crystal.Transform.Position = new Vector3(100, 0, 0);
        var cr = crystal.AddComponent<SpriteRenderer>();
        cr.Sprite = rs.LoadSprite("art/glow.svg#orb", 100f);
        cr.Color = Color.FromHex("#6FF2E0");
        cr.Blend = BlendMode.Additive;

        var tablet = new SceneObject("Tablet", scene);
        tablet.Transform.Position = new Vector3(-5, -0.6f, 0.5f);
        var tr = tablet.AddComponent<SpriteRenderer>();
        // Uses the very texture the lore camera draws into, so the tablet follows the crystal
        // live. The tablet stays off the "Lore" layer, which keeps that camera from seeing its own
        // output.
        tr.Sprite = Sprite.FromTexture(rt, 120f);
        tr.SortingOrder = 5;
    }

    private static void AddLayer(Scene scene, RenderSystem rs, string art, Vector3 position, float scale, Color tint, int order)
    {
        var o = new SceneObject(art, scene);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = rs.LoadSprite(art, 100f);
        r.Color = tint;
        r.SortingLayerName = "Background";
        // Farther layers get lower orders (-3, -2, -1), so nearer hills cover them.
        r.SortingOrder = order;
    }
}
