/*
 * Runs CameraSystem and CameraBrain in a headless runtime, frame by frame, and checks where the
 * cameras end up. xUnit makes a new instance for each test, so a test starts with its own runner,
 * system and main camera, and Dispose ends the runner. Tests place virtual cameras with Fixed,
 * change a priority, target or setting, step the runner and only then read the result. The brain's
 * transform holds the final picture with its blends, while a virtual camera's State holds that one
 * camera's own shot. The last test covers paths and carts, which need no virtual camera.
 */
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Tests.Shared;

namespace Lorestone.Engine.Tests.Cameras;

public sealed class CameraSystemTests : IDisposable
{
    /// <summary>
    /// With 0.05 s a frame, Step(10) is half a second and Step(20) a whole one; the expected blend
    /// positions rest on this.
    /// </summary>
    private readonly HeadlessRunner _run = new(frameSeconds: 0.05f);
    private readonly CameraSystem _system;
    private readonly CameraBrain _brain;

    /// <summary>
    /// The brain sits on the same object as the main Camera and moves that object, so the tests
    /// read the picture from _brain.Transform.
    /// </summary>
    public CameraSystemTests()
    {
        _system = _run.Runtime.AddSystem(new CameraSystem());
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>();
        _brain = camObject.AddComponent<CameraBrain>();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Makes a camera with no Follow target at (x, 0, -10). Nothing but noise or an impulse moves
    /// its shot, so the tests can compare State with that exact position.
    /// </summary>
    private static VirtualCamera Fixed(string name, float x, int priority)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, -10);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    /// <summary>
    /// The second value is the x reached at half time on the way from 0 to 10. Easing in has
    /// covered a quarter of the way by then (2.5), easing out three quarters (7.5), and the other
    /// two exactly half.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Linear, 5f)]
    [InlineData(BlendStyle.EaseIn, 2.5f)]
    [InlineData(BlendStyle.EaseOut, 7.5f)]
    [InlineData(BlendStyle.EaseInOut, 5f)]
    public void A_higher_priority_blends_over_the_default_blend_in_its_style(BlendStyle style, float xAtHalf)
    {
        _brain.DefaultBlend = new CameraBlend(style, 1f);
        var a = Fixed("A", 0, 10);
        var b = Fixed("B", 10, 5);
        _run.Step();
        Assert.Same(a, _brain.ActiveVirtualCamera);
        Assert.Equal(0f, _brain.Transform.Position.X, 3);
        Assert.False(_brain.IsBlending); // the first shot is a cut

        // Raising B from 5 to 20 puts it above A's 10, and the next step notices; the brain is not
        // told. B counts as the active camera from the start of the blend, not from its end.
        b.Priority = 20;
        _run.Step(10); // 0.5 s
        Assert.True(_brain.IsBlending);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.Equal(xAtHalf, _brain.Transform.Position.X, 2);

        _run.Step(10);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, _brain.Transform.Position.X, 3);
    }

    [Fact]
    public void A_custom_blend_between_the_two_names_overrides_the_default()
    {
        _brain.DefaultBlend = new CameraBlend(BlendStyle.Linear, 2f);
        _brain.CustomBlends.Add(new CustomBlend("*", "Puzzle", new CameraBlend(BlendStyle.Linear, 0.5f)));
        _brain.CustomBlends.Add(new CustomBlend("Main", "Puzzle", CameraBlend.Cut));
        var main = Fixed("Main", 0, 10);
        var puzzle = Fixed("Puzzle", 10, 20);
        // Puzzle has the higher priority, so it must be inactive during the first step for Main to
        // be the shot that is left.
        puzzle.SceneObject.SetActive(false);
        _run.Step();

        puzzle.SceneObject.SetActive(true);
        _run.Step();
        Assert.False(_brain.IsBlending);          // the exact pair beats the wildcard listed first
        Assert.Equal(10f, _brain.Transform.Position.X, 3);

        // "Other" fits only the wildcard entry, hence 0.5. The entries have a direction: none
        // leads from Puzzle to Main, so that way gets the default of 2 s.
        Assert.Equal(0.5f, _brain.FindBlend("Other", "Puzzle").Time);
        Assert.Equal(2f, _brain.FindBlend("Puzzle", "Main").Time);

        puzzle.SceneObject.SetActive(false);      // back to the main camera on the default blend
        // 20 frames are 1 s, half of the 2 s default, so a linear blend from 10 to 0 stands at 5.
        _run.Step(20);
        Assert.True(_brain.IsBlending);
        Assert.Equal(5f, _brain.Transform.Position.X, 2);
        Assert.Same(main, _brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Cutting_back_midway_blends_on_from_the_picture_and_shot_changes_allocate_nothing()
    {
        _brain.DefaultBlend = new CameraBlend(BlendStyle.Linear, 1f);
        var a = Fixed("A", 0, 10);
        var b = Fixed("B", 10, 5);
        _run.Step();

        // Each round: to B, back to A halfway (from the picture at x 5), then settled on A. The
        // checks are taken in the first round only: the assertions themselves allocate.
        var seen = new float[3];
        // The way back takes the full second although it covers half the distance: from 5 to 0,
        // ten frames reach 2.5. The last 11 frames go one past the end, so the blend is surely
        // over before the next round. Results go into an array made beforehand, so that storing
        // them allocates nothing.
        void Round(int _)
        {
            b.Priority = 20;
            _run.Step(10);
            seen[0] = _brain.Transform.Position.X;
            b.Priority = 5;
            _run.Step(10);
            seen[1] = _brain.Transform.Position.X;
            _run.Step(11);
            seen[2] = _brain.Transform.Position.X;
        }
        var expected = new[] { 5f, 2.5f, 0f };
        Round(0);
        Assert.Equal(expected, seen, (x, y) => MathF.Abs(x - y) < 0.01f);
        Assert.False(_brain.IsBlending);
        Assert.Equal(0, SteadyAllocations.Least(Round, warmUp: 1, window: 3));
        Assert.Equal(expected, seen, (x, y) => MathF.Abs(x - y) < 0.01f); // the reused blend starts clean each time
    }

    [Fact]
    public void Among_equal_priorities_the_camera_enabled_last_wins()
    {
        var a = Fixed("A", 0, 10);
        var b = Fixed("B", 10, 10);
        _run.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);
        // Switching off and on with no step between still counts as enabling anew, which puts A,
        // made first, ahead of B.
        a.Enabled = false;
        a.Enabled = true;
        _run.Step();
        Assert.Same(a, _brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Damping_closes_99_percent_of_a_gap_in_its_time_at_any_frame_rate(float frame)
    {
        _run.FrameSeconds = frame;
        var target = new SceneObject("Target");
        var cam = Fixed("Follow", 0, 10);
        cam.Follow = target.Transform;
        cam.Framing.XDamping = 1f;
        // Settles the camera on the target at 0 first, so that the jump to 10 leaves a gap of
        // exactly 10 to close.
        _run.Step();
        Assert.Equal(0f, cam.State.Position.X, 4);

        target.Transform.Position = new Vector3(10, 0, 0);
        _run.RunFor(0.5f);
        // What is left of the gap shrinks by the same factor in equal times: 1% after 1 s means
        // 10% after 0.5 s. So x is 10 - 1 = 9 here and 10 - 0.1 = 9.9 after the second half,
        // however many frames that took.
        Assert.Equal(9f, cam.State.Position.X, 1);  // half the damping time: 90% of the gap
        _run.RunFor(0.5f);
        Assert.Equal(9.9f, cam.State.Position.X, 1);
        Assert.Equal(-12f, cam.State.Position.Z, 3); // the camera stands its distance in front
    }

    [Fact]
    public void Inside_the_dead_zone_the_camera_holds_still()
    {
        var target = new SceneObject("Target");
        var cam = Fixed("Follow", 0, 10);
        cam.Follow = target.Transform;
        // Without damping the camera would follow at once, so if it holds still, the dead zone is
        // the cause and not a slow approach.
        cam.Framing.XDamping = 0f;
        cam.Framing.DeadZoneWidth = 0.2f;
        _run.Step();
        target.Transform.Position = new Vector3(0.3f, 0, 0);
        _run.Step();
        Assert.Equal(0f, cam.State.Position.X, 4);
        target.Transform.Position = new Vector3(20f, 0, 0);
        _run.Step();
        // Past the zone the camera moves only until the target is back at its edge, so it stops
        // short of 20.
        Assert.True(cam.State.Position.X > 15f && cam.State.Position.X < 20f);
    }

    [Fact]
    public void Noise_with_a_gain_of_zero_adds_nothing_and_with_gain_it_moves_the_shot()
    {
        var quiet = Fixed("Quiet", 0, 10);
        quiet.Noise = new NoiseSettings { AmplitudeGain = 0f, FrequencyGain = 5f };
        var still = Fixed("Still", 0, 9);
        still.Noise = new NoiseSettings { AmplitudeGain = 3f, FrequencyGain = 0f };
        var loud = Fixed("Loud", 0, 8);
        loud.Noise = new NoiseSettings { AmplitudeGain = 3f, FrequencyGain = 2f };
        // Noise may pass through zero in any one frame, so the largest offset over 40 frames is
        // what counts. Still and Loud have lower priorities than Quiet, yet their State is updated
        // too.
        float loudMax = 0f;
        for (int i = 0; i < 40; i++)
        {
            _run.Step();
            Assert.Equal(new Vector3(0, 0, -10), quiet.State.Position);
            Assert.Equal(new Vector3(0, 0, -10), still.State.Position);
            loudMax = MathF.Max(loudMax, MathF.Abs(loud.State.Position.X));
        }
        Assert.True(loudMax > 0.01f);
    }

    [Fact]
    public void An_impulse_shakes_cameras_in_range_and_decays_to_nothing()
    {
        var near = Fixed("Near", 0, 10);
        var far = Fixed("Far", 100, 5);
        var source = new SceneObject("Boom").AddComponent<ImpulseSource>();
        source.Definition = new ImpulseDefinition { Shape = ImpulseShape.Bump, AmplitudeGain = 1f, AttackTime = 0.1f, SustainTime = 0.2f, DecayTime = 0.3f, Radius = 20f };
        _run.Step();
        source.GenerateImpulse();
        // 0.2 s lies after the attack (0.1 s) and within the sustain (until 0.3 s), so the push is
        // at full strength, downwards. The far camera is 100 away, outside the radius of 20.
        _run.RunFor(0.2f);
        Assert.True(near.State.Position.Y < -0.5f, $"near camera at {near.State.Position}");
        Assert.Equal(0f, far.State.Position.Y, 4);

        // 0.7 s in all is past the impulse's 0.1 + 0.2 + 0.3 = 0.6 s, so it must be gone and leave
        // no offset behind.
        _run.RunFor(0.5f);
        Assert.Equal(0, _system.ActiveImpulseCount);
        Assert.Equal(new Vector3(0, 0, -10), near.State.Position);
    }

    [Fact]
    public void Shakes_over_and_over_allocate_nothing_and_each_keeps_its_own_strength()
    {
        var cam = Fixed("Near", 0, 10);
        var source = new SceneObject("Boom").AddComponent<ImpulseSource>();
        source.Definition = new ImpulseDefinition { Shape = ImpulseShape.Bump, AmplitudeGain = 1f, AttackTime = 0.1f, SustainTime = 0.2f, DecayTime = 0.3f };
        // Returns the largest vertical offset of one shake. 16 frames are 0.8 s, longer than the
        // 0.6 s impulse, so each shake has ended before the next begins.
        float Shake(float strength)
        {
            source.GenerateImpulse(strength);
            float most = 0f;
            for (int i = 0; i < 16; i++)
            {
                _run.Step();
                most = MathF.Max(most, MathF.Abs(cam.State.Position.Y));
            }
            return most;
        }
        _run.Step();
        float full = Shake(1f);
        // Another full shake before counting, so that costs of first use are not measured.
        Shake(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float quarter = Shake(0.25f);
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, _system.ActiveImpulseCount);
        Assert.Equal(full * 0.25f, quarter, 3);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_cart_at_a_distance_lies_on_its_path()
    {
        var pathObject = new SceneObject("Path");
        pathObject.Transform.Position = new Vector3(1, 2, 0);
        var path = pathObject.AddComponent<CameraPath>();
        path.Waypoints.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(10, 0, 0) });
        Assert.Equal(10f, path.PathLength, 2);

        var cart = new SceneObject("Cart").AddComponent<DollyCart>();
        cart.Path = path;
        // The waypoints are spaced unevenly, 2 and then 8 apart, so a cart placed by waypoint
        // share and not by distance would miss. Distance 4.5 gives x 1 + 4.5 = 5.5, and 15 stops
        // at the path's end, x 11.
        foreach (float d in new[] { 0f, 1f, 4.5f, 10f, 15f })
        {
            cart.Position = d;
            _run.Step();
            Assert.Equal(new Vector3(1 + Math.Min(d, 10f), 2, 0).X, cart.Transform.Position.X, 1);
            Assert.Equal(2f, cart.Transform.Position.Y, 3);
        }

        // A curved, looped path passes through its waypoints and wraps around.
        path.Waypoints.Clear();
        path.Waypoints.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0), new Vector3(0, 4, 0) });
        path.Looped = true;
        // The lengths were measured for the old waypoints, so they must be dropped after the edit
        // and before PathLength is read.
        path.InvalidateDistances();
        float total = path.PathLength;
        Assert.InRange(total, 14f, 18f);
        Assert.True(Vector3.Distance(path.EvaluatePositionAtDistance(0f), path.EvaluatePositionAtDistance(total)) < 1e-3f);
        Assert.True(Vector3.Distance(path.EvaluatePositionAtDistance(total * 1.25f), path.EvaluatePositionAtDistance(total * 0.25f)) < 1e-3f);
        // Halfway round the loop is the corner opposite the start, (4, 4), plus the path object's
        // own position (1, 2).
        Assert.True(Vector3.Distance(new Vector3(5, 6, 0), path.EvaluatePositionAtFraction(0.5f)) < 0.3f);
    }
}
