/*
 * Checks that changed bindings take effect, are stored in the preferences file and come back for a
 * later player. A restart is played by opening a second InputFixture on the same file with a
 * freshly loaded asset, so an override found there can only have come from storage. The tests
 * cover direct rebinding, interactive rebinding and stored entries that no longer fit the asset.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public sealed class RebindTests : IDisposable
{
    /// <summary>
    /// Nothing in this class creates the folder, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lorestone-input-" + Guid.NewGuid().ToString("N"));
    private string PrefsFile => Path.Combine(_folder, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Presses and releases the key over one frame each and returns how often Jump was performed.
    /// The second frame leaves the key up for the next call.
    /// </summary>
    private static int CountJumps(InputFixture fx, PlayerInput player, Key key)
    {
        int jumps = 0;
        void Count(InputActionContext _) => jumps++;
        player.FindAction("Jump")!.Performed += Count;
        fx.Keyboard.Press(key);
        fx.Step();
        fx.Keyboard.Release(key);
        fx.Step();
        // Without this a second call on the same player would leave the earlier handler attached.
        // Count is a named local function so that the same handler can be removed again.
        player.FindAction("Jump")!.Performed -= Count;
        return jumps;
    }

    [Fact]
    public void A_rebinding_survives_a_restart()
    {
        // The block disposes the first runtime before the second one opens the same file.
        using (var first = new InputFixture(PrefsFile))
        {
            var player = first.AddPlayer();
            first.Step();
            Assert.True(player.Rebind("Default/Jump", 0, "<Keyboard>/k"));
            Assert.Equal(1, CountJumps(first, player, Key.K));
            // The override replaces the old path, so Space no longer jumps.
            Assert.Equal(0, CountJumps(first, player, Key.Space));
        }

        using var second = new InputFixture(PrefsFile);
        var again = second.AddPlayer();
        second.Step();
        Assert.Equal("<Keyboard>/k", again.FindAction("Jump")!.Bindings[0].EffectivePath);
        Assert.Equal(1, CountJumps(second, again, Key.K));
        Assert.Equal(0, CountJumps(second, again, Key.Space));

        again.ResetBindings();
        // The second fixture is still open here, so the reset must have reached the file without
        // waiting for it to be disposed.
        using var third = new InputFixture(PrefsFile);
        var reset = third.AddPlayer();
        Assert.Equal("<Keyboard>/space", reset.FindAction("Jump")!.Bindings[0].EffectivePath);
    }

    [Fact]
    public void Interactive_rebinding_takes_the_next_fitting_control_and_escape_cancels()
    {
        using (var fx = new InputFixture(PrefsFile))
        {
            var player = fx.AddPlayer();
            fx.Step();
            // The lookup gives the first binding that belongs to the scheme: 0 for the keyboard
            // and 1 for the pad. Move gives 1 because index 0 is the composite itself, which has
            // no control to rebind.
            int index = player.FindAction("Jump")!.GetBindingIndex("MK");
            Assert.Equal(0, index);
            Assert.Equal(1, player.FindAction("Jump")!.GetBindingIndex("Dualshock"));
            Assert.Equal(1, player.FindAction("Move")!.GetBindingIndex("MK")); // the composite's "up" part
            // From here the operation listens to the devices and stays open until a control fits
            // or Escape is pressed.
            var op = player.StartInteractiveRebind("Default/Jump", index)!;
            fx.Pad.Press("buttonNorth"); // a pad button does not fit the keyboard's binding
            fx.Mouse.MoveMouse(new Vector2(300, 200)); // nor does moving the mouse
            fx.Step();
            Assert.False(op.IsDone);
            fx.Keyboard.Press(Key.J);
            fx.Step();
            Assert.True(op.IsDone);
            Assert.Equal("<Keyboard>/j", op.BoundPath);
            // The key is let go before the next operation starts, so that J cannot be taken for
            // its input.
            fx.Keyboard.Release(Key.J);
            fx.Step();

            var cancelled = player.StartInteractiveRebind("Default/Jump", 0)!;
            bool heardCancel = false;
            cancelled.Cancelled += _ => heardCancel = true;
            // Escape is a keyboard key too and would fit this binding, but it ends the operation
            // and leaves J bound.
            fx.Keyboard.Press(Key.Escape);
            fx.Step();
            Assert.True(heardCancel);
            Assert.Equal("<Keyboard>/j", player.FindAction("Jump")!.Bindings[0].EffectivePath);
        }

        using var restarted = new InputFixture(PrefsFile);
        Assert.Equal("<Keyboard>/j", restarted.AddPlayer().FindAction("Jump")!.Bindings[0].EffectivePath);
    }

    [Fact]
    public void A_stored_rebinding_that_no_longer_fits_is_skipped_with_a_warning()
    {
        using var fx = new InputFixture(PrefsFile);
        var asset = InputFixture.LoadDefaultAsset();
        // A stored line holds the action, the binding index and the control path, separated by
        // tabs. The first line names an unknown key, the second an unknown action, and the third
        // is good. They have to be stored before AddPlayer, which is when they are applied.
        fx.Runner.Context.Preferences.SetString(InputBindingStore.KeyFor(asset),
            "Default/Jump\t0\t<Keyboard>/nokey\nDefault/Gone\t0\t<Keyboard>/k\nDefault/Run\t0\t<Keyboard>/r\n");

        var player = fx.AddPlayer(asset);

        Assert.Equal("<Keyboard>/space", player.FindAction("Jump")!.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/r", player.FindAction("Run")!.Bindings[0].EffectivePath);
        // One warning for each of the two bad lines; the good line after them is still applied.
        Assert.Equal(2, fx.Log.Entries.Count(e => e.Level == Lorestone.Engine.Core.LogLevel.Warning && e.Source == nameof(InputBindingStore)));
    }
}
