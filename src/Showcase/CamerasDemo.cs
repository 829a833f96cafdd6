/*
 * Sets up a scene where one moving light drives two virtual cameras. Build puts a CameraBrain on
 * the main camera, lays out the backdrop and ground, then creates the light, a camera that tracks
 * it and a fixed one further back. Build only wires things up. The motion comes from the
 * CamerasDemoDirector on the light, which moves it, changes the fixed camera's priority and fires
 * the impulse source.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Shows the virtual cameras: a damped follow shot of a wandering light, a blend to a wide shot and back, and impulse shakes.</summary>
public sealed class CamerasDemo : IDemoScene
{
    public string Name => "Cameras";

    public void Build(Scene scene, ContentLoader content)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();

        var cam = DemoStage.MainCamera(scene, Vector3.Zero, Color.FromHex("#1B0F33"));
        var brain = cam.SceneObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1.6f);
        // The names match the scene objects created below, so rename both together. Wide to follow
        // takes 0.9 s; the other direction has no entry here and takes the 1.6 s default.
        brain.CustomBlends.Add(new CustomBlend("Wide", "Follow", new CameraBlend(BlendStyle.EaseOut, 0.9f)));

        new SceneObject("Post", scene).AddComponent<PostProcessVolume>().Profile = new PostProcessProfile();

        // Violet otherworld: far and near silhouettes, then walkable ground with a lit rim.
        DemoStage.Art(scene, rs, "art/hills.svg#far", new Vector3(4, 1f, 40), 6f, Color.FromHex("#4A2A6E"), order: -3);
        DemoStage.Art(scene, rs, "art/hills.svg#mid", new Vector3(-2, -1f, 18), 3.5f, Color.FromHex("#35205A"), order: -2);
        DemoStage.Art(scene, rs, "art/hills.svg#near", new Vector3(0, -3f, 5), 1.6f, Color.FromHex("#2A1848"), order: -1);
        var ground = new SceneObject("Ground", scene);
        ground.Transform.Position = new Vector3(0, -3f, 0);
        var shape = ground.AddComponent<VectorShapeRenderer>();
        // Points are relative to the ground at y = -3, so the highest, 1.2, lies at -1.8 in the
        // world. The light's centre dips only to 0.4 - 1.4 = -1 and stays above it.
        shape.SetOutline([new(-30, -5), new(30, -5), new(30, 0.3f), new(18, 0.9f), new(9, 0.2f), new(2, 0.5f), new(-6, 1.2f), new(-14, 0.4f), new(-30, 0.6f)]);
        shape.FillTop = Color.FromHex("#1A1030");
        shape.FillBottom = Color.FromHex("#0A0614");
        shape.RimColor = Color.FromHex("#E9B6FF");

        var orb = new SceneObject("Wanderer", scene);
        var sr = orb.AddComponent<SpriteRenderer>();
        sr.Sprite = rs.LoadSprite("art/glow.svg#orb", 110f);
        sr.Color = Color.FromHex("#FF7AE6");
        sr.Blend = BlendMode.Additive;
        sr.SharedMaterial = new Material("glow") { Name = "Glow" };
        sr.Material.SetColor("_EmissionColor", new Color(2.6f, 1.2f, 2.4f));
        sr.SortingLayerName = "Effects";

        var follow = new SceneObject("Follow", scene).AddComponent<VirtualCamera>();
        follow.Follow = orb.Transform;
        follow.FieldOfView = 38f;
        follow.Framing.ScreenY = 0.58f;
        follow.Framing.XDamping = 0.8f;
        follow.Framing.YDamping = 1.2f;
        follow.Framing.DeadZoneWidth = 0.08f;
        follow.Noise = new NoiseSettings { AmplitudeGain = 1f, FrequencyGain = 1f };

        var wideObj = new SceneObject("Wide", scene);
        wideObj.Transform.Position = new Vector3(0, 1.5f, -22);
        var wide = wideObj.AddComponent<VirtualCamera>();
        wide.FieldOfView = 50f;
        // Equals the director's low value; it switches between 5 and 20 every four seconds, so the
        // follow camera's untouched default must lie between them for the shot to change.
        wide.Priority = 5;

        var impulse = orb.AddComponent<ImpulseSource>();
        impulse.Definition = new ImpulseDefinition { AmplitudeGain = 0.35f, FrequencyGain = 9f, AttackTime = 0.04f, SustainTime = 0.15f, DecayTime = 0.5f };
        var director = orb.AddComponent<CamerasDemoDirector>();
        director.Wide = wide;
        director.Impulse = impulse;
    }
}
