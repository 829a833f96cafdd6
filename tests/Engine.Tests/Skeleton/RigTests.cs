/*
 * Checks the rig files by loading them and measuring the poses their clips produce. Load parses a
 * file straight from the content folder for tests that need only data and a pose, while
 * MakeCharacter builds a scene object with an animator and bone followers for tests that run the
 * engine through a HeadlessRunner. Those scene tests read distances from a frozen copy, and the
 * results are compared with fixed numbers or, for walking and running, with the foot motion in the
 * clip. Rung height, sole height and clip timing are tied together across the tests, so an edit to
 * a rig can break several of them.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Engine.Tests.Skeleton;

/// <summary>The character and companion rigs in content/skeletons, checked against what the game asks of them.</summary>
public sealed class RigTests
{
    // The character's animation names as the game plays them.
    public static readonly TheoryData<string> CharacterAnimations = new()
    {
        "Idle", "Idle_00", "Idle_01", "Walk", "Run", "Jump", "Fall", "Land", "LandToWalk", "Land_Hard",
        "Climb_0", "Climb_1", "ClimbUp_0", "ClimbDown", "Blink", "Emote_Sad", "Emote_Scared", "SitDown",
        "SittingIdle", "SittingIdle_00", "Sitting_StandUp", "Sleep", "WakeUp", "Elevator_special_impact",
        "Sync_LiftUp", "Sync_UpLoop", "GenericInteract_Left",
    };

    public static readonly TheoryData<string> CompanionAnimations = new()
    {
        "Idle_Main", "Idle_Variant_0", "Idle_Variant_1", "Idle_Variant_2", "Idle_Slot", "Idle_SlotLocked",
        "Move_Loop", "HomeMove_Loop_Variant_3", "Idle_SlotSurpriseYes", "Idle_SlotSurpriseNo", "Idle_SlotNoArmMovement",
    };

    /// <summary>
    /// The distance between two rungs in skeleton units, which the climbing clips have to cover in
    /// one step.
    /// </summary>
    private const float Rung = 0.25f;

    /// <summary>
    /// Parses a rig and fails with the full list of parse messages if there are any, so a broken
    /// file shows its own errors instead of a null further on. The result is parsed afresh on each
    /// call.
    /// </summary>
    private static SkeletonData Load(string file)
    {
        var root = SkeletonSystem.FindContentRoot();
        Assert.NotNull(root);
        var errors = new List<string>();
        var data = SkeletonFormat.Parse(File.ReadAllText(Path.Combine(root!, "skeletons", file)), file, errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return data!;
    }

    [Theory]
    [MemberData(nameof(CharacterAnimations))]
    public void The_character_has_every_animation_the_game_plays(string name) =>
        Assert.NotNull(Load("character.skeleton").FindAnimation(name));

    [Theory]
    [MemberData(nameof(CompanionAnimations))]
    public void The_companion_has_every_animation_the_game_plays(string name) =>
        Assert.NotNull(Load("companion.skeleton").FindAnimation(name));

    [Fact]
    public void The_character_has_the_bones_events_and_skins_the_game_looks_up()
    {
        var data = Load("character.skeleton");
        foreach (var bone in new[] { "Leg_re_IK", "Foot_right", "Foot_left", "Hand_right", "Hand_left", "Climb_Ref" })
            Assert.NotNull(data.FindBone(bone));
        foreach (var ev in new[] { "Footstep", "Climb_Start", "Climb_End" })
            Assert.NotNull(data.FindEvent(ev));
        foreach (var skin in new[] { "Oska", "Ilvo" })
            foreach (var slot in new[] { "body", "head", "hood", "scarf" })
                Assert.NotNull(data.FindSkin(skin)!.Get(data.FindSlot(slot)!.Index, slot));

        static IEnumerable<string> EventsOf(SkeletonData d, string anim) => d.FindAnimation(anim)!.Events.Select(e => e.Data.Name);
        Assert.Equal(2, EventsOf(data, "Walk").Count(e => e == "Footstep"));
        Assert.Equal(2, EventsOf(data, "Run").Count(e => e == "Footstep"));
        foreach (var climb in new[] { "Climb_0", "Climb_1" })
            Assert.Equal(new[] { "Climb_Start", "Climb_End" }, EventsOf(data, climb));
        Assert.Equal(new[] { "Climb_Start" }, EventsOf(data, "ClimbUp_0"));
        Assert.Equal(new[] { "Climb_Start" }, EventsOf(data, "ClimbDown"));
    }

    /// <summary>
    /// No clip is applied here. The target bone is moved by hand in the pose, and a single
    /// UpdateWorldTransform has to bring the arm to it.
    /// </summary>
    [Fact]
    public void The_companion_arms_reach_an_overridden_target()
    {
        var data = Load("companion.skeleton");
        var pose = new SkeletonPose(data);
        var target = pose.FindBone("Arm_R_IK")!;
        target.X = 0.16f; target.Y = -0.05f;
        pose.UpdateWorldTransform();
        var lower = pose.FindBone("arm_R_lo")!;
        // The tip has no bone of its own to read, so it is found as the point one bone length
        // along the lower arm's x axis.
        var tip = lower.LocalToWorld(new Vector2(lower.Data.Length, 0));
        Assert.True(Vector2.Distance(tip, target.WorldPosition) < 1e-3f);
    }

    /// <summary>Reads a speed as the character does at start-up: a hidden copy, a follower on the foot, a frozen entry.</summary>
    private static float Measure(HeadlessRunner runner, SceneObject skeletonObject, string animation, float trackTime, Func<float, float, float> speed)
    {
        var copy = SceneObject.Copy(skeletonObject, skeletonObject.Transform.Parent);
        var skel = copy.GetComponent<SkeletonAnimator>()!;
        copy.GetComponent<SkeletonRenderer>()!.Enabled = false;
        // Finds a follower that MakeCharacter attached with another bone name and points it at the
        // leg target instead.
        var follower = copy.GetComponentInChildren<BoneFollower>()!;
        follower.SetBone("Leg_re_IK");
        // Both the animator and the entry are stopped, so the clip stays at the track time it is
        // given while the runner goes on stepping and the follower catches up with its bone.
        skel.TimeScale = 0f;
        var entry = skel.SetAnimation(0, animation, false)!;
        entry.TimeScale = 0f;
        runner.RunFor(0.5f);
        // The follower is a child of the copy, so its local position is in the skeleton's own
        // space. The copy's x scale is therefore applied to the final result.
        float a = follower.Transform.LocalPosition.X;
        entry.TrackTime = trackTime;
        runner.Step();
        runner.RunFor(0.5f);
        float b = follower.Transform.LocalPosition.X;
        SceneObject.DestroyNow(copy);
        return speed(a, b) * copy.Transform.LocalScale.X;
    }

    /// <summary>
    /// Builds the character with two followers beneath the skeleton and returns the skeleton
    /// object, not the root. The order of the children is relied on: the climbing test takes child
    /// 0 for the foot and child 1 for Climb_Ref. Both callers create the runner and add the
    /// standard systems first, then step once before they use the animator.
    /// </summary>
    private static SceneObject MakeCharacter()
    {
        var character = new SceneObject("Character");
        var skelObj = new SceneObject("Skeleton");
        skelObj.Transform.SetParent(character.Transform, keepWorld: false);
        var skel = skelObj.AddComponent<SkeletonAnimator>();
        skel.DataFile = "skeletons/character.skeleton";
        skel.InitialSkin = "Oska";
        skelObj.AddComponent<SkeletonRenderer>();
        var climbRef = new SceneObject("ClimbingRef");
        climbRef.Transform.SetParent(skelObj.Transform, keepWorld: false);
        climbRef.AddComponent<BoneFollower>().BoneName = "Foot_right";
        var upRef = new SceneObject("ClimbingUpRef");
        upRef.Transform.SetParent(skelObj.Transform, keepWorld: false);
        upRef.AddComponent<BoneFollower>().BoneName = "Climb_Ref";
        return skelObj;
    }

    [Fact]
    public void Walk_and_run_speeds_read_at_thirty_steps_a_second_match_the_planted_feet()
    {
        using var runner = new HeadlessRunner();
        StandardSystems.AddTo(runner.Runtime);
        var skelObj = MakeCharacter();
        runner.Step();
        float walkPerStep = Measure(runner, skelObj, "Walk", 0.5f, (a, b) => (a - b) * 0.0625f);
        // The subtraction is the other way round from Walk: here the leg target is further forward
        // at a third of a second than at 0, and the speed has to come out positive.
        float runPerStep = Measure(runner, skelObj, "Run", 1f / 3f, (c, d) => (d - c) / 10f);
        float step = new RuntimeOptions().FixedStep;

        var data = skelObj.GetComponent<SkeletonAnimator>()!.Data!;
        // Measure gives distance per step, and dividing by the step length turns it into units per
        // second, the unit in which the feet are measured.
        AssertFeetPlanted(data, "Walk", walkPerStep / step);
        AssertFeetPlanted(data, "Run", runPerStep / step);
        Assert.InRange(walkPerStep / step, 1f, 1.1f);
        Assert.InRange(runPerStep / step, 2.6f, 2.8f);
    }

    // While a foot is on the ground its skeleton-space x moves back at exactly the body's speed.
    private static void AssertFeetPlanted(SkeletonData data, string animation, float speed)
    {
        var pose = new SkeletonPose(data);
        var clip = data.FindAnimation(animation)!;
        foreach (var footName in new[] { "Foot_right", "Foot_left" })
        {
            var foot = pose.FindBone(footName)!;
            float prevX = float.NaN, prevY = float.NaN;
            int planted = 0;
            const float dt = 1f / 240f;
            for (float t = 0f; t <= clip.Duration; t += dt)
            {
                // The pose is reset before each sample so that nothing from the previous time is
                // carried into the next.
                pose.SetToSetupPose();
                clip.Apply(pose, t, 1f);
                pose.UpdateWorldTransform();
                float x = foot.WorldX, y = foot.WorldY;
                // Ground height is the 0.035 sole plus a small tolerance. Both ends of the
                // interval must be down, because the speed is taken across it and a foot just
                // landing would spoil it. On the first sample prevY is NaN, the comparison is
                // false and the sample is skipped.
                bool onGround = y < 0.0355f && prevY < 0.0355f;
                if (onGround && !float.IsNaN(prevX))
                {
                    float v = (prevX - x) / dt;
                    // The foot may differ from the body's speed by 2 percent: at 1.05 units a
                    // second that is 0.021 either way.
                    Assert.True(MathF.Abs(v - speed) < speed * 0.02f, $"{animation} {footName} at {t:0.000}: foot moves back at {v:0.000}, body at {speed:0.000}");
                    planted++;
                }
                prevX = x; prevY = y;
            }
            // Without this the test would pass for a foot that never touched the ground, as no
            // speed would have been compared. More than 20 samples at 240 a second is close to a
            // tenth of a second of contact.
            Assert.True(planted > 20, $"{animation} {footName} is on the ground in {planted} samples");
        }
    }

    /// <summary>
    /// While one foot pushes down, the body rises and the opposite hand must stay still in the
    /// world. The clip itself does not move the body, so the test works out the rise from the foot
    /// and adds it to the hand's height.
    /// </summary>
    [Theory]
    [InlineData("Climb_0", "Foot_right", "Hand_left")]
    [InlineData("Climb_1", "Foot_left", "Hand_right")]
    public void Rung_steps_push_one_rung_and_keep_the_planted_hand_on_its_rung(string animation, string footName, string handName)
    {
        var data = Load("character.skeleton");
        var pose = new SkeletonPose(data);
        var clip = data.FindAnimation(animation)!;
        var foot = pose.FindBone(footName)!;
        var hand = pose.FindBone(handName)!;
        float start = clip.Events[0].Time, end = clip.Events[1].Time;
        float handWorld0 = float.NaN;
        for (float t = start; t <= end; t += 1f / 120f)
        {
            pose.SetToSetupPose();
            clip.Apply(pose, t, 1f);
            pose.UpdateWorldTransform();
            // With the foot at 0.285 the rise is 0; once it is down at 0.035 the rise is 0.25, one
            // full rung.
            float rise = Rung - (foot.WorldY - 0.035f); // how far the body has been lifted by the push
            float handWorld = hand.WorldY + rise;
            // The first sample, at the start event, sets the height that the later ones are held
            // to.
            if (float.IsNaN(handWorld0)) handWorld0 = handWorld;
            Assert.True(MathF.Abs(handWorld - handWorld0) < 0.006f, $"{animation} at {t:0.000}: hand drifts {handWorld - handWorld0:0.0000}");
        }
        pose.SetToSetupPose();
        clip.Apply(pose, 0f, 1f);
        pose.UpdateWorldTransform();
        // The foot begins one rung above its standing height and, at the end event, is down at
        // 0.035. The difference between the two is the 0.25 the body climbs.
        Assert.Equal(Rung + 0.035f, foot.WorldY, 3);
        pose.SetToSetupPose();
        clip.Apply(pose, end, 1f);
        pose.UpdateWorldTransform();
        Assert.Equal(0.035f, foot.WorldY, 3);
    }

    /// <summary>
    /// Repeats in a running scene the measurements that the climbing heights rest on: each clip is
    /// frozen, the runner steps for half a second, and a follower's local height is read. The
    /// readings are made in sequence on one copy, so each clip replaces the one before it on track
    /// 0.
    /// </summary>
    [Fact]
    public void The_climbing_reach_read_off_a_frozen_copy_is_one_rung_per_step_and_the_ledge_heights()
    {
        using var runner = new HeadlessRunner();
        StandardSystems.AddTo(runner.Runtime);
        var skelObj = MakeCharacter();
        runner.Step();
        var copy = SceneObject.Copy(skelObj, skelObj.Transform.Parent);
        copy.Name = "ClimbDummy";
        copy.GetComponent<SkeletonRenderer>()!.Enabled = false;
        var skel = copy.GetComponent<SkeletonAnimator>()!;
        var first = copy.Transform.GetChild(0);
        var second = copy.Transform.GetChild(1);
        var follower = first.SceneObject.GetComponent<BoneFollower>()!;

        // Stops only the new entry, which holds the clip at its first frame, while the animator
        // keeps running at its own time scale.
        void Freeze(string animation) => skel.SetAnimation(0, animation, false)!.TimeScale = 0f;

        Freeze("Climb_0");
        runner.RunFor(0.5f);
        follower.SetBone("Foot_right");
        // The numbers in the names are crossed: climb1 is read from Climb_0 with the right foot,
        // and climb0 from Climb_1 with the left.
        float climb1 = first.LocalPosition.Y;
        runner.Step();
        Freeze("Climb_1");
        follower.SetBone("Foot_left");
        runner.RunFor(0.5f);
        float climb0 = first.LocalPosition.Y;
        follower.SetBone("Foot_right");
        runner.Step();
        Freeze("ClimbUp_0");
        runner.RunFor(0.5f);
        float up = second.LocalPosition.Y;
        runner.Step();
        var down = skel.SetAnimation(0, "ClimbDown", false)!;
        runner.Step(2);
        down.TimeScale = 0f;
        // ClimbDown is read partway through, not at its first frame like the others. At this time
        // Climb_Ref must be at 0.8, the same height that ClimbUp_0 starts from, so that climbing
        // up and down agree on the ledge.
        down.TrackTime = 0.567f;
        runner.RunFor(0.5f);
        float ledge = second.LocalPosition.Y;

        // The feet stand a sole's height above their rung, so a rung step maps to exactly one rung.
        Assert.Equal(Rung + 0.035f, climb1, 3);
        Assert.Equal(Rung + 0.035f, climb0, 3);
        Assert.Equal(0.8f, up, 3);
        Assert.Equal(0.8f, ledge, 3);
    }

    /// <summary>
    /// Eye opening is read as the world y scale of the eye's bone. Sleep on track 0 must keep it
    /// under 0.2 although the finished Blink still sits on the higher track 2.
    /// </summary>
    [Fact]
    public void A_blink_held_on_the_face_track_leaves_closed_eyes_closed()
    {
        var data = Load("character.skeleton");
        var pose = new SkeletonPose(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "Sleep", true);
        state.SetAnimation(2, "Blink", false);
        state.Update(1f); // the blink has ended and holds its last, open, pose
        state.Apply(pose);
        pose.UpdateWorldTransform();
        Assert.True(pose.FindSlot("eye_R")!.Bone.WorldScaleY < 0.2f);
        state.SetAnimation(0, "Idle", true);
        state.Update(1f);
        state.Apply(pose);
        pose.UpdateWorldTransform();
        // The same held blink must not keep the eyes shut either: one second after Idle replaces
        // Sleep, the scale has to be back above 0.9.
        Assert.True(pose.FindSlot("eye_R")!.Bone.WorldScaleY > 0.9f);
    }
}
