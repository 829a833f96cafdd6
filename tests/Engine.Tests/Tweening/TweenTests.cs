/*
 * Checks single tweens: loop kinds, time scales, easing, pooling, kills, failing callbacks and
 * targets that are destroyed while a tween runs. TweenRig supplies a headless runtime and two
 * floats; ValueTo and OtherTo make linear tweens of them, so from 0 to 1 over 1 s the value after
 * n frames of 0.125 s is n / 8. The static Tweens calls work on the current runtime, so the rig
 * has to exist before a test makes them. Glow and WaitingBehaviour serve as a tween target and as
 * the host of a routine.
 */
using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TweenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The values are read at 0.25, 1.25, 2.25 and 3.0 s. At 1.25 s Restart is back at 0.25, Yoyo
    /// is on its way down at 0.75, and Incremental has kept the first loop's gain and is at 1.25.
    /// The end of the last loop counts as a step too, hence three.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 0.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 0.25f, 0.75f, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 0.25f, 1.25f, 2.25f, 3f)]
    public void Loops_of_each_kind(LoopType type, float at025, float at125, float at225, float atEnd)
    {
        int steps = 0;
        var t = _rig.ValueTo(1f, 1f).SetLoops(3, type).OnStepComplete(() => steps++);
        _rig.Step(2);
        Assert.Equal(at025, _rig.Value, 4);
        _rig.Step(8);
        Assert.Equal(at125, _rig.Value, 4);
        _rig.Step(8);
        Assert.Equal(at225, _rig.Value, 4);
        _rig.Step(6);
        Assert.Equal(atEnd, _rig.Value, 4);
        Assert.Equal(3, steps);
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(0.3f, 0.1f)]
    [InlineData(1f / 3f, 1f / 60f)]
    [InlineData(0.1f, 0.3f)]
    public void Loop_ends_are_counted_once_each_under_inexact_frame_times(float length, float frame)
    {
        int loops = 0;
        _rig.ValueTo(1f, length).SetLoops(-1).OnStepComplete(() => loops++);
        for (int i = 0; i < 3000; i++) _rig.StepBy(frame);
        // The cases come to about 1000, 150 and 9000 loops. One either way is allowed because
        // rounding can move the last loop end across the last frame; a regular miss or double
        // count would build up far beyond that.
        double expected = 3000.0 * frame / length;
        Assert.InRange(loops, expected - 1, expected + 1);
    }

    [Fact]
    public void Endless_loops_keep_going_and_report_an_infinite_duration()
    {
        var t = _rig.ValueTo(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        _rig.StepBy(50.5f);
        Assert.True(t.IsPlaying);
        Assert.Equal(0.5f, _rig.Value, 3);
        Assert.Equal(float.PositiveInfinity, t.Duration());
        Assert.Equal(1f, t.Duration(includeLoops: false));
        Assert.Equal(50, t.CompletedLoops);
    }

    [Fact]
    public void At_time_scale_zero_scaled_tweens_hold_and_unscaled_ones_and_real_time_calls_run()
    {
        _rig.Runner.Context.Time.TimeScale = 0f;
        var scaled = _rig.ValueTo(1f, 1f);
        var real = _rig.OtherTo(1f, 1f).SetUnscaled();
        bool realCall = false, scaledCall = false;
        // Without the realTime argument the call runs on real time, so it fires after four frames
        // at scale 0, while the one below waits on scaled time.
        Tweens.DelayedCall(0.5f, () => realCall = true);
        Tweens.DelayedCall(0.5f, () => scaledCall = true, realTime: false);
        _rig.Step(4);
        Assert.Equal(0f, _rig.Value);
        Assert.Equal(0.5f, _rig.Other, 4);
        Assert.True(realCall);
        Assert.False(scaledCall);
        Assert.True(scaled.IsPlaying);
        _rig.Runner.Context.Time.TimeScale = 2f;
        // Two frames are 0.25 s of real time and, at scale 2, 0.5 s of scaled time. Value
        // therefore reaches 0.5 and the scaled call falls due, while Other moves from 0.5 to 0.75.
        _rig.Step(2);
        Assert.Equal(0.5f, _rig.Value, 4);
        Assert.True(scaledCall);
        Assert.Equal(0.75f, _rig.Other, 4);
        Assert.True(real.IsPlaying);
    }

    [Fact]
    public void A_zero_length_tween_sets_its_end_on_the_next_tween_update_even_at_time_scale_zero()
    {
        _rig.Runner.Context.Time.TimeScale = 0f;
        bool done = false;
        _rig.ValueTo(3f, 0f).OnComplete(() => done = true);
        // Creation sets nothing. The end value comes with the next update, which finishes a zero
        // duration even though the scaled frame time is 0.
        Assert.Equal(0f, _rig.Value);
        _rig.Step();
        Assert.Equal(3f, _rig.Value);
        Assert.True(done);
    }

    [Fact]
    public void Default_easing_relative_and_from_values()
    {
        _rig.Value = 2f;
        // Relative makes the end 2 + 1 = 3. With no ease set OutQuad applies, which gives 0.75 at
        // half time, so the value is 2.75.
        Tweens.To(() => _rig.Value, v => _rig.Value = v, 1f, 1f).SetRelative();
        _rig.Step(4);
        Assert.Equal(2f + Easing.Evaluate(Ease.OutQuad, 0.5f), _rig.Value, 4);

        _rig.Other = 5f;
        Tweens.To(() => _rig.Other, v => _rig.Other = v, 1f, 1f).SetEase(Ease.Linear).From(9f);
        _rig.Step(4);
        Assert.Equal(5f, _rig.Other, 4); // half way from 9 to 1

        float x = 4f;
        // From without a value runs from the given 10 to the 4 that x holds now, so one frame
        // gives 10 - 6 * 0.125 = 9.25.
        Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).From();
        _rig.Step();
        Assert.Equal(10f - 6f * 0.125f, x, 4);
        _rig.Step(7);
        Assert.Equal(4f, x, 4);
    }

    [Fact]
    public void Colours_and_four_vectors_interpolate_per_channel()
    {
        var c = new Color(1, 0, 0, 1);
        var v = new Vector4(0, 2, 4, 8);
        Tweens.To(() => c, x => c = x, new Color(0, 1, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, Vector4.Zero, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        _rig.Step(2);
        Assert.Equal(new Color(0.75f, 0.25f, 0, 0.75f), c);
        Assert.Equal(new Vector4(0, 1.5f, 3, 6), v);
        // This reaches 1.75 s, which is 0.75 s into the returning loop, so the vector is a quarter
        // of the way from its start again, just as at 0.25 s.
        _rig.Step(12);
        Assert.Equal(new Vector4(0, 1.5f, 3, 6), v); // on the way back
    }

    [Fact]
    public void Custom_curves_drive_the_value()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(t => t * t * t);
        Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(new FloatCurve(new FloatCurveKey(0, 0), new FloatCurveKey(0.5f, 1f), new FloatCurveKey(1, 1)));
        _rig.Step(4);
        Assert.Equal(1.25f, a, 3);
        Assert.Equal(10f, b, 3);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_object()
    {
        var first = _rig.ValueTo(1f, 1f);
        first.Kill();
        _rig.Step(); // the killed tween goes back to the pool
        var second = _rig.OtherTo(1f, 1f);
        // Proves that the pool handed out the same object; without that, the calls through first
        // below would show nothing about reuse. They must leave second running.
        Assert.Same(first.Core, second.Core);
        first.Kill();
        first.Pause();
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        _rig.Step(4);
        Assert.Equal(0.5f, _rig.Other, 4);
        Assert.Equal(0f, default(Tween).Duration());
        default(Sequence).Kill();
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly_and_its_sequence_goes_on()
    {
        var doomed = new SceneObject("Doomed");
        var kept = new SceneObject("Kept");
        var alone = doomed.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        bool after = false;
        // Destroying doomed at 0.25 s ends its scale tween, yet the joined move of kept still
        // reaches 4 and the callback at 1 s still fires.
        var seq = Tweens.Sequence()
            .Append(doomed.Transform.ScaleTo(3f, 1f))
            .Join(kept.Transform.MoveTo(new Vector2(4, 0), 1f))
            .AppendCallback(() => after = true);
        _rig.Step(2);
        SceneObject.Destroy(doomed);
        _rig.Step(10);
        Assert.False(alone.IsActive);
        Assert.True(after);
        Assert.False(seq.IsActive);
        Assert.Equal(4f, kept.Transform.Position.X, 4);
        Assert.Empty(_rig.Lines(LogLevel.Error));
        Assert.Empty(_rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Kill_by_target_and_kill_all()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var ta = a.Transform.MoveTo(Vector3.One, 1f);
        var nested = b.Transform.ScaleTo(2f, 1f);
        var seq = Tweens.Sequence().Append(a.Transform.RotateTo(90f, 1f)).Join(nested);
        var tb = b.Transform.MoveTo(Vector3.One, 1f);
        _rig.Step();
        // Counts ta and the rotation nested in seq: a kill by target reaches inside sequences, and
        // the sequence goes on with its other tween.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.False(ta.IsActive);
        Assert.True(seq.IsActive);
        Assert.True(Tweens.IsTweening(b.Transform));
        float rot = a.Transform.Rotation;
        _rig.Step(2);
        Assert.Equal(rot, a.Transform.Rotation);
        Assert.True(b.Transform.LocalScale.X > 1.1f);
        // Counts tb and seq. The scale tween nested in seq ends with it and is not counted on its
        // own.
        Assert.Equal(2, Tweens.KillAll());
        Assert.False(tb.IsActive);
        Assert.False(seq.IsActive);
        Assert.False(Tweens.IsTweening(b.Transform));
    }

    [Fact]
    public void Punch_returns_to_the_start_and_shake_stays_within_its_strength()
    {
        var o = new SceneObject("P");
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        o.Transform.PunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 0f);
        var min = float.MaxValue;
        var max = float.MinValue;
        var shaken = new SceneObject("S");
        shaken.Transform.ShakePosition(new Vector3(0.3f, 0.2f, 0f), 1f, vibrato: 20);
        float far = 0f;
        // Eight frames cover the full second, so after the loop both effects have ended and must
        // have put the start values back exactly.
        for (int i = 0; i < 8; i++)
        {
            _rig.Step();
            min = Math.Min(min, o.Transform.LocalScale.X);
            max = Math.Max(max, o.Transform.LocalScale.X);
            var p = shaken.Transform.LocalPosition;
            Assert.InRange(p.X, -0.3001f, 0.3001f);
            Assert.InRange(p.Y, -0.2001f, 0.2001f);
            far = Math.Max(far, Math.Abs(p.X) + Math.Abs(p.Y));
        }
        Assert.True(max > 1.2f);
        Assert.True(min >= 1f - 1e-4f); // no elasticity: never behind the start
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, shaken.Transform.LocalPosition);
        // Rules out a shake that keeps within its bounds by not moving.
        Assert.True(far > 0.05f);
    }

    [Fact]
    public void A_routine_waits_for_a_tweens_completion()
    {
        var o = new SceneObject("Waiter");
        var w = o.AddComponent<WaitingBehaviour>();
        w.Go(o.Transform.MoveTo(new Vector3(1, 0, 0), 0.5f));
        _rig.Step(3);
        Assert.Equal(-1, w.ResumedFrame);
        _rig.Step(2);
        Assert.Equal(5, w.ResumedFrame); // the tween completes in frame 4's tween pass; routines see it in frame 5
        Assert.Equal(1f, o.Transform.Position.X);
    }

    [Fact]
    public void Going_past_the_capacity_grows_with_one_warning()
    {
        // Room for three tweens and one sequence. Ten and three are made, so both limits are
        // passed, yet two warnings come in all, not one per extra object.
        Tweens.SetCapacity(3, 1);
        var all = new List<Tween>();
        for (int i = 0; i < 10; i++) all.Add(_rig.ValueTo(1f, 1f));
        Tweens.Sequence();
        Tweens.Sequence();
        Tweens.Sequence();
        _rig.Step(8);
        Assert.All(all, t => Assert.False(t.IsActive));
        Assert.Equal(2, _rig.Lines(LogLevel.Warning).Count());
        Assert.True(_rig.System.TweenCapacity >= 10);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_a_failing_setter_kills_its_tween()
    {
        bool later = false;
        // Both callbacks sit at time 0: the first one's exception is logged and does not keep the
        // second from running in the same frame. A throwing setter, in contrast, ends its tween.
        Tweens.Sequence().AppendCallback(() => throw new InvalidOperationException("boom")).AppendCallback(() => later = true);
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        _rig.Step();
        Assert.True(later);
        Assert.False(broken.IsActive);
        Assert.Equal(2, _rig.Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void A_tween_of_a_destroyed_component_stops_while_its_object_lives_on()
    {
        var o = new SceneObject("Lamp");
        var glow = o.AddComponent<Glow>();
        var t = Tweens.To(glow, static g => ((Glow)g).Level, static (g, v) => ((Glow)g).Level = v, 1f, 1f).SetEase(Ease.Linear);
        _rig.Step(2);
        SceneObject.Destroy(glow);
        _rig.Step();
        // Read one frame after the destruction. The C# object outlives it, so its field can still
        // show whether anything writes to it later.
        float level = glow.Level;
        _rig.Step(4);
        Assert.False(t.IsActive);
        Assert.Equal(level, glow.Level);
        Assert.True(EngineObject.Exists(o));
        Assert.Empty(_rig.Lines(LogLevel.Error));
    }

    private sealed class Glow : Component
    {
        public float Level;
    }

    private sealed class WaitingBehaviour : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the routine resumes, which the test reads as still waiting.
        /// </summary>
        public int ResumedFrame = -1;

        public void Go(Tween t) => StartRoutine(Run(t));

        private IEnumerator Run(Tween t)
        {
            yield return t.WaitForCompletion();
            ResumedFrame = GameTime.FrameCount;
        }
    }
}
