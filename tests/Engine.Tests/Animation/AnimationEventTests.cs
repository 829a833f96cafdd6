/*
 * Tests the events that clips fire while an Animator plays them: which methods are called, how
 * often, in what order and with which arguments. Two tests play the real symbol controllers and
 * follow the switch handshake, in which the turn-off half ends with a call, the game sets
 * "SymbolSwapped", and the turn-on half ends with another. The rest cover starting at the last
 * frame, looping clips, methods that throw or do not exist, and one step longer than several
 * loops. An AnimatedProbe beside the Animator records the calls.
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds what the symbol controller expects: a child named "Sprite", whose scale the clips
    /// drive, and the probe on the Animator's own object, where events look for their methods. A
    /// controller that does not load fails the test with the loader's errors.
    /// </summary>
    private (Animator Animator, AnimatedProbe Probe) MakeSymbol()
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        var controller = loader.LoadController("animation/Symbol.animator.yaml");
        Assert.True(controller is not null, string.Join("\n", loader.Errors));
        var obj = new SceneObject("Symbol");
        new SceneObject("Sprite").Transform.SetParent(obj.Transform);
        var probe = obj.AddComponent<AnimatedProbe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, probe);
    }

    [Fact]
    public void The_end_of_the_turn_off_state_calls_its_method_once_and_the_swap_plays_the_other_half()
    {
        var (animator, probe) = MakeSymbol();
        // Lets the controller settle in its first state before the trigger is set.
        _run.Step(10);
        animator.SetTrigger("Switch");
        _run.RunFor(1f); // the turn-off half is 0.3 s; then it holds its last frame
        // About 0.7 s pass after the half has ended, so a held last frame that fired its event
        // again would show as a higher count.
        Assert.Equal(1, probe.TurnOffCalls);
        Assert.True(animator.GetCurrentState(0).IsName("TurnOff"));
        var sprite = probe.Transform.Find("Sprite")!;
        Assert.Equal(0f, sprite.LocalScale.X, 3);

        animator.SetTrigger("SymbolSwapped");
        _run.RunFor(1f);
        // The whole list is compared, which proves both the order and that the second half did not
        // repeat the first call.
        Assert.Equal(new[] { "OnTurnOffAnimationFinished", "OnTurnOnAnimationFinished" }, probe.Calls);
        Assert.True(animator.GetCurrentState(0).IsName("SymbolIdle"));
        Assert.InRange(sprite.LocalScale.X, 0.99f, 1.04f);
    }

    [Fact]
    public void The_flight_symbol_shows_on_flips_back_to_idle_and_hides_again()
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        var controller = loader.LoadController("animation/FlightSymbol.animator.yaml");
        Assert.True(controller is not null, string.Join("\n", loader.Errors));
        var obj = new SceneObject("CentralSymbol");
        var sprite = new SceneObject("Sprite");
        sprite.Transform.SetParent(obj.Transform);
        var probe = obj.AddComponent<AnimatedProbe>();
        var a = obj.AddComponent<Animator>();
        a.Controller = controller;
        _run.Step(5);
        Assert.Equal(0f, sprite.Transform.LocalScale.X);

        a.SetBool("On", true);
        // StepUntil gives up after 120 frames, 2 s at 60 frames a second, and returns false, so a
        // controller that is stuck fails instead of hanging.
        Assert.True(_run.StepUntil(() => a.GetCurrentState(0).IsName("SymbolIdle"), 120));
        a.SetTrigger("Switch");
        _run.RunFor(0.5f);
        a.SetTrigger("SymbolSwapped"); // what the controller does from OnTurnOffAnimationFinished
        // The puzzle's wait: in "SymbolIdle", and no transition with a duration running.
        bool Settled() => a.GetCurrentState(0).IsName("SymbolIdle") && !(a.IsInTransition(0) && a.GetTransitionInfo(0).Duration > 0f);
        // No frame has run since the trigger was set, so the symbol is still in its turned-off
        // half. Without this check the wait below could succeed at once and prove nothing.
        Assert.False(Settled());
        Assert.True(_run.StepUntil(Settled, 120));
        Assert.Equal(new[] { "OnTurnOffAnimationFinished", "OnTurnOnAnimationFinished" }, probe.Calls);
        Assert.InRange(sprite.Transform.LocalScale.X, 0.95f, 1.05f);

        a.SetBool("On", false);
        Assert.True(_run.StepUntil(() => a.GetCurrentState(0).IsName("Off"), 120));
        // One more frame lets the Off state write its pose before the scale is read.
        _run.Step();
        Assert.Equal(0f, sprite.Transform.LocalScale.X);
    }

    [Fact]
    public void Playing_a_state_at_its_last_frame_fires_none_of_its_events()
    {
        var (animator, probe) = MakeSymbol();
        // Normalised time 1 is the end of the clip, where the turn-off event sits. Play jumps
        // there, and a jump does not count as passing the event, though the pose of that frame is
        // still applied.
        Assert.True(animator.Play("TurnOff", 0, 1f));
        _run.RunFor(0.5f);
        Assert.Equal(0, probe.TurnOffCalls);
        Assert.Equal(0f, probe.Transform.Find("Sprite")!.LocalScale.X, 3);
    }

    [Fact]
    public void Events_fire_once_per_loop_with_their_arguments_and_faults_stay_inside()
    {
        var obj = new SceneObject("Looper");
        var probe = obj.AddComponent<AnimatedProbe>();
        var a = obj.AddComponent<Animator>();
        // The throwing event comes before the one with no method, so a report about 'Nobody' shows
        // that the exception did not cut off the events after it.
        a.Controller = Controller("""
            clips:
              Loop:
                length: 1
                loop: true
                events:
                  - { time: 0, function: Receive, float: 2.5 }
                  - { time: 0.5, function: Note, string: half }
                  - { time: 0.6, function: Throw }
                  - { time: 0.7, function: Nobody }
            layers:
              - states: { Loop: { clip: Loop } }
            """);
        // 2.25 s covers two full loops and a quarter: the event at 0 fires at 0, 1 and 2 s, the
        // one at 0.5 fires at 0.5 and 1.5 s.
        _run.RunFor(2.25f);
        Assert.Equal(new[] { 2.5f, 2.5f, 2.5f }, probe.Received); // at 0, 1 and 2 s
        Assert.Equal(new[] { "half", "half" }, probe.Calls);
        var problems = Problems(_run);
        // The event is passed twice, at 0.7 and 1.7 s, but the missing method is reported once.
        Assert.Single(problems, m => m.Contains("'Nobody'"));
        Assert.Contains(problems, m => m.Contains("boom"));
    }

    [Fact]
    public void A_long_frame_over_a_short_loop_still_fires_each_pass_in_order()
    {
        var obj = new SceneObject("Fast");
        var probe = obj.AddComponent<AnimatedProbe>();
        var a = obj.AddComponent<Animator>();
        a.Controller = Controller("""
            clips:
              Tick:
                length: 0.1
                loop: true
                events: [ { time: 0.05, function: Receive, float: 1 } ]
            layers:
              - states: { Tick: { clip: Tick } }
            """);
        _run.Step();
        // Drops whatever the first frame fired, so that the count belongs to the long step alone.
        probe.Received.Clear();
        // The clip is 0.1 s long with its event at 0.05, so a step of 0.3 s passes the event three
        // times, once in each loop it runs through.
        a.Advance(0.3f); // three passes in one step
        Assert.Equal(3, probe.Received.Count);
    }
}
