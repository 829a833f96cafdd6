/*
 * Stacks a soft light, a stone ring and glowing runes on one point in the lower right of a flat
 * view. Build creates them through Piece and attaches the behaviours that turn and pulse them, so
 * nothing here runs after it.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>The loading-screen decoration: a ring of stones turning round a soft light, runes glowing.</summary>
public sealed class RenderingLoadingDemo : IDemoScene
{
    public string Name => "RenderingLoading";

    public void Build(Scene scene, ContentLoader content)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();
        var cam = DemoStage.FlatCamera(scene, 4f, Color.FromHex("#0B1026"));
        var camObj = cam.SceneObject;
        var profile = new PostProcessProfile();
        profile.Bloom.Intensity = 1.4f;
        new SceneObject("Post", scene).AddComponent<PostProcessVolume>().Profile = profile;

        // Shared by all three pieces, so they stay concentric.
        var at = new Vector3(4.6f, -2.2f, 0);
        Piece(scene, rs, "art/glow.svg#orb", at, 3f, Color.FromHex("#FFD9A0").WithAlpha(0.5f), BlendMode.Additive, 0);
        var ring = Piece(scene, rs, "art/loading.svg#ring", at, 0.42f, Color.FromHex("#3A3556"), BlendMode.Alpha, 1);
        // Opposite signs turn ring and runes against each other: a full turn takes the ring 30
        // seconds and the runes 18.
        ring.SceneObject.AddComponent<RenderingDemoSpin>().DegreesPerSecond = -12f;
        var runes = Piece(scene, rs, "art/loading.svg#runes", at, 0.42f, Color.FromHex("#FFF1C9"), BlendMode.Additive, 2);
        runes.SharedMaterial = new Material("glow") { Name = "Loading runes" };
        runes.SceneObject.AddComponent<RenderingDemoSpin>().DegreesPerSecond = 20f;
        // Writes emission to the runes' material each frame, so the glow material is assigned
        // first.
        runes.SceneObject.AddComponent<RenderingDemoPulse>().Renderer = runes;
    }

    /// <summary>
    /// Order alone stacks the pieces, light 0, ring 1, runes 2, as they share one depth.
    /// </summary>
    private static SpriteRenderer Piece(Scene scene, RenderSystem rs, string art, Vector3 at, float scale, Color color, BlendMode blend, int order)
    {
        var o = new SceneObject(art, scene);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = rs.LoadSprite(art);
        r.Color = color;
        r.Blend = blend;
        r.SortingOrder = order;
        return r;
    }
}
