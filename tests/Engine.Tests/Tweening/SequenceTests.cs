/*
 * Checks how sequences lay tweens, gaps and callbacks on one timeline and play them, in small
 * frames, in one huge frame and through loops, kills, pauses and completion. xUnit builds a new
 * instance per test case, so the float fields start at 0 and the rig's event list starts empty. A
 * test typically builds a sequence from Lin tweens and Note callbacks, moves time with Step or
 * StepBy, then compares the fields and the order of events. A frame lasts 0.125 s, which a float
 * holds exactly, so time lands on marks such as 0.5 s without rounding.
 */
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private float _a, _b, _c, _d;

    /// <summary>
    /// Ends at 1, so for a field that starts at 0 the value equals the fraction of the duration
    /// that has passed: 0.5 s into a 1 s tween reads 0.5.
    /// </summary>
    private Tween Lin(Func<float> get, Action<float> set, float duration) =>
        Tweens.To(get, set, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void The_first_sequences_of_a_new_runtime_come_from_its_pools()
    {
        // A flash of a lamp: a sequence of two tweens through static accessors (no closures), a few at once.
        static long Flashes(TweenRig rig)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++)
                Tweens.Sequence()
                    .Append(Tweens.To(rig, s_get, s_set, 1f, 0.25f))
                    .Append(Tweens.To(rig, s_get, s_set, 0f, 0.5f));
            rig.Step(8);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        using (var warm = new TweenRig()) Flashes(warm); // the code path runs once before it is measured
        _rig.Step(); // this rig's runtime is the current one again
        Assert.Equal(0, Flashes(_rig));
        Assert.Equal(0f, _rig.Value);
        Assert.Equal(0, _rig.System.LiveSequences);
    }

    /// <summary>
    /// The target arrives as an argument and the delegates live in static fields, so using them
    /// creates no closure. A capturing lambda in Flashes would allocate and break the expected
    /// zero.
    /// </summary>
    private static readonly Func<object, float> s_get = static o => ((TweenRig)o).Value;
    private static readonly Action<object, float> s_set = static (o, v) => ((TweenRig)o).Value = v;

    [Fact]
    public void Append_join_and_insert_place_tweens_on_the_timeline()
    {
        // Append starts at the current end, Join together with the tween appended before it,
        // Insert at the given time: a runs from 0 to 1, b from 0 to 0.5, c from 1 to 2 and d from
        // 0.25 to 0.75, so the length is 2 s.
        var seq = Tweens.Sequence()
            .Append(Lin(() => _a, v => _a = v, 1f))
            .Join(Lin(() => _b, v => _b = v, 0.5f))
            .Append(Lin(() => _c, v => _c = v, 1f))
            .Insert(0.25f, Lin(() => _d, v => _d = v, 0.5f));
        Assert.Equal(2f, seq.Duration());

        _rig.Step(4); // 0.5 s
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(1f, _b, 4);
        Assert.Equal(0f, _c);
        Assert.Equal(0.5f, _d, 4);

        _rig.Step(8); // 1.5 s
        Assert.Equal(1f, _a);
        Assert.Equal(0.5f, _c, 4);
        Assert.Equal(1f, _d);
        Assert.True(seq.IsPlaying);

        _rig.Step(4); // 2.0 s
        Assert.Equal(1f, _c);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Intervals_and_prepends_shift_what_follows()
    {
        // Each prepend pushes what is already there to a later time. The result is "first" at 0, b
        // from 0 to 0.25, a gap up to 1.0, then "after interval" and a from 1.0 to 1.5.
        var seq = Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(_rig.Note("after interval"))
            .Append(Lin(() => _a, v => _a = v, 0.5f))
            .PrependInterval(0.25f)
            .Prepend(Lin(() => _b, v => _b = v, 0.25f))
            .PrependCallback(_rig.Note("first"));
        Assert.Equal(1.5f, seq.Duration());

        _rig.Step(); // 0.125
        Assert.Equal(["first"], _rig.Events);
        Assert.Equal(0.5f, _b, 4);
        _rig.Step(7); // 1.0: the callback sat at 0.5 + 0.25 + 0.25
        Assert.Equal(["first", "after interval"], _rig.Events);
        Assert.Equal(0f, _a);
        _rig.Step(2); // 1.25
        Assert.Equal(0.5f, _a, 4);
    }

    [Fact]
    public void A_large_step_fires_every_callback_once_in_time_order()
    {
        var inner = Tweens.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(_rig.Note("inner 0.1"))
            .AppendInterval(0.1f)
            .OnComplete(_rig.Note("inner done"));
        // Insertion order differs from time order here. The nested sequence starts at 0.6, so its
        // callback falls at 0.7 and its end at 0.8. At time 0 the tween comes ahead of "cb 0",
        // which was inserted after it.
        Tweens.Sequence()
            .InsertCallback(0.5f, _rig.Note("cb 0.5"))
            .InsertCallback(0.2f, _rig.Note("cb 0.2"))
            .Insert(0f, Lin(() => _a, v => _a = v, 0.4f).OnStart(_rig.Note("tween start")).OnComplete(_rig.Note("tween done")))
            .Insert(0.6f, inner)
            .InsertCallback(0f, _rig.Note("cb 0"))
            .OnStart(_rig.Note("seq start"))
            .OnComplete(_rig.Note("seq done"));

        _rig.StepBy(10f);
        Assert.Equal(
            ["seq start", "tween start", "cb 0", "cb 0.2", "tween done", "cb 0.5", "inner 0.1", "inner done", "seq done"],
            _rig.Events);
        Assert.Equal(1f, _a);
        _rig.StepBy(10f);
        Assert.Equal(9, _rig.Events.Count);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { "cb", "loop", "cb", "loop", "cb", "loop", "done" })]
    [InlineData(LoopType.Yoyo, new[] { "cb", "loop", "cb", "loop", "cb", "loop", "done" })]
    public void Sequence_loops_replay_their_callbacks(LoopType type, string[] expected)
    {
        // Holds _a as the latest callback saw it, which shows that tweens are brought to the
        // callback's own time even when one frame jumps far past it.
        float seen = -1f;
        var seq = Tweens.Sequence()
            .Append(Lin(() => _a, v => _a = v, 1f))
            .InsertCallback(0.25f, () => { _rig.Events.Add("cb"); seen = _a; })
            .SetLoops(3, type)
            .OnStepComplete(_rig.Note("loop"))
            .OnComplete(_rig.Note("done"));
        _rig.Step(12); // 1.5 s: in the second loop
        Assert.Equal(type == LoopType.Yoyo ? 0.5f : 0.5f, _a, 4);
        // This frame runs from 1.5 s to beyond the end at 3 s. On Restart the second callback has
        // already fired, at 1.25 s; on Yoyo it is still due at 1.75 s, on the way back. Both end
        // with the same list.
        _rig.StepBy(5f);
        Assert.Equal(expected, _rig.Events);
        Assert.Equal(1f, _a);
        Assert.False(seq.IsActive);
        Assert.Equal(0.25f, seen, 4); // in the last loop the callback met the tween a quarter through
    }

    [Fact]
    public void A_yoyo_sequence_runs_its_tweens_backwards_on_odd_loops()
    {
        Tweens.Sequence()
            .Append(Lin(() => _a, v => _a = v, 1f))
            .Append(Lin(() => _b, v => _b = v, 1f))
            .SetLoops(2, LoopType.Yoyo);
        _rig.Step(20); // 2.5 s: 0.5 s into the way back, inside the second tween
        Assert.Equal(1f, _a);
        Assert.Equal(0.5f, _b, 4);
        _rig.Step(8); // 3.5 s
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b, 4);
        _rig.Step(8);
        Assert.Equal(0f, _a, 4);
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_it_there()
    {
        // The callback captures the variable, not its value, so it sees the handle assigned after
        // the chain is built. C# needs some assignment before the capture, hence the default.
        Sequence seq = default;
        seq = Tweens.Sequence()
            .AppendCallback(_rig.Note("one"))
            .AppendInterval(0.5f)
            .AppendCallback(() => { _rig.Events.Add("two"); seq.Kill(); })
            .AppendCallback(_rig.Note("three"))
            .Append(Lin(() => _a, v => _a = v, 1f))
            .OnComplete(_rig.Note("done"))
            .OnKill(_rig.Note("killed"));
        // One frame covers the whole timeline, yet the kill at 0.5 s ends the pass: "three" sits
        // at the same instant and stays silent, and OnKill runs without OnComplete.
        _rig.StepBy(5f);
        _rig.Step(3);
        Assert.Equal(["one", "two", "killed"], _rig.Events);
        Assert.Equal(0f, _a);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_callback_that_starts_another_sequence_and_completes_its_own_is_safe()
    {
        Sequence seq = default;
        seq = Tweens.Sequence()
            .AppendCallback(() =>
            {
                _rig.Events.Add("start other");
                Tweens.Sequence().AppendInterval(0.25f).AppendCallback(_rig.Note("other"));
                seq.Complete();
            })
            .AppendCallback(_rig.Note("same moment"))
            .AppendInterval(1f)
            .AppendCallback(_rig.Note("end"))
            .OnComplete(_rig.Note("done"));
        // Complete is called inside a callback at time 0, and what is left fires once, in order,
        // within this frame. The other sequence keeps its own time, with its callback at 0.25 s.
        _rig.Step();
        Assert.Equal(["start other", "same moment", "end", "done"], _rig.Events);
        Assert.False(seq.IsActive);
        _rig.Step(2);
        Assert.Equal(["start other", "same moment", "end", "done", "other"], _rig.Events);
    }

    [Fact]
    public void A_callback_that_pauses_its_sequence_leaves_the_rest_of_that_moment_for_later()
    {
        Sequence seq = default;
        seq = Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => { _rig.Events.Add("pause"); seq.Pause(); })
            .AppendCallback(_rig.Note("same moment"))
            .AppendInterval(0.5f)
            .AppendCallback(_rig.Note("end"));
        // The 5 s frame is cut short by the pause: elapsed time stays at 0.5 instead of running on
        // to 1.0.
        _rig.StepBy(5f);
        Assert.Equal(["pause"], _rig.Events);
        Assert.Equal(0.5f, seq.Elapsed(), 4);
        _rig.Step(2);
        Assert.Equal(["pause"], _rig.Events);
        seq.Play();
        _rig.Step();
        Assert.Equal(["pause", "same moment"], _rig.Events);
        seq.Complete();
        Assert.Equal(["pause", "same moment", "end"], _rig.Events);
    }

    [Fact]
    public void Kill_with_complete_fires_the_rest_in_order_and_kill_without_does_not()
    {
        var s1 = Tweens.Sequence()
            .Append(Lin(() => _a, v => _a = v, 1f))
            .AppendCallback(_rig.Note("a end"))
            .OnComplete(_rig.Note("a done"));
        var s2 = Tweens.Sequence()
            .Append(Lin(() => _b, v => _b = v, 1f))
            .AppendCallback(_rig.Note("b end"))
            .OnComplete(_rig.Note("b done"))
            .OnKill(_rig.Note("b killed"));
        _rig.Step(2);
        // Both kills act at once, without a frame. Completing takes a to 1 and fires its events,
        // while the plain kill leaves b where 0.25 s had brought it.
        s1.Kill(complete: true);
        s2.Kill();
        Assert.Equal(["a end", "a done", "b killed"], _rig.Events);
        Assert.Equal(1f, _a);
        Assert.Equal(0.25f, _b, 4);
        _rig.Step(10);
        Assert.Equal(0.25f, _b, 4);
    }

    [Fact]
    public void Pause_restart_and_rewind_move_the_timeline()
    {
        // With auto-kill on, the finished sequence would go inactive, and the later Restart,
        // Rewind and Complete would have nothing to act on.
        var seq = Tweens.Sequence().Append(Lin(() => _a, v => _a = v, 1f)).SetAutoKill(false);
        _rig.Step(4);
        seq.Pause();
        Assert.False(seq.IsPlaying);
        _rig.Step(4);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0.5f, seq.Elapsed(), 4);
        seq.Play();
        _rig.Step(4);
        Assert.Equal(1f, _a);
        Assert.True(seq.IsActive); // auto-kill is off
        Assert.True(seq.IsComplete);
        seq.Restart();
        Assert.Equal(0f, _a);
        _rig.Step(2);
        Assert.Equal(0.25f, _a, 4);
        seq.Rewind();
        Assert.Equal(0f, _a);
        Assert.False(seq.IsPlaying);
        seq.Complete();
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Adding_a_tween_twice_or_a_started_one_is_refused_with_a_warning()
    {
        var t = Lin(() => _a, v => _a = v, 1f);
        var s1 = Tweens.Sequence().Append(t);
        var s2 = Tweens.Sequence().Append(t);
        Assert.Equal(1f, s1.Duration());
        Assert.Equal(0f, s2.Duration());
        // The frame that follows makes this a started tween, which a sequence no longer accepts.
        // Together with the second add of t, which left s2 empty, that makes two warnings.
        var started = Lin(() => _b, v => _b = v, 1f);
        _rig.Step();
        Tweens.Sequence().Append(started);
        Assert.Equal(2, _rig.Lines(Lorestone.Engine.Core.LogLevel.Warning).Count());
    }
}
