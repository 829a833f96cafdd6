using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>The set pieces every showcase scene starts from: its main camera and tinted background art.</summary>
public static class DemoStage
{
    /// <summary>A perspective main camera at a position, clearing to a colour.</summary>
    public static Camera MainCamera(Scene scene, Vector3 position, Color background, float fieldOfView = 35f)
    {
        var o = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>An orthographic main camera ten units in front of the origin (no parallax).</summary>
    public static Camera FlatCamera(Scene scene, float size, Color background)
    {
        var cam = MainCamera(scene, new Vector3(0, 0, -10), background);
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>A piece of art drawn on a sorting layer, tinted and scaled (white art takes the tint exactly).</summary>
    public static SpriteRenderer Art(Scene scene, RenderSystem rs, string art, Vector3 position, float scale, Color tint,
        string sortingLayer = "Background", int order = 0, BlendMode? blend = null, bool pivotBottom = false)
    {
        var o = new SceneObject(art, scene);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = rs.LoadSprite(art, 100f, pivotBottom ? new Vector2(0.5f, 0f) : null);
        r.Color = tint;
        r.Blend = blend;
        r.SortingLayerName = sortingLayer;
        r.SortingOrder = order;
        return r;
    }
}
