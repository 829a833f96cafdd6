/*
 * Checks how an AnimationState turns tracks, queues, mixes and time scales into a posed skeleton
 * and into events. Make gives each test its own state and pose built on one SkeletonData, and Run
 * drives them through Update, Apply and UpdateWorldTransform, in that order. The expected numbers
 * are worked out by hand from the clips in SkeletonFixture, so a change to a clip's length, keys
 * or events there shifts the asserts here. Most tests set a track, run for some simulated seconds
 * and read entries, bones or logged callbacks; the last one measures allocation over the longer
 * scenario in Live.
 */
using Lorestone.Engine.Skeleton;

namespace Lorestone.Engine.Tests.Skeleton;

public sealed class AnimationStateTests
{
    private static (SkeletonData, SkeletonPose, AnimationState) Make()
    {
        var data = SkeletonFixture.Load();
        return (data, new SkeletonPose(data), new AnimationState(data));
    }

    /// <summary>
    /// Plays simulated time in fixed steps. Update moves the tracks on, Apply writes local values
    /// into the pose, and UpdateWorldTransform derives world values from them, so each step depends
    /// on the one before.
    /// </summary>
    private static void Run(AnimationState state, SkeletonPose pose, float seconds, float step = 1f / 60f)
    {
        // The step count is rounded, so the time played can differ from the seconds asked for: 2.5
        // s in steps of 0.6 gives 4 steps, or 2.4 s, and 1.01 s in steps of 1/60 gives 61 steps,
        // about 1.017 s.
        int n = (int)MathF.Round(seconds / step);
        for (int i = 0; i < n; i++)
        {
            state.Update(step);
            state.Apply(pose);
            pose.UpdateWorldTransform();
        }
    }

    [Fact]
    public void Queued_animation_with_no_delay_starts_when_the_previous_ends_and_set_replaces_the_queue()
    {
        var (_, pose, state) = Make();
        var started = new List<string>();
        state.Start += e => started.Add(e.AnimationName);
        state.SetAnimation(0, "Wave", false);
        var queued = state.AddAnimation(0, "Idle", true, 0f)!;
        // A delay of 0 is resolved when the entry is queued: it reads back as 1, the point on the
        // one-second Wave at which Idle takes over.
        Assert.Equal(1f, queued.Delay, 3);

        Run(state, pose, 0.9f);
        Assert.Equal("Wave", state.GetCurrent(0)!.AnimationName);
        Run(state, pose, 0.2f);
        Assert.Equal("Idle", state.GetCurrent(0)!.AnimationName);
        // The two runs make 54 + 12 = 66 steps, or 1.1 s, so Idle should be about 0.1 s in. The
        // range leaves room for a step of rounding on either side.
        Assert.InRange(state.GetCurrent(0)!.TrackTime, 0.05f, 0.15f);

        // Set drops what was queued.
        state.AddAnimation(0, "Wave", false, 0f);
        var disposed = new List<string>();
        state.Dispose += e => disposed.Add(e.AnimationName);
        state.SetAnimation(0, "Walk", true);
        Run(state, pose, 3f);
        Assert.Equal("Walk", state.GetCurrent(0)!.AnimationName);
        // The second Wave was queued behind Idle and dropped by the Set, so it must not show up as
        // a start, even after 3 s on Walk.
        Assert.Equal(new[] { "Wave", "Idle", "Walk" }, started);
        Assert.Contains("Wave", disposed);
    }

