/*
 * Tests when an Animator changes state and what it reports while doing so. Make puts a controller,
 * given as YAML, on an object with an AnimatedProbe; the tests then set parameters, step the
 * runner frame by frame and read the current state. They cover exit times with and without
 * conditions, triggers being used up, blending, and direct jumps with Play. The last test drives
 * the real elevator controller from a coroutine, OpeningProbe, which waits for a clip to start and
 * then for its length.
 */
using System.Globalization;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    /// <summary>
    /// One step of the runner in seconds; it converts frame numbers to times and sets the
    /// tolerances.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The probe goes on the Animator's own object, since the curves in these tests name a
    /// component but no target.
    /// </summary>
    private Animator Make(string yaml)
    {
        var obj = new SceneObject("Animated");
        obj.AddComponent<AnimatedProbe>();
        var a = obj.AddComponent<Animator>();
        a.Controller = Controller(yaml);
        return a;
    }

    /// <summary>
    /// State A plays a clip of 1 s, so normalised exit times equal seconds: exitTime 0.75 is 0.75
    /// s. B has neither clip nor transitions, so once entered it is not left. The $$ string keeps
    /// single braces as YAML and fills in only the double ones.
    /// </summary>
    private static string TwoStates(bool loop, string transition) => $$"""
        parameters: { Switch: trigger, Active: bool }
        clips:
          A: { length: 1, loop: {{(loop ? "true" : "false")}}, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [1, 1]] } ] }
        layers:
          - states:
              A:
                clip: A
                transitions: [ {{transition}} ]
              B: {}
        """;

    /// <summary>
    /// The last two numbers are when the parameter is set and when B is expected, in seconds. In
    /// the third row the trigger comes at 0.6, after the exit time 0.5 has passed in this loop, so
    /// the state waits for the next pass at 1.5. In the second row the clip does not loop and its
    /// end is already behind it, so the switch comes at once.
    /// </summary>
    [Theory]
    [InlineData("trigger waits for the exit time", false, "{ to: B, when: Switch, exitTime: 1 }", "trigger", 0.2f, 1.0f)]
    [InlineData("trigger after the exit time passes at once", false, "{ to: B, when: Switch, exitTime: 1 }", "trigger", 1.5f, 1.5f)]
    [InlineData("looping state: the next pass of the exit time", true, "{ to: B, when: Switch, exitTime: 0.5 }", "trigger", 0.6f, 1.5f)]
    [InlineData("looping state: this loop's exit time", true, "{ to: B, when: Switch, exitTime: 0.5 }", "trigger", 0.2f, 0.5f)]
    [InlineData("bool without exit time", false, "{ to: B, when: Active }", "bool", 0.3f, 0.3f)]
    [InlineData("bool waits for the exit time", false, "{ to: B, when: Active, exitTime: 1 }", "bool", 0.3f, 1.0f)]
    [InlineData("exit time alone", false, "{ to: B, exitTime: 0.75 }", "none", 0f, 0.75f)]
    public void Transitions_happen_when_conditions_and_exit_time_allow(string because, bool loop, string transition, string set, float setAt, float expectedAt)
    {
        var a = Make(TwoStates(loop, transition));
        // Stays at -1 if B is not reached in the 240 frames (4 s), which then fails the lower
        // bound of the final check.
        float switchedAt = -1f;
        bool isSet = false;
        for (int frame = 1; frame <= 240 && switchedAt < 0f; frame++)
        {
            float now = frame * Frame;
            // The small margin absorbs float rounding: frame 12 should count as 0.2 s even if 12 *
            // Frame comes out a hair below it.
            if (!isSet && now >= setAt - 1e-4f)
            {
                // Sets the parameter a single time, so a trigger that comes before the exit time
                // has to be remembered by the Animator until then.
                isSet = true;
                if (set == "trigger") a.SetTrigger("Switch");
                else if (set == "bool") a.SetBool("Active", true);
            }
            // The step comes after the parameter is set, so the frame at setAt already sees it and
            // can switch.
            _run.Step();
            if (a.GetCurrentState(0).IsName("B")) switchedAt = now;
        }
        // The switch may not be early by more than 1 ms, nor late by more than one and a half
        // frames (25 ms), because states change on frames and not between them.
        Assert.True(switchedAt >= expectedAt - 1e-3f && switchedAt <= expectedAt + 1.5f * Frame,
            $"{because}: switched at {switchedAt.ToString(CultureInfo.InvariantCulture)}, expected {expectedAt.ToString(CultureInfo.InvariantCulture)}");
    }

    [Fact]
    public void A_trigger_is_used_once_and_a_reset_trigger_lets_nothing_through()
    {
        // A has no clip and leaves on the trigger alone; B returns by itself when its clip ends. A
        // trigger left set would therefore send the state round again.
        var a = Make("""
            parameters: { Switch: trigger }
            clips:
              Short: { length: 0.2 }
            layers:
              - states:
                  A:
                    transitions: [ { to: B, when: Switch } ]
                  B:
                    clip: Short
                    transitions: [ { to: A, exitTime: 1 } ]
            """);
        a.SetTrigger("Switch");
        // Set and reset before any frame runs, so the Animator gets no chance to act on it.
        a.ResetTrigger("Switch");
        _run.Step(5);
        Assert.True(a.GetCurrentState(0).IsName("A"));

        a.SetTrigger("Switch");
        _run.Step();
        Assert.True(a.GetCurrentState(0).IsName("B"));
        _run.Step(30); // B ends after 0.2 s and returns; the used trigger must not send it back
        Assert.True(a.GetCurrentState(0).IsName("A"));
    }

    [Fact]
    public void A_transition_blends_over_its_duration_and_reports_its_progress()
    {
        // Low holds Alpha at 0 and High holds it at 1, so during the blend Alpha is simply the
        // weight of High.
        var a = Make("""
            parameters: { Active: bool }
            clips:
              Low: { length: 1, loop: true, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [1, 0]] } ] }
              High: { length: 1, loop: true, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 1], [1, 1]] } ] }
            layers:
              - states:
                  Low:
                    clip: Low
                    transitions: [ { to: High, when: Active, duration: 0.5 } ]
                  High: { clip: High }
            """);
        var probe = a.GetComponent<AnimatedProbe>()!;
        _run.Step(3);
        a.SetBool("Active", true);
        _run.Step(16); // the transition starts in the first of these frames: 15 frames of blending = 0.25 s
        Assert.True(a.IsInTransition(0));
        // Until the blend ends, the source remains the current state and the target is the next
        // state; code that waits for a state by name depends on this.
        Assert.True(a.GetCurrentState(0).IsName("Low"));
        Assert.True(a.GetNextState(0).IsName("High"));
        Assert.Equal(0.5f, a.GetTransitionInfo(0).Duration);
        // 0.25 s of a 0.5 s blend is 0.5; the range allows for one frame (about 0.033) either way.
        Assert.InRange(a.GetTransitionInfo(0).NormalizedTime, 0.45f, 0.55f);
        Assert.InRange(probe.Alpha, 0.45f, 0.55f);

        // With these frames the blend has had some 35, about 0.58 s, which is past its 0.5 s.
        _run.Step(20);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentState(0).IsName("High"));
        Assert.Equal(1f, probe.Alpha);
        // Outside a transition the info can still be asked for; its Transition is null.
        Assert.Null(a.GetTransitionInfo(0).Transition);
    }

    [Fact]
    public void Play_switches_at_once_at_a_normalised_time_and_refuses_unknown_states()
    {
        // Only the second layer has Rise, so the tests can tell a search of the layers from a
        // request for one layer.
        var a = Make("""
            clips:
              Rise: { length: 2, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [2, 1]] } ] }
            layers:
              - states: { Idle: {} }
              - name: Top
                states: { Idle: {}, Rise: { clip: Rise } }
            """);
        var probe = a.GetComponent<AnimatedProbe>()!;
        Assert.True(a.HasState(1, "Rise"));
        Assert.False(a.HasState(0, "Rise"));

        Assert.True(a.Play("Rise", -1, 1f)); // the first layer that has it
        // Applies the pose at once, without running a frame, so the time stays at exactly 1.
        a.Evaluate();
        Assert.True(a.GetCurrentState(1).IsName("Rise"));
        Assert.Equal(1f, a.GetCurrentState(1).NormalizedTime);
        Assert.Equal(1f, probe.Alpha);
        Assert.Equal("Rise", a.GetCurrentClipName(1));
        Assert.Equal(2f, a.GetCurrentClipLength(1));
        Assert.Equal(1, a.GetLayerIndex("Top"));

        Assert.False(a.Play("Missing"));
        // Naming layer 0 turns off the search: Rise exists on layer 1, but the call is still
        // refused.
        Assert.False(a.Play("Rise", 0));
        Assert.Contains(Problems(_run), m => m.Contains("no state 'Missing'"));
        // A refused Play leaves the playing state as it was.
        Assert.True(a.GetCurrentState(1).IsName("Rise"));
    }

    [Fact]
    public void The_caves_opening_waits_for_the_elevator_clip_and_reads_its_length()
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        var controller = loader.LoadController("animation/Elevator.animator.yaml");
        Assert.True(controller is not null, string.Join("\n", loader.Errors));

        var elevator = new SceneObject("Elevator");
        var platform = new SceneObject("Platform");
        platform.Transform.SetParent(elevator.Transform);
        var animator = elevator.AddComponent<Animator>();
        animator.Controller = controller;
        var opening = elevator.AddComponent<OpeningProbe>();
        opening.Elevator = animator;

        _run.Step();
        Assert.Null(animator.GetCurrentClip(0)); // no clip plays before the trigger
        opening.Begin();
        // 900 frames are 15 s; a routine that has not finished by then fails the test.
        Assert.True(_run.StepUntil(() => opening.FinishedAt >= 0f, 900));

        // The clip is still current after its end plus one second, so the length read during the
        // routine can be compared with the one read now.
        Assert.Equal(opening.ClipLength, animator.GetCurrentClipLength(0));
        Assert.True(opening.ClipLength > 1f);
        float expected = 0.1f + opening.ClipLength + 1f;
        // Waits end on a frame, so the two timed waits can together run up to two frames over
        // their sum, but they may not end early.
        Assert.InRange(opening.FinishedAt - opening.StartedAt, expected - 0.001f, expected + 2 * Frame);
        Assert.Equal("ElevatorDescend", opening.ClipName);
    }

    /// <summary>The cave opening's waits: trigger "Play", 0.1 s, until a clip plays on layer 0, then its length + 1 s.</summary>
    private sealed class OpeningProbe : Behaviour
    {
        /// <summary>
        /// Must be set before Begin, as the routine uses it straight away.
        /// </summary>
        public Animator Elevator = null!;
        /// <summary>
        /// -1 marks a moment not reached yet; the test waits for FinishedAt to become 0 or more.
        /// </summary>
        public float StartedAt = -1f, FinishedAt = -1f, ClipLength;
        public string ClipName = "";

        public void Begin() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            StartedAt = GameTime.Time;
            Elevator.SetTrigger("Play");
            yield return Wait.Seconds(0.1f);
            while (Elevator.GetCurrentClip(0) is null) yield return null;
            // Read only after the loop has seen a clip: the controller starts in a state without
            // one, and the length belongs to the clip that the trigger started.
            ClipLength = Elevator.GetCurrentClipLength(0);
            ClipName = Elevator.GetCurrentClipName(0);
            yield return Wait.Seconds(ClipLength + 1f);
            FinishedAt = GameTime.Time;
        }
    }
}
