using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>
/// Boxes, balls and a concave block fall onto a floor with a slope and a one-piece edge chain, a
/// kinematic platform shuttles through a trigger area, and a probe casts rays every step. Run with
/// <c>--dev --scene Physics</c>: the physics debug view (F3) is on from the start.
/// </summary>
public sealed class PhysicsDemo : IDemoScene
{
    public string Name => "Physics";

    public void Build(Scene scene)
    {
        var physics = EngineContext.Current?.GetSystem<PhysicsSystem>();
        if (physics is not null) physics.Settings.ShowDebugView = true;
        int floor = Layers.NameToLayer("Floor");

        // A camera a little off centre, so the debug view is seen to follow the camera's view.
        var eye = new SceneObject("Camera", scene) { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(1f, 0.5f, -10f);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6.5f;
        camera.BackgroundColor = Color.FromHex("#06141C");

        var ground = new SceneObject("Ground", scene) { Layer = floor };
        var edge = ground.AddComponent<EdgeCollider>();
        edge.Points = new[] { new Vector2(-11, 4), new Vector2(-8, -4), new Vector2(3, -4), new Vector2(7, -2.5f), new Vector2(11, -2.5f), new Vector2(11, 5) };

        var block = new SceneObject("Notch", scene) { Layer = floor };
        block.Transform.Position = new Vector3(-2, -4, 0);
        block.AddComponent<PolygonCollider>().Points = new[]
        {
            new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1.6f), new Vector2(2.2f, 1.6f),
            new Vector2(1.5f, 0.6f), new Vector2(0.8f, 1.6f), new Vector2(0, 1.6f),
        };

        for (int i = 0; i < 14; i++)
        {
            var o = new SceneObject(i % 2 == 0 ? "Box" : "Ball", scene) { Layer = Layers.NameToLayer("Props") };
            o.Transform.Position = new Vector3(-6f + (i % 7) * 1.3f, 2f + (i / 7) * 1.6f, 0);
            o.Transform.Rotation = i * 17f;
            o.AddComponent<PhysicsBody>().Interpolation = BodyInterpolation.Interpolate;
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
            else o.AddComponent<CircleCollider>().Radius = 0.45f;
        }

        var capsule = new SceneObject("Capsule", scene);
        capsule.Transform.Position = new Vector3(5, 3, 0);
        capsule.AddComponent<PhysicsBody>();
        capsule.AddComponent<CapsuleCollider>().Size = new Vector2(0.7f, 1.8f);

        var area = new SceneObject("Area", scene) { Layer = Layers.NameToLayer("Trigger") };
        area.Transform.Position = new Vector3(6, 0.5f, 0);
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.Size = new Vector2(2.5f, 2f);
        areaBox.IsTrigger = true;

        var platform = new SceneObject("Platform", scene) { Layer = floor };
        platform.Transform.Position = new Vector3(2, 0.5f, 0);
        var body = platform.AddComponent<PhysicsBody>();
        body.Type = BodyType.Kinematic;
        platform.AddComponent<BoxCollider>().Size = new Vector2(2.4f, 0.3f);
        platform.AddComponent<DemoShuttle>().Span = 4f;

        var probe = new SceneObject("Probe", scene);
        probe.Transform.Position = new Vector3(-9, 1, 0);
        probe.AddComponent<DemoRayProbe>();
    }
}
