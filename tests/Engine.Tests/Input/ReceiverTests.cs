/*
 * Checks how a player input calls methods on the behaviours of its own object: an action named
 * "Jump" reaches a method named OnJump. The tests add small listener behaviours through AddPlayer,
 * script keys, step frames and compare the recorded calls. They also fix the limits of this:
 * disabled behaviours, behaviours added later, maps switched off and lifecycle methods.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class ReceiverTests
{
    /// <summary>
    /// The methods differ on purpose: OnJump is private and OnPause takes no value, and both must
    /// still be found. OnAction throws to show what happens to the receivers after it.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();
        public void OnMove(InputValue v) => Calls.Add($"Move {v.Get<Vector2>()}");
        private void OnJump(InputValue v) => Calls.Add($"Jump {v.IsPressed}");
        public void OnPause() => Calls.Add("Pause");
        public void OnAction(InputValue v) => throw new InvalidOperationException("receiver broke");
    }

    private sealed class Second : Behaviour
    {
        public int Actions;
        public void OnAction(InputValue v) => Actions++;
    }

    [Fact]
    public void Receivers_on_the_object_are_called_by_action_name_with_the_value()
    {
        using var fx = new InputFixture();
        // AddPlayer runs the callback before it returns, so both variables are set by the time the
        // keys are pressed.
        Listener listener = null!;
        Second second = null!;
        fx.AddPlayer(addComponents: o => { listener = o.AddComponent<Listener>(); second = o.AddComponent<Second>(); });

        // Move gets a frame of its own, so that its value <1, 0> is reported before the release
        // brings it back to rest.
        fx.Keyboard.Press(Key.D);
        fx.Step();
        fx.Keyboard.Release(Key.D);
        fx.Keyboard.Press(Key.Space);
        fx.Keyboard.Press(Key.Escape);
        fx.Keyboard.Press(Key.E);
        fx.Step();
        fx.Keyboard.ReleaseAll();
        fx.Step();

        // Letting go of D is reported as <0, 0>, but letting go of Space and Escape adds no call.
        Assert.Equal(["Move <1, 0>", "Move <0, 0>", "Jump True", "Pause"], listener.Calls);
        Assert.Equal(1, second.Actions); // a throwing receiver does not stop the others
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("receiver broke"));
    }

    [Fact]
    public void Disabled_behaviours_and_ones_added_later_are_handled()
    {
        using var fx = new InputFixture();
        Listener listener = null!;
        var player = fx.AddPlayer(addComponents: o => listener = o.AddComponent<Listener>());
        listener.Enabled = false;

        fx.Keyboard.Press(Key.Space);
        fx.Step();
        fx.Keyboard.Release(Key.Space);
        fx.Step();
        Assert.Empty(listener.Calls);

        // Added after the player got its actions, so the set of receivers must not be fixed at
        // set-up.
        var late = player.SceneObject.AddComponent<Listener>();
        fx.Keyboard.Press(Key.Space);
        fx.Step();
        Assert.Equal(["Jump True"], late.Calls);
    }

    [Fact]
    public void A_direction_held_when_the_map_is_switched_off_is_not_reported_as_rest()
    {
        using var fx = new InputFixture();
        Listener listener = null!;
        var player = fx.AddPlayer(addComponents: o => listener = o.AddComponent<Listener>());
        bool canceledByDisable = false;
        // ByDisable tells a cancellation caused by switching the map off from one caused by
        // letting the key go.
        player.FindAction("Move")!.Canceled += c => canceledByDisable = c.ByDisable;

        fx.Keyboard.Press(Key.D);
        fx.Step();
        player.SwitchCurrentMap("UI");
        fx.Step();

        Assert.True(canceledByDisable); // code listeners still hear the cancellation
        // A "Move <0, 0>" here would tell the receiver that the key was released, although D is
        // still down.
        Assert.Equal(["Move <1, 0>"], listener.Calls);
    }

    private sealed class Updater : Behaviour
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Lifecycle_methods_are_never_receivers()
    {
        using var fx = new InputFixture();
        var asset = new InputActionAsset { Name = "T" };
        var map = asset.AddMap(new InputActionMap("Default"));
        // An action named "Update" would map to OnUpdate, the very name of the lifecycle method
        // that Updater overrides.
        map.AddAction(new InputAction("Update")).AddBinding("<Keyboard>/u");
        Updater updater = null!;
        fx.AddPlayer(asset, o => updater = o.AddComponent<Updater>());

        fx.Keyboard.Press(Key.U);
        fx.Step(2);

        // Two frames give two updates. If the key press also called OnUpdate as a receiver, the
        // count would be 3.
        Assert.Equal(2, updater.Updates);
    }
}
