/*
 * Pins down when the engine calls a behaviour's lifecycle methods, using a headless runner that
 * advances frame by frame. Tests build objects, point their LifecycleRecorder components at the
 * shared _journal, step the runner and compare the journal with the expected order. An active
 * object's Create and Enable run inside AddComponent, before a journal can be assigned, so tests
 * that need those entries build the object inactive or inside a scene source. Two private
 * behaviours cover destruction during an update and the counting of fixed steps.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// With the frame as long as a fixed step, one Step yields exactly one "Fixed" entry, which the
    /// expected sequences depend on.
    /// </summary>
    private readonly HeadlessRunner _run = new(frameSeconds: 1f / 30f); // one fixed step a frame
    private readonly List<string> _journal = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Scene_load_creates_in_execution_order_and_starts_before_the_first_update()
    {
        // The lower-order component is added second, so the result can only come from execution
        // order and not from the order of adding. Labels and journals set in this callback are in
        // place before Create runs, which is why the Create entries appear.
        _run.Runtime.Scenes.AddSource(new Runtime.CodeSceneSource().Add("S", scene =>
        {
            var a = new SceneObject("A", scene);
            var late = a.AddComponent<LifecycleRecorder>();
            late.Label = "normal"; late.Journal = _journal;
            var b = new SceneObject("B", scene);
            var early = b.AddComponent<EarlyRecorder>();
            early.Label = "early"; early.Journal = _journal;
        }));
        _run.Runtime.Scenes.LoadNow("S");
        // Create and Enable run as a pair per component, while the later phases finish for all
        // components before the next phase begins.
        Assert.Equal(new[] { "early.Create", "early.Enable", "normal.Create", "normal.Enable" }, _journal);

        _journal.Clear();
        _run.Step();
        Assert.Equal(new[]
        {
            "early.Start", "normal.Start",
            "early.Fixed", "normal.Fixed",
            "early.Update", "normal.Update",
            "early.Late", "normal.Late",
        }, _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_every_component_below_and_reactivating_enables_them()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<LifecycleRecorder>();
        rec.Label = "c"; rec.Journal = _journal;
        // Gets the first start out of the way; after the clear, the journal holds just what the
        // activation changes cause.
        _run.Step();
        _journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own flag while its parent is off, which is why reactivating the
        // parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        _run.Step();
        parent.SetActive(true);
        _run.Step();

        // The frame stepped while inactive leaves no entry between Disable and Enable, and Start
        // does not run a second time.
        Assert.Equal(new[] { "c.Disable", "c.Enable", "c.Fixed", "c.Update", "c.Late" }, _journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_on_first_activation_only()
    {
        var o = new SceneObject("Sleeper");
        o.SetActive(false);
        var rec = o.AddComponent<LifecycleRecorder>();
        rec.Label = "s"; rec.Journal = _journal;
        _run.Step(3);
        Assert.Empty(_journal);

        o.SetActive(true);
        _run.Step();
        Assert.Equal(new[] { "s.Create", "s.Enable", "s.Start", "s.Fixed", "s.Update", "s.Late" }, _journal);
    }

    [Fact]
    public void Disabling_before_the_first_frame_delays_the_start_until_enabled_again()
    {
        var o = new SceneObject("O");
        // Built inactive so that the journal is assigned before Create and Enable run, which
        // SetActive(true) triggers.
        o.SetActive(false);
        var rec = o.AddComponent<LifecycleRecorder>();
        rec.Label = "r"; rec.Journal = _journal;
        o.SetActive(true);
        // Disabled after Enable but before any frame, so Start is still owed. The two steps that
        // follow add nothing, and Start comes after the second Enable.
        rec.Enabled = false;
        _run.Step(2);
        rec.Enabled = true;
        _run.Step();
        Assert.Equal(new[] { "r.Create", "r.Enable", "r.Disable", "r.Enable", "r.Start", "r.Fixed", "r.Update", "r.Late" }, _journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_the_object_reads_as_missing()
    {
        var o = new SceneObject("Doomed");
        var rec = o.AddComponent<LifecycleRecorder>();
        rec.Label = "d"; rec.Journal = _journal;
        _run.Step();
        SceneObject? cached = o;
        LifecycleRecorder? cachedComponent = rec;

        // Only marks the object; the removal comes at the end of the next stepped frame.
        SceneObject.Destroy(o);
        Assert.False(cached == null);          // still there until the frame ends
        Assert.DoesNotContain("d.Destroy", _journal);

        _run.Step();
        // The variable still holds a C# reference. It is the engine's own == that reports a
        // destroyed object as null; "is null" would be false here.
        Assert.True(cached == null);           // a cached reference now counts as empty
        Assert.True(cachedComponent == null);
        Assert.False(EngineObject.Exists(cached));
        // The doomed object may still log callbacks in its last frame, so entries before Disable
        // are skipped. Disable and Destroy must then be the last two.
        Assert.Equal(new[] { "d.Disable", "d.Destroy" }, _journal.SkipWhile(j => j != "d.Disable").ToArray());
        Assert.Null(Objects.Find("Doomed"));
        Assert.Null(Objects.FindFirst<LifecycleRecorder>());
    }

    [Fact]
    public void Destroying_during_an_update_still_runs_the_rest_of_that_frame_for_others()
    {
        var a = new SceneObject("A");
        var killer = a.AddComponent<Killer>();
        var b = new SceneObject("B");
        var rec = b.AddComponent<LifecycleRecorder>();
        rec.Label = "b"; rec.Journal = _journal;
        killer.Victim = b;
        _run.Step();
        // The victim gets its update in the very frame in which Destroy was called on it, and is
        // gone once that Step returns.
        Assert.Contains("b.Update", _journal);
        Assert.Contains("b.Destroy", _journal);
        Assert.True(b == null);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var bad = new SceneObject("Root");
        var child = new SceneObject("Broken");
        child.Transform.SetParent(bad.Transform);
        var thrower = child.AddComponent<LifecycleRecorder>();
        thrower.Label = "bad"; thrower.Journal = _journal; thrower.ThrowOnUpdate = true;
        var good = new SceneObject("Good").AddComponent<LifecycleRecorder>();
        good.Label = "good"; good.Journal = _journal;

        _run.Step();

        Assert.Contains("good.Update", _journal);
        Assert.Contains("good.Late", _journal);
        // Exactly one error is expected, with the object's full path from the root as well as the
        // exception's message.
        var error = Assert.Single(_run.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("/Root/Broken", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Fact]
    public void Focus_changes_reach_running_behaviours_once_per_change()
    {
        var rec = new SceneObject("F").AddComponent<LifecycleRecorder>();
        rec.Label = "f"; rec.Journal = _journal;
        _run.Step();
        _run.Runtime.SetFocus(false);
        // Repeats the current state on purpose; it must not produce a second Blur.
        _run.Runtime.SetFocus(false);
        _run.Runtime.SetFocus(true);
        Assert.Equal(new[] { "f.Blur", "f.Focus" }, _journal.Where(j => j is "f.Blur" or "f.Focus"));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_a_long_stall_is_clamped()
    {
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        _run.Step();                   // its first step
        // Drops the step made while settling in, so the counts below start from zero.
        counter.Steps = 0;
        _run.FrameSeconds = 0.1f;      // 3 steps of 1/30 s
        _run.Step();
        Assert.Equal(3, counter.Steps);

        // With time scaled to zero no fixed steps run, however many frames pass, so the count
        // stays at 3.
        _run.Context.Time.TimeScale = 0f;
        _run.Step(5);
        Assert.Equal(3, counter.Steps);

        _run.Context.Time.TimeScale = 1f;
        _run.FrameSeconds = 10f;       // a stall: only MaximumDeltaTime (0.25 s) is caught up
        _run.Step();
        // 0.25 s holds 7.5 steps of 1/30 s, so 7 or 8 run depending on the time left over from
        // earlier frames. Without the clamp, 10 s would give about 300.
        Assert.InRange(counter.Steps - 3, 7, 8);
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        protected override void OnUpdate()
        {
            // Checks the plain reference, so nothing happens until a test sets Victim.
            if (Victim is not null) SceneObject.Destroy(Victim);
        }
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }
}
