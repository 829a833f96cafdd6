/*
 * Checks how device use and key presses become notifications, action maps and movement. Each test
 * makes its own InputRig, presses scripted controls, steps the Runner so that the input is
 * processed, then compares Notes or the handlers' state. Whole lists are compared, so an extra
 * event or a changed order fails as well as a missing one.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Character;
using Lorestone.Game.Input;

namespace Lorestone.Game.Tests.Input;

public sealed class InputRoutingTests
{
    [Fact]
    public void Scheme_changes_tell_the_pad_family_every_time_and_the_input_type_only_when_it_changes()
    {
        using var rig = new InputRig();
        Assert.Equal(DeviceHandler.InputType.MK, rig.Devices.CurrentInput);
        rig.Notes.Clear();

        var ps = ScriptedInputDevice.Gamepad("Wireless Controller");
        rig.System.AddDevice(ps);
        ps.Press("buttonSouth");
        rig.Runner.Step(2);
        // The south button may also raise a jump, which is left out here; the pad family must be
        // told before the input type.
        Assert.Equal(new[] { "pad Dualshock", "input GAMEPAD" }, rig.Notes.Where(n => !n.StartsWith("jump")));

        rig.Notes.Clear();
        var xbox = ScriptedInputDevice.Gamepad("Xbox Wireless Controller");
        rig.System.AddDevice(xbox);
        xbox.Press("buttonEast");
        rig.Runner.Step(2);
        // The type was already GAMEPAD, so the second pad gives just its family. Nothing is
        // filtered, so the east button must raise no note itself.
        Assert.Equal(new[] { "pad XInput" }, rig.Notes);
        Assert.Equal(DeviceHandler.GamepadType.XInput, rig.Devices.CurrentGamepad);
    }

    [Fact]
    public void Back_to_keyboard_pairs_the_mouse_before_telling_of_mouse_and_keyboard()
    {
        using var rig = new InputRig();
        var pad = ScriptedInputDevice.Gamepad("Xbox Wireless Controller");
        rig.System.AddDevice(pad);
        pad.Press("buttonEast");
        rig.Runner.Step(2);
        rig.Notes.Clear();
        bool mousePairedWhenTold = false;
        // Sampled inside the event, because a check after the step would also pass if the mouse
        // were paired too late.
        rig.Devices.InputTypeChanged += _ => mousePairedWhenTold = rig.Player.PairedDevices.Contains(rig.System.Mouse!);

        rig.Keyboard.Press(Key.Backspace);
        rig.Runner.Step(2);

        // CurrentGamepad falls back to NONE without a "pad" note of its own.
        Assert.Equal(new[] { "input MK" }, rig.Notes);
        Assert.True(mousePairedWhenTold);
        Assert.Equal(DeviceHandler.GamepadType.NONE, rig.Devices.CurrentGamepad);
    }

    [Fact]
    public void A_direction_held_on_the_menu_map_carries_over_as_movement_and_a_second_switch_does_nothing()
    {
        using var rig = new InputRig();
        rig.Handler.SwitchMap("UI");
        rig.Handler.SwitchMap("UI");
        Assert.Equal("UI", rig.Player.CurrentMap?.Name);
        // D is not released in this test, so the movement after the switch has to come from the
        // held key, not from a new press.
        rig.Keyboard.Press(Key.D);
        rig.Runner.Step();
        Assert.Equal(Vector2.Zero, rig.LastMove); // the menu map moves nothing

        rig.Handler.SwitchMap("Default");
        rig.Runner.Step();
        Assert.Equal(1f, rig.LastMove.X);
        Assert.Equal("Default", rig.Handler.CurrentMapName);
    }

    [Fact]
    public void Button_presses_become_notifications_and_a_run_release_ends_the_run()
    {
        using var rig = new InputRig(withMovement: true);
        var mover = rig.Movement!;
        rig.Notes.Clear();

        // A frame is stepped after each change, which keeps the notes in a known order. Space and
        // E stay down and must not repeat.
        rig.Keyboard.Press(Key.Space);
        rig.Runner.Step();
        rig.Keyboard.Press(Key.E);
        rig.Runner.Step();
        rig.Keyboard.Press(Key.LeftShift);
        rig.Runner.Step();
        rig.Keyboard.Release(Key.LeftShift);
        rig.Runner.Step();
        Assert.Equal(new[] { "jump", "action", "run True", "run False" }, rig.Notes);

        rig.Notes.Clear();
        mover.OverrideInput = true; // a script drives: run input is ignored entirely
        rig.Keyboard.Press(Key.LeftShift);
        rig.Runner.Step();
        rig.Keyboard.Release(Key.LeftShift);
        rig.Runner.Step();
        // Both halves must be dropped: a "run False" without its "run True" would fail too.
        Assert.Empty(rig.Notes);
    }

    [Fact]
    public void The_any_key_action_has_the_desktop_bindings_in_order_and_fires_on_space()
    {
        using var rig = new InputRig();
        // The action comes back ready to fire, as the space press below shows, and the caller
        // hands it back through ReleaseAnyKeyAction, which disables it.
        var any = rig.Handler.GenerateAnyKeyAction();
        Assert.Equal(new[] { "<Gamepad>/leftStick", "<Gamepad>/rightStick", "<Gamepad>/buttonWest", "<Gamepad>/buttonSouth", "<keyboard>/w", "<keyboard>/a", "<keyboard>/s", "<keyboard>/d", "<keyboard>/space", "<pointer>/press" },
            any.Bindings.Select(b => b.Path));
        int fired = 0;
        any.Performed += _ => fired++;
        rig.Keyboard.Press(Key.Space);
        rig.Runner.Step();
        Assert.Equal(1, fired);
        rig.Handler.ReleaseAnyKeyAction(any);
        Assert.False(any.Enabled);
    }

    [Fact]
    public void Without_touch_the_touch_handler_is_an_error_line_and_nothing()
    {
        using var rig = new InputRig();
        Assert.Null(rig.Handler.GetTouchHandler());
        Assert.Contains(rig.Runner.Context.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "TouchInputHandler is not set. Current Input is: MK");
    }

    [Fact]
    public void On_touch_a_switch_drives_the_touch_controls_and_an_unknown_map_only_clears_the_move()
    {
        using var rig = new InputRig(forceTouch: true);
        Assert.Equal(DeviceHandler.InputType.TOUCH, rig.Devices.CurrentInput);
        Assert.True(rig.Handler.IsOnMobile());
        rig.Handler.SwitchMap("Default");
        Assert.Equal("Default", rig.Handler.CurrentMapName);
        rig.Handler.SwitchMap("Lore");
        // No map is called "Lore" on touch, so the name stays at the last one that was known.
        Assert.Equal("Default", rig.Handler.CurrentMapName);
        Assert.Equal(Vector2.Zero, rig.Handler.CurrentMoveInput);
        // On touch a single binding replaces the ten of the desktop list.
        Assert.Equal("<Touchscreen>/touch*/press", Assert.Single(rig.Handler.GenerateAnyKeyAction().Bindings).Path);
    }
}