    /// <summary>
    /// The two runs bracket the 0.4 s delay: 21 steps reach 0.35 s, where Walk still plays, and 6
    /// more reach 0.45 s, where Idle has taken over.
    /// </summary>
    [Fact]
    public void A_positive_delay_counts_seconds_of_the_previous_entry_from_its_start()
    {
        var (_, pose, state) = Make();
        state.SetAnimation(0, "Walk", true);
        state.AddAnimation(0, "Idle", true, 0.4f);
        Run(state, pose, 0.35f);
        Assert.Equal("Walk", state.GetCurrent(0)!.AnimationName);
        Run(state, pose, 0.1f);
        Assert.Equal("Idle", state.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void An_entry_queued_on_an_empty_track_waits_its_delay_without_posing()
    {
        var (_, pose, state) = Make();
        var e = state.AddAnimation(0, "Idle", true, 0.5f)!;
        Run(state, pose, 0.25f);
        Assert.True(e.Delay > 0f);
        // The hip's setup height is 1, so a difference of zero shows that the waiting entry has
        // not touched the pose.
        Assert.Equal(0f, pose.FindBone("hip")!.Y - 1f, 4);
        Run(state, pose, 0.5f);
        // By now 0.75 s have run against a delay of 0.5 s. The delay must end at exactly 0 and not
        // run on below it.
        Assert.Equal(0f, e.Delay);
        Assert.True(pose.FindBone("hip")!.Y > 1f);
    }

    /// <summary>
    /// Idle lasts 0.5 s, so 1.6 s of looping passes its end at 0.5, 1.0 and 1.5, giving 3
    /// completions; without looping there is 1. A step of 1.6 makes Run take a single update, which
    /// has to report all of them at once.
    /// </summary>
    [Theory]
    [InlineData(true, 1f / 60f, 3)]
    [InlineData(true, 1.6f, 3)]
    [InlineData(false, 1f / 60f, 1)]
    [InlineData(false, 1.6f, 1)]
    public void Completions_count_each_pass_even_when_one_step_crosses_several(bool loop, float step, int expected)
    {
        var (_, pose, state) = Make();
        int complete = 0;
        var entry = state.SetAnimation(0, "Idle", loop)!;
        entry.Complete += _ => complete++;
        Run(state, pose, 1.6f, step);
        Assert.Equal(expected, complete);
    }

    /// <summary>
    /// Walk lasts 1 s and has events at 0.25 and 0.75. The steps cover 150 small updates, four
    /// updates of 0.6 s that end at 2.4 s, and one update that spans two and a half passes; each
    /// goes beyond the last expected event at 2.25 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.6f)]
    [InlineData(2.5f)]
    public void Events_fire_once_per_pass_in_order_with_their_key_values(float step)
    {
        var (_, pose, state) = Make();
        var seen = new List<(float Time, int Int, float Float)>();
        state.Event += (_, e) => seen.Add((e.Time, e.Int, e.Float));
        state.SetAnimation(0, "Walk", true);
        Run(state, pose, 2.5f, step);
        Assert.Equal(5, seen.Count); // 0.25, 0.75, 1.25, 1.75, 2.25
        for (int i = 0; i < seen.Count; i++)
        {
            // Time is the key's place within the clip and not the track time, so the event at 1.25
            // s reports 0.25 again. That lets the values be compared exactly.
            Assert.Equal(i % 2 == 0 ? 0.25f : 0.75f, seen[i].Time);
            Assert.Equal(3, seen[i].Int);
            Assert.Equal(i % 2 == 0 ? 0f : 2.5f, seen[i].Float);
        }
    }

    [Fact]
    public void An_event_at_time_zero_fires_on_the_first_update_and_at_every_loop()
    {
        var (_, pose, state) = Make();
        var names = new List<string>();
        state.Event += (_, e) => names.Add(e.Data.Name);
        state.SetAnimation(0, "Idle", true);
        // The extra 0.01 s rounds up to a 61st step, which carries the track clearly past the loop
        // at 1.0 rather than leaving it to float rounding at the boundary.
        Run(state, pose, 1.01f);
        Assert.Equal(3, names.Count); // at 0, 0.5 and 1.0
        Assert.All(names, n => Assert.Equal("Mark", n));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void Events_of_an_entry_being_mixed_out_follow_its_threshold(float threshold, int expectedLateSteps)
    {
        var (_, pose, state) = Make();
        var walk = state.SetAnimation(0, "Walk", true)!;
        walk.EventThreshold = threshold;
        Run(state, pose, 0.5f); // past the first footstep at 0.25
        int steps = 0;
        // The handler is attached after the footstep at 0.25 has gone by, so only steps that come
        // during the mix are counted.
        walk.Event += (_, _) => steps++;
        state.SetAnimation(0, "Idle", true); // Walk -> Idle mixes for 0.5 s, covering the footstep at 0.75
        // Walk goes from 0.5 to 0.95 s and meets the footstep at 0.75, when the mix is half done.
        // Stopping at 0.45 s keeps the entry mixing out the whole time; a threshold of 0 then
        // silences the step and 1 lets it through.
        Run(state, pose, 0.45f);
        Assert.Equal(expectedLateSteps, steps);
    }

    [Fact]
    public void Mixing_crossfades_shared_keys_and_fades_the_others_back_to_setup()
    {
        var (_, pose, state) = Make();
        state.SetAnimation(0, "Walk", true);
        Run(state, pose, 0.5f);
        float footWalk = pose.FindBone("foot")!.X;
        Assert.Equal(0.2f, footWalk, 2); // setup 0.2 + key 0 at half time
        state.SetAnimation(0, "Idle", true); // 0.5 s mix; Idle does not key the foot
        var walk = state.GetCurrent(0)!.MixingFrom!;
        Run(state, pose, 0.25f);
        // Walk keys the foot as an offset of 0.4 - 0.8t from its setup x of 0.2. At t = 0.75 the
        // offset is -0.2, so walkNow is 0, and half a mix back towards setup gives an expected x
        // of 0.1.
        float walkNow = 0.2f + (0.4f - 0.8f * walk.AnimationTime);
        float expected = walkNow + (0.2f - walkNow) * 0.5f;
        Assert.Equal(expected, pose.FindBone("foot")!.X, 2);
        Run(state, pose, 0.3f);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
        Assert.Equal(0.2f, pose.FindBone("foot")!.X, 4);
    }

    [Fact]
    public void The_empty_animation_fades_a_layer_out_and_then_ends_the_track()
    {
        var (_, pose, state) = Make();
        // Freezing Walk keeps the lower track's arm at 0, so every change in the arm's angle below
        // comes from the layer on track 1.
        state.SetAnimation(0, "Walk", true)!.TimeScale = 0f; // arm at 0 degrees
        state.SetAnimation(1, "Wave", false)!.TrackTime = 1f; // arm at 90 over it
        Run(state, pose, 1f / 60f);
        Assert.Equal(90f, pose.FindBone("arm")!.Rotation, 2);

        var layer = state.GetCurrent(1)!;
        var log = new List<string>();
        layer.End += _ => log.Add("end");
        layer.Dispose += _ => log.Add("dispose");
        state.SetEmptyAnimation(1, 0.5f);
        Run(state, pose, 0.25f);
        // Halfway through the 0.5 s fade the arm should be near 45 degrees, half of Wave's 90.
        // Another 0.3 s takes it past the end of the fade, where the track must be empty.
        Assert.InRange(pose.FindBone("arm")!.Rotation, 40f, 50f);
        Run(state, pose, 0.3f);
        Assert.Equal(0f, pose.FindBone("arm")!.Rotation, 2);
        Assert.Null(state.GetCurrent(1));
        Assert.Equal(new[] { "end", "dispose" }, log);
    }

    [Fact]
    public void An_empty_animation_with_no_mix_releases_the_layer_at_once()
    {
        var (_, pose, state) = Make();
        state.SetAnimation(1, "Wave", false)!.TrackTime = 1f;
        Run(state, pose, 1f / 60f);
        state.SetEmptyAnimation(1, 0f);
        // Apply is called here without an Update, to show that the arm is back at setup in the
        // very next pose. The track itself is only cleared once the following Run has updated the
        // state.
        state.Apply(pose);
        pose.UpdateWorldTransform();
        Assert.Equal(0f, pose.FindBone("arm")!.Rotation, 3);
        Run(state, pose, 1f / 60f);
        Assert.Null(state.GetCurrent(1));
    }

    [Fact]
    public void Track_and_global_time_scales_multiply_and_zero_freezes_at_the_track_time()
    {
        var (_, pose, state) = Make();
        var e = state.SetAnimation(0, "Walk", true)!;
        e.TimeScale = 2f;
        state.TimeScale = 0.5f;
        Run(state, pose, 0.3f);
        // The scales multiply to 2 × 0.5 = 1, so the track moves at normal speed. The zero set
        // below wins over the global 0.5, and the track time then has to stay exactly where it was
        // put.
        Assert.Equal(0.3f, e.TrackTime, 3);

        e.TimeScale = 0f;
        e.TrackTime = 0.5f;
        Run(state, pose, 1f);
        Assert.Equal(0.5f, e.TrackTime);
        Assert.Equal(0.2f, pose.FindBone("foot")!.X, 4);
    }

    [Fact]
    public void Curves_hold_when_stepped_and_ease_with_bezier()
    {
        var (_, pose, state) = Make();
        var wave = state.SetAnimation(0, "Wave", false)!;
        // A time scale of 0 with a track time set by hand samples the curve at one chosen point,
        // since the update in Run no longer moves it.
        wave.TimeScale = 0f;
        wave.TrackTime = 0.75f;
        Run(state, pose, 1f / 60f);
        Assert.Equal(45f, pose.FindBone("arm")!.Rotation, 3); // stepped from 0.5 to 1

        var ease = state.SetAnimation(0, "Ease", false)!;
        ease.TimeScale = 0f;
        ease.TrackTime = 0.5f;
        Run(state, pose, 1f / 60f);
        float eased = pose.FindBone("arm")!.Rotation;
        Assert.InRange(eased, 20f, 40f); // ease-in lags behind the linear 50
    }

    [Fact]
    public void Slot_attachment_and_colour_keys_pose_the_slots_and_setup_returns_after_release()
    {
        var (_, pose, state) = Make();
        state.SetAnimation(2, "Blink", false);
        Run(state, pose, 0.05f);
        Assert.Equal("closed", pose.FindSlot("face")!.Attachment!.Name);
        Assert.Equal(0f, pose.FindSlot("body")!.Color.G, 3);
        Run(state, pose, 0.1f);
        Assert.Equal("eyes", pose.FindSlot("face")!.Attachment!.Name);
        state.SetEmptyAnimation(2, 0f);
        Run(state, pose, 1f / 60f);
        // Blink left the body's green channel at 0 on its way; with the track released, nothing
        // keys the colour and it returns to the setup value of 1.
        Assert.Equal(1f, pose.FindSlot("body")!.Color.G, 3);
    }

    [Fact]
    public void Unknown_names_log_an_error_and_leave_the_track_alone()
    {
        // The runner supplies the runtime whose log is read at the end, so it is created before
        // the lookups that fail.
        using var runner = new Lorestone.Engine.Runtime.Headless.HeadlessRunner();
        var (_, _, state) = Make();
        var walk = state.SetAnimation(0, "Walk", true);
        Assert.Null(state.SetAnimation(0, "Wlak", true));
        Assert.Null(state.AddAnimation(0, "Nope", false, 0f));
        Assert.Same(walk, state.GetCurrent(0));
        // A failed Add must not link anything behind the playing entry, just as a failed Set must
        // not replace it.
        Assert.Null(walk!.Next);
        Assert.Contains(runner.Runtime.Log.Entries, e => e.Message.Contains("no animation 'Wlak'"));
    }

    // A character's life on three tracks: a walk, fidgets that queue the idle after them, blinks on
    // the face track, each change mixing from the last. Everything it needs is made with the state.
    private static void Live(AnimationState state, SkeletonPose pose)
    {
        state.SetAnimation(0, "Walk", true);
        for (int round = 0; round < 6; round++)
        {
            state.SetAnimation(2, "Blink", false);
            Run(state, pose, 0.3f);
            state.SetAnimation(0, "Wave", false).MixDuration = 0.2f;
            state.AddAnimation(0, "Idle", true, 0f);
            state.SetAnimation(2, "Blink", false);
            Run(state, pose, 0.1f);
            // Only 0.1 s of Wave's 0.2 s mix has passed, so this starts a mix from an entry that
            // is itself still mixing. It also drops the queued Idle before it can start, which
            // exercises entry reuse in both the queue and the mix chain.
            state.SetAnimation(0, "Walk", true).MixDuration = 0.3f; // leaves the fidget midway
            Run(state, pose, 0.6f);
            state.SetEmptyAnimation(2, 0.1f);
            Run(state, pose, 0.2f);
        }
    }

    [Fact]
    public void Blinks_fidgets_and_mixes_on_a_new_state_allocate_nothing()
    {
        var (_, warmPose, warmState) = Make();
        Live(warmState, warmPose); // the code path runs once before it is measured

        var (_, pose, state) = Make();
        // The state and pose are built before the first reading, so what they allocate is not
        // counted. The counter covers only the current thread, which keeps work on other threads
        // out of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Live(state, pose);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Walk", state.GetCurrent(0)!.AnimationName);
    }
}
