/*
 * Plays the lore gallery scene in a harness, from the credits stone through the rolling credits to
 * the end screen. RollCredits brings a scene to the finished credits, and the tests of the held
 * character and of keyboard and pad navigation start from there. The mouse, cloud and link tests
 * open the scene themselves and skip the credits. Time only passes when the harness steps or runs
 * frames, so each delay, scroll and drift is driven explicitly. Opened addresses and log entries
 * kept by the runner show what the buttons did.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Lore;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Lore;

/// <summary>The lore gallery's credits stone: the credits roll over the clouds to the end screen, whose buttons every device can use.</summary>
public sealed class CreditsSceneTests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    /// <summary>
    /// Returns a running scene with the credits finished; the caller owns the harness and must
    /// dispose it. The finished count covers the extra half second after the end, so an event
    /// raised again in later frames is counted too.
    /// </summary>
    private static SceneHarness RollCredits(Player player, out CreditsController credits, out int finishedCount)
    {
        var h = new SceneHarness("96_GalleryLore", player);
        h.Settle();
        h.Teleport(30f, 0.01f);
        credits = Objects.FindFirst<CreditsController>(includeInactive: true)!;
        // A lambda cannot capture an out parameter, so the listener counts in this local, which is
        // copied out at the end. The local c below serves the condition in the same way.
        int count = 0;
        credits.OnCreditsFinished.AddListener(() => count++);
        h.Tap("Action");
        Assert.True(credits.ScrollCredits, "the credits started");
        var c = credits;
        Assert.True(h.RunUntil(() => c.Finished, 60f), "the credits reached their end");
        h.Run(0.5f);
        finishedCount = count;
        return h;
    }

    [Theory, MemberData(nameof(Players))]
    public void The_credits_roll_once_to_the_end_screen_while_the_character_is_held(Player player)
    {
        using var h = RollCredits(player, out var credits, out int finished);
        Assert.Equal(1, finished);
        float heldAt = h.Position.X;
        // Half a second of movement to the right is enough to show a free character leaving its
        // place; the comparison below allows for rounding to one decimal.
        h.MoveFor(Vector2.UnitX, 0.5f);
        Assert.Equal(heldAt, h.Position.X, 1); // the character stays put behind the credits
        Assert.False(credits.SceneObject.ActiveSelf);
        Assert.True(Objects.Find("/End Screen")!.ActiveSelf);
        var panel = credits.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!;
        // The panel moves ScrollSpeed / FrameRate in a frame, so it may pass its target by less
        // than one such step. At a speed of 120 and 60 frames a second, for instance, it must stop
        // less than 2.01 beyond targetY.
        Assert.True(panel.AnchoredPosition.Y > credits.targetY && panel.AnchoredPosition.Y < credits.targetY + credits.ScrollSpeed / SceneHarness.FrameRate + 0.01f,
            $"it stopped on the first frame past its end ({panel.AnchoredPosition.Y} against {credits.targetY})");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_clouds_drift_with_the_wind_and_wrap_round_their_band()
    {
        using var h = new SceneHarness("96_GalleryLore");
        var clouds = Objects.FindAll<CloudHelper>();
        Assert.NotEmpty(clouds);
        // ToArray fixes the starting positions now; a lazy query would read them after the clouds
        // had moved.
        var start = clouds.Select(c => c.Transform.Position.X).ToArray();
        h.Run(1f);
        for (int i = 0; i < clouds.Count; i++)
        {
            Assert.Equal(-1, clouds[i].Direction); // the gallery's breeze blows left
            float moved = clouds[i].Transform.Position.X - start[i];
            // After one second a cloud should have moved by about its speed to the left. At 2
            // units per second the accepted range is -2.2 to -1.7, with the larger distance first
            // because the values are negative.
            Assert.InRange(moved, -clouds[i].UnitsPerSecond * 1.1f, -clouds[i].UnitsPerSecond * 0.85f);
        }
        // Past the left end a cloud comes back in at the right end.
        var c0 = clouds[0];
        // The time to reach the left end, plus one second to be past it: from X 10 with XMin 0 at
        // 2 units per second that is 5 + 1 = 6 seconds. The cloud must then be within 1.5 seconds
        // of travel from XMax.
        float seconds = (c0.Transform.Position.X - c0.XMin) / c0.UnitsPerSecond + 1f;
        h.Run(seconds);
        Assert.InRange(c0.Transform.Position.X, c0.XMax - c0.UnitsPerSecond * 1.5f, c0.XMax);
    }

    public enum Device { Keyboard, Pad }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void The_end_screen_answers_navigation_and_submit_after_its_delay(Device device)
    {
        using var h = RollCredits(Player.Oska, out _, out _);
        var end = Objects.Find("/End Screen")!.GetComponent<EndScreen>()!;
        var pad = ScriptedInputDevice.Gamepad();
        // The pad has to be registered with the input system before its presses can reach the
        // game.
        if (device == Device.Pad) h.Runner.Context.RequireSystem<InputSystem>().AddDevice(pad);
        // Holds the control for three frames and leaves it up for three, so that each call is a
        // press of its own.
        void Tap(string keyboardPath, string padPath)
        {
            var d = device == Device.Pad ? pad : h.Keyboard;
            string path = device == Device.Pad ? padPath : keyboardPath;
            d.Press(path);
            h.Step(3);
            d.Release(path);
            h.Step(3);
        }

        Assert.True(h.RunUntil(() => end.IsUnlocked, 2f), "the buttons answer after a moment");
        // Nothing is selected until the player navigates; the first press down makes the first
        // selection.
        Assert.Null(EventSystem.Current!.CurrentSelected);
        Tap("downArrow", "dpad/down");
        var selected = EventSystem.Current!.CurrentSelected;
        Assert.NotNull(selected);

        // To the link, submit: the font licence page opens.
        var link = Objects.Find("/End Screen/Link")!.GetComponent<Button>()!;
        // The selection is checked before each press and at most three presses are made, so an
        // unreachable button fails the assertion below and does not loop forever.
        for (int i = 0; i < 3 && EventSystem.Current!.CurrentSelected != link; i++) Tap("downArrow", "dpad/down");
        Assert.Same(link, EventSystem.Current!.CurrentSelected);
        Tap("enter", "buttonSouth");
        // AbsoluteUri writes an address that has only a host with a closing slash, so the expected
        // text has one.
        Assert.Contains(h.Runner.Platform.OpenedAddresses, a => a.AbsoluteUri == "https://openfontlicense.org/");

        // Up to the way back, submit: the first scene of the build list loads.
        var back = Objects.Find("/End Screen/Back")!.GetComponent<Button>()!;
        for (int i = 0; i < 3 && EventSystem.Current!.CurrentSelected != back; i++) Tap("upArrow", "dpad/up");
        Assert.Same(back, EventSystem.Current!.CurrentSelected);
        Tap("enter", "buttonSouth");
        h.Step(2);
        AskedForTheFirstScene(h);
    }

    [Fact]
    public void The_end_screen_ignores_the_mouse_until_its_delay_has_passed_and_then_clicks_through()
    {
        using var h = new SceneHarness("96_GalleryLore");
        h.Settle();
        var endObj = Objects.FindFirst<EndScreen>(includeInactive: true)!.SceneObject;
        // The end screen is switched on directly, without rolling the credits, so its delay starts
        // here and the first click falls inside it.
        endObj.SetActive(true);
        h.Step();
        var end = endObj.GetComponent<EndScreen>()!;
        var linkRect = Objects.Find("/End Screen/Link")!.GetComponent<RectTransform>()!;
        LorestoneSceneTests.ClickAt(h, linkRect);
        Assert.False(end.IsUnlocked);
        Assert.Empty(h.Runner.Platform.OpenedAddresses);

        h.Run(1f);
        Assert.True(end.IsUnlocked);
        LorestoneSceneTests.ClickAt(h, linkRect);
        // One address in all shows that the early click was dropped and not kept for later.
        Assert.Single(h.Runner.Platform.OpenedAddresses);
        LorestoneSceneTests.ClickAt(h, Objects.Find("/End Screen/Back")!.GetComponent<RectTransform>()!);
        h.Step(2);
        AskedForTheFirstScene(h);
    }

    // The harness has no build list, so the request for the first scene is what shows the way back was taken.
    private static void AskedForTheFirstScene(SceneHarness h) =>
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message.Contains("build index 0"));

    /// <summary>
    /// The refused cases are schemes other than http and https, addresses with a space or line
    /// break in them, a command placed before an address, and an empty text.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "https://openfontlicense.org", true },
        { "http://example.org/page?a=1&b=2", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "ftp://example.org/x", false },
        { "https://example.org/a b", false },
        { "https://example.org/\n--flag", false },
        { "xdg-open https://example.org", false },
        { "", false },
    };

    [Theory, MemberData(nameof(Links))]
    public void A_link_opens_only_when_it_is_a_web_address(string url, bool opens)
    {
        using var h = new SceneHarness("96_GalleryLore");
        var link = Objects.FindFirst<OpenLink>(includeInactive: true)!;
        link.Url = url;
        // Called on the component itself, so neither a button nor the end screen's delay plays a
        // part. A refused address opens nothing and must leave a warning in the log.
        link.OpenLinkWithURL();
        Assert.Equal(opens ? 1 : 0, h.Runner.Platform.OpenedAddresses.Count);
        if (!opens) Assert.Contains(h.Runner.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not opened"));
    }
}
