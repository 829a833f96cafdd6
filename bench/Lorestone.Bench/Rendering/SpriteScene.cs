using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Rendering;

/// <summary>The sprite benchmarks' scene: a camera and a number of moving sprites spread over the view.</summary>
public static class SpriteScene
{
    public const float CameraDistance = 10f;

    /// <summary>Creates the camera and the sprites; every sprite shows the texture at 0.2 world units.</summary>
    public static void Build(int count, Texture? texture, int seed = 5)
    {
        var camObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -CameraDistance);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        var random = new Random(seed);
        var sprite = texture is null ? Sprite.FromSize(new Vector2(0.2f, 0.2f)) : Sprite.FromSize(new Vector2(0.2f, 0.2f), texture);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Sprite");
            var center = Center(random);
            o.Transform.Position = center;
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = new Color(0.6f + 0.4f * random.NextSingle(), 0.6f + 0.4f * random.NextSingle(), 1f, 0.9f);
            r.SortingOrder = i % 3;
            var m = o.AddComponent<BenchSpriteMover>();
            m.Center = center;
            m.Phase = random.NextSingle() * 6.28f;
        }
    }

    /// <summary>A random centre inside the view (x ±6, y ±3.5 at z 0).</summary>
    public static Vector3 Center(Random random) => new(random.NextSingle() * 12f - 6f, random.NextSingle() * 7f - 3.5f, 0f);
}
