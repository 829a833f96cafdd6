/*
 * Exercises StateObject, which steps through a list of true and false states and raises a solved
 * or unsolved event for the state it lands on. Most tests build one lever from scene text, call
 * its stepping methods and compare the index, the value and the events recorded by the probe. The
 * others cover silenced events, bad state lists, a missing animator state and the bobbing variant,
 * whose visibility depends on the number of steps.
 */
using Lorestone.Engine.Physics;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class StateObjectTests
{
    /// <summary>
    /// By default only the middle state is true, so index 1 means solved. The extra text comes
    /// after the lever's own fields and can therefore add another component to the same object.
    /// </summary>
    private static string Lever(string states = "[false, true, false]", int index = 0, string extra = "") => $$"""
  - name: Lever
    components:
      - kind: BoxCollider
        _isTrigger: true
        _size: [1, 1]
      - kind: StateObject
        States: {{states}}
        _currentStateIndex: {{index}}
        _col: /Lever
        _solvedEvent: [{target: "/Probe:EventProbe", method: Record, arg: "solved"}]
        _falseEvent: [{target: "/Probe:EventProbe", method: Record, arg: "unsolved"}]
{{extra}}
""";

    /// <summary>
    /// The event follows the value of the state reached, not a change of value: going from index 2
    /// to 0 is false to false and still raises unsolved.
    /// </summary>
    public static TheoryData<string, int, string> Steps => new()
    {
        // operations, final index, events raised
        { "next", 1, "solved" },
        { "next next next", 0, "solved unsolved unsolved" },        // the last state wraps to the first
        { "prev", 2, "unsolved" },                                  // the first state wraps to the last
        { "next prev prev", 2, "solved unsolved unsolved" },
        { "set1", 1, "solved" },
        { "set2 set1", 1, "unsolved solved" },
        { "set3", 0, "unsolved" },                                  // past the last state lands on 0
        { "set7", 0, "unsolved" },
        { "set-1", 0, "" },                                         // refused: no step, no event
        { "next next reset", 0, "solved unsolved unsolved" },       // back to the state at creation
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Stepping_lands_on_the_expected_state_and_raises_its_event(string ops, int index, string events)
    {
        using var scene = new WorldScene(Lever());
        var lever = scene.Get<StateObject>("/Lever");
        // The operations run in order on one lever. For a set, everything after the first three
        // letters is the index, so set-1 passes -1.
        foreach (var op in ops.Split(' '))
        {
            if (op == "next") lever.NextState();
            else if (op == "prev") lever.PreviousState();
            else if (op == "reset") lever.ResetState();
            else lever.SetState(int.Parse(op[3..]));
        }
        Assert.Equal(index, lever.GetStateIndex());
        Assert.Equal(index == 1, lever.GetState());
        Assert.Equal(events, string.Join(' ', scene.Events));
    }

    [Fact]
    public void Reset_returns_to_the_index_stored_with_the_object_not_to_zero()
    {
        // Starting at 2, two steps go to 0 and then 1. The reset must give 2, which a reset to
        // zero would not.
        using var scene = new WorldScene(Lever(index: 2));
        var lever = scene.Get<StateObject>("/Lever");
        lever.NextState();
        lever.NextState();
        Assert.Equal(1, lever.GetStateIndex());
        lever.ResetState();
        Assert.Equal(2, lever.GetStateIndex());
        Assert.True(lever.CanReset());
    }

    [Fact]
    public void A_listed_object_is_silent_and_speaks_again_when_released_even_if_it_was_set_silent()
    {
        using var scene = new WorldScene(Lever());
        var lever = scene.Get<StateObject>("/Lever");
        // Switching the events off by hand puts the lever in the silent condition of a listed
        // object without building a composite.
        lever.FireEvents = false;
        lever.NextState();
        Assert.Empty(scene.Events);
        lever.UnregisterCompositeController();
        lever.NextState();
        // Only the step from 1 to 2 after the release is heard; the silent step before it is not
        // made up for later.
        Assert.Equal(new[] { "unsolved" }, scene.Events);
    }

    /// <summary>
    /// Covers an empty list and an index just past either end of a list of two.
    /// </summary>
    public static TheoryData<string, int, string> BadValues => new()
    {
        { "[]", 0, "has no states" },
        { "[false, true]", 2, "outside its 2 states" },
        { "[false, true]", -1, "outside its 2 states" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_state_list_is_reported_once_with_the_path_and_the_object_stays_inert(string states, int index, string message)
    {
        using var scene = new WorldScene(Lever(states, index));
        var lever = scene.Get<StateObject>("/Lever");
        // Every way of stepping is tried, and frames are run as well, so that an error repeated
        // per call or per frame would break the single-error check.
        lever.NextState();
        lever.PreviousState();
        lever.SetState(1);
        lever.ResetState();
        scene.Step(3);
        var error = Assert.Single(scene.Errors);
        Assert.Contains("/Lever", error);
        Assert.Contains(message, error);
        Assert.True(lever.IsInert);
        Assert.False(lever.GetState());
        // The stored index is left as it was, even at -1, and is not moved into range.
        Assert.Equal(index, lever.GetStateIndex());
        Assert.Empty(scene.Events);
    }

    [Fact]
    public void A_start_state_the_animator_lacks_is_logged_and_the_object_still_steps()
    {
        // The animator is added as a component of its own, but the fields that refer to it belong
        // to the StateObject. They are therefore inserted behind its collider line by the
        // replacement.
        using var scene = new WorldScene(Lever(extra: """
      - kind: Animator
        _controller: animation/Highlight.animator.yaml
""").Replace("        _col: /Lever", "        _col: /Lever\n        _hasAnimator: true\n        _animator: /Lever\n        _startState: Missing"));
        var lever = scene.Get<StateObject>("/Lever");
        Assert.Contains(scene.Errors, e => e == "Could not find specified StartState (Missing) on Animator (Lever)");
        lever.NextState();
        Assert.True(lever.GetState());
    }

    [Fact]
    public void A_bobbing_object_flips_between_shown_and_hidden_on_every_step()
    {
        // The marker starts at scale 0, so the first step shows it. The states are uneven on
        // purpose: the fourth step lands on a true state and still hides the marker, which shows
        // that visibility alternates regardless of the value.
        using var scene = new WorldScene("""
  - name: Marker
    transform: { scale: 0 }
    components:
      - kind: BobbleStateObject
        States: [true, true, false]
        _animationDuration: 0.2
        _animationDelay: [0, 0.1]
""");
        var marker = scene.Get<BobbleStateObject>("/Marker");
        float[] expected = [1f, 0f, 1f, 0f];
        foreach (float scale in expected)
        {
            marker.NextState();
            // Half a second outlasts the 0.2 s animation plus the longest delay of 0.1 s.
            scene.Run(0.5f);
            Assert.Equal(scale, marker.Transform.LocalScale.X, 3);
            Assert.Equal(scale == 1f, marker.IsShown);
        }
    }
}
