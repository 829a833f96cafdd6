/*
 * Builds an evening landscape once, in Build; afterwards the attached behaviours, skeleton
 * animators and particle systems move it. The small helpers each create one object from a few
 * settings and return it where the caller still has to adjust it. LoreWindow builds a second small
 * set far to the right and films it into a texture shown inside the stone. The Lore layer keeps
 * the two sets apart: the main camera leaves it out and the cave camera draws nothing else.
 * GroundOutline both draws the ground and, through GroundY, gives the height at which characters
 * and grass stand.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>
/// Shows the renderer in the title palette: parallax silhouettes hazed toward the sky, lit ground,
/// a glowing lorestone with bloom, drifting motes, and a window in the stone showing a cave that a
/// second camera renders into a texture.
/// </summary>
public sealed class RenderingDemo : IDemoScene
{
    private static readonly Color SkyTop = Color.FromHex("#0B1026");
    private static readonly Color Horizon = Color.FromHex("#F6C38B");
    private static readonly Color Far = Color.FromHex("#3A3556");
    private static readonly Color Near = Color.FromHex("#1E1B30");
    private static readonly Color Ground = Color.FromHex("#14111F");
    private static readonly Color Rim = Color.FromHex("#FFD9A0");
    private static readonly Color Glow = Color.FromHex("#FFF1C9");

    // The walkable ground's outline (local to its object at y = -2.2), left to right along the top.
    private static readonly Vector2[] GroundOutline =
    [
        new(-40, -12), new(40, -12), new(40, 0.3f), new(14, 0.6f), new(9, 0.15f), new(5.5f, 0.35f), new(2, 0.9f), new(-1.5f, 1.1f),
        new(-4, 0.7f), new(-7.5f, 0.1f), new(-12, 0.4f), new(-40, 0.2f),
    ];

    public string Name => "Rendering";

    // The world height of the ground's top edge at x.
    private static float GroundY(float x)
    {
        // Points 0 and 1 are the bottom corners, so the search starts at 2. The top runs from x =
        // 40 down to -40, which makes point i + 1 the left end of a segment; in the opposite order
        // no segment would match.
        for (int i = 2; i < GroundOutline.Length - 1; i++)
        {
            var a = GroundOutline[i + 1];
            var b = GroundOutline[i];
            // Straight line between the two ends. For x = 1.4 they are (-1.5, 1.1) and (2, 0.9),
            // so the height is -2.2 + 1.1 - 0.2 * 2.9 / 3.5, about -1.27.
            if (x >= a.X && x <= b.X) return -2.2f + a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
        // Left of -40 or right of 40 there is no top edge, so the height of the ground object
        // itself is returned.
        return -2.2f;
    }

    public void Build(Scene scene, ContentLoader content)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();

        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 1.6f, -12);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        // Has to reach past the sky bands, which lie 612 units from the camera.
        cam.FarClip = 2000f;
        cam.BackgroundColor = SkyTop;
        // Leaves out the cave set, which only the window's texture should show.
        cam.CullingMask = ~Layers.GetMask("Lore");
        cam.AtmosphereColor = Horizon.WithAlpha(0.62f);
        cam.AtmosphereStart = 8f;
        cam.AtmosphereEnd = 420f;
        // Overwrites x each frame with a sine of amplitude 3 and keeps the y and z set above.
        camObj.AddComponent<RenderingDemoPan>();

        var profile = new PostProcessProfile();
        profile.Bloom.Threshold = 0.85f;
        profile.Bloom.Intensity = 1.1f;
        profile.Bloom.Spread = 0.8f;
        profile.Vignette.Intensity = 0.45f;
        profile.ColorGrading.Active = true;
        profile.ColorGrading.Saturation = 1.08f;
        profile.ColorGrading.Contrast = 1.04f;
        new SceneObject("Post", scene).AddComponent<PostProcessVolume>().Profile = profile;

        // Sky: two gradient bands far behind everything, night above and the warm horizon below.
        var skyMid = Color.FromHex("#3B2F5C");
        // The three bands share the colour at each join (skyMid, then Horizon) and overlap by half
        // a unit, at y = 110 to 110.5 and -12 to -11.5, so no gap opens between them.
        var skyHigh = Shape(scene, "Sky high", new Vector3(0, 0, 600), "Sky", 0, [new(-700, 110), new(700, 110), new(700, 320), new(-700, 320)], SkyTop, skyMid, Color.Clear);
        var skyLow = Shape(scene, "Sky low", new Vector3(0, 0, 600), "Sky", 0, [new(-700, -12), new(700, -12), new(700, 110.5f), new(-700, 110.5f)], skyMid, Horizon, Color.Clear);
        var skyBase = Shape(scene, "Sky base", new Vector3(0, 0, 600), "Sky", 0, [new(-700, -400), new(700, -400), new(700, -11.5f), new(-700, -11.5f)], Horizon, Horizon, Color.Clear);
        foreach (var band in new[] { skyHigh, skyLow, skyBase })
        {
            // The bands lie beyond AtmosphereEnd, so haze would tint them with the horizon colour
            // and wash out the gradient.
            band.ReceivesAtmosphere = false;
            band.EdgeSoftness = 0f;
        }

        // A wide faint orb for the glow, then a small bright one a unit nearer and one order
        // higher for the disc; both add their light to the sky behind.
        var sun = Prop(scene, rs, "art/glow.svg#orb", new Vector3(70, 2, 560), 110f, Horizon.WithAlpha(0.7f), "Sky", 1, BlendMode.Additive);
        sun.ReceivesAtmosphere = false;
        var core = Prop(scene, rs, "art/glow.svg#orb", new Vector3(70, 2, 559), 22f, new Color(1f, 0.92f, 0.78f, 1f), "Sky", 2, BlendMode.Additive);
        core.ReceivesAtmosphere = false;

        // Silhouettes, far to near; the camera's atmosphere hazes the far ones toward the horizon.
        Layer(scene, rs, "art/mountains.svg#range_far", new Vector3(0, -8, 380), 16f, Far, -6);
        // Scale, depth and tint change together from layer to layer: a nearer range is smaller in
        // scale, closer to the Near colour and higher in order, and shifts more on screen as the
        // camera sways.
        Layer(scene, rs, "art/mountains.svg#range_near", new Vector3(-20, -14, 230), 11f, Far, -5);
        Layer(scene, rs, "art/hills.svg#far", new Vector3(10, -10, 120), 6.5f, Color.Lerp(Far, Near, 0.3f), -4);
        Layer(scene, rs, "art/hills.svg#mid", new Vector3(-6, -8.2f, 55), 3.6f, Color.Lerp(Far, Near, 0.6f), -3);
        Layer(scene, rs, "art/hills.svg#near", new Vector3(4, -6.4f, 22), 2f, Near, -2);

        // Walkable ground with its lit rim, and things standing on it.
        var ground = Shape(scene, "Ground", new Vector3(0, -2.2f, 0), "Default", 0, GroundOutline,
            Color.FromHex("#221A2C"), Ground, Rim);
        ground.RimWidth = 0.35f;
        ground.RimLineWidth = 0.035f;

        // These heights are typed in by hand, not taken from GroundY, so a change to GroundOutline
        // has to be followed here too. With the pivot at the bottom, the position is the foot of
        // the art.
        Prop(scene, rs, "art/trees.svg#pine_tall", new Vector3(-9.5f, -2.4f, 3f), 1.1f, Near, "Midground", 0, pivotBottom: true);
        Prop(scene, rs, "art/trees.svg#oak", new Vector3(11f, -2.2f, 4f), 1.3f, Near, "Midground", 0, pivotBottom: true);
        Prop(scene, rs, "art/trees.svg#dead_tree", new Vector3(7.5f, -2.1f, 1.5f), 1f, Color.FromHex("#191626"), "Midground", 1, pivotBottom: true);
        Prop(scene, rs, "art/rocks.svg#boulder", new Vector3(4.2f, -2.0f, 0.2f), 0.9f, Color.FromHex("#3A3150"), "Props", 0, pivotBottom: true);
        Prop(scene, rs, "art/rocks.svg#rock_b", new Vector3(-6.3f, -2.2f, -0.2f), 0.8f, Color.FromHex("#332B47"), "Props", 0, pivotBottom: true);
        Prop(scene, rs, "art/grass.svg#tuft_a", new Vector3(-3f, -1.25f, -0.1f), 0.9f, Color.FromHex("#2A2138"), "Props", 1, pivotBottom: true);
        Prop(scene, rs, "art/grass.svg#tuft_c", new Vector3(5.8f, -1.95f, -0.1f), 0.9f, Color.FromHex("#2A2138"), "Props", 1, pivotBottom: true);

        // The lorestone: carved stone with a window onto a cave, runes whose over-bright emission blooms, a halo behind.
        var stonePos = new Vector3(-1.4f, -1.2f, 0.3f);
        const float stoneScale = 0.5f;
        Prop(scene, rs, "art/glow.svg#orb", stonePos + new Vector3(0, 1.7f, 0.1f), 3.6f, Glow.WithAlpha(0.4f), "Props", 1, BlendMode.Additive);
        // Offset and size are in the stone's own units times stoneScale, giving a window 0.93 wide
        // and 2.4 high that keeps fitting if the scale changes. Its order 2 lies between halo and
        // stone, so the stone's art frames it.
        var window = LoreWindow(scene, rs, stonePos + new Vector3(0, 2.94f * stoneScale, 0.01f), new Vector2(1.86f, 4.8f) * stoneScale);
        window.SortingLayerName = "Props";
        window.SortingOrder = 2;
        Prop(scene, rs, "art/lorestone.svg", stonePos, stoneScale, Color.FromHex("#5A4E72"), "Props", 3, pivotBottom: true);
        // Same position, scale and pivot as the stone, or the runes would slide off the carving.
        var runes = Prop(scene, rs, "art/lorestone_runes.svg", stonePos, stoneScale, Glow, "Props", 4, BlendMode.Additive, pivotBottom: true);
        runes.SharedMaterial = new Material("glow") { Name = "Rune glow" };
        // Rewrites the emission colour of this renderer's material each frame, so a fixed colour
        // set here would not last.
        runes.SceneObject.AddComponent<RenderingDemoPulse>().Renderer = runes;

        // Oska by the stone, and the companion floating in its warm glow.
        var oska = new SceneObject("Oska", scene);
        // The root stands on the ground line, at about -1.27 for x = 1.4.
        oska.Transform.Position = new Vector3(1.4f, GroundY(1.4f), 0f);
        var body = oska.AddComponent<Lorestone.Engine.Skeleton.SkeletonAnimator>();
        body.DataFile = "skeletons/character.skeleton";
        body.InitialSkin = "Oska";
        body.StartingAnimation = "Idle";
        body.ScaleX = -1f;
        oska.AddComponent<Lorestone.Engine.Skeleton.SkeletonRenderer>().SortingLayerName = "Characters";

        var companion = new SceneObject("Companion", scene);
        companion.Transform.Position = new Vector3(0.3f, GroundY(0.3f) + 1.9f, -0.1f);
        var wisp = companion.AddComponent<Lorestone.Engine.Skeleton.SkeletonAnimator>();
        wisp.DataFile = "skeletons/companion.skeleton";
        wisp.InitialSkin = "default";
        wisp.StartingAnimation = "Idle_Main";
        companion.AddComponent<Lorestone.Engine.Skeleton.SkeletonRenderer>().SortingLayerName = "Characters";
        // Aura and trail read the companion's position once, here, and are not attached to it: the
        // position must be set before, and moving the companion later leaves them behind.
        var aura = Prop(scene, rs, "art/glow.svg#orb", companion.Transform.Position + new Vector3(0, 0.1f, 0.05f), 1.5f, Color.FromHex("#FFD27A").WithAlpha(0.55f), "Characters", -1, BlendMode.Additive);
        var trail = Motes(scene, "Companion trail", companion.Transform.Position, new Vector3(0.3f, 0.3f, 0.1f), 14f, Color.FromHex("#FFB85A"), 0.03f, 0.07f);
        trail.NoiseStrength = 0.25f;
        trail.StartLifetime = MinMaxCurve.Random(1.2f, 2.4f);
        // Negative gravity lets the sparks drift slowly upward.
        trail.GravityModifier = -0.02f;

        // Grass along the lit edge, swaying in the wind.
        var wind = new Material("wind") { Name = "Meadow wind" };
        wind.SetFloat("_WindScale", 0.8f);
        wind.SetVector("_WindDirection", new Vector4(1, 0, 0, 0));
        new SceneObject("Gusts", scene).AddComponent<RenderingDemoGusts>().Wind = wind;
        float[] grassX = [-11f, -8.5f, -5.2f, 0.8f, 2.6f, 7.2f, 9.8f, 12.5f];
        for (int i = 0; i < grassX.Length; i++)
        {
            float x = grassX[i];
            // The remainder of i / 3 varies art and size: 0 gives tuft_b at 0.55, 1 and 2 give
            // tuft_c at 0.65 and 0.75. The foot is sunk 0.05 so that no gap shows on slopes.
            var tuft = Prop(scene, rs, i % 3 == 0 ? "art/grass.svg#tuft_b" : "art/grass.svg#tuft_c", new Vector3(x, GroundY(x) - 0.05f, -0.05f),
                0.55f + 0.1f * (i % 3), Color.FromHex("#1A1424"), "Props", 2, pivotBottom: true);
            tuft.SharedMaterial = wind;
        }

        // A few early stars.
        var stars = Motes(scene, "Stars", new Vector3(0, 150, 590), new Vector3(900, 120, 1), 12f, new Color(1f, 0.95f, 0.9f), 0.5f, 1.1f);
        stars.NoiseStrength = 0f;
        stars.StartSpeed = 0f;
        stars.StartLifetime = MinMaxCurve.Random(6f, 14f);
        stars.SortingLayerName = "Sky";
        stars.SortingOrder = 1;
        stars.ReceivesAtmosphere = false;

        // Foreground: dark grass close to the camera, in front of everything.
        Prop(scene, rs, "art/grass.svg#tuft_a", new Vector3(-5.5f, -3.4f, -5f), 1.3f, Color.FromHex("#07060B"), "Foreground", 0, pivotBottom: true);
        Prop(scene, rs, "art/grass.svg#tuft_b", new Vector3(3.2f, -3.5f, -5.5f), 1.5f, Color.FromHex("#07060B"), "Foreground", 0, pivotBottom: true);

        Motes(scene, "Motes", new Vector3(0, 1, 4), new Vector3(40, 14, 14), 34f, Glow, 0.05f, 0.13f);
        var fireflies = Motes(scene, "Fireflies", stonePos + new Vector3(0, 1.6f, -0.2f), new Vector3(3.5f, 2.5f, 1f), 6f, Color.FromHex("#FFE6A8"), 0.06f, 0.1f);
        fireflies.NoiseStrength = 0.4f;
        fireflies.NoiseFrequency = 0.8f;
    }

    // A stone window showing a cave: a second camera renders crystals far away into a texture.
    private static SpriteRenderer LoreWindow(Scene scene, RenderSystem rs, Vector3 at, Vector2 size)
    {
        // The texture takes the window's proportions, or the cave would look stretched: for 0.93
        // by 2.4 it is 256 by 660 pixels.
        var rt = new RenderTexture(256, (int)(256 * size.Y / size.X), 0, RenderTextureFormat.RgbaHalf) { Name = "LoreView" };
        var camObj = new SceneObject("Lore Camera", scene);
        // The cave is built around x = 300, well away from the landscape, with this camera 8 units
        // in front of it.
        camObj.Transform.Position = new Vector3(299.6f, 0.4f, -8);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.FieldOfView = 34f;
        cam.CullingMask = Layers.GetMask("Lore");
        cam.BackgroundColor = Color.FromHex("#06141C");
        // A layer index, as SceneObject.Layer takes it, while CullingMask above takes a bit mask.
        int lore = Layers.NameToLayer("Lore");

        var back = Shape(scene, "Cave back", new Vector3(300, -4, 8), "Background", 0,
            [new(-8, -2), new(8, -2), new(8, 12), new(-8, 12)], Color.FromHex("#0E3440"), Color.FromHex("#06141C"), Color.Clear);
        // Each object of the cave needs this layer. Without it the object would be missing from
        // the window and open to the main camera instead.
        back.SceneObject.Layer = lore;
        var floor = Shape(scene, "Cave floor", new Vector3(300, -1.2f, 0), "Default", 0,
            [new(-6, -3), new(6, -3), new(6, 0.1f), new(2, 0.4f), new(-1, 0.2f), new(-6, 0.5f)], Color.FromHex("#0A1F27"), Color.FromHex("#071419"), Color.FromHex("#7FD9D0"));
        floor.SceneObject.Layer = lore;
        var crystal = Prop(scene, rs, "art/crystals.svg#cluster", new Vector3(300.3f, -1.0f, 0.1f), 0.55f, Color.FromHex("#3FB8B0"), "Props", 0, pivotBottom: true);
        var small = Prop(scene, rs, "art/crystals.svg#cluster", new Vector3(298.4f, -0.9f, 1.5f), 0.3f, Color.FromHex("#7A5CC0"), "Props", -1, pivotBottom: true);
        small.SceneObject.Layer = lore;
        crystal.SceneObject.Layer = lore;
        crystal.SharedMaterial = new Material("glow") { Name = "Crystal" };
        crystal.Material.SetColor("_EmissionColor", new Color(0.15f, 0.7f, 0.65f));
        var halo = Prop(scene, rs, "art/glow.svg#orb", new Vector3(300.3f, 0.6f, 0.2f), 4f, Color.FromHex("#6FF2E0").WithAlpha(0.6f), "Props", -1, BlendMode.Additive);
        halo.SceneObject.Layer = lore;
        var violet = Prop(scene, rs, "art/glow.svg#orb", new Vector3(298.6f, 1.6f, 2f), 2.4f, Color.FromHex("#B48CFF").WithAlpha(0.5f), "Props", -1, BlendMode.Additive);
        violet.SceneObject.Layer = lore;
        var dust = Motes(scene, "Cave motes", new Vector3(300, 0.5f, 0), new Vector3(6, 4, 2), 10f, Color.FromHex("#9CF6FF"), 0.04f, 0.08f);
        dust.SceneObject.Layer = lore;

        // The window itself stays off the Lore layer, as the main camera has to draw it. Sorting
        // is left to the caller.
        var o = new SceneObject("Lore window", scene);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        // Pixels per unit are chosen so that 256 pixels span size.X units.
        r.Sprite = Sprite.FromTexture(rt, 256f / size.X);
        return r;
    }

    /// <summary>
    /// Takes the outline in the object's local space; a rim of Color.Clear means no visible edge
    /// line.
    /// </summary>
    private static VectorShapeRenderer Shape(Scene scene, string name, Vector3 position, string layer, int order, Vector2[] outline, Color top, Color bottom, Color rim)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        var s = o.AddComponent<VectorShapeRenderer>();
        s.SetOutline(outline);
        s.FillTop = top;
        s.FillBottom = bottom;
        s.RimColor = rim;
        s.SortingLayerName = layer;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>
    /// Fixes the sorting layer to "Background", so order alone decides which silhouette covers
    /// which.
    /// </summary>
    private static void Layer(Scene scene, RenderSystem rs, string art, Vector3 position, float scale, Color tint, int order) =>
        DemoStage.Art(scene, rs, art, position, scale, tint, "Background", order);

    private static SpriteRenderer Prop(Scene scene, RenderSystem rs, string art, Vector3 position, float scale, Color tint, string layer, int order,
        BlendMode? blend = null, bool pivotBottom = false) =>
        DemoStage.Art(scene, rs, art, position, scale, tint, layer, order, blend, pivotBottom);

    /// <summary>
    /// Starts from slow, drifting, glowing specks in a box centred on position; callers change
    /// single settings on the returned system.
    /// </summary>
    private static ParticleSystem Motes(Scene scene, string name, Vector3 position, Vector3 box, float rate, Color color, float minSize, float maxSize)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = box;
        ps.EmissionRate = rate;
        ps.StartLifetime = MinMaxCurve.Random(4f, 9f);
        ps.StartSpeed = MinMaxCurve.Random(0.02f, 0.2f);
        ps.StartSize = MinMaxCurve.Random(minSize, maxSize);
        ps.StartColor = MinMaxGradient.Between(color, color.WithAlpha(0.5f));
        // Alpha rises over the first quarter of a life and falls over the last, so specks don't
        // pop: one living 8 seconds fades for 2 at either end.
        ps.ColorOverLifetime = new ColorGradient { AlphaKeys = { new(0, 0), new(0.25f, 1), new(0.75f, 1), new(1, 0) } };
        ps.NoiseStrength = 0.12f;
        ps.Blend = BlendMode.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.SortingLayerName = "Effects";
        // Well above need: the busiest call has 34 a second living at most 9 seconds, about 306 at
        // once.
        ps.MaxParticles = 600;
        // Five seconds' worth at once, so the air isn't empty at the start; a rate of 34 gives
        // 170. It comes last because the settings above must be in place.
        ps.Emit((int)(rate * 5));
        return ps;
    }
}
