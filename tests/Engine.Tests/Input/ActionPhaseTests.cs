/*
 * Checks which phases an input action goes through, on which frame, and what value it reads.
 * InputFixture supplies scripted devices and a runner; a test sets a control, and the change
 * reaches the action at the next step. PhaseRecorder listens to the action and turns its callbacks
 * into text such as "S@1 P@1 C@31", for started, performed and cancelled with the frame number.
 * The expected strings therefore depend on the exact number of steps, and an added step shifts the
 * frames after it.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class ActionPhaseTests
{
    // Press on frame 1, hold through frame 30 (0.5 s at 60 fps), release on frame 31.
    [Theory]
    [InlineData("", "S@1 P@1 C@31")]
    [InlineData("press", "S@1 P@1 C@31")]
    [InlineData("release", "S@1 P@31")]
    [InlineData("press(behavior=pressAndRelease)", "S@1 P@1 P@31")]
    [InlineData("hold(duration=0.4)", "S@1 P@25 C@31")]
    [InlineData("hold(duration=0.6)", "S@1 C@31")]
    public void Button_phases_follow_the_interaction(string interaction, string expected)
    {
        // A 0.4 s hold takes 24 frames at 60 fps, so a press on frame 1 performs on frame 25. A
        // 0.6 s hold would take 36 and perform on frame 37, but the release on frame 31 cancels it
        // first. With a release interaction, letting go performs the action and no cancel follows.
        using var fx = new InputFixture();
        Assert.True(InputInteraction.TryParse(interaction, out var it, out string error), error);
        var action = new InputAction("Test", InputActionType.Button, interaction: it);
        action.AddBinding("<Keyboard>/space");
        action.Enable();
        // The recorder gets a function, not a number, because the frame count has to be read when
        // a callback arrives.
        var rec = new PhaseRecorder(action, () => fx.Runner.Context.Time.FrameCount);

        fx.Keyboard.Press(Key.Space);
        fx.Step(30);
        fx.Keyboard.Release(Key.Space);
        // The extra frames would reveal a stray callback after the release.
        fx.Step(5);

        Assert.Equal(expected, rec.ToString());
    }

    [Fact]
    public void Hold_reports_its_start_time_and_duration_in_real_time()
    {
        using var fx = new InputFixture();
        var action = new InputAction("Hold", interaction: InputInteraction.Hold(0.4f));
        action.AddBinding("<Gamepad>/buttonWest");
        action.Enable();
        var rec = new PhaseRecorder(action, () => fx.Runner.Context.Time.FrameCount);
        fx.Runner.Context.Time.TimeScale = 0.25f; // holds are timed in real time, not game time

        fx.Pad.Press("buttonWest");
        // Forty frames are about 0.67 s of real time but just 0.17 s of game time, so a 0.4 s hold
        // timed in game time would not finish here.
        fx.Step(40);

        var performed = Assert.Single(rec.Contexts, c => c.Performed);
        // The hold is noticed on a frame boundary, so the duration may overshoot by up to one
        // frame; the last term allows for rounding.
        Assert.InRange(performed.Duration, 0.4, 0.4 + 1.0 / 60 + 1e-6);
        Assert.True(action.IsPressed);
    }

    [Fact]
    public void Composite_vector_is_normalised_and_reports_each_change()
    {
        using var fx = new InputFixture();
        var action = new InputAction("Move", InputActionType.Value, InputValueType.Vector2);
        // The parts are given in the order up, down, left, right.
        action.AddVector2Composite("<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d");
        action.Enable();
        var rec = new PhaseRecorder(action, () => fx.Runner.Context.Time.FrameCount);

        fx.Keyboard.Press(Key.W);
        fx.Step();
        Assert.Equal(new Vector2(0, 1), action.ReadVector2());
        fx.Keyboard.Press(Key.D);
        fx.Step();
        // Up and right together would be (1, 1), with a length of about 1.41. Normalising brings
        // the length to 1 and both parts to about 0.71.
        Assert.Equal(1f, action.ReadVector2().Length(), 4);
        Assert.Equal(action.ReadVector2().X, action.ReadVector2().Y, 4);
        fx.Step(3); // no change, no callback
        fx.Keyboard.Press(Key.S); // up and down cancel out
        fx.Step();
        Assert.Equal(new Vector2(1, 0), action.ReadVector2());
        fx.Keyboard.ReleaseAll();
        fx.Step();

        // Frame 6 is the S key: frames 1 and 2 took W and D, and the three quiet frames 3 to 5 add
        // nothing.
        Assert.Equal("S@1 P@1 P@2 P@6 C@7", rec.ToString());
        Assert.Equal(Vector2.Zero, rec.Contexts[^1].ReadVector2());
    }

    [Fact]
    public void Stick_has_a_dead_zone_and_the_larger_binding_wins()
    {
        using var fx = new InputFixture();
        var action = new InputAction("Move", InputActionType.Value, InputValueType.Vector2);
        action.AddBinding("<Gamepad>/leftStick");
        action.AddBinding("<Gamepad>/dpad");
        action.Enable();

        // This vector is about 0.11 long and falls within the dead zone, so the action reads
        // exactly zero and does not even start.
        fx.Pad.SetVector("leftStick", new Vector2(0.1f, 0.05f));
        fx.Step();
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
        Assert.Equal(Vector2.Zero, action.ReadVector2());

        // The stick's length is 0.5 and the d-pad's is 1, so the d-pad's value is taken whole; the
        // two are not added up.
        fx.Pad.SetVector("leftStick", new Vector2(-0.5f, 0f));
        fx.Pad.SetVector("dpad", new Vector2(0f, 1f));
        fx.Step();
        Assert.Equal(new Vector2(0, 1), action.ReadVector2());

        fx.Pad.SetVector("dpad", Vector2.Zero);
        fx.Pad.SetVector("leftStick", new Vector2(1f, 0f));
        fx.Step();
        Assert.Equal(new Vector2(1, 0), action.ReadVector2());
    }

    [Fact]
    public void A_button_held_when_the_action_turns_on_waits_for_a_new_press()
    {
        using var fx = new InputFixture();
        // The key goes down on frame 1, before the action exists. Three more frames, a release on
        // frame 5 and a new press on frame 6 give the expected "S@6 P@6".
        fx.Keyboard.Press(Key.Space);
        fx.Step();
        var action = new InputAction("Jump");
        action.AddBinding("<Keyboard>/space");
        action.Enable();
        var rec = new PhaseRecorder(action, () => fx.Runner.Context.Time.FrameCount);

        fx.Step(3);
        fx.Keyboard.Release(Key.Space);
        fx.Step();
        fx.Keyboard.Press(Key.Space);
        fx.Step();

        Assert.Equal("S@6 P@6", rec.ToString());
    }

    [Fact]
    public void Disabling_mid_press_cancels_and_a_removed_device_releases()
    {
        using var fx = new InputFixture();
        var action = new InputAction("Jump");
        action.AddBinding("<Gamepad>/buttonSouth");
        action.Enable();
        var rec = new PhaseRecorder(action, () => fx.Runner.Context.Time.FrameCount);

        fx.Pad.Press("buttonSouth");
        fx.Step();
        action.Disable();
        // No step lies between Disable and this check, so the cancel is raised inside the call and
        // still bears frame 1.
        Assert.Equal("S@1 P@1 C@1", rec.ToString());

        action.Enable();
        // The button is still down when the action is enabled again, so it has to be let go on
        // frame 2 before frame 3 can count as a press.
        fx.Pad.Release("buttonSouth");
        fx.Step();
        fx.Pad.Press("buttonSouth");
        fx.Step();
        fx.System.RemoveDevice(fx.Pad);
        // The button was never released, so the cancel on frame 4 comes from the missing device
        // alone.
        fx.Step();
        Assert.Equal("S@1 P@1 C@1 S@3 P@3 C@4", rec.ToString());
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        using var fx = new InputFixture();
        var action = new InputAction("Jump");
        action.AddBinding("<Keyboard>/space");
        action.Enable();
        // The throwing listener and the counting one sit on separate actions bound to the same
        // key, so this covers isolation between actions and not between two listeners of one
        // action.
        action.Performed += _ => throw new InvalidOperationException("boom");
        var other = new InputAction("Other");
        other.AddBinding("<Keyboard>/space");
        other.Enable();
        int heard = 0;
        other.Performed += _ => heard++;

        fx.Keyboard.Press(Key.Space);
        fx.Step();

        Assert.Equal(1, heard);
        Assert.Contains(fx.Log.Entries, e => e.Level == Lorestone.Engine.Core.LogLevel.Error && e.Message.Contains("boom"));
    }
}
