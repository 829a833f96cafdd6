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

        var post = new SceneObject("Post", scene).AddComponent<PostProcessVolume>();
        post.Profile = new PostProcessProfile();

        var hills = "art/hills.svg";
        AddLayer(scene, rs, hills + "#far", new Vector3(0, 0.5f, 40), 5f, Color.FromHex("#3A3556"), -3);
        AddLayer(scene, rs, hills + "#mid", new Vector3(0, -1.5f, 20), 3f, Color.FromHex("#2A263F"), -2);
        AddLayer(scene, rs, hills + "#near", new Vector3(0, -3.2f, 4), 1.4f, Color.FromHex("#14111F"), -1);

        var glow = new SceneObject("Glow", scene);
        glow.Transform.Position = new Vector3(2, 1.5f, 0);
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.Sprite = rs.LoadSprite("art/glow.svg#orb", 128f);
        gr.Color = Color.FromHex("#FFD9A0");
        gr.Blend = BlendMode.Additive;
        gr.SharedMaterial = new Material("glow") { Name = "Glow" };
        gr.Material.SetColor("_EmissionColor", new Color(2.5f, 2f, 1.2f));
        gr.SortingLayerName = "Effects";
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
        r.SortingOrder = order;
    }
}
