/*
 * Checks the settings panel of the title scene: that changes survive a restart, that damaged
 * stored values are replaced, and that volumes stay in range. The restart test changes settings in
 * one harness and reads them in a second one that shares its profile directory. The damage test
 * writes a bad value straight into Prefs and then runs the controller's setup methods, which must
 * repair it and log a warning.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Localization;
using Lorestone.Game.Menus;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

public sealed class SettingsTests
{
    private const string Title = "00_Start";
    private const string Panel = "/Menu/Settings/Panel";

    [Fact]
    public void Every_setting_changed_in_the_panel_reads_back_after_a_restart()
    {
        string profile = Directory.CreateTempSubdirectory("lorestone-settings-").FullName;
        try
        {
            // Declared outside both harness blocks because the second run compares its language
            // with the first run's.
            Language before;
            using (var h = new SceneHarness(Title, profileDir: profile))
            {
                h.Run(2f);
                var s = h.Get<SettingsController>(Panel);
                before = LocalizationManager.Instance!.GetLanguage();
                for (int i = 0; i < 5; i++) s.OnClick_Music(-1f); // 100 -> 75
                s.OnClick_SFX(-1f);
                s.OnClick_Language(1f);
                s.OnClick_ToggleVSync();
                s.OnClick_TogglePP();
                s.OnClick_ToggFPS();
                Assert.False(App.VSync);
                Assert.Equal(30, App.TargetFrameRate);
                // Post-processing is stored as text and not as a number, which the damage rows
                // below also rely on.
                Assert.Equal("False", Prefs.GetString(SettingsController.KeyPostProcessing));
            }
            using (var h = new SceneHarness(Title, profileDir: profile))
            {
                h.Run(2f);
                var s = h.Get<SettingsController>(Panel);
                Assert.Equal(75f, s.Music);
                // One step down from 100.
                Assert.Equal(95f, s.SFX);
                Assert.NotEqual(before, LocalizationManager.Instance!.GetLanguage());
                Assert.False(s.VSyncOn);
                Assert.False(App.VSync);
                Assert.False(s.PostProcessingOn);
                Assert.Equal(30, s.Fps);
                Assert.Equal(30, App.TargetFrameRate);
            }
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row holds the key, the damage, a way to read the value back, and the repaired value.
    /// The rows cover values out of range (VSync 7, 45 FPS) and values of the wrong type. An
    /// integer 0 under PostProcessing is not read as off but falls back to on. The -1 default
    /// matches no expected value, so a missing entry fails.
    /// </summary>
    public static TheoryData<string, Action, Func<int>, int> DamagedValues => new()
    {
        { "VSync", () => Prefs.SetInt("VSync", 7), () => Prefs.GetInt("VSync", -1), 1 },
        { "VSync", () => Prefs.SetString("VSync", "yes"), () => Prefs.GetInt("VSync", -1), 1 },
        { "TargetFPS", () => Prefs.SetInt("TargetFPS", 45), () => Prefs.GetInt("TargetFPS", -1), 60 },
        { "TargetFPS", () => Prefs.SetFloat("TargetFPS", 30.5f), () => Prefs.GetInt("TargetFPS", -1), 60 },
        { "PostProcessing", () => Prefs.SetString("PostProcessing", "maybe"), () => Prefs.GetString("PostProcessing") == "True" ? 1 : 0, 1 },
        { "PostProcessing", () => Prefs.SetInt("PostProcessing", 0), () => Prefs.GetString("PostProcessing") == "True" ? 1 : 0, 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_stored_setting_falls_back_with_a_warning_and_is_written_again(string key, Action damage, Func<int> readBack, int expected)
    {
        using var h = new SceneHarness(Title);
        // Done after the scene has started, so the setup calls below are what meets the bad value.
        damage();
        // Startup may already have logged such warnings, so only an increase counts.
        int warningsBefore = h.Runner.Context.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("stored"));
        h.Get<SettingsController>(Panel).SetupVSync();
        h.Get<SettingsController>(Panel).SetupPP();
        h.Get<SettingsController>(Panel).SetupFPS();
        Assert.Equal(expected, readBack());
        Assert.True(h.Runner.Context.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("stored")) > warningsBefore, key + " fell back silently");
    }

    /// <summary>
    /// 60 steps up to 65, while 100 and 0 stay put because the step would leave the range.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 100f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(60f, 1f, 65f)]
    public void Volumes_step_by_five_and_stay_within_the_range(float start, float direction, float expected)
    {
        using var h = new SceneHarness(Title);
        var s = h.Get<SettingsController>(Panel);
        s.Music = start;
        s.OnClick_Music(direction);
        Assert.Equal(expected, s.Music);
        // The label must follow the value; the invariant culture keeps the expected text the same
        // on any machine.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Get<Lorestone.Engine.UI.TextLabel>(Panel + "/Row menu_music_volume/Value").Text);
    }
}
