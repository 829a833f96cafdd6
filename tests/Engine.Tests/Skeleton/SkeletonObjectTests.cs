/*
 * Runs skeleton components on scene objects inside a headless runtime: the animator, followers
 * that take their position from a bone, and overrides that push a bone to their object. MakeRig
 * builds the objects from the shared fixture, and a test then changes something, steps the runner
 * and reads the result. The steps matter, since followers, overrides and mirroring take effect
 * when the skeleton is next updated. Expected positions come from the fixture's bone offsets plus
 * the position of the rig.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Engine.Tests.Skeleton;

public sealed class SkeletonObjectTests
{
    /// <summary>
    /// The skeleton system is added by hand here; without it skeletons and followers stay still,
    /// which the warning test makes use of.
    /// </summary>
    private static HeadlessRunner NewRunner()
    {
        var runner = new HeadlessRunner();
        runner.Runtime.AddSystem(new SkeletonSystem());
        return runner;
    }

    /// <summary>
    /// Data is set before Initialize, so the pose exists as soon as this returns and tests can look
    /// up slots without a step. The follower sits on a child placed with keepWorld off, so its
    /// local position can be compared directly with bone coordinates.
    /// </summary>
    private static (SceneObject Root, SkeletonAnimator Skeleton, BoneFollower Follower) MakeRig(string followBone = "foot")
    {
        var root = new SceneObject("Rig");
        var skeleton = root.AddComponent<SkeletonAnimator>();
        skeleton.Data = SkeletonFixture.Load();
        skeleton.Initialize();
        var child = new SceneObject("Ref");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        var follower = child.AddComponent<BoneFollower>();
        follower.BoneName = followBone;
        return (root, skeleton, follower);
    }

    [Theory]
    [InlineData("/Rig: the runtime has no skeleton system; the skeleton will not animate")]
    [InlineData("/Rig/Ref: the runtime has no skeleton system; the object will not follow its bone")]
    public void A_runtime_without_a_skeleton_system_warns_once_for_each_part_that_needs_it(string warning)
    {
        using var runner = new HeadlessRunner(); // no skeleton system added
        MakeRig();
        // Several frames are run so that a warning repeated on each update would be counted more
        // than once and fail the test.
        runner.Step(3);
        Assert.Single(runner.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == warning);
    }

    [Fact]
    public void A_follower_holds_the_pose_of_a_frozen_entry_at_its_track_time()
    {
        using var runner = NewRunner();
        var (_, skeleton, follower) = MakeRig();
        runner.Step();
        // Both the skeleton and the entry are frozen, so the pose can change just through
        // TrackTime.
        skeleton.TimeScale = 0f;
        var walk = skeleton.SetAnimation(0, "Walk", false)!;
        walk.TimeScale = 0f;
        runner.RunFor(0.5f);
        float a = follower.Transform.LocalPosition.X;
        walk.TrackTime = 0.5f;
        runner.Step();
        runner.RunFor(0.5f);
        float b = follower.Transform.LocalPosition.X;
        Assert.Equal(0.6f, a, 4);  // setup 0.2 + key 0.4 at time 0
        // Walk moves foot from 0.4 to -0.4 in one second, so at 0.5 the key adds 0 and the setup
        // value 0.2 is left.
        Assert.Equal(0.2f, b, 4);  // halfway to -0.4
    }

    [Fact]
    public void Reattaching_a_follower_moves_it_at_its_next_update_and_a_missing_bone_leaves_it_in_place()
    {
        using var runner = NewRunner();
        var (root, _, follower) = MakeRig();
        root.Transform.Position = new Vector3(10, 5, 0);
        runner.Step();
        // The rig stands at (10, 5) and foot rests at x 0.2 under a root bone at zero.
        Assert.Equal(new Vector3(10.2f, 5f, 0f), follower.Transform.Position);

        Assert.True(follower.SetBone("hand"));
        Assert.Equal(10.2f, follower.Transform.Position.X, 4); // not yet
        runner.Step();
        // hip is 1 up and hand lies 1 along the unrotated arm, so hand is at (1, 1) in the
        // skeleton and at (11, 6) in the scene.
        Assert.Equal(new Vector2(11f, 6f), new Vector2(follower.Transform.Position.X, follower.Transform.Position.Y));

        Assert.False(follower.SetBone("tail"));
        runner.Step();
        // A failed SetBone logs an error and the object keeps the place it had, even after another
        // update.
        Assert.Equal(11f, follower.Transform.Position.X, 4);
        Assert.Contains(runner.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no bone 'tail'"));
    }

    [Fact]
    public void Facing_left_mirrors_bone_positions_and_keeps_the_chain_bending_the_same_way_on_screen()
    {
        using var runner = NewRunner();
        var (_, skeleton, _) = MakeRig();
        runner.Step();
        var lower = skeleton.Pose!.FindBone("lower")!;
        // WorldPosition is copied out here because the same bone object is read again after the
        // mirroring.
        var right = lower.WorldPosition;
        skeleton.ScaleX = -1f;
        runner.Step();
        var left = lower.WorldPosition;
        Assert.Equal(-right.X, left.X, 3);
        Assert.Equal(right.Y, left.Y, 3);
        // The chain's tip reaches its target either way.
        var tip = lower.LocalToWorld(new Vector2(1, 0));
        var target = skeleton.Pose.FindBone("target")!.WorldPosition;
        Assert.True(Vector2.Distance(tip, target) < 1e-3f, $"tip {tip} target {target}");
    }

    [Fact]
    public void Skins_switch_by_name_fall_back_to_the_default_skin_and_an_unknown_name_keeps_the_current_one()
    {
        using var runner = NewRunner();
        var (_, skeleton, _) = MakeRig();
        var body = skeleton.Pose!.FindSlot("body")!;
        var face = skeleton.Pose.FindSlot("face")!;
        Assert.Null(body.Attachment); // the default skin has no body
        Assert.True(skeleton.SetSkin("Round"));
        // The blue channel tells the two bodies apart: 0x3C in Round and 0xC0 in Square.
        Assert.Equal(0x3C / 255f, body.Attachment!.Color.B, 3);
        Assert.Equal("eyes", face.Attachment!.Name); // from the default skin
        Assert.True(skeleton.SetSkin("Square"));
        Assert.Equal(0xC0 / 255f, body.Attachment!.Color.B, 3);
        Assert.False(skeleton.SetSkin("Triangle"));
        // The refused name must not clear the skin, so the body is still the one from Square.
        Assert.Equal(0xC0 / 255f, body.Attachment!.Color.B, 3);
        Assert.Contains(runner.Runtime.Log.Entries, e => e.Message.Contains("no skin 'Triangle'"));
    }

    [Fact]
    public void A_bone_override_places_the_bone_at_its_object_and_follow_mode_hands_it_back()
    {
        using var runner = NewRunner();
        var (root, skeleton, _) = MakeRig();
        root.Transform.Position = new Vector3(3, 0, 0);
        var reach = new SceneObject("Reach");
        reach.Transform.SetParent(root.Transform, keepWorld: false);
        var ov = reach.AddComponent<BoneOverride>();
        ov.BoneName = "target";
        runner.Step();
        // The target bone rests at (1, 1) and the rig stands at x 3. In its starting mode the
        // component moves its object to the bone.
        Assert.Equal(new Vector2(4, 1), new Vector2(reach.Transform.Position.X, reach.Transform.Position.Y)); // follows

        ov.SetMode(BoneOverrideMode.Override, includeRotation: false);
        // The object is moved after the mode change and before the step; in follow mode the next
        // update would put it back on the bone.
        reach.Transform.Position = new Vector3(4.5f, 2.5f, 0);
        runner.Step();
        var target = skeleton.Pose!.FindBone("target")!;
        // Bone positions leave out the rig's own place: 4.5 in the scene less 3 for the rig gives
        // 1.5.
        Assert.Equal(new Vector2(1.5f, 2.5f), target.WorldPosition);
        var tip = skeleton.Pose.FindBone("lower")!.LocalToWorld(new Vector2(1, 0));
        // The chain must be solved with the overridden target in the same step. The target is now
        // about 1.58 from the start of upper, still within its reach of 2.
        Assert.True(Vector2.Distance(tip, target.WorldPosition) < 1e-3f);

        ov.SetMode(BoneOverrideMode.Follow, includeRotation: true);
        runner.Step();
        // Once the override ends, the bone is back at its setup position, and the object returns
        // to it at x 3 + 1.
        Assert.Equal(new Vector2(1f, 1f), target.WorldPosition);
        Assert.Equal(4f, reach.Transform.Position.X, 4);
    }

    [Fact]
    public void A_copied_skeleton_object_animates_on_its_own_and_its_follower_follows_the_copy()
    {
        using var runner = NewRunner();
        var (root, skeleton, _) = MakeRig();
        skeleton.SetAnimation(0, "Walk", true);
        // The source has been playing for ten frames before it is copied, so any playback shared
        // or carried over would show in the checks on the copy.
        runner.Step(10);
        var copy = SceneObject.Copy(root, root.Transform);
        var copySkeleton = copy.GetComponent<SkeletonAnimator>()!;
        Assert.NotSame(skeleton.State, copySkeleton.State);
        Assert.Null(copySkeleton.State!.GetCurrent(0));
        var copyFollower = copy.Transform.GetChild(0).SceneObject.GetComponent<BoneFollower>()!;
        // The entry is frozen at time 0, where foot is at 0.2 + 0.4. The source is further along
        // in Walk, so a follower still tied to it would read a smaller value.
        copySkeleton.SetAnimation(0, "Walk", false)!.TimeScale = 0f;
        runner.Step();
        Assert.Equal(0.6f, copyFollower.Transform.LocalPosition.X, 4);
    }
}
