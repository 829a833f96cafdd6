/*
 * Runs the forest scene in a harness and checks its opening, the companion's trail, the level
 * clipping and a full playthrough. Open builds the scene for a chosen character, and the other
 * forest tests use it too. The opening is watched step by step from inside a RunUntil condition,
 * because its rules concern what holds during the sequence and not only how it ends. Tests that
 * need a free child first wait for BlockMoveAndJump to turn false.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The misty forest: its opening with the companion's arrival, and a bot playing it through with either character.</summary>
public sealed class FlorestRegionTests
{
    public const string Scene = "14_Region-Florest";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    public static SceneHarness Open(Player player)
    {
        var h = new SceneHarness(Scene, player);
        FlorestBot.AddRitualStandIn(h);
        return h;
    }

    [Fact]
    public void The_forest_stores_its_level_as_it_is_created_and_takes_the_companion()
    {
        using var h = Open(Player.Oska);
        Assert.Equal(HWSettings.GAMELEVEL_FLOREST, HWSettings.Instance!.CurrentGameLevel);
        var startup = h.Get<FlorestSceneStartup>("/Startup");
        Assert.Same(h.Service.CompanionController, startup.comp);
        Assert.NotNull(startup.comp);
    }

    /// <summary>
    /// The RunUntil condition doubles as a probe: it returns true once the child is released, and
    /// until then it asserts the rules of the current phase and returns false. The phases are split
    /// by timelineStart, which stays NaN until the timeline is first seen playing.
    /// </summary>
    [Theory, MemberData(nameof(Players))]
    public void The_opening_holds_the_child_hides_both_until_the_timeline_brings_them_and_keeps_the_companion_at_its_tree(Player player)
    {
        using var h = Open(player);
        var startup = h.Get<FlorestSceneStartup>("/Startup");
        var timeline = h.Get<Lorestone.Engine.Timeline.TimelinePlayer>("/Start Timeline");
        var companion = Objects.FindFirst<CompanionController>()!;
        var trail = companion.GetComponent<CompanionTrail>()!;
        var child = h.Animation.GetSkeleton()!.Transform;
        var comp = companion.GetSkeletonTransform()!;
        var home = companion.Home!;
        var tree = new Vector3(4.6f, 4.3f, 0f);
        float timelineStart = float.NaN;
        // Latched by the probe, since the hidden state is gone again by the time the child is
        // released. Without it, an opening that never hid the two would pass.
        bool sawHidden = false;
        Assert.True(h.RunUntil(() =>
        {
            if (!h.States.BlockMoveAndJump) return true;
            // The first 0.2 seconds are left unchecked, which gives the opening time to take hold
            // of the companion's home and trail.
            if (h.Time > 0.2f)
            {
                Assert.True(trail.BlockDistortion, "no distortion in the opening");
                Assert.True(home._manuallyControlled, "the home is held at the tree through the opening");
                Assert.True(Vector3.Distance(home.Transform.Parent!.Position, tree) < 0.01f, $"the home's parent waits at the tree ({home.Transform.Parent!.Position})");
            }
            // Both scales must be zero in the same step; one hidden after the other doesn't count.
            if (child.LocalScale == Vector3.Zero && comp.LocalScale == Vector3.Zero) sawHidden = true;
            if (float.IsNaN(timelineStart) && timeline.IsPlaying)
            {
                timelineStart = h.Time;
                Assert.True(LoadingScreen.Instance!.Alpha < 0.01f, "the timeline starts after the loading screen has gone");
                Assert.False(h.States.DontPlayCharacterSounds, "the child's sounds are back for the timeline");
            }
            else if (float.IsNaN(timelineStart) && h.Time > 0.1f)
                Assert.True(h.States.DontPlayCharacterSounds, "silent before the timeline");
            // The companion may stray up to 0.6 from the tree, while the home's parent is held to
            // within 0.01.
            if (!float.IsNaN(timelineStart))
                Assert.True(Vector3.Distance(companion.Transform.Position, tree) < 0.6f, "the companion stays at its tree until the child has control");
            return false;
        }, 16f), "the child is released");
        float released = h.Time;
        Assert.True(sawHidden, "both were hidden before the timeline");
        Assert.False(float.IsNaN(timelineStart), "the start timeline played");
        // The child must stay held for the timeline's full length. The 0.05 seconds of slack cover
        // times that are sampled per step: a 6 second timeline allows a release from 5.95 seconds
        // on.
        Assert.True(released - timelineStart >= timeline.Duration - 0.05, $"released {released - timelineStart} s after the timeline began; it lasts {timeline.Duration} s");
        Assert.Equal(Vector3.One, child.LocalScale);
        // The companion comes back at its own scale of 1.6, not at one like the child, so
        // restoring both to the same value would fail here.
        Assert.Equal(1.6f, comp.LocalScale.X, 3);
        Assert.False(home._manuallyControlled, "the home follows the child again");
        Assert.False(trail.BlockDistortion, "on a computer the trail bends the picture again");
        Assert.Equal("Default", h.Input.GetPlayerInput()!.CurrentMap?.Name);
        // The timeline's object need not be off in the very step that releases the child; two more
        // steps are allowed for it.
        h.Step(2);
        Assert.False(Obj("/Start Timeline").ActiveSelf, "the start timeline's object is switched off");
        Assert.Empty(h.Errors);
    }

    private static SceneObject Obj(string path) => RegionBot.Obj(path);

    /// <summary>
    /// PC is the one device here that keeps the distortion. OTHER is listed to show that an
    /// unrecognised device is treated like a phone or tablet.
    /// </summary>
    public static TheoryData<DeviceHandler.DeviceType, bool> Devices => new()
    {
        { DeviceHandler.DeviceType.PC, false },
        { DeviceHandler.DeviceType.ANDROID_PHONE, true },
        { DeviceHandler.DeviceType.IPAD, true },
        { DeviceHandler.DeviceType.OTHER, true },
    };

    [Theory, MemberData(nameof(Devices))]
    public void The_trail_distortion_follows_the_device_once_the_opening_is_done(DeviceHandler.DeviceType device, bool blocked)
    {
        using var h = Open(Player.Oska);
        // The device is changed before the scene is advanced, so the new value is there when the
        // opening ends and the trail's state is settled.
        h.Input.DeviceHandler!.CurrentDevice = device;
        var trail = Objects.FindFirst<CompanionController>()!.GetComponent<CompanionTrail>()!;
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && h.Movement.FinishedSetup, 15f));
        Assert.Equal(blocked, trail.BlockDistortion);
        if (blocked) Assert.False(trail.Ren!.Enabled, "off a computer the distortion is switched off entirely");
    }

    [Fact]
    public void Level_clipping_starts_with_the_far_stretches_off_and_switches_them_as_the_child_walks()
    {
        using var h = Open(Player.Oska);
        var clipping = h.Get<LevelClipping>("/Level Clipping");
        // The clipping has to run before the child is released, so the far stretches are checked
        // off while the opening still plays.
        Assert.True(h.RunUntil(() => clipping.IsRunning, 5f), "the opening starts the clipping");
        Assert.True(Obj("/Decor 0").ActiveSelf, "the stretch the child stands in stays on");
        Assert.False(Obj("/Decor 1").ActiveSelf);
        Assert.False(Obj("/Decor 2").ActiveSelf);
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 12f));
        // X 50 lies in the middle stretch, so one move tests both directions: Decor 0 must go off
        // and Decor 1 must come on.
        h.Teleport(50f, 0.02f, 1.2f);
        Assert.False(Obj("/Decor 0").ActiveSelf, "left behind");
        Assert.True(Obj("/Decor 1").ActiveSelf, "the middle stretch comes on");
        Assert.False(Obj("/Decor 2").ActiveSelf);
    }

    [Theory, MemberData(nameof(Players))]
    public void A_bot_plays_the_forest_from_the_opening_to_the_ritual_ground_failing_and_then_solving_each_puzzle(Player player)
    {
        using var h = Open(player);
        // With failFirst the bot gives a wrong attempt before the right one, so recovery from
        // failure is covered along with the solution. The empty error list then speaks for the
        // whole run.
        new FlorestBot(h, player).PlayThrough(failFirst: true);
        Assert.Empty(h.Errors);
    }
}
