/*
 * Checks the text that GetBindingDisplayString builds for an action when asked by scheme name, by
 * binding index and with no argument. The fixed cases and the rebinding case read a freshly loaded
 * asset directly, while the current-scheme case goes through a player, because the current scheme
 * belongs to the player. In the expected strings " | " separates alternative bindings and "/"
 * separates the parts of one composite.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class BindingDisplayTests
{
    [Theory]
    [InlineData("Default/Jump", "MK", "Space")]
    [InlineData("Default/Jump", "Dualshock", "Cross")]
    [InlineData("Default/Jump", "XInput", "A")]
    [InlineData("Default/Run", "MK", "Left Shift")]
    [InlineData("Default/Run", "Dualshock", "R2 | R1")]
    [InlineData("Default/Run", "XInput", "RT | RB")]
    [InlineData("Default/ActionHold", "Dualshock", "Hold Square")]
    [InlineData("Default/ActionHold", "MK", "Hold E | Left Click")]
    [InlineData("Default/SecondaryAction", "Dualshock", "Triangle")]
    [InlineData("Default/Pause", "MK", "Esc")]
    [InlineData("Default/Pause", "Dualshock", "Options")]
    [InlineData("Default/Pause", "XInput", "Menu")]
    [InlineData("Default/Cancel", "XInput", "B")]
    [InlineData("Default/Move", "MK", "W/A/S/D | Up Arrow/Left Arrow/Down Arrow/Right Arrow")]
    [InlineData("Default/Move", "Dualshock", "Left Stick | D-Pad")]
    public void Action_display_names_the_controls_of_the_scheme(string action, string scheme, string expected)
    {
        // The asset is not given to a player here, so the scheme can only come from the argument.
        using var fx = new InputFixture();
        var asset = InputFixture.LoadDefaultAsset();

        Assert.Equal(expected, asset.FindAction(action)!.GetBindingDisplayString(scheme));
    }

    [Fact]
    public void Composite_parts_are_named_one_by_one_and_the_current_scheme_is_the_default()
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        var move = player.FindAction("Move")!;

        // Binding 0 is the composite itself, so its parts start at 1. S is stored straight after
        // W, although the whole composite is displayed as W/A/S/D.
        Assert.Equal("W and S", move.GetBindingDisplayString(1) + " and " + move.GetBindingDisplayString(2));
        Assert.Equal("Space", player.FindAction("Jump")!.GetBindingDisplayString());
        fx.Pad.Press("buttonSouth");
        fx.Step();
        Assert.Equal("Cross", player.FindAction("Jump")!.GetBindingDisplayString());
    }

    [Fact]
    public void A_rebinding_changes_the_display()
    {
        using var fx = new InputFixture();
        var asset = InputFixture.LoadDefaultAsset();
        var jump = asset.FindAction("Jump")!;

        // Binding 1 is Jump's pad binding. The override is one generic gamepad path, and the
        // scheme asked for decides whether it reads Triangle or Y.
        Assert.True(jump.ApplyBindingOverride(1, "<Gamepad>/buttonNorth"));

        Assert.Equal("Triangle", jump.GetBindingDisplayString("Dualshock"));
        Assert.Equal("Y", jump.GetBindingDisplayString("XInput"));
    }
}
