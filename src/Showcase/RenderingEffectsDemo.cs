/*
 * Builds a cave once, in Build, with one group of objects for each material effect. Two cameras
 * share the view: the distortion camera draws everything but the blob into a texture, and the main
 * camera draws everything, with the blob's material reading that texture. Small behaviours then
 * drive the motion by writing material values, positions and rope points each frame. Background,
 * Shape and Sprite only create objects and keep no state.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>
/// The material effects in a cave: grass in gusts of wind, a crystal sheen placed by "_Rect", a rope
/// drawn by a line renderer, bursts of sparks, and a distortion blob that bends a camera's picture of
/// the scene handed over through "_RenderTex".
/// </summary>
public sealed class RenderingEffectsDemo : IDemoScene
{
    public string Name => "RenderingEffects";

    public void Build(Scene scene, ContentLoader content)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();
        int distortionLayer = Layers.NameToLayer("CompanionDistortion");

        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0.5f, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.FromHex("#06141C");
        cam.AtmosphereColor = Color.FromHex("#0E3440").WithAlpha(0.8f);
        cam.AtmosphereStart = 5f;
        cam.AtmosphereEnd = 120f;

        var profile = new PostProcessProfile();
        profile.Bloom.Intensity = 1.3f;
        profile.Vignette.Intensity = 0.5f;
        new SceneObject("Post", scene).AddComponent<PostProcessVolume>().Profile = profile;

        // The distortion camera sees what the main one sees, without the distortion itself.
        var rt = new RenderTexture(640, 360, 0, RenderTextureFormat.RgbaHalf) { Name = "DistortionRenderTexture_Companion" };
        var dcObj = new SceneObject("Distortion Camera", scene);
        var dc = dcObj.AddComponent<Camera>();
        dc.TargetTexture = rt;
        // The picture has to be ready before the main camera draws the blob that reads it.
        dc.Depth = -1;
        // Without this the blob would be drawn into the very texture its material reads.
        dc.CullingMask = ~(1 << distortionLayer);
        // Background and atmosphere are copied once, here, so later changes to the main camera's
        // must be repeated on this one. Position, rotation and field of view follow each frame.
        dc.BackgroundColor = cam.BackgroundColor;
        dc.AtmosphereColor = cam.AtmosphereColor;
        dc.AtmosphereStart = cam.AtmosphereStart;
        dc.AtmosphereEnd = cam.AtmosphereEnd;
        dcObj.AddComponent<RenderingDemoFollowCamera>().Source = cam;
        cam.CullingMask = Layers.Everything;

        Background(scene, rs);

        // Grass in gusts: the wind material's direction and strength change over time.
        var wind = new Material("wind") { Name = "Grass wind" };
        wind.SetFloat("_WindScale", 1f);
        wind.SetVector("_WindDirection", new Vector4(1, 0, 0, 0));
        for (int i = 0; i < 9; i++)
        {
            // Nine tufts from x = -7 to 6.6, alternating two drawings and stepping through depths
            // 0, 0.2 and 0.4 so the row doesn't look flat.
            var g = Sprite(scene, rs, i % 2 == 0 ? "art/grass.svg#tuft_a" : "art/grass.svg#tuft_c", new Vector3(-7 + i * 1.7f, -2.3f, 0.2f * (i % 3)), 0.9f, Color.FromHex("#0F3A40"), "Props", 1, bottom: true);
            g.SharedMaterial = wind;
        }
        // Replaces the wind values set above from its first update on, for all nine tufts, as they
        // share the material.
        new SceneObject("Gusts", scene).AddComponent<RenderingDemoGusts>().Wind = wind;

        // A crystal with a sheen sweeping over it, placed by the sprite's rectangle in its texture.
        var crystal = Sprite(scene, rs, "art/crystals.svg#cluster", new Vector3(3.8f, -2.4f, 0.5f), 0.9f, Color.FromHex("#3FB8B0"), "Props", 0, bottom: true);
        crystal.SharedMaterial = new Material("atlas") { Name = "Crystal sheen" };
        // Needs the sprite, which the helper has already set. The rectangle is computed once, so a
        // different sprite later needs it written again.
        crystal.Material.SetVector("_Rect", crystal.Sprite!.GetNormalizedRect());
        crystal.Material.SetColor("_SheenColor", new Color(1.4f, 2.2f, 2.1f));
        crystal.Material.SetFloat("_SheenSpeed", 0.35f);
        var halo = Sprite(scene, rs, "art/glow.svg#orb", new Vector3(3.8f, -1.2f, 0.6f), 3.5f, Color.FromHex("#6FF2E0").WithAlpha(0.35f), "Props", -1);
        halo.Blend = BlendMode.Additive;

        // A rope from the ceiling to a swinging lantern.
        var anchor = new SceneObject("Rope anchor", scene);
        anchor.Transform.Position = new Vector3(-2.5f, 4.5f, 0.3f);
        // Hangs straight below the anchor: 4.5 less the rope's default Length of 3.5 is 1. The
        // swing moves it from there.
        var lantern = Sprite(scene, rs, "art/glow.svg#orb", new Vector3(-2.5f, 1f, 0.3f), 0.5f, Color.FromHex("#FFD27A"), "Effects", 0);
        lantern.Blend = BlendMode.Additive;
        lantern.SharedMaterial = new Material("glow") { Name = "Lantern" };
        lantern.Material.SetColor("_EmissionColor", new Color(1.8f, 1.3f, 0.5f));
        var rope = anchor.AddComponent<LineRenderer>();
        rope.Width = 0.05f;
        rope.Color = Color.FromHex("#3A2A20");
        // Points run from anchor to lantern, so the rope is thicker at the top.
        rope.WidthCurve = FloatCurve.Linear(0, 1.4f, 1, 0.8f);
        rope.SortingLayerName = "Props";
        // Gives the line its points, and does nothing until both Lantern and Line are set.
        var swing = anchor.AddComponent<RenderingDemoRope>();
        swing.Lantern = lantern.Transform;
        swing.Line = rope;

        // Sparks from the crystal now and then.
        var sparksObj = new SceneObject("Sparks", scene);
        sparksObj.Transform.Position = new Vector3(3.8f, -1.5f, 0.4f);
        var sparks = sparksObj.AddComponent<ParticleSystem>();
        sparks.EmissionRate = 4f;
        // Comes on top of the steady 4 a second: 25 sparks at once, 0.2 seconds into the 2.5
        // second duration.
        sparks.Bursts.Add(new ParticleBurst(0.2f, 25));
        sparks.Duration = 2.5f;
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeAngle = 35f;
        sparks.ShapeRadius = 0.3f;
        sparks.StartSpeed = MinMaxCurve.Random(1.5f, 3.5f);
        sparks.StartLifetime = MinMaxCurve.Random(0.8f, 1.6f);
        sparks.StartSize = MinMaxCurve.Random(0.05f, 0.12f);
        // Gravity bends the sparks back down while drag slows them, and they shrink to nothing by
        // the end of life.
        sparks.GravityModifier = 0.25f;
        sparks.Drag = 0.6f;
        sparks.StartColor = MinMaxGradient.Between(Color.FromHex("#6FF2E0"), Color.FromHex("#B48CFF"));
        sparks.SizeOverLifetime = FloatCurve.Linear(0, 1, 1, 0);
        sparks.Blend = BlendMode.Additive;
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.SortingLayerName = "Effects";

        // The distortion: a soft blob that moves about, bending the distortion camera's picture.
        var blob = Sprite(scene, rs, "art/glow.svg#orb", new Vector3(0, 0.5f, 0), 2.2f, Color.White, "Effects", 5);
        // Takes the blob out of the distortion camera's view; its mask is built from this same
        // index.
        blob.SceneObject.Layer = distortionLayer;
        blob.SharedMaterial = new Material("distortion") { Name = "Distortion" };
        blob.Material.SetTexture("_RenderTex", rt);
        blob.Material.SetFloat("_Distortion", 30f);
        // Sweeps x between -4.5 and 4.5 and keeps y and z; at the default speed of 0.25 one full
        // sweep takes about 25 seconds.
        blob.SceneObject.AddComponent<RenderingDemoPan>().Amplitude = 4.5f;
    }

    private static void Background(Scene scene, RenderSystem rs)
    {
        var back = Shape(scene, "Cave wall", new Vector3(0, 0, 40), [new(-60, -30), new(60, -30), new(60, 40), new(-60, 40)], Color.FromHex("#0E3440"), Color.FromHex("#06141C"));
        back.SortingLayerName = "Sky";
        back.RimColor = Color.Clear;
        // Flipped upside down, the mountain range hangs from the top like a cave ceiling.
        Sprite(scene, rs, "art/mountains.svg#range_near", new Vector3(0, 10, 25), 3f, Color.FromHex("#0A1F27"), "Background", 0).FlipY = true;
        Sprite(scene, rs, "art/crystals.svg#cluster", new Vector3(-10, -6.5f, 14), 2.4f, Color.FromHex("#14424F"), "Background", 1, bottom: true);
        var floor = Shape(scene, "Floor", new Vector3(0, -2.4f, 0), [new(-30, -10), new(30, -10), new(30, 0.2f), new(6, 0.4f), new(2, 0.05f), new(-3, 0.3f), new(-8, 0f), new(-30, 0.3f)],
            Color.FromHex("#0A1F27"), Color.FromHex("#071419"));
        floor.RimColor = Color.FromHex("#7FD9D0");
    }

    /// <summary>
    /// Leaves rim and sorting at the renderer's defaults; callers set what they need on the result.
    /// </summary>
    private static VectorShapeRenderer Shape(Scene scene, string name, Vector3 position, Vector2[] outline, Color top, Color bottom)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        var s = o.AddComponent<VectorShapeRenderer>();
        s.SetOutline(outline);
        s.FillTop = top;
        s.FillBottom = bottom;
        return s;
    }

    private static SpriteRenderer Sprite(Scene scene, RenderSystem rs, string art, Vector3 position, float scale, Color tint, string layer, int order, bool bottom = false)
    {
        var o = new SceneObject(art, scene);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        // A pivot of (0.5, 0) makes the position the foot of the art, for things standing on the
        // floor; null leaves the choice to LoadSprite.
        r.Sprite = rs.LoadSprite(art, 100f, bottom ? new Vector2(0.5f, 0f) : null);
        r.Color = tint;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }
}
