/*
 * Checks when routines resume, what they can wait on and what ends them, on a headless engine that
 * advances 0.1 s a frame. The constructor attaches one Host component and steps a frame. A test
 * then starts routines on that host, steps the runner by a counted number of frames, and reads
 * IsRunning or the shared _log. Most routines come from Mark, while local iterators cover nesting,
 * waiting on a routine and throwing. xUnit builds a new instance for each test case, so runner,
 * host and log start fresh.
 */
using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1f);
    private readonly Host _host;
    private readonly List<string> _log = new();

    public RoutineTests()
    {
        _host = new SceneObject("Host").AddComponent<Host>();
        _run.Step();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Logs once before the wait and once after it. The second entry carries the frame count at the
    /// moment of resuming, so "a:end@5" means the wait ended in frame 5.
    /// </summary>
    private IEnumerator Mark(string tag, object? wait)
    {
        _log.Add(tag + ":start");
        yield return wait;
        _log.Add(tag + ":end@" + GameTime.FrameCount);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_a_null_wait_resumes_next_frame()
    {
        int frame = GameTime.FrameCount;
        var r = _host.StartRoutine(Mark("a", null));
        Assert.Equal(new[] { "a:start" }, _log);
        _run.Step();
        Assert.Equal($"a:end@{frame + 1}", _log[1]);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// The first row has 0.3 s after three frames and 0.4 s after four, so it passes 0.35 on the
    /// fourth. The second lands right on the limit, 7 × 0.05 = 0.35, which makes it sensitive to
    /// rounding in how time is summed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.35f, 4)]   // 0.35 s at 0.1 s a frame: done on the 4th frame
    [InlineData(0.5f, 0.35f, 7)] // half speed: 0.05 s of game time a frame
    public void Scaled_waits_follow_the_time_scale(float timeScale, float seconds, int frames)
    {
        _run.Context.Time.TimeScale = timeScale;
        var r = _host.StartRoutine(Mark("w", Wait.Seconds(seconds)));
        // Stopping one frame short and then stepping once more pins the exact frame: a wait that
        // ends early fails the first check, a late one the second.
        _run.Step(frames - 1);
        Assert.True(r.IsRunning);
        _run.Step();
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_hold_and_real_time_waits_finish()
    {
        _run.Context.Time.TimeScale = 0f;
        var scaled = _host.StartRoutine(Mark("s", Wait.Seconds(0.2f)));
        var real = _host.StartRoutine(Mark("r", Wait.RealSeconds(0.2f)));
        // Ten frames give 1 s of real time against a wait of 0.2 s, but no game time at all.
        _run.Step(10);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);
        _run.Context.Time.TimeScale = 1f;
        _run.Step(2);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Until_waits_for_its_condition_and_nested_routines_run_inside_the_outer_one()
    {
        // The lambda in Inner captures this variable itself, so setting it later changes what the
        // condition returns.
        bool open = false;
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return Wait.Until(() => open);
            _log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer-after");
        }
        var r = _host.StartRoutine(Outer());
        _run.Step(3);
        Assert.Equal(new[] { "inner" }, _log);
        open = true;
        // A single step has to cover the condition turning true, the rest of Inner and the tail of
        // Outer.
        _run.Step();
        Assert.Equal(new[] { "inner", "inner-done", "outer-after" }, _log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends()
    {
        var first = _host.StartRoutine(Mark("first", Wait.Seconds(0.25f)));
        IEnumerator Second()
        {
            yield return first;
            _log.Add("second");
        }
        _host.StartRoutine(Second());
        // Two frames make 0.2 s, short of 0.25. The first routine ends on the third frame, and the
        // fourth leaves room for the waiting one to resume a frame later.
        _run.Step(2);
        Assert.DoesNotContain("second", _log);
        _run.Step(2);
        Assert.Contains("second", _log);
        Assert.True(_log.IndexOf("second") > _log.FindIndex(l => l.StartsWith("first:end")));
    }

    [Fact]
    public void Stop_and_stop_all_end_routines_and_a_routine_ends_with_its_object()
    {
        var a = _host.StartRoutine(Mark("a", Wait.Seconds(10)));
        var b = _host.StartRoutine(Mark("b", Wait.Seconds(10)));
        _host.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        _host.StopAllRoutines();
        Assert.False(b.IsRunning);

        var c = _host.StartRoutine(Mark("c", Wait.Seconds(10)));
        // Deactivating the object ends the routine within the call, with no step between. The
        // object is switched on again so that it can host the next routine.
        _host.SceneObject.SetActive(false);
        Assert.False(c.IsRunning);
        _host.SceneObject.SetActive(true);

        var d = _host.StartRoutine(Mark("d", Wait.Seconds(0.25f)));
        SceneObject.Destroy(_host.SceneObject);
        // Three frames make 0.3 s, more than the 0.25 s wait, so a surviving routine would have
        // logged its end by now.
        _run.Step(3);
        Assert.False(d.IsRunning);
        Assert.DoesNotContain(_log, l => l.StartsWith("d:end"));
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        IEnumerator Bad()
        {
            // Yielding first moves the throw out of StartRoutine and into a later frame step.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = _host.StartRoutine(Bad());
        var good = _host.StartRoutine(Mark("g", Wait.Seconds(0.15f)));
        _run.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Contains(_log, l => l.StartsWith("g:end"));
        // The error entry must hold both the exception's message and the path of the host object,
        // so a reader of the log can find the culprit.
        Assert.Contains(_run.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("routine broke") && e.Message.Contains("/Host"));
    }

    private sealed class Host : Behaviour;
}
