/*
 * Checks how a player's control scheme follows the device in use, and what is paired, reported and
 * enabled along the way. The tests script a press on a fixture device and then step the runtime,
 * because input takes effect only when a frame runs. They then read the player's scheme, its
 * paired devices and the notifications collected so far. Switching action maps and rumble are
 * covered here too, both through the same fixture.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class ControlSchemeTests
{
    /// <summary>
    /// A bare "Wireless Controller" counts as Dualshock, yet the same words after "Xbox" give
    /// XInput, so a match on those two words must not win over the brand. Unknown names and the
    /// empty name fall back to XInput.
    /// </summary>
    [Theory]
    [InlineData("Sony Interactive Entertainment Wireless Controller", GamepadFamily.Dualshock, "Dualshock")]
    [InlineData("DualSense Wireless Controller", GamepadFamily.Dualshock, "Dualshock")]
    [InlineData("PS4 Controller", GamepadFamily.Dualshock, "Dualshock")]
    [InlineData("Xbox 360 Controller", GamepadFamily.XInput, "XInput")]
    [InlineData("Wireless Controller", GamepadFamily.Dualshock, "Dualshock")]
    [InlineData("Xbox Wireless Controller", GamepadFamily.XInput, "XInput")]
    [InlineData("8BitDo Pro 2", GamepadFamily.XInput, "XInput")]
    [InlineData("", GamepadFamily.XInput, "XInput")]
    public void Pad_family_comes_from_the_name_and_picks_the_scheme(string name, GamepadFamily family, string scheme)
    {
        Assert.Equal(family, GamepadFamilies.FromName(name));
        using var fx = new InputFixture(padName: name);
        var player = fx.AddPlayer();
        fx.Step();
        // A connected pad is not enough to change the scheme; the player stays on MK until the pad
        // is used.
        Assert.Equal("MK", player.CurrentSchemeName);

        fx.Pad.Press("buttonSouth");
        fx.Step();

        Assert.Equal(scheme, player.CurrentSchemeName);
        // The switch replaces the pairing: keyboard and mouse are dropped, not kept beside the
        // pad.
        Assert.Equal([fx.Pad], player.PairedDevices);
    }

    [Fact]
    public void Using_a_pad_after_the_keyboard_switches_scheme_notifies_once_and_the_press_counts()
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        var changes = new List<string>();
        // Entries read change:scheme:device. The scheme is read inside the callback, so the
        // expected text also shows that the player already has its new scheme when listeners hear
        // of the change.
        fx.System.PlayerChanged += (p, change, device) => changes.Add($"{change}:{p.CurrentSchemeName}:{device?.Name}");
        int controlsChanged = 0;
        player.ControlsChanged += _ => controlsChanged++;
        int jumps = 0;
        player.FindAction("Jump")!.Performed += _ => jumps++;

        // Keyboard use under MK is no change of scheme, so this press jumps but leaves the list
        // empty.
        fx.Keyboard.Press(Key.Space);
        fx.Step();
        fx.Keyboard.Release(Key.Space);
        fx.Step();
        Assert.Equal("MK", player.CurrentSchemeName);
        Assert.Equal(1, jumps);
        Assert.Empty(changes);

        fx.Pad.Press("buttonSouth");
        fx.Step();
        Assert.Equal("Dualshock", player.CurrentSchemeName);
        Assert.Equal(2, jumps); // the press that switched the scheme also jumps
        fx.Pad.Release("buttonSouth");
        // The release and the idle frames after it must not report the switch a second time.
        fx.Step(3);
        Assert.Equal(["ControlSchemeChanged:Dualshock:" + fx.Pad.Name], changes);
        Assert.Equal(1, controlsChanged);

        fx.Keyboard.Press(Key.W);
        fx.Step();
        Assert.Equal("MK", player.CurrentSchemeName);
        Assert.Equal(2, controlsChanged);
        // Only a key was pressed, but MK pairs the mouse along with the keyboard.
        Assert.Equal([fx.Keyboard, fx.Mouse], player.PairedDevices);
    }

    [Fact]
    public void Without_auto_switch_the_unpaired_pad_drives_nothing()
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        // With AutoSwitch off the pad stays unpaired, so its press neither changes the scheme nor
        // reaches Jump. The second frame rules out a late switch.
        player.AutoSwitch = false;
        int jumps = 0;
        player.FindAction("Jump")!.Performed += _ => jumps++;

        fx.Pad.Press("buttonSouth");
        fx.Step(2);

        Assert.Equal("MK", player.CurrentSchemeName);
        Assert.Equal(0, jumps);
    }

    [Fact]
    public void Unplugging_the_paired_pad_is_reported_and_a_new_pad_is_picked_up_when_used()
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        var changes = new List<PlayerInputChange>();
        fx.System.PlayerChanged += (_, change, _) => changes.Add(change);
        fx.Pad.Press("buttonEast");
        fx.Step();
        Assert.Equal("Dualshock", player.CurrentSchemeName);

        // Removing the pad empties the pairing and adds DeviceLost; the player does not fall back
        // to another device by itself.
        fx.System.RemoveDevice(fx.Pad);
        fx.Step();
        Assert.Empty(player.PairedDevices);
        var xbox = ScriptedInputDevice.Gamepad("Xbox Wireless Controller");
        fx.System.AddDevice(xbox);
        fx.Step();
        // The new pad was already connected for a frame without effect. This press is what pairs
        // it, and its name makes the scheme XInput instead of Dualshock.
        xbox.Press("start");
        fx.Step();

        Assert.Equal("XInput", player.CurrentSchemeName);
        // The three entries come from the first pad press, the removal and the press on the new
        // pad. Connecting the new pad adds none.
        Assert.Equal([PlayerInputChange.ControlSchemeChanged, PlayerInputChange.DeviceLost, PlayerInputChange.ControlSchemeChanged], changes);
    }

    [Fact]
    public void Switching_map_enables_only_that_map_and_keeps_a_held_direction_readable()
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        var asset = player.Actions!;
        int jumps = 0, submits = 0;
        asset.FindAction("Default/Jump")!.Performed += _ => jumps++;
        asset.FindAction("UI/Submit")!.Performed += _ => submits++;
        Assert.Equal("Default", player.CurrentMap!.Name);

        Assert.True(player.SwitchCurrentMap("UI"));
        // Both keys go down after the switch. Space is bound to Jump and to Submit, so the counts
        // (0, 1) show that only the UI map listens.
        fx.Keyboard.Press(Key.Space);
        fx.Keyboard.Press(Key.RightArrow);
        fx.Step();

        Assert.Equal((0, 1), (jumps, submits));
        Assert.False(asset.FindMap("Default")!.Enabled);
        Assert.Equal(new Vector2(1, 0), asset.FindAction("UI/Navigate")!.ReadVector2());
        // An unknown map name is refused with false and leaves the current map as it was.
        Assert.False(player.SwitchCurrentMap("Nope"));
        Assert.Equal("UI", player.CurrentMap!.Name);
    }

    [Fact]
    public void Rumble_goes_to_the_current_pad_when_it_can()
    {
        using var fx = new InputFixture();
        // No player is added, so the rumble call has to find the pad through the input system
        // alone.
        fx.Pad.Press("buttonSouth");
        fx.Step();

        Assert.True(fx.System.SetMotorSpeeds(0.25f, 2f));
        // Speeds are limited to 1: the requested 2 arrives as 1, while 0.25 passes unchanged.
        Assert.Equal((0.25f, 1f), fx.Pad.Motors);
        fx.Pad.CanRumble = false;
        Assert.False(fx.System.SetMotorSpeeds(0.5f, 0.5f));
    }
}
