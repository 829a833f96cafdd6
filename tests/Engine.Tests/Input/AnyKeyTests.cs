/*
 * Checks one action bound to many controls at once, as for a "press any key" prompt, and how
 * binding paths are accepted or refused. MakeAnyKey binds a list of paths and enables the action.
 * The tests then move scripted devices from InputFixture, step frames and count the Performed
 * callbacks. The last test feeds bad paths straight to AddBinding, which answers with false and a
 * log entry and does not throw.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class AnyKeyTests
{
    /// <summary>
    /// Device names appear here both capitalised and in lower case, and both have to bind. The
    /// pointer path is the one that the mouse's left button is expected to trigger.
    /// </summary>
    private static readonly string[] s_desktopPaths =
    [
        "<Gamepad>/leftStick", "<Gamepad>/rightStick", "<Gamepad>/buttonWest", "<Gamepad>/buttonSouth",
        "<keyboard>/w", "<keyboard>/a", "<keyboard>/s", "<keyboard>/d", "<keyboard>/space", "<pointer>/press",
    ];

    private static InputAction MakeAnyKey(params string[] paths)
    {
        var action = new InputAction("AnyKey");
        // Asserting on each path makes a refused binding fail here, where the cause is plain, and
        // not later as a callback that never came.
        foreach (var p in paths) Assert.True(action.AddBinding(p));
        action.Enable();
        return action;
    }

    [Theory]
    [InlineData("pad", "leftStick")]
    [InlineData("pad", "rightStick")]
    [InlineData("pad", "buttonWest")]
    [InlineData("pad", "buttonSouth")]
    [InlineData("keyboard", "a")]
    [InlineData("keyboard", "space")]
    [InlineData("mouse", "leftButton")]
    public void Each_bound_control_fires_the_any_key_action(string device, string control)
    {
        using var fx = new InputFixture();
        var anyKey = MakeAnyKey(s_desktopPaths);
        int fired = 0;
        anyKey.Performed += _ => fired++;
        var d = device switch { "pad" => fx.Pad, "keyboard" => fx.Keyboard, _ => fx.Mouse };

        fx.Step();
        // A stick takes a vector and not a press. Full deflection downwards has a length of 1,
        // well outside any small resting offset.
        if (control.EndsWith("Stick")) d.SetVector(control, new Vector2(0f, -1f));
        else d.Press(control);
        // The control stays held for three frames, yet the count must be 1: holding does not
        // perform again.
        fx.Step(3);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void Unbound_keys_do_nothing_and_a_released_action_stops_firing()
    {
        using var fx = new InputFixture();
        var anyKey = MakeAnyKey(s_desktopPaths);
        int fired = 0;
        anyKey.Performed += _ => fired++;

        fx.Keyboard.Press(Key.K);
        fx.Pad.Press("buttonNorth");
        fx.Step();
        Assert.Equal(0, fired);

        // Space is among the bound paths and would fire a live action, so silence after this point
        // is due to the disposal.
        anyKey.Dispose();
        fx.Keyboard.Press(Key.Space);
        fx.Step();
        Assert.Equal(0, fired);
        Assert.False(anyKey.Enabled);
    }

    [Fact]
    public void Touch_wildcard_fires_for_any_finger()
    {
        using var fx = new InputFixture();
        var screen = ScriptedInputDevice.Touchscreen();
        fx.System.AddDevice(screen);
        var anyKey = MakeAnyKey("<Touchscreen>/touch*/press");
        int fired = 0;
        anyKey.Performed += _ => fired++;

        // Finger 3 shows that the wildcard reaches beyond the first touch.
        screen.Touch(3, new Vector2(100, 100));
        fx.Step();

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The four rows fail in different ways: an unknown key, an unknown device, a device name
    /// without its angle brackets, and a device with no control after it.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/nokey")]
    [InlineData("<Joystick>/trigger")]
    [InlineData("keyboard/space")]
    [InlineData("<Gamepad>")]
    public void A_bad_path_is_a_log_line_not_a_binding(string path)
    {
        using var fx = new InputFixture();
        var action = new InputAction("Bad");

        Assert.False(action.AddBinding(path));
        Assert.Empty(action.Bindings);
        // "Bad" is the action's name, so the entry has to say which action the refused path
        // belonged to.
        Assert.Contains(fx.Log.Entries, e => e.Level == Lorestone.Engine.Core.LogLevel.Error && e.Message.Contains("Bad"));
    }
}
