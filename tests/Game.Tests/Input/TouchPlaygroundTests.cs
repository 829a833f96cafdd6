using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;
using Lorestone.Showcase;

namespace Lorestone.Game.Tests.Input;

/// <summary>The playground played with the touch controls only: scripted fingers on a touchscreen (or the mouse as one).</summary>
public sealed class TouchPlaygroundTests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    // On the harness's 1280 x 720 screen: the stick side is x < 512; the interact button sits at the bottom right.
    private static readonly Vector2 StickStart = new(220f, 220f);
    private static readonly Vector2 RightSide = new(820f, 420f);

    private sealed class Fingers
    {
        private readonly SceneHarness _h;
        public readonly ScriptedInputDevice Screen = ScriptedInputDevice.Touchscreen();
        public Fingers(SceneHarness h)
        {
            _h = h;
            h.Runner.Context.RequireSystem<InputSystem>().AddDevice(Screen);
        }
        public void Down(int f, Vector2 p) { Screen.Touch(f, p); _h.Step(); }
        public void To(int f, Vector2 p) { Screen.Touch(f, p); _h.Step(); }
        public void Up(int f) { Screen.Lift(f); _h.Step(2); }
        public void Tap(Vector2 p) { Down(3, p); _h.Step(2); Up(3); }
    }

    private static (SceneHarness h, Fingers f, TouchInputHandler touch) Start(Player player, bool withScreen = true)
    {
        var h = new SceneHarness("90_Playground", player);
        h.Settle();
        var f = withScreen ? new Fingers(h) : null!;
        HWSettings.Instance!.TouchControls = true;
        h.Step(2);
        var touch = h.Input.GetComponent<TouchInputHandler>()!;
        Assert.True(touch.Enabled, "the touch-controls setting switched the touch controls on");
        Assert.True(touch.AllowMove && touch.AllowAction, "in play the gestures are on");
        return (h, f, touch);
    }

    private static Vector2 Interact(TouchInputHandler t) => t.ButtonCenter(TouchInputHandler.RECTS.INTERACT);

    [Theory, MemberData(nameof(Players))]
    public void Walk_run_jump_climb_interact_and_hold_are_played_by_touch(Player player)
    {
        var (h, f, touch) = Start(player);
        using var _ = h;
        var lamp = h.Get<PlaygroundLamp>("/Lamp");
        var plate = h.Get<HoldableTrigger>("/Hold Plate");

        // Walk: the stick appears under the finger and pushes right.
        h.Teleport(-3f, 0.01f);
        Assert.False(touch.StickShown);
        f.Down(0, StickStart);
        f.To(0, StickStart + new Vector2(touch.StickRadius * 2f, 0f));
        Assert.Equal(1f, touch.MoveOutput.X, 2);
        Assert.True(touch.StickShown, "the stick shows under the finger");
        Assert.Equal(StickStart.X / (720f / 1080f), touch.StickBase.X, 0);
        float x0 = h.Position.X;
        h.Run(1f);
        float walked = h.Position.X - x0;
        Assert.True(walked > 0.7f, $"walked {walked:0.00} in a second");

        // Run: a second finger held still on the right side.
        f.Down(1, RightSide);
        h.Run(0.4f);
        float x1 = h.Position.X;
        h.Run(0.5f);
        float ran = (h.Position.X - x1) / 0.5f;
        Assert.True(ran > walked * 1.8f, $"ran {ran:0.00} units/s against a walk of {walked:0.00}");
        f.Up(1);
        f.Up(0);
        Assert.False(touch.StickShown, "and hides when it lifts");
        h.Run(0.6f);
        float stoppedAt = h.Position.X;
        h.Run(0.3f);
        Assert.Equal(stoppedAt, h.Position.X, 2); // a lifted stick stops the character

        // Jump: a quick swipe up on the right side.
        Assert.True(h.States.IsGrounded);
        f.Down(1, RightSide);
        for (int i = 1; i <= 4; i++) f.To(1, RightSide + new Vector2(0f, 30f * i));
        Assert.True(h.RunUntil(() => !h.States.IsGrounded, 0.5f), "the swipe jumped");
        f.Up(1);
        Assert.True(h.RunUntil(() => h.States.IsGrounded && !h.States.IsJumping, 2f));

        // Interact: a tap on the interact button flashes the lamp.
        h.Teleport(2.5f, 0.01f);
        Assert.IsType<InteractableTrigger>(h.States.CurrentInteractable);
        f.Tap(Interact(touch));
        h.Run(0.2f);
        Assert.Equal(1, lamp.FlashCount);

        // Hold: a still finger on the button fills the plate's bar, its ring lit meanwhile.
        h.Teleport(4.6f, 0.01f);
        Assert.Same(plate, h.States.CurrentInteractable);
        f.Down(2, Interact(touch));
        h.Run(0.5f);
        Assert.True(touch.InteractHighlightState, "the ring stays lit during the hold");
        h.Run(2.2f);
        f.Up(2);
        Assert.True(plate.Completed);
        h.Run(0.2f);
        Assert.False(touch.InteractHighlightState);

        // Climb: the stick pushed up at the ladder, up and over onto the ledge.
        h.Teleport(16f, 0.01f);
        f.Down(0, StickStart);
        f.To(0, StickStart + new Vector2(0f, touch.StickRadius * 2f));
        Assert.True(h.RunUntil(() => !h.States.IsOnLadder && h.Position.Y > 2.4f && !h.States.BlockMoveAndJump, 20f), "climbed to the ledge");
        f.Up(0);
        Assert.Equal(2.52f, h.Position.Y, 1);
        Assert.DoesNotContain(h.Errors, e => e.Contains("Touch"));
    }

    [Fact]
    public void A_tap_that_slides_off_the_button_still_interacts_and_a_finger_on_the_stick_cannot_run_or_hold()
    {
        var (h, f, touch) = Start(Player.Oska);
        using var _ = h;
        var lamp = h.Get<PlaygroundLamp>("/Lamp");
        h.Teleport(2.5f, 0.01f);
        f.Down(3, Interact(touch));
        f.To(3, Interact(touch) + new Vector2(touch.ButtonRadius(TouchInputHandler.RECTS.INTERACT) * 3f, 0f));
        f.Up(3);
        h.Run(0.2f);
        Assert.Equal(1, lamp.FlashCount);

        // The stick's finger, held still for long, neither runs nor holds.
        bool ran = false;
        h.Input.RunAction += r => ran |= r;
        f.Down(0, StickStart);
        f.To(0, StickStart + new Vector2(touch.StickRadius * 0.5f, 0f));
        h.Run(1f);
        Assert.False(ran);
        Assert.False(touch.InteractHighlightState);
        f.Up(0);
    }

    [Fact]
    public void A_slow_swipe_does_not_jump_and_the_same_finger_jumps_only_once()
    {
        var (h, f, _) = Start(Player.Oska);
        using var __ = h;
        h.Teleport(-3f, 0.01f);
        int jumps = 0;
        h.Input.JumpAction += () => jumps++;
        f.Down(1, RightSide);
        for (int i = 1; i <= 12; i++) f.To(1, RightSide + new Vector2(0f, 8f * i)); // 96 px in all, never 20 px in a frame
        Assert.Equal(0, jumps);
        for (int i = 1; i <= 4; i++) f.To(1, RightSide + new Vector2(0f, 96f + 30f * i));
        Assert.Equal(1, jumps);
        f.Up(1);
    }

    [Fact]
    public void On_a_desktop_the_mouse_is_the_finger_when_the_setting_is_on()
    {
        var (h, _, touch) = Start(Player.Oska, withScreen: false);
        using var __ = h;
        Assert.True(h.Runner.Context.RequireSystem<InputSystem>().SimulateTouchWithMouse);
        var lamp = h.Get<PlaygroundLamp>("/Lamp");
        h.Teleport(2.5f, 0.01f);
        h.Mouse.MoveMouse(Interact(touch));
        h.Step();
        h.Mouse.Press("leftButton");
        h.Step(3);
        h.Mouse.Release("leftButton");
        h.Run(0.2f);
        Assert.Equal(1, lamp.FlashCount);

        // Off again: the keys play, the mouse is a mouse.
        HWSettings.Instance!.TouchControls = false;
        h.Step(2);
        Assert.False(touch.Enabled);
        Assert.False(h.Runner.Context.RequireSystem<InputSystem>().SimulateTouchWithMouse);
        h.Run(0.3f);
        h.Tap("Action");
        Assert.Equal(2, lamp.FlashCount);
    }

    [Fact]
    public void The_button_edge_is_outside_and_just_within_is_inside()
    {
        var (h, _, touch) = Start(Player.Oska);
        using var __ = h;
        var c = Interact(touch);
        float r = touch.ButtonRadius(TouchInputHandler.RECTS.INTERACT);
        Assert.True(r > 10f);
        Assert.False(touch.IsInRectRadius(TouchInputHandler.RECTS.INTERACT, c + new Vector2(r, 0f)));
        Assert.True(touch.IsInRectRadius(TouchInputHandler.RECTS.INTERACT, c + new Vector2(r - 0.5f, 0f)));
        Assert.False(touch.IsInRectRadius((TouchInputHandler.RECTS)7, c));
    }

    [Fact]
    public void A_touchable_interactable_is_used_by_a_tap_on_the_right_half_while_the_character_is_in_its_area()
    {
        var (h, f, _) = Start(Player.Oska);
        using var __ = h;
        var lamp = h.Get<PlaygroundLamp>("/Lamp");
        var sw = Objects.Find("/Lamp Switch")!;
        sw.AddComponent<TouchInteract>();
        h.Step(2);

        // Away from it, a tap on the right does nothing.
        h.Teleport(-3f, 0.01f);
        f.Tap(new Vector2(900f, 500f));
        h.Run(0.2f);
        Assert.Equal(0, lamp.FlashCount);

        h.Teleport(2.5f, 0.01f);
        f.Tap(new Vector2(300f, 600f)); // the left half
        h.Run(0.2f);
        Assert.Equal(0, lamp.FlashCount);
        f.Tap(new Vector2(900f, 600f)); // the right half, above the buttons
        h.Run(0.2f);
        Assert.Equal(1, lamp.FlashCount);

        // Out of its area it lets go of the interact button again.
        h.Teleport(-3f, 0.01f);
        f.Tap(new Vector2(900f, 600f));
        h.Run(0.2f);
        Assert.Equal(1, lamp.FlashCount);
    }
}
