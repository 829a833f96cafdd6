/*
 * Checks three assists, game speed, reduced shake and interface scale, from the settings panel
 * through the stored preferences to their effect on time, camera and canvases. The tests create a
 * fresh SceneHarness or CameraRig, change an assist and measure the result. Percentages are stored
 * as whole numbers and applied as factors, so 70 becomes 0.7. The helpers that count frames treat
 * a harness frame as real time, which lets them compare menus at two game speeds.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Cameras;
using Lorestone.Game.Core;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Cameras;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

public sealed class AssistSettingsTests
{
    private const string Title = "00_Start";
    private const string Panel = "/Menu/Settings/Panel";

    [Fact]
    public void Every_assist_changed_in_the_panel_reads_back_and_is_applied_after_a_restart()
    {
        // Both harnesses share this folder, and the first is disposed before the second starts.
        // That stands for quitting and restarting the game, so the second run has to read the
        // assists back from the profile.
        string profile = Directory.CreateTempSubdirectory("lorestone-assists-").FullName;
        try
        {
            using (var h = new SceneHarness(Title, profileDir: profile))
            {
                h.Run(1f);
                var s = h.Get<SettingsController>(Panel);
                Assert.Equal(100, s.GameSpeed);
                Assert.False(s.ReducedShake);
                Assert.Equal(100, s.InterfaceScale);
                for (int i = 0; i < 3; i++) s.OnClick_GameSpeed(-1f);   // 100 -> 70
                s.OnClick_ToggleReducedShake();
                for (int i = 0; i < 2; i++) s.OnClick_InterfaceScale(1f); // 100 -> 120
            }
            using (var h = new SceneHarness(Title, profileDir: profile))
            {
                h.Run(1f);
                var s = h.Get<SettingsController>(Panel);
                Assert.Equal(70, s.GameSpeed);
                Assert.Equal(0.7f, GameTime.GameSpeed, 4);
                Assert.True(s.ReducedShake);
                Assert.True(AssistSettings.ReducedShake);
                Assert.Equal(120, s.InterfaceScale);
                Assert.Equal(1.2f, h.Runner.Context.GetSystem<UISystem>()!.InterfaceScale, 4);
            }
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The clicks overshoot the range: ten steps of 10 down from 100 would reach 0 but game speed
    /// stops at 60, and ten up would reach 200 but the scale stops at 150.
    /// </summary>
    [Theory]
    [InlineData("speed", -1f, 10, 60)]
    [InlineData("speed", 1f, 3, 100)]
    [InlineData("scale", 1f, 10, 150)]
    [InlineData("scale", -1f, 10, 80)]
    public void The_percent_assists_stop_at_the_ends_of_their_range(string which, float direction, int clicks, int expected)
    {
        using var h = new SceneHarness(Title);
        var s = h.Get<SettingsController>(Panel);
        for (int i = 0; i < clicks; i++)
        {
            if (which == "speed") s.OnClick_GameSpeed(direction);
            else s.OnClick_InterfaceScale(direction);
        }
        Assert.Equal(expected, which == "speed" ? s.GameSpeed : s.InterfaceScale);
        Assert.Equal(expected, Prefs.GetInt(which == "speed" ? AssistSettings.KeyGameSpeed : AssistSettings.KeyInterfaceScale, -1));
    }

    [Fact]
    public void Game_speed_slows_gameplay_time_but_not_real_time_or_unscaled_menu_tweens()
    {
        using var h = new SceneHarness(Title);
        h.Run(0.5f);
        var s = h.Get<SettingsController>(Panel);
        for (int i = 0; i < 3; i++) s.OnClick_GameSpeed(-1f);
        Assert.Equal(70, s.GameSpeed);

        // Two one-second tweens, one on game time and one on real time. After one real second at
        // 70 % the first has run 0.7 s and is still active while the second is done.
        var gameplay = Tweens.Sequence().AppendInterval(1f);
        var menu = Tweens.Sequence().AppendInterval(1f).SetUnscaled();
        float game0 = GameTime.Time, real0 = GameTime.UnscaledTime;
        h.Run(1f);
        Assert.Equal(0.7f, GameTime.Time - game0, 2);
        Assert.Equal(1f, GameTime.UnscaledTime - real0, 2);
        Assert.False(menu.IsActive, "the unscaled tween ran on real time");
        Assert.True(gameplay.IsActive, "the gameplay tween was slowed");

        // Pausing sets the time scale; the assist survives it.
        GameTime.TimeScale = 0f;
        GameTime.TimeScale = 1f;
        Assert.Equal(0.7f, GameTime.GameSpeed, 4);
        // With the second already run this makes 1.5 s of real time, or 1.05 s of game time, just
        // past the tween's length. No frame ran while the time scale was 0, so the pause cost
        // nothing.
        h.Run(0.5f);
        Assert.False(gameplay.IsActive, "the gameplay tween ends at 1/0.7 s");
    }

    /// <summary>
    /// Returns the furthest the camera moved from its resting place during one shake. Each call
    /// builds its own rig, so the full and the reduced run start alike; any kind other than
    /// amplitude and impulse takes the simple shake.
    /// </summary>
    private static float LargestShake(bool reduced, string kind)
    {
        using var rig = new CameraRig();
        AssistSettings.ApplyReducedShake(reduced);
        rig.Run.Step(5);
        var noise = rig.Main.Noise!;
        // Read before the shake starts and compared at the end: reducing must work on the shake
        // itself and leave the authored gain as it was. The 150 steps must therefore outlast the
        // shake.
        float authored = noise.AmplitudeGain;
        if (kind == "amplitude") rig.Shake.Shake(2f, 1.5f, 0.2f, 1f, 0f);
        else if (kind == "impulse") rig.Shake.ShakeWithImpulse(8f, 0.3f, 0.5f, 1f, 0.25f);
        else rig.Shake.Shake(0f);
        float largest = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Run.Step();
            // Taking away the transform and the camera's offset leaves only the shift that shaking
            // adds.
            largest = MathF.Max(largest, (rig.Main.State.Position - rig.Main.Transform.Position - rig.Main.Offset).Length());
        }
        Assert.Equal(authored, noise.AmplitudeGain);
        return largest;
    }

    [Theory]
    [InlineData("simple")]
    [InlineData("amplitude")]
    [InlineData("impulse")]
    public void Reduced_shake_lowers_every_shake_and_leaves_the_authored_amplitude(string kind)
    {
        float full = LargestShake(false, kind);
        float reduced = LargestShake(true, kind);
        // Guards the comparison below, which would mean nothing if the full shake barely moved the
        // camera. Reduced must then stay above zero and under half of full.
        Assert.True(full > 0.002f, $"the full {kind} shake moved the camera by {full}");
        Assert.True(reduced > 0f, $"the reduced {kind} shake still moves the camera");
        Assert.True(reduced < full * 0.5f, $"reduced {kind} shake {reduced} against full {full}");
    }

    [Fact]
    public void Interface_scale_changes_every_canvas_scale_factor()
    {
        using var h = new SceneHarness(Title);
        h.Run(0.5f);
        var ui = h.Runner.Context.GetSystem<UISystem>()!;
        var canvas = ui.Canvases[0];
        float before = canvas.ScaleFactor;
        var size = canvas.Size;
        var s = h.Get<SettingsController>(Panel);
        for (int i = 0; i < 5; i++) s.OnClick_InterfaceScale(1f); // 150
        h.Step(2);
        Assert.Equal(before * 1.5f, canvas.ScaleFactor, 3);
        Assert.Equal(size.X / 1.5f, canvas.Size.X, 1);
        // Seven steps lead from 150 down to 80. The result is compared with the factor before any
        // change, so scales must replace each other and not multiply up.
        for (int i = 0; i < 7; i++) s.OnClick_InterfaceScale(-1f); // 80
        h.Step(2);
        Assert.Equal(before * 0.8f, canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// Pairs a key with an action that stores a bad value and the value expected after the repair:
    /// too low, too high, off the steps of ten, or of the wrong type. 65, for example, is inside
    /// the range of 60 to 100 but no step reaches it, so the default of 100 returns. The actions
    /// are deferred so that they run inside the test, once its harness exists.
    /// </summary>
    public static TheoryData<string, Action, int> DamagedValues => new()
    {
        { AssistSettings.KeyGameSpeed, () => Prefs.SetInt(AssistSettings.KeyGameSpeed, 50), 100 },
        { AssistSettings.KeyGameSpeed, () => Prefs.SetInt(AssistSettings.KeyGameSpeed, 110), 100 },
        { AssistSettings.KeyGameSpeed, () => Prefs.SetInt(AssistSettings.KeyGameSpeed, 65), 100 },
        { AssistSettings.KeyGameSpeed, () => Prefs.SetFloat(AssistSettings.KeyGameSpeed, 0.7f), 100 },
        { AssistSettings.KeyGameSpeed, () => Prefs.SetString(AssistSettings.KeyGameSpeed, "slow"), 100 },
        { AssistSettings.KeyReducedShake, () => Prefs.SetInt(AssistSettings.KeyReducedShake, 2), 0 },
        { AssistSettings.KeyReducedShake, () => Prefs.SetString(AssistSettings.KeyReducedShake, "True"), 0 },
        { AssistSettings.KeyReducedShake, () => Prefs.SetFloat(AssistSettings.KeyReducedShake, 1f), 0 },
        { AssistSettings.KeyInterfaceScale, () => Prefs.SetInt(AssistSettings.KeyInterfaceScale, 70), 100 },
        { AssistSettings.KeyInterfaceScale, () => Prefs.SetInt(AssistSettings.KeyInterfaceScale, 160), 100 },
        { AssistSettings.KeyInterfaceScale, () => Prefs.SetInt(AssistSettings.KeyInterfaceScale, -120), 100 },
        { AssistSettings.KeyInterfaceScale, () => Prefs.SetString(AssistSettings.KeyInterfaceScale, "big"), 100 },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_stored_assist_falls_back_with_a_warning_and_is_written_again(string key, Action damage, int expected)
    {
        using var h = new SceneHarness(Title);
        damage();
        // Earlier warnings are counted first, so only one raised from here on can satisfy the last
        // assertion.
        int warningsBefore = h.Runner.Context.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("stored"));
        var s = h.Get<SettingsController>(Panel);
        // Loading is repeated by hand because the damage was done after the scene had started.
        s.SetupAssists();
        Assert.Equal(expected, Prefs.GetInt(key, -1));
        Assert.Equal(100, s.GameSpeed);
        Assert.False(s.ReducedShake);
        Assert.Equal(100, s.InterfaceScale);
        Assert.Equal(1f, GameTime.GameSpeed);
        Assert.Equal(1f, h.Runner.Context.GetSystem<UISystem>()!.InterfaceScale);
        Assert.True(h.Runner.Context.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("stored")) > warningsBefore, key + " fell back silently");
    }

    [Theory]
    [InlineData(MenuInput.Keyboard)]
    [InlineData(MenuInput.Pad)]
    [InlineData(MenuInput.Mouse)]
    public void The_title_settings_page_reaches_and_shows_every_assist(MenuInput input)
    {
        using var h = new SceneHarness(Title);
        // The page is driven only once its transition has ended and its group takes input; a press
        // before that could be lost.
        Assert.True(h.RunUntil(() => h.Get<StartMenuController>("/Menu") is { InTransition: false }, 5f));
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Start").Interactable, 3f));
        var drive = new MenuDriver(h, input);
        drive.Press("/Menu/Start/Settings");
        Assert.True(h.RunUntil(() => h.Get<UIGroup>("/Menu/Settings").Interactable, 3f));
        var s = h.Get<SettingsController>(Panel);

        drive.Press(Panel + "/Row menu_game_speed/Less");
        Assert.Equal(90, s.GameSpeed);
        Assert.Equal("90 %", h.Get<TextLabel>(Panel + "/Row menu_game_speed/Value").Text);

        drive.Press(Panel + "/Row menu_interface_scale/More");
        Assert.Equal(110, s.InterfaceScale);
        Assert.Equal("110 %", h.Get<TextLabel>(Panel + "/Row menu_interface_scale/Value").Text);

        // The walk toward the switch from a stepper's button sidesteps to the row's other button, so
        // only the pointer is used for it here.
        if (input == MenuInput.Mouse)
        {
            Assert.NotNull(Lorestone.Engine.Core.Objects.Find(Panel + "/Row menu_reduced_shake/Toggle/Off"));
            drive.Press(Panel + "/Row menu_reduced_shake/Toggle");
            Assert.True(s.ReducedShake);
            Assert.NotNull(Lorestone.Engine.Core.Objects.Find(Panel + "/Row menu_reduced_shake/Toggle/On"));
        }

        drive.Press("/Menu/Settings/Back");
        Assert.True(h.RunUntil(() => !h.Get<UIGroup>("/Menu/Settings").Interactable, 3f));
    }

    /// <summary>
    /// Counts the frames from ShowPopup until the popup is fully opaque. The game speed is applied
    /// before the pause menu opens, so it is in force during the whole fade.
    /// </summary>
    private static int FramesToOpenThePausePopup(int gameSpeed)
    {
        using var h = new SceneHarness("90_Playground");
        h.Settle();
        AssistSettings.ApplyGameSpeed(gameSpeed);
        var menu = Objects.FindFirst<PauseMenuController>()!;
        h.Keyboard.Press(Lorestone.Engine.Input.Key.Escape);
        h.Step(2);
        h.Keyboard.Release(Lorestone.Engine.Input.Key.Escape);
        Assert.True(h.RunUntil(() => menu.IsPaused(), 2f));
        h.Step(10);
        menu.ShowPopup();
        var popup = h.Get<UIGroup>("/---------| PAUSE |---------/Popup");
        int frames = 0;
        while (popup.Alpha < 1f && frames < 300) { h.Step(); frames++; }
        Assert.Equal(1f, popup.Alpha);
        return frames;
    }

    [Fact]
    public void A_slower_game_leaves_the_pause_menu_on_real_time()
    {
        // A harness frame is a fixed piece of real time, so equal counts mean that the fade
        // ignores game speed. Were it on game time, a fade of 30 frames would need 50 at 60 %.
        Assert.Equal(FramesToOpenThePausePopup(100), FramesToOpenThePausePopup(60));
    }

    // From the settings button to the panel standing, then back to the start page.
    private static (int Open, int Back) FramesThroughTheTitleSettings(int gameSpeed)
    {
        using var h = new SceneHarness("00_Start");
        var menu = h.Get<StartMenuController>("/Menu");
        Assert.True(h.RunUntil(() => !menu.InTransition && h.Get<UIGroup>("/Menu/Start").Interactable, 5f));
        AssistSettings.ApplyGameSpeed(gameSpeed);
        var settings = h.Get<UIGroup>("/Menu/Settings");
        var start = h.Get<UIGroup>("/Menu/Start");
        menu.OnClick_Settings();
        int open = 0;
        // Interactable and alpha are both awaited, since a page is standing only when it is opaque
        // and takes input; the limit of 600 frames ends a transition that gets stuck.
        while (!(settings.Interactable && settings.Alpha >= 1f) && open < 600) { h.Step(); open++; }
        Assert.True(settings.Interactable);
        menu.OnClick_BackFromSettings();
        int back = 0;
        while (!(start.Interactable && start.Alpha >= 1f) && back < 600) { h.Step(); back++; }
        Assert.True(start.Interactable);
        return (open, back);
    }

    [Fact]
    public void A_slower_game_leaves_the_title_on_real_time()
    {
        var full = FramesThroughTheTitleSettings(100);
        Assert.True(full.Open > 5, "the settings panel should fade in over several frames"); // else the comparison shows nothing
        Assert.Equal(full, FramesThroughTheTitleSettings(60));
    }
}
