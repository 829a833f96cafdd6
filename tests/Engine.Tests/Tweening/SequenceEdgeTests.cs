/*
 * Tests tween sequences where timing is easy to get wrong: nesting, loops, yoyo playback, delays,
 * long or uneven frames, and kills or restarts from inside a callback. Tests build a sequence,
 * advance it through the rig and compare values, counters or noted events. Step moves in frames of
 * 0.125 s, while StepBy takes one frame of any length, which lets a single frame cross several
 * events.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

public sealed class SequenceEdgeTests : IDisposable
{
    private readonly TweenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private float _a;

    /// <summary>
    /// Linear towards 1, so when the value starts at 0 it equals the fraction of the duration
    /// played, and can be read as a position in time.
    /// </summary>
    private Tween Lin(Func<float> get, Action<float> set, float duration) =>
        Tweens.To(get, set, 1f, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Fixed seeds, so a failing case can be run again with the same callbacks and frames.
    /// </summary>
    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_callbacks_under_random_frame_steps_fire_once_each_in_time_order(int seed)
    {
        var random = new Random(seed);
        var times = new List<(float Time, int Id)>();
        var fired = new List<int>();
        // Three overlapping timelines: the outer one, one nested at 1.0, and one nested in that at 0.3.
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        var deepest = Tweens.Sequence();
        for (int i = 0; i < 30; i++)
        {
            // A for loop shares one variable among its lambdas, so each callback needs its own
            // copy of the number.
            int id = i;
            float t = MathF.Round((float)random.NextDouble() * 1.5f, 2);
            switch (i % 4)
            {
                // The expected time is on the outer clock: inner starts at 1, and deepest at 1 +
                // 0.3 = 1.3.
                case 0: inner.InsertCallback(t, () => fired.Add(id)); times.Add((1f + t, id)); break;
                case 1: deepest.InsertCallback(t, () => fired.Add(id)); times.Add((1.3f + t, id)); break;
                case 2:
                {
                    // A tween's completion is an event at its end.
                    float d = MathF.Round(0.05f + (float)random.NextDouble(), 2);
                    float x = 0;
                    outer.Insert(t, Tweens.To(() => x, v => x = v, 1f, d).OnComplete(() => fired.Add(id)));
                    times.Add((t + d, id));
                    break;
                }
                default: outer.InsertCallback(t * 2.5f, () => fired.Add(id)); times.Add((t * 2.5f, id)); break;
            }
        }
        deepest.AppendInterval(1.5f);
        inner.Insert(0.3f, deepest).AppendInterval(0.1f);
        outer.Insert(1f, inner);
        // Frames last from 0.01 to 0.91 s, so one frame may cross many events on all three levels
        // and must still sort them by time.
        while (outer.IsActive)
            _rig.StepBy((float)random.NextDouble() * 0.9f + 0.01f);

        Assert.Equal(times.Count, fired.Count);
        // Equal total and distinct counts together show that nothing fired twice or was missed.
        Assert.Equal(times.Count, fired.Distinct().Count());
        var timeOf = times.ToDictionary(x => x.Id, x => x.Time);
        // The small tolerance absorbs float rounding in sums such as 1.3 + t. Events at equal
        // times may fire in either order.
        for (int i = 1; i < fired.Count; i++)
            Assert.True(timeOf[fired[i - 1]] <= timeOf[fired[i]] + 1e-4f, $"{fired[i - 1]} at {timeOf[fired[i - 1]]} fired before {fired[i]} at {timeOf[fired[i]]}");
    }

    [Theory]
    [InlineData(0.3f, 0.1f, LoopType.Restart)]
    [InlineData(0.3f, 0.1f, LoopType.Yoyo)]
    [InlineData(1f / 3f, 1f / 60f, LoopType.Restart)]
    [InlineData(0.7f, 0.35f, LoopType.Yoyo)]
    [InlineData(0.1f, 0.3f, LoopType.Restart)]
    public void Endless_loops_under_frame_times_that_do_not_add_up_exactly_report_each_loop_once(float length, float frame, LoopType type)
    {
        int loops = 0, starts = 0;
        Tweens.Sequence()
            .AppendCallback(() => starts++)
            .AppendInterval(length)
            .SetLoops(-1, type)
            .OnStepComplete(() => loops++)
            .SetUnscaled();
        const int frames = 3000;
        for (int i = 0; i < frames; i++) _rig.StepBy(frame);
        // For 0.3 s loops and 0.1 s frames this is 3000 * 0.1 / 0.3 = 1000. A loop lost or doubled
        // at each inexact boundary would soon leave the range of one either way.
        double expected = frames * (double)frame / length;
        Assert.InRange(loops, expected - 1, expected + 1);
        // Yoyo loops reach the callback at time 0 at the start of every forward loop only.
        double expectedStarts = type == LoopType.Yoyo ? loops / 2.0 : loops;
        // The upper side is wider because the first start fires before any loop has completed.
        Assert.InRange(starts, expectedStarts - 1, expectedStarts + 1.5);
    }

    [Fact]
    public void A_nested_sequence_plays_backwards_inside_a_yoyo_parent()
    {
        var inner = Tweens.Sequence()
            .Append(Lin(() => _a, v => _a = v, 1f))
            .InsertCallback(0.5f, _rig.Note("inner half"));
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .SetLoops(2, LoopType.Yoyo);
        _rig.Step(8); // 1.0: inner at 0.5
        Assert.Equal(0.5f, _a, 4);
        _rig.Step(4); // 1.5: end of loop one
        Assert.Equal(1f, _a);
        _rig.Step(2); // 1.75: 0.25 back
        Assert.Equal(0.75f, _a, 4);
        _rig.Step(10);
        Assert.Equal(0f, _a, 4);
        // The callback is crossed at 1.0 going forward and again at 2.0 on the way back.
        Assert.Equal(["inner half", "inner half"], _rig.Events);
    }

    [Fact]
    public void Restart_loops_fire_what_sits_at_time_zero_once_per_loop()
    {
        int starts = 0, zero = 0, steps = 0;
        Tweens.Sequence()
            .AppendCallback(() => zero++)
            .Append(Lin(() => _a, v => _a = v, 0.5f))
            .SetLoops(4)
            .OnStart(() => starts++)
            .OnStepComplete(() => steps++);
        _rig.StepBy(0.5f); // lands exactly on the first loop's end
        Assert.Equal(1, steps);
        // Another 2.5 s, more than the 1.5 s left. The callback at time zero must total four,
        // neither skipped nor repeated where one loop ends and the next begins.
        _rig.Step(20);
        Assert.Equal(1, starts);
        Assert.Equal(4, zero);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void A_delay_waits_once_and_a_long_step_through_many_tween_loops_counts_each()
    {
        int steps = 0;
        bool started = false;
        var t = _rig.ValueTo(1f, 0.25f).SetDelay(1f).SetLoops(5).OnStart(() => started = true).OnStepComplete(() => steps++);
        _rig.Step(7); // 0.875
        Assert.False(started);
        Assert.Equal(0f, _rig.Value);
        Assert.Equal(0f, t.Elapsed());
        // One frame crosses the end of the delay and three loop ends. Elapsed and Duration leave
        // the delay out: 1.75 - 1 = 0.75, and 5 * 0.25 = 1.25.
        _rig.StepBy(0.875f); // 1.75: three loops done
        Assert.True(started);
        Assert.Equal(3, steps);
        Assert.Equal(0.75f, t.Elapsed(), 4);
        Assert.Equal(1.25f, t.Duration());
        _rig.StepBy(5f);
        Assert.Equal(5, steps);
        Assert.Equal(1f, _rig.Value);
    }

    [Fact]
    public void Kill_with_complete_from_its_own_callback_completes_it()
    {
        // Assigned first so that the lambda may capture it; by the time the callback runs, it
        // holds the real sequence.
        Sequence seq = default;
        seq = Tweens.Sequence()
            .AppendCallback(() => seq.Kill(complete: true))
            .Append(Lin(() => _a, v => _a = v, 1f))
            .AppendCallback(_rig.Note("end"))
            .OnComplete(_rig.Note("done"))
            .OnKill(_rig.Note("killed"));
        _rig.Step();
        // Completing early still runs the later callback and brings the tween to 1, and completion
        // is reported before the kill.
        Assert.Equal(["end", "done", "killed"], _rig.Events);
        Assert.Equal(1f, _a);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_restarting_itself_from_its_last_callback_loops_by_hand()
    {
        Sequence seq = default;
        int rounds = 0;
        seq = Tweens.Sequence()
            .Append(Lin(() => _a, v => _a = v, 0.25f))
            .AppendCallback(() => { rounds++; if (rounds < 3) seq.Restart(); })
            .SetAutoKill(false);
        _rig.Step(20);
        Assert.Equal(3, rounds);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Loops_set_on_a_tween_after_it_was_appended_still_play_in_full()
    {
        int loops = 0;
        var t = Lin(() => _a, v => _a = v, 0.5f).OnStepComplete(() => loops++);
        var seq = Tweens.Sequence().Append(t).AppendInterval(0.25f);
        t.SetLoops(3);
        // The tween now lasts 3 * 0.5 = 1.5. The interval keeps its place from 0.5 to 0.75 and is
        // not pushed back, otherwise the total would be 1.75.
        Assert.Equal(1.5f, seq.Duration());
        _rig.StepBy(5f);
        Assert.Equal(3, loops);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_whose_target_is_destroyed_stops_quietly()
    {
        var o = new SceneObject("Owner");
        bool late = false;
        var seq = Tweens.Sequence().SetTarget(o).AppendInterval(1f).AppendCallback(() => late = true);
        _rig.Step();
        SceneObject.Destroy(o);
        // Runs well past the 1 s mark where the callback would have fired.
        _rig.Step(20);
        Assert.False(late);
        Assert.False(seq.IsActive);
        Assert.Empty(_rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_sequence_advances_only_once_when_nested_tweens_would_also_be_stepped_alone()
    {
        var t = Lin(() => _a, v => _a = v, 1f);
        Tweens.Sequence().Append(t);
        _rig.Step(4);
        // After 0.5 s, a tween stepped by both itself and its sequence would already be at 1.
        Assert.Equal(0.5f, _a, 4);
        // The kill has no effect on the nested tween beyond one logged warning, and the value
        // still reaches 1.
        t.Kill(); // nested: controlled through its sequence
        _rig.Step(4);
        Assert.Equal(1f, _a);
        Assert.Single(_rig.Lines(LogLevel.Warning));
    }
}
