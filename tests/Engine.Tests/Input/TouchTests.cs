/*
 * Follows touches through the input system's ActiveTouches list, from a scripted touchscreen or
 * from a mouse that stands in for a finger. A touch changes phase only when a frame is stepped, so
 * the tests alternate one scripted change with one Step and then read the list. A finger that ends
 * or is cancelled stays listed for one frame and is gone after the next. The last test runs a
 * player on the touch asset to show that simulated touches reach actions.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class TouchTests
{
    [Fact]
    public void Active_touches_carry_phase_position_start_and_id()
    {
        using var fx = new InputFixture();
        var screen = ScriptedInputDevice.Touchscreen();
        fx.System.AddDevice(screen);
        fx.Step();

        screen.Touch(0, new Vector2(100, 50));
        fx.Step();
        var began = Assert.Single(fx.System.ActiveTouches);
        Assert.Equal(TouchPhase.Began, began.Phase);
        // Read in the frame the touch began, so it can be compared with StartTime now and again
        // after the finger has moved.
        double startTime = fx.System.RealTime;
        Assert.Equal(startTime, began.StartTime);

        screen.Touch(1, new Vector2(900, 60));
        screen.Touch(0, new Vector2(130, 90));
        fx.Step();
        Assert.Equal(2, fx.System.ActiveTouches.Count);
        var moved = fx.System.ActiveTouches.Single(t => t.Finger == 0);
        // Delta is (130, 90) - (100, 50) = (30, 40). The start position, start time and id stay
        // those of the first contact.
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 90), new Vector2(100, 50), new Vector2(30, 40), startTime, began.TouchId),
            (moved.Phase, moved.Position, moved.StartPosition, moved.Delta, moved.StartTime, moved.TouchId));
        Assert.NotEqual(began.TouchId, fx.System.ActiveTouches.Single(t => t.Finger == 1).TouchId);

        // With no new input both fingers become Stationary, the one that moved and the one that
        // had just begun.
        fx.Step();
        Assert.All(fx.System.ActiveTouches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));

        screen.Lift(0);
        fx.Step();
        Assert.Equal(TouchPhase.Ended, fx.System.ActiveTouches.Single(t => t.Finger == 0).Phase);
        // the second finger is now the primary touch
        Assert.Equal(new Vector2(900, 60), fx.System.ReadControl(screen, "primaryTouch/position"));
        // The lifted finger was still listed as Ended for one frame; now only the second finger is
        // left.
        fx.Step();
        Assert.Single(fx.System.ActiveTouches);

        // The second finger is still down, yet switching enhanced touch off empties the list.
        fx.System.EnhancedTouchEnabled = false;
        fx.Step();
        Assert.Empty(fx.System.ActiveTouches);
    }

    [Fact]
    public void Fingers_down_on_a_touchscreen_that_goes_away_end_as_cancelled()
    {
        using var fx = new InputFixture();
        var screen = ScriptedInputDevice.Touchscreen();
        fx.System.AddDevice(screen);
        screen.Touch(2, new Vector2(40, 40));
        fx.Step();
        // The id is kept from before the removal, to show that the cancelled entry is the same
        // touch and not a new one.
        int id = fx.System.ActiveTouches[0].TouchId;

        fx.System.RemoveDevice(screen);
        fx.Step();
        var canceled = Assert.Single(fx.System.ActiveTouches);
        Assert.Equal((TouchPhase.Canceled, id, 2), (canceled.Phase, canceled.TouchId, canceled.Finger));
        fx.Step();
        Assert.Empty(fx.System.ActiveTouches);
    }

    [Fact]
    public void Forced_touch_turns_the_mouse_into_a_finger_for_touch_actions()
    {
        using var fx = new InputFixture();
        fx.System.SimulateTouchWithMouse = true;
        var player = fx.AddPlayer(InputFixture.LoadContent("input/Touch.input.yaml"));
        // Without this, moving and clicking the real mouse could take the player off the Touch
        // scheme.
        player.AutoSwitch = false;
        var points = new List<Vector2>();
        int taps = 0;
        player.FindAction("Point")!.Performed += c => points.Add(c.ReadVector2());
        // Performed can also come with other values, so only a value of 1 counts as a tap.
        player.FindAction("TouchInteractSpecial")!.Performed += c => { if (c.ReadFloat() == 1f) taps++; };
        Assert.Equal("Touch", player.CurrentSchemeName);

        fx.Mouse.MoveMouse(new Vector2(800, 300));
        // Move and press share a frame, so the first point reported must already be the new
        // position and not where the mouse was before.
        fx.Mouse.Press("leftButton");
        fx.Step();
        fx.Mouse.Release("leftButton");
        fx.Step();

        Assert.Equal(1, taps);
        Assert.Equal(new Vector2(800, 300), points[0]);
        Assert.Equal(TouchPhase.Ended, Assert.Single(fx.System.ActiveTouches).Phase);
        fx.System.SimulateTouchWithMouse = false;
        // The simulated touchscreen leaves the device list as soon as the option is off, without a
        // step.
        Assert.DoesNotContain(fx.System.Devices, d => d.Kind == InputDeviceKind.Touchscreen);
    }
}
