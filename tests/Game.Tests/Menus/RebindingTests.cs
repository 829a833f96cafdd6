/*
 * Checks that controls can be rebound, that clashing ones are refused, and that accepted ones
 * last. Some tests call Rebind with a control path and get the result at once; others start a
 * wait, from a menu row or with StartRebind, and then press the new control. Results are read from
 * the binding's EffectivePath, from LastMessage, and from how the character responds. The restart
 * tests run two harnesses one after the other on one profile directory, so whatever the second one
 * knows must have been stored by the first.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

public sealed class RebindingTests
{
    private const string Playground = "90_Playground";

    /// <summary>
    /// Looked up afresh on each call, so it belongs to the harness that is running, including the
    /// second one in the restart tests.
    /// </summary>
    private static ControlsRebinder Rebinder() => Objects.FindFirst<ControlsRebinder>()!;

    // (action, scheme, composite part, control, the action or direction it clashes with)
    public static TheoryData<string, string, string, string, string?> Clashes => new()
    {
        { "Jump", "MK", "", "<Keyboard>/e", "ctrl_action" },
        { "Run", "MK", "", "<Keyboard>/escape", "ctrl_pause" },
        { "Jump", "XInput", "", "<Gamepad>/buttonWest", "ctrl_action" },
        { "Action", "MK", "", "<Keyboard>/space", "ctrl_jump" },
        { "Jump", "MK", "", "<Keyboard>/j", null },
        { "Action", "MK", "", "<Keyboard>/f", null }, // its hold twin follows without a clash
        // Movement: each direction is its own binding.
        { "Move", "MK", "up", "<Keyboard>/space", "ctrl_jump" },
        { "Move", "MK", "up", "<Keyboard>/s", "ctrl_move_down" },          // two directions on one key cancel out
        { "Move", "MK", "left", "<Keyboard>/rightArrow", "ctrl_move_right" }, // the arrow keys move too
        { "Jump", "MK", "", "<Keyboard>/w", "ctrl_move_up" },
        { "Run", "XInput", "", "<Gamepad>/buttonEast", "menu_back" },
        { "Move", "XInput", "", "<Gamepad>/dpad", "ctrl_move" },           // the pad's other way of moving
        { "Move", "MK", "left", "<Keyboard>/j", null },
        { "Move", "Dualshock", "", "<Gamepad>/rightStick", null },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_control_another_action_uses_is_refused_with_that_actions_name(string action, string scheme, string part, string path, string? clashId)
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        var a = h.Asset.FindAction("Default/" + action)!;
        // An empty part asks for the scheme's plain binding, while "up" or "left" asks for that
        // direction inside the composite. A negative index would mean no such binding.
        int index = ControlsRebinder.BindingIndex(a, scheme, part);
        Assert.True(index >= 0);
        // Taken before the attempt, so a refusal can be shown to have left the binding untouched.
        string before = a.Bindings[index].EffectivePath;

        bool ok = Rebinder().Rebind(action, scheme, path, part);

        if (clashId is null)
        {
            Assert.True(ok, Rebinder().LastMessage);
            Assert.Equal(path, a.Bindings[index].EffectivePath);
            // The hold action follows at the same index, so Action and ActionHold must keep their
            // bindings in the same order. With "<Keyboard>/f", both end up on f.
            if (action == "Action") Assert.Equal(path, h.Asset.FindAction("Default/ActionHold")!.Bindings[index].EffectivePath);
        }
        else
        {
            Assert.False(ok);
            Assert.Equal(before, a.Bindings[index].EffectivePath);
            // The message must name the other action in the current language: Jump on e has to
            // mention the text of ctrl_action.
            Assert.Contains(LocalizationManager.Instance!.GetText(clashId), Rebinder().LastMessage);
        }
    }

    // (menu input, device page, row, the control used for it, and that control pushed left in play)
    public static TheoryData<MenuInput, string, string, string> MovementRows => new()
    {
        { MenuInput.Keyboard, "Keyboard", "ctrl_move_left", "<Keyboard>/j" },
        { MenuInput.Mouse, "Keyboard", "ctrl_move_left", "<Keyboard>/j" },
        { MenuInput.Pad, "Xbox", "ctrl_move", "<Gamepad>/rightStick" },
    };

    [Theory]
    [MemberData(nameof(MovementRows))]
    public void Movement_is_rebound_from_its_row_and_the_new_control_moves_the_character(MenuInput input, string page, string row, string control)
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        var drive = new MenuDriver(h, input);
        var menu = Objects.FindFirst<PauseMenuController>()!;
        menu.OnPauseAction();
        Assert.True(h.RunUntil(() => menu.IsPaused(), 2f));
        drive.Press(Root + "/Header/Controls Tab");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>(Root + "/Controls").Alpha > 0.99f, 2f));
        // The driver's constructor has already picked up the pad in the pad run, so the Xbox page
        // is expected there and the keyboard page otherwise.
        Assert.Same(h.Get<UIGroup>(Root + "/Controls/" + page), menu.ShownDevicePage);

        string key = Root + "/Controls/" + page + "/Row " + row + "/Key";
        drive.Press(key);
        Assert.True(Rebinder().IsWaiting);
        // Taken once the row is waiting, as the reference for the checks below. Under the mouse it
        // may be null, which is why that case compares with the button instead.
        var selected = EventSystem.Current?.CurrentSelected;
        var button = drive.Find(key);
        // Keys and pads stay on the row; under the mouse the row may take the selection, nothing else may.
        void StaysOnTheRow()
        {
            var now = EventSystem.Current?.CurrentSelected;
            if (input == MenuInput.Mouse) Assert.True(now == null || now == button, now?.SceneObject.Name);
            else Assert.Same(selected, now);
        }
        // A control that is taken is refused, and while waiting the menu does not move.
        Use(h, drive, input == MenuInput.Pad ? "<Gamepad>/dpad" : "<Keyboard>/downArrow", new Vector2(0, -1));
        Assert.False(Rebinder().IsWaiting);
        // The d-pad already moves the character as a whole, while the down arrow belongs to one
        // direction only, hence the two different names.
        Assert.Contains(LocalizationManager.Instance!.GetText(input == MenuInput.Pad ? "ctrl_move" : "ctrl_move_down"), Rebinder().LastMessage);
        // The refused control is also one that walks the menu, so a press that leaked through
        // would have moved the selection.
        StaysOnTheRow();

        // A refusal ends the wait, so the row has to be pressed again before another control can
        // be offered.
        drive.Press(key);
        Assert.True(Rebinder().IsWaiting);
        // The direction only matters for the stick: it is pushed right to be noticed, and the
        // whole stick becomes the binding. A key ignores it.
        Use(h, drive, control, new Vector2(1, 0));
        Assert.False(Rebinder().IsWaiting);
        StaysOnTheRow();
        string shown = h.Get<DisplayBinding>(Root + "/Controls/" + page + "/Row " + row + "/Binding").Shown;
        Assert.Contains(input == MenuInput.Pad ? ControlNames.InLanguage("Right Stick") : "J", shown);

        menu.OnPauseAction();
        Assert.True(h.RunUntil(() => !menu.IsPaused(), 2f));
        h.Step(5);
        Hold(h, drive, control, new Vector2(-1, 0));
        // Pushing the stick to -1, or holding J now that it is bound to left, must bring X below
        // -0.5 within a second.
        Assert.True(h.RunUntil(() => h.Input.CurrentMoveInput.X < -0.5f, 1f), "the new control does not move left");
        Hold(h, drive, control, Vector2.Zero);
    }

    private const string Root = "/---------| PAUSE |---------";

    // A key is pressed and let go; a stick is pushed in a direction and let go.
    private static void Use(SceneHarness h, MenuDriver drive, string control, Vector2 direction)
    {
        Hold(h, drive, control, direction);
        h.Step(3);
        Hold(h, drive, control, Vector2.Zero);
        h.Step(3);
    }

    /// <summary>
    /// Leaves the control held until it is called again with a zero vector. The path splits into
    /// layout and control, so "&lt;Keyboard&gt;/j" becomes "Keyboard" and "j". Anything but a
    /// keyboard path goes to the driver's pad, which exists only when the driver was made with
    /// MenuInput.Pad.
    /// </summary>
    private static void Hold(SceneHarness h, MenuDriver drive, string control, Vector2 direction)
    {
        var path = InputPath.Parse(control);
        if (path.Layout == "Keyboard")
        {
            // Searches backwards from the path name to the key; First throws if no key has that
            // name.
            var key = Enum.GetValues<Key>().First(k => InputLayout.KeyPath(k) == path.Control);
            if (direction == Vector2.Zero) h.Keyboard.Release(key); else h.Keyboard.Press(key);
        }
        else drive.Pad!.SetVector(path.Control, direction);
    }

    [Fact]
    public void A_rebinding_by_key_press_is_played_kept_after_a_restart_and_reset_to_the_default()
    {
        string profile = Directory.CreateTempSubdirectory("lorestone-rebind-").FullName;
        try
        {
            // The block disposes this harness before the next one starts, which is what makes it a
            // restart.
            using (var h = new SceneHarness(Playground, profileDir: profile))
            {
                h.Settle();
                Assert.True(Rebinder().StartRebind("Jump", "MK"));
                h.Step(2);
                h.Keyboard.Press(Key.K);
                h.Step(2);
                // K has to be let go here: the press below must be a new one, made in play, to
                // trigger the jump.
                h.Keyboard.Release(Key.K);
                h.Step(2);
                Assert.False(Rebinder().IsWaiting);
                Assert.Equal("<Keyboard>/k", h.Asset.FindAction("Default/Jump")!.Bindings[ControlsRebinder.BindingIndex(h.Asset.FindAction("Default/Jump")!, "MK")].EffectivePath);
                h.Keyboard.Press(Key.K);
                Assert.True(h.RunUntil(() => !h.States.IsGrounded, 1f), "K does not jump");
                h.Keyboard.Release(Key.K);
            }
            using (var h = new SceneHarness(Playground, profileDir: profile))
            {
                h.Settle();
                var jump = h.Asset.FindAction("Default/Jump")!;
                int i = ControlsRebinder.BindingIndex(jump, "MK");
                Assert.Equal("<Keyboard>/k", jump.Bindings[i].EffectivePath);
                Rebinder().ResetToDefaults();
                Assert.Equal("<Keyboard>/space", jump.Bindings[i].EffectivePath);
            }
        }
        finally
        {
            // Cleanup ignores an IOException, so a directory that is still in use cannot hide the
            // test's own result.
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_rebound_direction_is_kept_after_a_restart_and_still_moves_the_character()
    {
        string profile = Directory.CreateTempSubdirectory("lorestone-rebind-move-").FullName;
        try
        {
            using (var h = new SceneHarness(Playground, profileDir: profile))
            {
                h.Settle();
                // Rebind takes the path directly, so no wait and no key press are involved.
                Assert.True(Rebinder().Rebind("Move", "MK", "<Keyboard>/l", "right"), Rebinder().LastMessage);
            }
            using (var h = new SceneHarness(Playground, profileDir: profile))
            {
                h.Settle();
                var move = h.Asset.FindAction("Default/Move")!;
                int right = ControlsRebinder.BindingIndex(move, "MK", "right");
                Assert.Equal("<Keyboard>/l", move.Bindings[right].EffectivePath);
                h.Keyboard.Press(Key.L);
                Assert.True(h.RunUntil(() => h.Input.CurrentMoveInput.X > 0.5f, 1f), "L does not move right after the restart");
                // Released before D is tried, or L would keep X positive and the next check would
                // fail for the wrong reason.
                h.Keyboard.Release(Key.L);
                h.Keyboard.Press(Key.D);
                h.Step(5);
                // Zero is enough: D has lost its direction, and no other key is held.
                Assert.True(h.Input.CurrentMoveInput.X <= 0f, "D still moves right");
                h.Keyboard.Release(Key.D);
                Rebinder().ResetToDefaults();
                Assert.Equal("<Keyboard>/d", move.Bindings[right].EffectivePath);
            }
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Escape_while_waiting_keeps_the_old_control_and_leaves_the_menu_open()
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        var menu = Objects.FindFirst<PauseMenuController>()!;
        menu.OnPauseAction();
        Assert.True(h.RunUntil(() => menu.IsPaused(), 2f));
        Rebinder().StartRebind("Run", "MK");
        h.Step(2);
        h.Keyboard.Press(Key.Escape);
        h.Step(2);
        h.Keyboard.Release(Key.Escape);
        // Half a second gives the menu time to close if the same Escape press had also reached it.
        h.Run(0.5f);
        Assert.False(Rebinder().IsWaiting);
        Assert.True(menu.IsPaused());
        Assert.Equal("<Keyboard>/leftShift", h.Asset.FindAction("Default/Run")!.Bindings[ControlsRebinder.BindingIndex(h.Asset.FindAction("Default/Run")!, "MK")].EffectivePath);
    }
}
