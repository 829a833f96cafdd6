/*
 * Checks that drawing smooths out motion that happens only in fixed steps. Frames run at 90 a
 * second, three to a fixed step, while StepPusher moves a kinematic body once per step. The tests
 * let the motion settle, then record the sprite's screen position frame by frame. One expects it
 * to advance in each frame under a still camera, the other expects it to stay put under a camera
 * that follows it.
 */
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class InterpolatedDrawTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 1f / 90f); // three frames a fixed step
    private readonly RecordingGraphicsDevice _device = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so runner, device and camera aren't shared
    /// between tests.
    /// </summary>
    public InterpolatedDrawTests()
    {
        _run.Runtime.AddSystem(new PhysicsSystem());
        _run.Runtime.AddSystem(new RenderSystem(_device) { PostProcessingOverride = false });
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Orthographic = true;
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_body_moved_once_a_step_is_drawn_moving_every_frame()
    {
        var mover = new SceneObject("Mover");
        var body = mover.AddComponent<PhysicsBody>();
        body.Type = BodyType.Kinematic;
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<SpriteRenderer>().Sprite = Sprite.FromSize(new Vector2(0.5f, 0.5f));
        var pusher = mover.AddComponent<StepPusher>();
        pusher.Body = body;
        // Nine frames are three fixed steps, so the body is already moving when recording starts.
        _run.Step(9);

        var xs = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            _run.Step();
            // The sprite is picked out by its four vertices. Single throws if no draw or more than
            // one matches.
            var d = _device.Draws.Single(d => d.VertexCount == 4);
            xs.Add((d.Min.X + d.Max.X) * 0.5f);
        }
        // The transform jumps once every three frames; the drawn sprite moves in every one.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1] + 0.5f, $"frame {i}: {xs[i - 1]} -> {xs[i]}");
    }

    [Fact]
    public void A_camera_follows_the_drawn_position_so_the_followed_body_holds_still_on_screen()
    {
        _run.Runtime.AddSystem(new CameraSystem());
        var mover = new SceneObject("Mover");
        var body = mover.AddComponent<PhysicsBody>();
        body.Type = BodyType.Kinematic;
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<SpriteRenderer>().Sprite = Sprite.FromSize(new Vector2(0.5f, 0.5f));
        mover.AddComponent<StepPusher>().Body = body;
        Objects.Find("Camera")!.AddComponent<CameraBrain>();
        var vcam = new SceneObject("Follow").AddComponent<VirtualCamera>();
        vcam.Follow = mover.Transform;
        // Damping would let the camera lag behind, and the sprite would drift for that reason
        // alone.
        vcam.Framing.XDamping = vcam.Framing.YDamping = 0f;
        _run.Step(9);

        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _run.Step();
            var d = _device.Draws.Single(d => d.VertexCount == 4);
            xs.Add((d.Min.X + d.Max.X) * 0.5f);
        }
        // Had the camera followed the stepped transform, the smoothly drawn sprite would slide
        // across the screen between steps.
        Assert.All(xs, x => Assert.Equal(xs[0], x, 1));
    }

    private sealed class StepPusher : Behaviour
    {
        public PhysicsBody? Body;

        protected override void OnFixedUpdate()
        {
            var p = Transform.Position;
            // 0.3 units a step is 0.1 a frame once spread over three frames.
            Body!.MovePosition(new Vector2(p.X + 0.3f, p.Y));
        }
    }
}
