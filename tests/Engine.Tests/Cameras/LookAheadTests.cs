using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Cameras;

/// <summary>A following camera that looks ahead of a moving target.</summary>
public sealed class LookAheadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessRunner _run = new(frameSeconds: Frame);
    private readonly SceneObject _target = new("Target");
    private readonly VirtualCamera _cam;

    public LookAheadTests()
    {
        _run.Runtime.AddSystem(new CameraSystem());
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>();
        camObject.AddComponent<CameraBrain>();
        var o = new SceneObject("Follow");
        _cam = o.AddComponent<VirtualCamera>();
        _cam.Follow = _target.Transform;
        _cam.Framing.XDamping = 0f; // the camera sits on its aim, so what is seen is the lead itself
        _cam.Framing.LookAheadTime = 0.3f;
        _cam.Framing.LookAheadSmoothing = 0.5f;
        _cam.Framing.LookAheadMaxDistance = 1.5f;
    }

    public void Dispose() => _run.Dispose();

    // Moves the target at a steady speed for a time, a frame at a time.
    private void MoveTarget(float speed, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            _target.Transform.Position += new Vector3(speed * Frame, 0f, 0f);
            _run.Step();
        }
    }

    private float Ahead => _cam.State.Position.X - _target.Transform.Position.X;

    [Theory]
    [InlineData(2f, 0.3f, 1.5f, 0.6f)]     // speed × time
    [InlineData(-2f, 0.3f, 1.5f, -0.6f)]   // leads to the left as well
    [InlineData(10f, 0.3f, 1.5f, 1.5f)]    // never past the limit
    [InlineData(10f, 0.3f, 0f, 3f)]        // no limit
    [InlineData(2f, 0f, 1.5f, 0f)]         // no look-ahead: the target itself
    public void A_steady_target_is_led_by_its_speed_times_the_look_ahead_time(float speed, float time, float max, float ahead)
    {
        _cam.Framing.LookAheadTime = time;
        _cam.Framing.LookAheadMaxDistance = max;
        _run.Step();
        MoveTarget(speed, 2f);
        Assert.Equal(ahead, Ahead, 2);
        Assert.Equal(ahead, _cam.LookAhead, 2);
    }

    [Fact]
    public void Starting_and_stopping_ease_the_lead_in_and_out()
    {
        _run.Step();
        MoveTarget(2f, Frame);
        Assert.InRange(Ahead, 0.001f, 0.1f);   // one frame in: only a small part of the 0.6
        MoveTarget(2f, 0.25f);                 // half the smoothing time: 90% of the way
        Assert.Equal(0.54f, Ahead, 1);
        MoveTarget(0f, Frame);
        Assert.InRange(Ahead, 0.4f, 0.6f);     // a stop does not snap back
        MoveTarget(0f, 1f);
        Assert.Equal(0f, Ahead, 2);
    }

    [Fact]
    public void A_snapped_camera_after_a_teleport_starts_without_a_lead()
    {
        _run.Step();
        MoveTarget(2f, 1f);
        _target.Transform.Position = new Vector3(50f, 0f, 0f);
        _cam.SnapToTarget();
        _run.Step();
        Assert.Equal(0f, Ahead, 4);
        Assert.Equal(0f, _cam.LookAhead);
    }
}
