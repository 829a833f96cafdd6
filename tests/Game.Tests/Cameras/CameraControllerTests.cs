/*
 * Checks the camera controller's ladder damping, zoom presets and start-up defaults against a
 * headless CameraRig. A test builds its own rig, changes a character flag or calls the controller,
 * then runs simulated seconds and reads the follow camera. The expected numbers (damping 0.5 and
 * 2, offset 0.5 up, field of view 30, blend 0.5 s) are set in CameraRig's constructor, so changing
 * them there breaks these asserts.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;

namespace Lorestone.Game.Tests.Cameras;

public sealed class CameraControllerTests
{
    [Fact]
    public void Stepping_onto_a_ladder_loosens_the_vertical_damping_within_a_check_and_stepping_off_tightens_it_again()
    {
        using var rig = new CameraRig();
        var framing = rig.Main.Framing;
        Assert.Equal(0.5f, framing.YDamping);

        rig.States.IsOnLadder = true;
        rig.Run.RunFor(0.45f);   // one look-up interval: the tween has begun
        // Both bounds lie strictly inside 0.5 to 2, so the value must be on its way: neither
        // untouched nor snapped to the end.
        Assert.InRange(framing.YDamping, 0.5001f, 1.99f);
        rig.Run.RunFor(1f);
        Assert.Equal(2f, framing.YDamping);

        rig.Run.RunFor(1f);      // still on the ladder: it stays
        Assert.Equal(2f, framing.YDamping);

        rig.States.IsOnLadder = false;
        rig.Run.RunFor(1.5f);
        Assert.Equal(0.5f, framing.YDamping);
    }

    [Fact]
    public void The_ladder_check_keeps_working_while_the_game_is_paused_by_time_scale()
    {
        using var rig = new CameraRig();
        // TimeScale is static and outlives the rig, so it has to go back to 1 before the test
        // ends.
        GameTime.TimeScale = 0f;
        rig.States.IsOnLadder = true;
        rig.Run.RunFor(0.5f);
        GameTime.TimeScale = 1f;
        rig.Run.RunFor(1.1f);
        Assert.Equal(2f, rig.Main.Framing.YDamping);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zoom_preset_entered_and_left_returns_the_offset_to_the_recorded_default(bool withDefaultPreset)
    {
        var preset = new CameraZoomData { Offset = new Vector3(1, 2, 4), TransitionDuration = 0.5f, Ease = Ease.Linear };
        var byDefault = new CameraZoomData { Offset = new Vector3(0, 0.5f, 0), TransitionDuration = 0.3f };
        // Without a preset the default comes from the follow camera's own offset, which the rig
        // also sets to (0, 0.5, 0), so both cases expect the same result.
        using var rig = new CameraRig(c => c._defaultZoom = withDefaultPreset ? byDefault : null);
        Assert.Equal(new Vector3(0, 0.5f, 0), rig.Controller.DefaultOffset);

        rig.Controller.ApplyCameraZoom(preset);
        rig.Run.RunFor(0.25f);
        // Halfway through the 0.5 s linear tween Z has gone from 0 to about 2 of 4; the range
        // leaves room for a few frames either way.
        Assert.InRange(rig.Main.Offset.Z, 1.5f, 2.5f);
        rig.Run.RunFor(0.3f);
        Assert.Equal(preset.Offset, rig.Main.Offset);

        // leaving halfway through a second entry: the reset replaces the running zoom
        rig.Controller.ApplyCameraZoom(preset);
        rig.Controller.ResetCameraZoom();
        // This outlasts the preset's 0.5 s, so a zoom that survived the reset would have ended at
        // the preset's offset.
        rig.Run.RunFor(1.1f);
        Assert.Equal(new Vector3(0, 0.5f, 0), rig.Main.Offset);
    }

    [Fact]
    public void The_defaults_are_recorded_at_start_and_a_missing_main_camera_is_reported()
    {
        using var rig = new CameraRig();
        Assert.Equal(30f, rig.Controller.defaultFieldOfView);
        Assert.Equal(0.5f, rig.Controller.defaultBlend.Time);

        // The callback runs while the rig object is still inactive, so the controller starts up
        // with no main camera.
        using var broken = new CameraRig(c => c.vCamMain = null);
        Assert.Contains(broken.Run.Context.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Main VCam is not set in Editor!");
    }
}
