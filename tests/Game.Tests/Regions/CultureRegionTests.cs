/*
 * Runs the village region in a scene harness and checks its opening: the level stored, the
 * sleeping child held behind the loading screen, the sound fading in, the wake-up by key or
 * timeout, and the hand-over of control. One further test leaves the whole route to CultureBot,
 * which fails the puzzles before solving them. Open builds the harness for these tests and for
 * CulturePromptTests, which also borrows Players; the calling test owns the harness and disposes
 * it through using.
 */
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Sound;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.Tests.Puzzles;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The dusk village played by a bot from the wake-up to the ride down, with either character.</summary>
public sealed class CultureRegionTests
{
    public const string Scene = "11_Region-Culture";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    /// <summary>The region with its opening still to play (the child asleep, the loading screen opaque).</summary>
    public static SceneHarness Open(Player player)
    {
        var h = new SceneHarness(Scene, player);
        CultureBot.AddCaveStandIn(h);
        return h;
    }

    [Theory, MemberData(nameof(Players))]
    public void The_region_stores_its_level_as_it_is_created_and_sleeps_with_the_sound_off_behind_the_loading_screen(Player player)
    {
        using var h = Open(player);
        Assert.Equal(HWSettings.GAMELEVEL_CULTURE, HWSettings.Instance!.CurrentGameLevel);
        Assert.Equal(0f, Audio.GetGlobalParameter(CultureSceneStartup.ElevatorEndParameter));
        h.Run(1.6f);
        Assert.True(h.States.BlockMoveAndJump, "the sleeping child is held");
        Assert.Equal(PlayerAnimation.Sleep, h.Animation.GetCurrentAnimation());
        Assert.True(LoadingScreen.Instance!.Alpha > 0.99f, "the loading screen still covers the opening");
        Assert.InRange(h.Position.X, -0.05f, 0.05f);
        // This must be read before the wait below, which runs the scene on until the fade has
        // ended. Together they pin a rise from under 0.3 to over 0.99 within two seconds.
        Assert.True(MasterBus() < 0.3f, $"the sound is still fading in ({MasterBus()})");
        Assert.True(h.RunUntil(() => MasterBus() > 0.99f, 2f), "the sound has faded in");
    }

    public static TheoryData<string, float, bool> WakeUps => new()
    {
        // what is pressed, seconds after the loading screen has gone (negative: during its fade), and whether it wakes at once
        { "no key", float.NaN, false },
        { "jump during the fade", -0.5f, false },
        { "jump once the screen is gone", 0.5f, true },
        { "a step right once the screen is gone", 1.0f, true },
    };

    [Theory, MemberData(nameof(WakeUps))]
    public void The_child_wakes_on_a_key_after_the_fade_or_by_itself_after_ten_seconds(string what, float when, bool atOnce)
    {
        using var h = Open(Player.Oska);
        var startup = h.Get<CultureSceneStartup>("/Startup");
        var screen = LoadingScreen.Instance!;
        float pressAt = float.NaN, goneAt = float.NaN, wokeAt = float.NaN;
        bool pressed = false;
        // The condition doubles as the script: at each evaluation it notes when the wait began,
        // presses or releases the key when due, and notes the first waking. NaN marks a moment
        // that has not come yet, so each time is recorded once.
        Assert.True(h.RunUntil(() =>
        {
            if (float.IsNaN(goneAt) && startup.IsWaitingForWakeUp) goneAt = h.Time;
            if (!pressed && !float.IsNaN(when))
            {
                // A negative time only selects the fade case; its size is not used, and the press
                // comes while alpha lies between 0.05 and 0.6. Otherwise the delay counts from the
                // start of the wait: gone at 4.0 s with a delay of 0.5 gives a press at 4.5 s.
                bool due = when < 0f ? screen.Alpha < 0.6f && screen.Alpha > 0.05f : !float.IsNaN(goneAt) && h.Time >= goneAt + when;
                if (due)
                {
                    pressed = true;
                    pressAt = h.Time;
                    if (what.Contains("right")) h.Move(Vector2.UnitX); else h.Press("Jump");
                }
            }
            else if (pressed && h.Time > pressAt + 0.1f) { h.Release("Jump"); h.StopMoving(); }
            if (float.IsNaN(wokeAt) && h.Animation.GetCurrentAnimation() == PlayerAnimation.WakeUp) wokeAt = h.Time;
            return !float.IsNaN(wokeAt);
        }, 20f), what);
        Assert.False(float.IsNaN(goneAt), "the wait for a key began");
        Assert.True(screen.Alpha < 0.01f, "the wait begins once the loading screen is gone");
        // A key that counts is timed from its press. With no key, or one pressed during the fade,
        // the full timeout must run from the start of the wait, so an early press may neither wake
        // the child nor shorten its sleep.
        if (atOnce) Assert.InRange(wokeAt - pressAt, 0f, 0.1f);
        else Assert.InRange(wokeAt - goneAt, CultureSceneStartup.SleepTimeout - 0.05f, CultureSceneStartup.SleepTimeout + 0.1f);

        // Then it stands up and is handed over: the stand-up sound plays and the shadow follows the body again.
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 6f), "the child is released");
        float handedAt = h.Time;
        Assert.InRange(handedAt - wokeAt, 4.4f, 4.7f);
        Assert.False(startup.IsWaitingForWakeUp);
        Assert.False(h.Service.CharacterStates!.GetComponent<CharacterSounds>() is null);
        Assert.False(Objects.FindFirst<CharacterShadow>()!._customShadowActive, "the shadow is back on the ground");
        Assert.Equal("Default", h.Input.GetPlayerInput()!.CurrentMap?.Name);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 1f, 3f), "the player has control");
    }

    [Theory, MemberData(nameof(Players))]
    public void A_bot_plays_the_village_from_the_wake_up_to_the_ride_down_failing_and_then_solving_each_puzzle(Player player)
    {
        using var h = Open(player);
        new CultureBot(h, player).PlayThrough(failFirst: true);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// A missing bus gives NaN, for which every &lt; and &gt; comparison is false, so the sound
    /// checks fail instead of passing without a bus.
    /// </summary>
    private static float MasterBus() => Audio.GetBus(SoundManager.masterBusString)?.Volume ?? float.NaN;
}
