/*
 * Runs the mirror-world scene in a SceneHarness and checks its opening, the fallback without a
 * timeline, the start-up being destroyed midway, and a whole play-through. Each test takes its
 * scene from Open, then advances it with RunUntil, MoveUntil or Step and reads states, positions
 * and times back from the harness. The opening test notes when each event is first seen and
 * compares those times afterwards, while the last test leaves both the playing and most of the
 * checking to RealmBot.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The mirror-world played by a bot from the column of light to the last stone, with either character.</summary>
public sealed class RealmRegionTests
{
    public const string Scene = "13_Region-Realm";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    public static SceneHarness Open(Player player)
    {
        var h = new SceneHarness(Scene, player);
        RealmBot.AddFlorestStandIn(h);
        return h;
    }

    [Fact]
    public void The_mirror_world_stores_its_level_as_it_is_created()
    {
        using var h = Open(Player.Ilvo);
        // Nothing is stepped by the test before these checks, so a level stored only by some later
        // update would be missed and fail here.
        Assert.Equal(HWSettings.GAMELEVEL_REALM, HWSettings.Instance!.CurrentGameLevel);
        Assert.True(h.States.BlockMoveAndJump, "held from the first frame");
    }

    [Theory, MemberData(nameof(Players))]
    public void The_child_is_placed_silent_and_unseen_then_appears_through_the_start_timeline_and_gets_control_when_it_stops(Player player)
    {
        using var h = Open(player);
        var startup = h.Get<RealmSceneStartup>("/Startup");
        var timeline = h.Get<TimelinePlayer>("/Arrival");
        var skeleton = h.Animation.GetSkeleton()!.Transform;
        // NaN means "not seen yet": each time is written once, relative to t0, and the wait ends
        // when releasedAt has a number.
        float hiddenAt = float.NaN, playedAt = float.NaN, stoppedAt = float.NaN, releasedAt = float.NaN;
        float t0 = h.Time;
        Assert.True(h.RunUntil(() =>
        {
            // The limit of 1.9 s stays under the earliest hide accepted below, 1.95 s, so the
            // full-scale check cannot collide with the frame that hides the child.
            if (h.Time - t0 < 1.9f)
            {
                Assert.True(h.States.DontPlayCharacterSounds, "silent while it is placed");
                Assert.Equal(Vector3.One, skeleton.LocalScale);
            }
            if (float.IsNaN(hiddenAt) && skeleton.LocalScale == Vector3.Zero) hiddenAt = h.Time - t0;
            if (float.IsNaN(playedAt) && timeline.IsPlaying) playedAt = h.Time - t0;
            // A stop counts only after a start was seen, otherwise the idle timeline of the first
            // frames would be taken for a finished one.
            if (!float.IsNaN(playedAt) && float.IsNaN(stoppedAt) && !timeline.IsPlaying) stoppedAt = h.Time - t0;
            // Because playedAt is set just above, these checks already fall away on the frame the
            // timeline starts, when it may begin to show the child.
            if (float.IsNaN(playedAt))
            {
                Assert.True(h.States.BlockMoveAndJump, "held until the timeline has played");
                Assert.True(float.IsNaN(hiddenAt) || skeleton.LocalScale == Vector3.Zero, "unseen until the timeline brings it");
                Assert.InRange(h.Position.X, -0.05f, 0.05f);
            }
            if (!h.States.BlockMoveAndJump) releasedAt = h.Time - t0;
            return !float.IsNaN(releasedAt);
        }, 15f), "the child is released");
        // A hide that never came leaves NaN, which compares below every number and fails the
        // range. With a hide at 2.0 s, the next check accepts a timeline start from 3.2 to 3.8 s.
        Assert.InRange(hiddenAt, 1.95f, 2.1f);
        // The loading screen's fade (1.2 s) and the wait before the timeline come between.
        Assert.InRange(playedAt, hiddenAt + 1.2f, hiddenAt + 1.2f + 0.4f + 0.2f);
        Assert.False(h.States.DontPlayCharacterSounds, "its sounds are back for the timeline");
        // A negative difference would mean control came back while the timeline was still running;
        // the 0.05 s leaves room for the frame that reacts to the stop.
        Assert.InRange(releasedAt - stoppedAt, 0f, 0.05f);
        Assert.InRange(stoppedAt - playedAt, (float)timeline.Duration - 0.05f, (float)timeline.Duration + 0.1f);
        Assert.Equal(Vector3.One, skeleton.LocalScale);
        Assert.True(startup.TimelineFinished);
        Assert.True(LoadingScreen.Instance!.Alpha < 0.01f, "the loading screen has gone");
        Assert.Equal("Default", h.Input.GetPlayerInput()!.CurrentMap?.Name);
        // Walking past x 1.5 proves that input really moves the child, which the cleared block
        // flag alone does not show.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 1.5f, 3f), "the player has control");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Without_its_timeline_the_opening_shows_the_child_at_once_with_a_warning_instead_of_holding_it_unseen()
    {
        using var h = Open(Player.Oska);
        // Cleared before the test steps a frame, so the start-up meets the missing timeline when
        // its opening reaches it.
        h.Get<RealmSceneStartup>("/Startup").StartTimeline = null;
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 8f), "the child is released");
        Assert.Equal(Vector3.One, h.Animation.GetSkeleton()!.Transform.LocalScale);
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no start timeline"));
    }

    [Fact]
    public void Leaving_during_the_opening_leaves_no_listener_on_the_timeline()
    {
        using var h = Open(Player.Oska);
        var startup = h.Get<RealmSceneStartup>("/Startup");
        var timeline = h.Get<TimelinePlayer>("/Arrival");
        Assert.True(h.RunUntil(() => timeline.IsPlaying, 6f));
        // Only the start-up's object is destroyed. The timeline sits on its own object and still
        // runs to its stop, where a listener left behind would set TimelineFinished or log an
        // error.
        SceneObject.Destroy(startup.SceneObject);
        h.Step(2);
        Assert.True(h.RunUntil(() => !timeline.IsPlaying, 5f));
        Assert.False(startup.TimelineFinished, "a destroyed start-up hears nothing");
        Assert.Empty(h.Errors);
    }

    [Theory, MemberData(nameof(Players))]
    public void A_bot_plays_the_mirror_world_from_the_light_to_the_last_stone_failing_and_then_solving_each_puzzle(Player player)
    {
        using var h = Open(player);
        new RealmBot(h, player).PlayThrough(failFirst: true);
        // The bot asserts on what it waits for; this catches errors logged along the way that none
        // of its waits would notice.
        Assert.Empty(h.Errors);
    }
}
