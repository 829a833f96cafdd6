/*
 * Feeds the forest's opening a broken timeline, and the level clipping an awkward position or
 * part, to pin down how both cope. The three tests open the scene through FlorestRegionTests.Open
 * as Oska and then alter the live components. BlockMoveAndJump turning false is the signal that
 * the child is released, and the clipping tests wait for it before they move the child. Where a
 * fault is planted, the log or the error list must also name it.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The forest's opening and its level clipping when the scene's values are not what they should be, and at the clipping's edges.</summary>
public sealed class FlorestOpeningTests
{
    public enum BrokenTimeline { Missing, Looping, LeavesBothHidden }

    public static TheoryData<BrokenTimeline, string> Broken => new()
    {
        { BrokenTimeline.Missing, "no start timeline" },
        { BrokenTimeline.Looping, "did not stop on its own" },
        { BrokenTimeline.LeavesBothHidden, "left the child hidden" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_start_timeline_that_is_missing_never_stops_or_forgets_the_child_still_hands_a_visible_child_to_the_player(BrokenTimeline broken, string logged)
    {
        using var h = FlorestRegionTests.Open(Player.Oska);
        var startup = h.Get<FlorestSceneStartup>("/Startup");
        var timeline = h.Get<TimelinePlayer>("/Start Timeline");
        // The fault goes in before RunUntil advances the scene, so the opening meets it on its
        // way. Clearing timeline.Timeline keeps the player component but leaves it nothing to
        // play, so no timeline brings the hidden child back.
        switch (broken)
        {
            case BrokenTimeline.Missing: startup.StartTimeline = null; break;
            case BrokenTimeline.Looping: timeline.WrapMode = TimelineWrapMode.Loop; break;
            case BrokenTimeline.LeavesBothHidden: timeline.Timeline = null; break;
        }
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 20f), "the child is released");
        Assert.Equal(Vector3.One, h.Animation.GetSkeleton()!.Transform.LocalScale);
        Assert.NotEqual(Vector3.Zero, Objects.FindFirst<CompanionController>()!.GetSkeletonTransform()!.LocalScale);
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 2f, 4f), "and the player can walk");
    }

    [Fact]
    public void A_part_whose_start_is_the_childs_x_stays_on_at_start_up_and_goes_off_at_the_next_check()
    {
        using var h = FlorestRegionTests.Open(Player.Oska);
        var clipping = h.Get<LevelClipping>("/Level Clipping");
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 15f));
        h.Teleport(50f, 0.02f, 1.2f);
        Assert.True(RegionBot.Obj("/Decor 1").ActiveSelf);

        // Held exactly on the middle stretch's start mark.
        var body = h.States.GetComponent<PhysicsBody>()!;
        // With simulation off, physics can't pull the child off the mark; the test needs X to
        // equal the start mark exactly, not nearly.
        body.Simulated = false;
        float startX = RegionBot.Obj("/Level Clipping/Part 1 Start").Transform.Position.X;
        h.States.Transform.Position = new Vector3(startX, 0.02f, 0f);
        // Startup is called again by hand. The move to 50 has already switched Decor 0 off, so its
        // staying off here shows that start-up turns nothing on.
        clipping.Startup();
        Assert.True(RegionBot.Obj("/Decor 1").ActiveSelf, "start-up leaves a part on whose bound the child stands on");
        Assert.False(RegionBot.Obj("/Decor 0").ActiveSelf, "start-up only switches parts off");
        // With X equal to the start mark, a strict comparison puts the child outside part 1 while
        // part 0 still holds it, so the two stretches overlap here.
        h.Run(1.2f);
        Assert.False(RegionBot.Obj("/Decor 1").ActiveSelf, "the periodic check is strict at the bounds");
        Assert.True(RegionBot.Obj("/Decor 0").ActiveSelf, "and switches on the stretch that holds the child");
    }

    [Fact]
    public void A_part_without_its_marks_is_named_once_and_left_alone_while_the_others_still_switch()
    {
        using var h = FlorestRegionTests.Open(Player.Oska);
        var clipping = h.Get<LevelClipping>("/Level Clipping");
        var loose = new SceneObject("Loose Decor");
        // Inserted first and before the opening runs, so the clipping meets the incomplete part
        // ahead of the complete ones; giving up there would leave Decor 0 and Decor 2 unswitched.
        clipping.Parts.Insert(0, new PartData { ID = 7, Start = null, End = RegionBot.Obj("/Level Clipping/Part 0 End").Transform, ToggableParts = { loose } });
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 15f));
        h.Teleport(80f, 0.02f, 2.5f);
        Assert.True(loose.ActiveSelf, "a part without a start mark is never switched");
        Assert.False(RegionBot.Obj("/Decor 0").ActiveSelf);
        Assert.True(RegionBot.Obj("/Decor 2").ActiveSelf);
        // The clipping checks its parts repeatedly, yet the error must appear one time, not once
        // per check.
        Assert.Single(h.Errors, e => e.Contains("part 7", StringComparison.Ordinal));
    }
}
