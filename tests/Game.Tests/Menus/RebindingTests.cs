using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

public sealed class RebindingTests
{
    private const string Playground = "90_Playground";

    private static ControlsRebinder Rebinder() => Objects.FindFirst<ControlsRebinder>()!;

    public static TheoryData<string, string, string, string?> Clashes => new()
    {
        { "Jump", "MK", "<Keyboard>/e", "ctrl_action" },
        { "Run", "MK", "<Keyboard>/escape", "ctrl_pause" },
        { "Jump", "XInput", "<Gamepad>/buttonWest", "ctrl_action" },
        { "Action", "MK", "<Keyboard>/space", "ctrl_jump" },
        { "Jump", "MK", "<Keyboard>/j", null },
        { "Action", "MK", "<Keyboard>/f", null }, // its hold twin follows without a clash
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_control_another_action_uses_is_refused_with_that_actions_name(string action, string scheme, string path, string? clashId)
    {
        using var h = new SceneHarness(Playground);
        h.Settle();
        var a = h.Asset.FindAction("Default/" + action)!;
        int index = ControlsRebinder.BindingIndex(a, scheme);
        string before = a.Bindings[index].EffectivePath;

        bool ok = Rebinder().Rebind(action, scheme, path);

        if (clashId is null)
        {
            Assert.True(ok, Rebinder().LastMessage);
            Assert.Equal(path, a.Bindings[index].EffectivePath);
            if (action == "Action") Assert.Equal(path, h.Asset.FindAction("Default/ActionHold")!.Bindings[index].EffectivePath);
        }
        else
        {
            Assert.False(ok);
            Assert.Equal(before, a.Bindings[index].EffectivePath);
            Assert.Contains(LocalizationManager.Instance!.GetText(clashId), Rebinder().LastMessage);
        }
    }

    [Fact]
    public void A_rebinding_by_key_press_is_played_kept_after_a_restart_and_reset_to_the_default()
    {
        string profile = Directory.CreateTempSubdirectory("lorestone-rebind-").FullName;
        try
        {
            using (var h = new SceneHarness(Playground, profileDir: profile))
            {
                h.Settle();
                Assert.True(Rebinder().StartRebind("Jump", "MK"));
                h.Step(2);
                h.Keyboard.Press(Key.K);
                h.Step(2);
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
        h.Run(0.5f);
        Assert.False(Rebinder().IsWaiting);
        Assert.True(menu.IsPaused());
        Assert.Equal("<Keyboard>/leftShift", h.Asset.FindAction("Default/Run")!.Bindings[ControlsRebinder.BindingIndex(h.Asset.FindAction("Default/Run")!, "MK")].EffectivePath);
    }
}
