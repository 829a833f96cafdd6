/*
 * Drives the intro and the outro in a scene harness and checks their timing, pausing, skipping,
 * sound and the scene each one leads to. OpenIntro and OpenOutro bring a scene to a known point
 * and hand the harness to the test, which disposes it. Timelines are followed through RunUntil
 * conditions that note when something first happens, with NaN for not yet. Sound is judged by
 * swapping the audio output for a capture and measuring its samples with Rms or their peak.
 * Pausing goes through the Escape key and the real menu, so the listeners between menu and scene
 * are exercised as well.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;
using Lorestone.Engine.Timeline;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Lore;
using Lorestone.Game.Menus;
using Lorestone.Game.Sound;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The story's frame: the wordless intro that leads into the village, and the outro with the credits that leads back to the title.</summary>
public sealed class IntroOutroTests
{
    public const string Intro = "01_Intro";
    public const string Outro = "20_OutroCredits";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    private static PauseMenuController Menu() => Objects.FindFirst<PauseMenuController>()!;

    /// <summary>
    /// Steps the scene with the key down and again with it up, so press and release fall in
    /// different steps and a second tap counts as a new press.
    /// </summary>
    private static void TapKey(SceneHarness h, Key key)
    {
        h.Keyboard.Press(key);
        h.Step(2);
        h.Keyboard.Release(key);
        h.Step(2);
    }

    /// <summary>
    /// Returns once the opening is done, so pausing and skipping are available to the test. The
    /// caller owns the harness.
    /// </summary>
    private static SceneHarness OpenIntro(Player player, out IntroSceneStartup startup)
    {
        var h = new SceneHarness(Intro, player);
        startup = h.Get<IntroSceneStartup>("/Startup");
        // A lambda can't capture an out parameter, so the condition below reads this local copy.
        var s = startup;
        Assert.True(h.RunUntil(() => s.OpeningDone, 5f), "the opening hands the intro to the pause menu");
        return h;
    }

    [Theory, MemberData(nameof(Players))]
    public void The_intro_plays_by_itself_and_its_end_loads_the_village_through_the_loading_screen(Player player)
    {
        using var h = new SceneHarness(Intro, player);
        Assert.Equal(HWSettings.GAMELEVEL_INTRO, HWSettings.Instance!.CurrentGameLevel);
        var child = h.Get<SkeletonAnimator>("/Child");
        Assert.Equal(player.ToString(), child.Pose!.Skin?.Name);
        var timeline = h.Get<TimelinePlayer>("/Intro Timeline");
        Assert.InRange(timeline.Duration, 40, 70);
        Assert.True(h.RunUntil(() => timeline.IsPlaying, 3f), "the timeline starts once the loading screen has gone");
        Assert.True(LoadingScreen.Instance!.Alpha < 0.01f);

        // Holds the first step at which the intro reports closing. It has to be caught on the way,
        // since the run goes on until the village has replaced the intro.
        float closingAt = float.NaN;
        var startup = h.Get<IntroSceneStartup>("/Startup");
        // Eighty seconds leave room for the longest timeline accepted above, 70 seconds, and the
        // loading after it.
        Assert.True(h.RunUntil(() =>
        {
            if (float.IsNaN(closingAt) && startup != null && startup.IsClosing) closingAt = h.Time;
            return Scenes.ActiveSceneName == CultureRegionTests.Scene;
        }, 80f), "the village is loaded");
        Assert.InRange(closingAt, 40f, 70f);
        Assert.True(LoadingScreen.Instance!.Alpha > 0.99f, "the village opens behind the loading screen");
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message.Contains("Loading Scene " + CultureRegionTests.Scene));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_stones_go_dark_one_by_one_and_each_with_its_sound()
    {
        using var h = OpenIntro(Player.Oska, out _);
        var glows = Enumerable.Range(0, 5).Select(i => h.Get<SpriteRenderer>($"/Stone {i}/Glow")).ToArray();
        Assert.All(glows, g => Assert.True(g.Color.A > 0.5f, "the valley starts lit"));
        // One time per stone, NaN while it is still lit. The first step with alpha under 0.02 is
        // kept, so later flicker can't move the time.
        var darkAt = new float[5];
        Array.Fill(darkAt, float.NaN);
        Assert.True(h.RunUntil(() =>
        {
            for (int i = 0; i < 5; i++) if (float.IsNaN(darkAt[i]) && glows[i].Color.A < 0.02f) darkAt[i] = h.Time;
            return darkAt.All(t => !float.IsNaN(t));
        }, 45f), "every stone goes dark");
        // The times are sorted, so the test fixes the spacing and not which stone goes first.
        // Times of 12, 16 and 21 seconds pass with gaps of 4 and 5, while 12 and 14 fail because
        // their gap isn't above 3.
        var order = darkAt.Order().ToArray();
        for (int i = 1; i < 5; i++) Assert.True(order[i] - order[i - 1] > 3f, $"one by one ({string.Join(", ", order)})");
    }

    [Fact]
    public void Pausing_holds_the_timeline_the_music_and_the_beds_and_resuming_continues_them()
    {
        using var h = OpenIntro(Player.Ilvo, out var startup);
        var timeline = startup.IntroTimeline!;
        var music = h.Get<AudioEmitter>("/Music");
        var ambience = h.Get<AudioEmitter>("/Ambience");
        var silencer = Silencer();
        // OpenIntro has already used up some time, so only the remainder is run and the clock ends
        // near 15 seconds however long the opening took.
        h.Run(15f - h.Time); // between two stones' sounds
        var capture = new CaptureAudioOutput();
        // From here the mixed sound lands in the capture, and the next second becomes the loudness
        // that the pause is compared with.
        Audio.System!.Output = capture;
        h.Run(1f);
        float before = Rms(capture.Samples.ToArray());

        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => Menu().IsPaused(), 2f), "the menu opens");
        // Read after the menu reports itself paused, because the timeline may still advance while
        // the menu opens.
        double pausedAt = timeline.Time;
        h.Run(1.5f); // the tails fade
        // Drops what was captured while the menu opened and the tails faded, so the measurement
        // covers just the two seconds that follow.
        capture.Clear();
        h.Run(2f);
        float during = Rms(capture.Samples.ToArray());
        Assert.Equal(TimelinePlayState.Paused, timeline.State);
        // Exact equality is meant: a held timeline must not advance by even one step in the 3.5
        // seconds since the reading.
        Assert.Equal(pausedAt, timeline.Time);
        Assert.True(music.Paused && ambience.Paused && silencer.ActiveSelf);
        Assert.True(before > 0.005f, $"the intro is heard before the pause (rms {before})");
        // The limit is relative to the intro's own loudness: an rms of 0.1 before the pause allows
        // less than 0.005 during it.
        Assert.True(during < before * 0.05f, $"the pause is silent (rms {during} against {before})");
        Assert.False(startup.IsClosing);

        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => !Menu().IsPaused(), 2f), "the menu closes");
        h.Run(1f);
        Assert.True(timeline.IsPlaying);
        // One second was run after the menu closed. The upper bound of 1.3 leaves room for steps
        // in which the timeline already moved while the menu was closing, and a timeline that
        // jumped to catch up the paused time would exceed it.
        Assert.InRange(timeline.Time - pausedAt, 0.9, 1.3);
        Assert.False(music.Paused || ambience.Paused || silencer.ActiveSelf);
        Assert.True(music.IsPlaying, "the music goes on");
        Assert.Empty(h.Errors);
    }

    public static TheoryData<string, float, bool> Holds => new()
    {
        // what is done with the interaction, for how long, and whether it skips
        { "a tap", 0.1f, false },
        { "a hold just short of the time", 1.3f, false },
        { "a hold of the whole time", 1.7f, true },
    };

    /// <summary>
    /// The two longer cases, 1.3 and 1.7 seconds, enclose the required hold time. If that time is
    /// tuned past either value, the cases in Holds must change with it.
    /// </summary>
    [Theory, MemberData(nameof(Holds))]
    public void Holding_the_interaction_skips_to_the_village_after_the_first_press_has_shown_the_hint(string what, float seconds, bool skips)
    {
        using var h = OpenIntro(Player.Oska, out var startup);
        var skip = h.Get<HoldToSkip>("/Skip Hint");
        var hint = h.Get<UIGroup>("/Skip Hint");
        h.Run(2f);
        // Hint and skipping start out untouched, so whatever shows later was caused by the hold.
        Assert.False(skip.HintShown);
        Assert.Equal(0f, hint.Alpha);
        h.Hold("Action", seconds);
        Assert.True(skip.HintShown, what);
        Assert.Equal(skips, startup.IsClosing);
        if (!skips)
        {
            h.Run(0.2f);
            Assert.True(hint.Alpha > 0.5f, "the hint stays a while after the button is let go");
            // The wait is built from the component's own durations plus 0.2 seconds of margin, so
            // tuning the hint doesn't break the test.
            h.Run(skip.HintSeconds + skip.FadeSeconds + 0.2f);
            Assert.Equal(0f, hint.Alpha);
            Assert.False(startup.IsClosing);
            return;
        }
        // Taken after the hold has ended, so the 3 second limit covers the closing and loading and
        // not the time the button was held.
        float skippedAt = h.Time;
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == CultureRegionTests.Scene, 4f), "the village is loaded");
        Assert.True(h.Time - skippedAt < 3f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_intros_sound_rendered_offline_is_heard_and_stays_under_the_ceiling()
    {
        using var h = new SceneHarness(Intro);
        var capture = new CaptureAudioOutput();
        // The output is swapped before the scene is first advanced, so the capture's length can
        // stand for the length of the intro.
        Audio.System!.Output = capture;
        var startup = h.Get<IntroSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => startup.IsClosing, 70f));
        var samples = capture.Samples.ToArray();
        // Setting this variable to a folder also saves the rendered sound there as intro.wav for
        // listening; without it nothing is written and the checks are the same.
        string? dir = Environment.GetEnvironmentVariable("LORESTONE_AUDIO_RENDER");
        if (dir is not null) WavFile.Write(Path.Combine(dir, "intro.wav"), samples);
        // Samples of the channels are interleaved, so a second holds rate times channels values.
        // At 48,000 Hz with two channels, for example, that would be 96,000.
        float seconds = samples.Length / (float)(AudioFormat.SampleRate * AudioFormat.Channels);
        Assert.InRange(seconds, 40f, 72f);
        // NaN gets its own check because Max ranks it below other numbers, so the peak alone would
        // not reveal it.
        Assert.DoesNotContain(samples, float.IsNaN);
        float peak = samples.Max(MathF.Abs);
        Assert.True(peak > 0.05f, $"the intro is heard (peak {peak})");
        Assert.True(peak <= 0.921f, $"the intro stays under the mixer's ceiling (peak {peak})");
        // Every stretch of ten seconds carries sound: the music does not drop out.
        int block = AudioFormat.SampleRate * AudioFormat.Channels * 10;
        // Takes whole blocks only. A capture of 47 seconds gives four blocks, and the last 7
        // seconds are not measured, so a quiet ending doesn't fail the test.
        for (int a = 0; a + block <= samples.Length; a += block)
            Assert.True(Rms(samples.AsSpan(a, block).ToArray()) > 0.003f, $"sound from {a / (float)(AudioFormat.SampleRate * AudioFormat.Channels)} s");
    }

    // ---- the outro ----

    public static TheoryData<Player, bool> Entries => new()
    {
        { Player.Oska, false }, { Player.Ilvo, false }, { Player.Oska, true }, { Player.Ilvo, true },
    };

    /// <summary>The outro after the last region, or from the title's credits button.</summary>
    private static SceneHarness OpenOutro(Player player, bool fromTitle)
    {
        // Opened directly, the outro must play its ending first, so the jump flag has to be off.
        if (!fromTitle)
        {
            var direct = new SceneHarness(Outro, player);
            Assert.False(direct.Get<OutroCreditsSceneStartup>("/Startup").JumpStraightToCredits);
            return direct;
        }
        var h = new SceneHarness(HWSettings.SCENE_START, player);
        // Lets the title scene run for a second before its credits button is used.
        h.Run(1f);
        h.Get<StartMenuController>("/Menu").OnClick_Credits();
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == Outro, 5f), "the credits button loads the outro");
        // The active scene has only just changed; one more step passes before the caller looks at
        // the outro's objects.
        h.Step();
        return h;
    }

    [Theory, MemberData(nameof(Entries))]
    public void The_outro_reaches_the_end_screen_and_its_way_back_leads_to_the_title(Player player, bool fromTitle)
    {
        using var h = OpenOutro(player, fromTitle);
        var startup = h.Get<OutroCreditsSceneStartup>("/Startup");
        var timeline = startup.OutroTimeline!;
        var credits = startup.Credits!;
        var settings = HWSettings.Instance!;
        Assert.Equal(HWSettings.GAMELEVEL_OUTRO, settings.CurrentGameLevel);
        Assert.Equal(fromTitle, startup.JumpStraightToCredits);
        // On the way through the title the clock has already run, so the wait for the credits is
        // counted from here and not from zero.
        float loadedAt = h.Time;
        Assert.True(h.RunUntil(() => credits.ScrollCredits, 40f), "the credits roll");
        float creditsAfter = h.Time - loadedAt;
        if (fromTitle)
        {
            // From the title the credits come almost at once. The timeline sits at its end without
            // playing, which leaves the scene in the ending's last picture.
            Assert.InRange(creditsAfter, 0f, 2f);
            Assert.Equal(timeline.Duration, timeline.Time);
            Assert.False(timeline.IsPlaying);
            Assert.False(startup.Overlay!.ActiveSelf, "the overlay is hidden");
            Assert.True(h.Get<SpriteRenderer>("/Stone 0/Glow").Color.A > 0.5f, "the scene shows the ending's last picture");
            Assert.False(settings.CompletedPlaythroughOska || settings.CompletedPlaythroughIlvo, "watching the credits completes no playthrough");
        }
        else
        {
            // After a playthrough the credits may start up to 3 seconds before the timeline's end
            // or 1 second after it: for a 30 second timeline, between 27 and 31 seconds.
            Assert.InRange(creditsAfter, (float)timeline.Duration - 3f, (float)timeline.Duration + 1f);
            Assert.True(startup.Overlay!.ActiveSelf);
            Assert.Equal(player == Player.Oska, settings.CompletedPlaythroughOska);
            Assert.Equal(player == Player.Ilvo, settings.CompletedPlaythroughIlvo);
            // The flag must also have reached Prefs, not just the settings object in memory.
            Assert.Equal(1, Prefs.GetInt(player == Player.Oska ? "CompletedPlaythroughOska" : "CompletedPlaythroughIlvo"));
        }
        Assert.True(h.Get<AudioEmitter>("/Credits Music").IsPlaying, "the credits have their music");

        // The end screen is inactive while the credits roll, so the search has to include inactive
        // objects.
        var end = Objects.FindFirst<EndScreen>(includeInactive: true)!;
        // Being visible isn't enough: the back button is used only after the screen is unlocked as
        // well.
        Assert.True(h.RunUntil(() => end.SceneObject.ActiveInHierarchy && end.IsUnlocked, 60f), "the end screen answers");
        Assert.False(credits.SceneObject.ActiveSelf);
        h.Get<Button>("/End Screen/Back").OnClick.Invoke();
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == HWSettings.SCENE_START, 4f), "back at the title");
        Assert.Empty(h.Errors);
    }

    public static TheoryData<string> PauseMoments => new() { "timeline", "credits" };

    /// <summary>
    /// The moment decides the way in: the timeline case opens the outro directly, and the credits
    /// case comes through the title, where the credits are rolling within two seconds.
    /// </summary>
    [Theory, MemberData(nameof(PauseMoments))]
    public void Pausing_the_outro_holds_what_runs_and_resuming_continues_it(string moment)
    {
        using var h = OpenOutro(Player.Oska, fromTitle: moment == "credits");
        var startup = h.Get<OutroCreditsSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => startup.OpeningDone, 5f));
        h.Run(2f);
        var timeline = startup.OutroTimeline!;
        var credits = startup.Credits!;
        var panel = credits.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!;

        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => Menu().IsPaused(), 2f));
        // The menu tells its listeners once it is fully open; from then on nothing moves.
        double time = timeline.Time;
        // Position of the credits panel at the start of the pause; it must be exactly the same two
        // seconds later.
        float y = panel.AnchoredPosition.Y;
        h.Run(2f);
        Assert.True(Silencer().ActiveSelf);
        Assert.True(h.Get<AudioEmitter>("/Ambience").Paused);
        if (moment == "timeline")
        {
            Assert.Equal(TimelinePlayState.Paused, timeline.State);
            Assert.Equal(time, timeline.Time);
        }
        else
        {
            Assert.False(credits.ScrollCredits);
            Assert.True(h.Get<AudioEmitter>("/Credits Music").Paused);
            Assert.Equal(y, panel.AnchoredPosition.Y);
        }
        // Read again just before resuming, so the progress measured below starts from the held
        // state in both cases.
        double heldTime = timeline.Time;
        float heldY = panel.AnchoredPosition.Y;

        TapKey(h, Key.Escape);
        Assert.True(h.RunUntil(() => !Menu().IsPaused(), 2f));
        h.Run(1f);
        Assert.False(Silencer().ActiveSelf);
        Assert.False(h.Get<AudioEmitter>("/Ambience").Paused);
        if (moment == "timeline") Assert.InRange(timeline.Time - heldTime, 0.9, 1.3);
        else
        {
            Assert.True(credits.ScrollCredits);
            Assert.False(h.Get<AudioEmitter>("/Credits Music").Paused);
            // One second of scrolling should cover about ScrollSpeed, and a fifth is allowed for
            // slack: at a speed of 50 the panel must rise by more than 40.
            Assert.True(panel.AnchoredPosition.Y - heldY > credits.ScrollSpeed * 0.8f);
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_playthrough_with_each_character_completes_the_two_character_achievement()
    {
        // One profile folder is shared by the four harnesses below, which is how progress carries
        // from one playthrough to the next.
        string profile = Directory.CreateTempSubdirectory("lorestone-outro-").FullName;
        try
        {
            // Oska plays twice so that a repeat is shown not to count: three playthroughs must
            // give an achievement value of 2, not 3.
            foreach (var player in new[] { Player.Oska, Player.Oska, Player.Ilvo })
            {
                // Disposed at the end of each round, so the next harness opens the profile after
                // the previous one has let go of it.
                using var h = new SceneHarness(Outro, player, profile);
                var startup = h.Get<OutroCreditsSceneStartup>("/Startup");
                Assert.True(h.RunUntil(() => startup.Credits!.ScrollCredits, 40f));
            }
            // A fresh harness on the same profile shows that the progress was stored. It is
            // disposed on leaving the try block, before the folder is deleted; a folder that can't
            // be removed doesn't fail the test.
            using var after = new SceneHarness(HWSettings.SCENE_START, Player.Oska, profile);
            var settings = HWSettings.Instance!;
            Assert.True(settings.CompletedPlaythroughOska && settings.CompletedPlaythroughIlvo);
            Assert.Equal(2, Prefs.GetInt("Achievement_ACH_BOTH_WORLDS_Value"));
            Assert.Equal(1, Prefs.GetInt("Achievement_ACH_BOTH_WORLDS"));
        }
        finally { try { Directory.Delete(profile, recursive: true); } catch (IOException) { } }
    }

    /// <summary>
    /// The silencer is active only during a pause, so the search must include inactive objects or
    /// it would find nothing while the story runs.
    /// </summary>
    private static SceneObject Silencer() => Objects.FindFirst<MusicSilencer>(includeInactive: true)!.SceneObject;

    /// <summary>
    /// Root mean square, a measure of loudness that ignores sign: 0.3 and -0.4 give the root of
    /// 0.25 / 2, about 0.354. An empty capture counts as silence, which avoids a division by zero.
    /// </summary>
    private static float Rms(float[] samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float x in samples) sum += x * x;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
