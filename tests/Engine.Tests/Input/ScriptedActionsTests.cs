/*
 * Checks that a scripted device can be driven by action name instead of by control, and that a
 * scheme can be chosen by hand. MoveAction, PressAction and ReleaseAction look in the asset for a
 * binding on their own device and set that control; the next Step carries it to the player. Their
 * return value says whether the device had such a binding.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class ScriptedActionsTests
{
    [Theory]
    [InlineData("keyboard", 1f, 0f)]
    [InlineData("keyboard", -1f, 1f)]
    [InlineData("pad", 0.8f, -0.6f)]
    public void A_bot_moves_and_jumps_by_action_name_on_its_own_device(string device, float x, float y)
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        var bot = device == "pad" ? fx.Pad : fx.Keyboard;
        var asset = player.Actions;
        var direction = new Vector2(x, y);

        // Both requests are made before one step, so the move and the jump fall in the same frame,
        // and for the pad that frame also switches the scheme.
        Assert.True(bot.MoveAction(asset, "Move", direction));
        Assert.True(bot.PressAction(asset, "Jump"));
        fx.Step();

        // Keys give a direction of length 1: (-1, 1) is read as about (-0.707, 0.707). The stick
        // value (0.8, -0.6) already has length 1 and is expected as it is.
        var expected = device == "pad" ? direction : Vector2.Normalize(direction);
        Assert.Equal(expected.X, player.FindAction("Move")!.ReadVector2().X, 3);
        Assert.Equal(expected.Y, player.FindAction("Move")!.ReadVector2().Y, 3);
        Assert.True(player.FindAction("Jump")!.WasPerformedThisFrame);

        Assert.True(bot.ReleaseAction(asset, "Jump"));
        bot.MoveAction(asset, "Move", Vector2.Zero);
        fx.Step();
        Assert.Equal(Vector2.Zero, player.FindAction("Move")!.ReadVector2());
        Assert.False(player.FindAction("Jump")!.IsPressed);
        Assert.False(fx.Mouse.PressAction(asset, "Jump")); // nothing of Jump is on the mouse
    }

    [Fact]
    public void Switching_back_to_keyboard_and_mouse_by_hand_pairs_both()
    {
        using var fx = new InputFixture();
        var player = fx.AddPlayer();
        fx.Pad.Press("buttonSouth");
        fx.Step();
        Assert.Equal([fx.Pad], player.PairedDevices);

        // The switch takes effect at once, with no step between the call and the checks.
        Assert.True(player.SwitchCurrentControlScheme("MK", fx.System.Keyboard!, fx.System.Mouse!));

        Assert.Equal("MK", player.CurrentSchemeName);
        Assert.Equal([fx.Keyboard, fx.Mouse], player.PairedDevices);
        // A refused switch returns false and leaves the scheme alone.
        Assert.False(player.SwitchCurrentControlScheme("Dualshock", fx.Keyboard)); // a keyboard is no pad
        Assert.Equal("MK", player.CurrentSchemeName);
    }
}
