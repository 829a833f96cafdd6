/*
 * Checks the ritual region at its two ends and once all the way through. The opening tests watch
 * RitualSceneStartup hand the walk over to the player and set up the companion's trail for the
 * device; the closing test calls FinishScene directly and follows the change into the outro.
 * RitualBot plays what lies between. Each test builds its own SceneHarness, but some state is read
 * through HWSettings.Instance, which the closing test sets itself before relying on it.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The ring of stones: its opening, its closing into the outro, and a bot playing it with either character.</summary>
public sealed class RitualRegionTests
{
    public const string Scene = "15_Region-Ritual";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    [Fact]
    public void The_ring_stores_its_level_as_it_is_created()
    {
        using var h = new SceneHarness(Scene, Player.Ilvo);
        // Checked before the test steps anything, so the level must be stored by the time the
        // harness has opened the scene.
        Assert.Equal(HWSettings.GAMELEVEL_RITUAL, HWSettings.Instance!.CurrentGameLevel);
        Assert.True(h.States.BlockMoveAndJump, "the child is held while the scene fades in");
    }

    [Theory, MemberData(nameof(Players))]
    public void The_child_walks_in_by_itself_after_the_fade_and_the_start_area_is_entered_once_when_the_player_takes_over(Player player)
    {
        using var h = new SceneHarness(Scene, player);
        var startup = h.Get<RitualSceneStartup>("/Startup");
        var screen = LoadingScreen.Instance!;
        var comp = h.Service.CompanionController!;
        int entered = 0;
        // Listens from before the first step of the test, so an entry made too early is counted as
        // well.
        h.Get<TriggerObject>("/Start Area").TriggerEnter.AddListener(() => entered++);
        // NaN stands for "not seen yet"; the first two are written once, and a number in released
        // ends the wait.
        float startX = float.NaN, walkStart = float.NaN, released = float.NaN;
        Assert.True(h.RunUntil(() =>
        {
            // Taken after 0.1 s while the child is still held, so it is the place where the child
            // was put and not where the walk has brought it.
            if (float.IsNaN(startX) && h.States.BlockMoveAndJump && h.Time > 0.1f) startX = h.Position.X;
            // Until the walk is first seen, the start area must not have been entered. During the
            // walk the count is left alone and judged after the release.
            if (startup.IsWalkingIn)
            {
                if (float.IsNaN(walkStart)) walkStart = h.Time;
                Assert.True(screen.Alpha < 0.01f, "the walk starts once the picture is in");
                Assert.True(h.Movement.OverrideInput, "the walk is the script's, not the player's");
            }
            else if (float.IsNaN(walkStart)) Assert.Equal(0, entered);
            // Needs a walk already seen, so a frame before the walk begins cannot pass for the
            // release.
            if (!float.IsNaN(walkStart) && !startup.IsWalkingIn && !h.States.BlockMoveAndJump) released = h.Time;
            return !float.IsNaN(released);
        }, 12f), "the opening ends");
        // Compared to one decimal, so a start of -4.02 still passes.
        Assert.Equal(-4f, startX, 1);
        // The walk is timed from the first frame it was seen to the first frame with control, so
        // the range allows for frame steps at both ends.
        Assert.InRange(released - walkStart, RitualSceneStartup.WalkInTime - 0.05f, RitualSceneStartup.WalkInTime + 0.1f);
        Assert.True(h.Position.X > startX + 1f, $"the child walked right ({h.Position})");
        Assert.False(h.Movement.OverrideInput);
        Assert.Equal(1, entered);
        Assert.Equal("Default", h.Input.GetPlayerInput()!.CurrentMap?.Name);

        // The companion came in at its place beside the child, and its home follows the child from here on.
        Assert.True(float.IsFinite(comp.Transform.Position.X));
        Assert.False(comp.Home!._manuallyControlled, "entering the start area gives the home back to the child");
        // Another second of play shows that the entry is not repeated while the child stands in or
        // near the area.
        h.Run(1f);
        Assert.Equal(1, entered);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 8f, 10f), "the player has control");
        h.StopMoving();
        // The child has stopped by now, so the companion gets up to 8 s to come within 2.5 units
        // of it.
        Assert.True(h.RunUntil(() => Vector3.Distance(comp.Transform.Position, h.States.Transform.Position) < 2.5f, 8f), $"the companion keeps up ({comp.Transform.Position} vs {h.Position})");
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Each row pairs a device with whether the distortion must end up blocked.
    /// </summary>
    public static TheoryData<DeviceHandler.DeviceType, bool> Devices => new()
    {
        { DeviceHandler.DeviceType.PC, false }, { DeviceHandler.DeviceType.ANDROID_PHONE, true }, { DeviceHandler.DeviceType.IPAD, true },
    };

    [Theory, MemberData(nameof(Devices))]
    public void The_companion_trail_bends_the_picture_only_on_a_pc(DeviceHandler.DeviceType device, bool blocked)
    {
        using var h = new SceneHarness(Scene, Player.Oska);
        // Changed after the scene is open but before the test steps it, so the opening must read
        // the device while it runs.
        h.Input.DeviceHandler!.CurrentDevice = device;
        var trail = h.Service.CompanionController!.GetComponent<CompanionTrail>()!;
        // Starts from the opposite of the expected value, so the test passes only if the opening
        // sets it. On a PC it begins as true and has to become false.
        trail.BlockDistortion = !blocked;
        var startup = h.Get<RitualSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => startup.IsWalkingIn, 6f), "the opening reaches the walk");
        Assert.Equal(blocked, trail.BlockDistortion);
        // The renderer is checked only for blocked devices; on a PC this test makes no claim about
        // it.
        if (blocked) Assert.False(trail.Ren!.Enabled, "away from a pc the distortion is switched off entirely");
    }

    public static TheoryData<bool> CreditsFirst => new() { true, false };

    [Theory, MemberData(nameof(CreditsFirst))]
    public void Closing_the_ring_forgets_a_visit_to_the_credits_so_the_outro_plays_in_full(bool sawCreditsFromTitle)
    {
        using var h = new SceneHarness(Scene, Player.Oska);
        HWSettings.Instance!.JumpStraightToCredits = sawCreditsFromTitle;
        var startup = h.Get<RitualSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && !startup.IsWalkingIn, 12f));
        // The opening must leave the flag as it was, which shows that the reset seen later comes
        // from the closing.
        Assert.Equal(sawCreditsFromTitle, HWSettings.Instance.JumpStraightToCredits);
        // Called directly, so the closing is tested without solving the puzzles first.
        startup.FinishScene();
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == RitualBot.NextScene, 6f), "the closing loads the outro");
        Assert.False(HWSettings.Instance.JumpStraightToCredits);
        // The outro's start-up is looked up only after the scene has changed and run a step, since
        // both scenes use the path "/Startup".
        h.Step();
        var outro = h.Get<OutroCreditsSceneStartup>("/Startup");
        Assert.False(outro.JumpStraightToCredits, "the outro after the ring does not skip to the credits");
        Assert.True(h.RunUntil(() => outro.OutroTimeline!.IsPlaying, 4f), "the outro's timeline plays from its start");
        // Read as soon as the timeline is seen playing, so a time under 3 s means it began near
        // its start and did not skip ahead.
        Assert.True(outro.OutroTimeline!.Time < 3f);
    }

    /// <summary>
    /// Both characters fail each puzzle first, and one further run goes straight to the solutions,
    /// so the puzzles are also solved without a wrong try before them.
    /// </summary>
    public static TheoryData<Player, bool> Runs => new() { { Player.Oska, true }, { Player.Ilvo, true }, { Player.Ilvo, false } };

    [Theory, MemberData(nameof(Runs))]
    public void A_bot_plays_the_ring_from_the_walk_in_to_the_outro_solving_each_puzzle_after_failing_it_when_asked(Player player, bool failFirst)
    {
        using var h = new SceneHarness(Scene, player);
        new RitualBot(h, player).PlayThrough(failFirst);
        // Errors logged during the run fail the test even when every step of the bot succeeded.
        Assert.Empty(h.Errors);
    }
}
