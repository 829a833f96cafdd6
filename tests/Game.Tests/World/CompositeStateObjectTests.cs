/*
 * Checks how a composite derives one solved state from its member StateObjects and what it does to
 * their events and colliders. Doors and Member build the scene text; a test then moves members
 * with NextState and calls ValueChangeNotification itself, because stepping the members alone
 * records no composite event. The wired events each record a word in a probe, so scene.Events can
 * be compared as an ordered list. The last tests add switches under the composite and a feedback
 * sequence that delays the finished event.
 */
using Lorestone.Engine.Physics;
using Lorestone.Game.Sequences;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class CompositeStateObjectTests
{
    /// <summary>
    /// With the default states a member starts at index 0, false, and one NextState solves it; a
    /// second wraps back to false. Its _col points at its own box collider, which is what
    /// ColliderOn reads. The solved event is wired so that a member that is not silent would show
    /// up.
    /// </summary>
    private static string Member(string name, string states = "[false, true]") => $$"""
      - name: {{name}}
        components:
          - kind: BoxCollider
            _isTrigger: true
            _size: [1, 1]
          - kind: StateObject
            States: {{states}}
            _col: /Doors/{{name}}
            _solvedEvent: [{target: "/Probe:EventProbe", method: Record, arg: "{{name}} solved"}]

""";

    /// <summary>
    /// Double braces are the holes here, so the single braces of the YAML events stay as text.
    /// Settings and children are pasted as they are and must bring their own indentation. Each
    /// member text ends in a line break, so the next child, or an object appended after the whole
    /// text, starts on a new line.
    /// </summary>
    private static string Doors(string members = "[/Doors/A, /Doors/B, /Doors/C]", string settings = "", string children = "") => $$"""
  - name: Doors
    components:
      - kind: CompositeStateObject
        _compositeStates: {{members}}
        _compositeSolvedEvent: [{target: "/Probe:EventProbe", method: Record, arg: "solved"}]
        _compositeFalseEvent: [{target: "/Probe:EventProbe", method: Record, arg: "false"}]
        _onFeedbackFinishedEvent: [{target: "/Probe:EventProbe", method: Record, arg: "feedback finished"}]
{{settings}}
    children:
{{Member("A")}}{{Member("B")}}{{Member("C")}}{{children}}
""";

    private static bool ColliderOn(WorldScene scene, string member) => scene.Get<Collider>("/Doors/" + member).Enabled;

    public static TheoryData<string, bool, string, bool> Evaluations => new()
    {
        // members stepped to their solved state, solved, events, colliders left on
        { "", false, "false", true },
        { "A B", false, "false", true },
        { "A B C", true, "solved", false },
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public void A_notification_is_solved_exactly_when_every_member_is(string solvedMembers, bool solved, string events, bool collidersOn)
    {
        using var scene = new WorldScene(Doors());
        var doors = scene.Get<CompositeStateObject>("/Doors");
        // RemoveEmptyEntries makes the empty row step no member; without it the split would give
        // one empty name and a lookup of /Doors/.
        foreach (var m in solvedMembers.Split(' ', StringSplitOptions.RemoveEmptyEntries)) scene.Get<StateObject>("/Doors/" + m).NextState();
        doors.ValueChangeNotification();
        Assert.Equal(solved, doors.CurrentState);
        Assert.Equal(events, string.Join(' ', scene.Events)); // the members stay silent: no "A solved"
        Assert.All(new[] { "A", "B", "C" }, m => Assert.Equal(collidersOn, ColliderOn(scene, m)));
    }

    [Fact]
    public void Solved_then_unsolved_switches_the_members_colliders_off_and_on_again()
    {
        using var scene = new WorldScene(Doors());
        var doors = scene.Get<CompositeStateObject>("/Doors");
        foreach (var m in new[] { "A", "B", "C" }) scene.Get<StateObject>("/Doors/" + m).NextState();
        doors.ValueChangeNotification();
        Assert.False(ColliderOn(scene, "B"));
        // Takes B from index 1 back to 0: one unsolved member of three is enough to undo the
        // whole.
        scene.Get<StateObject>("/Doors/B").NextState();
        doors.ValueChangeNotification();
        Assert.False(doors.CurrentState);
        Assert.True(ColliderOn(scene, "B"));
        Assert.Equal(new[] { "solved", "false" }, scene.Events);
    }

    /// <summary>
    /// With no member to be unsolved the check holds, so the first notification fires the solved
    /// event.
    /// </summary>
    [Fact]
    public void An_empty_member_list_is_solved()
    {
        using var scene = new WorldScene(Doors(members: "[]"));
        var doors = scene.Get<CompositeStateObject>("/Doors");
        doors.ValueChangeNotification();
        Assert.True(doors.CurrentState);
        Assert.Equal(new[] { "solved" }, scene.Events);
        Assert.True(doors.CanReset());
    }

    [Fact]
    public void Manual_mode_treats_everything_as_unsolved_until_checked_by_hand_and_stays_manual()
    {
        using var scene = new WorldScene(Doors(settings: "        _manualValueChangeNotification: true"));
        var doors = scene.Get<CompositeStateObject>("/Doors");
        foreach (var m in new[] { "A", "B", "C" }) scene.Get<StateObject>("/Doors/" + m).NextState();
        // Switched off by hand first, otherwise the later check that the collider is on would
        // prove nothing.
        scene.Get<StateObject>("/Doors/A").ToggleCollider(false);
        doors.ValueChangeNotification();
        Assert.Empty(scene.Events);
        // The state already reads true from the members; manual mode holds back the event, not the
        // value.
        Assert.True(doors.CurrentState);
        Assert.True(ColliderOn(scene, "A")); // treated as unsolved: the collider comes back
        doors.ManuallyCheckValue();
        Assert.Equal(new[] { "solved" }, scene.Events);
        Assert.True(doors.ManualValueChangeNotification);
        // Still one event afterwards: the manual check did not switch automatic evaluation back
        // on.
        doors.ValueChangeNotification();
        Assert.Single(scene.Events);
    }

    [Fact]
    public void Members_are_registered_silent_and_reset_together()
    {
        using var scene = new WorldScene(Doors());
        var doors = scene.Get<CompositeStateObject>("/Doors");
        var a = scene.Get<StateObject>("/Doors/A");
        Assert.Same(doors, a.CompositeController);
        Assert.True(a.IsUsedByComposite);
        Assert.False(a.FireEvents);
        // A and C go to index 1 while B stays at 0, so the reset meets moved and unmoved members.
        // It must leave the event list empty, without even the composite's false event.
        a.NextState();
        scene.Get<StateObject>("/Doors/C").NextState();
        doors.ResetStates();
        Assert.All(doors.Members, m => Assert.Equal(0, m!.GetStateIndex()));
        Assert.Empty(scene.Events);
    }

    /// <summary>
    /// The first list has a hole at index 1. In the second row Doors and Other both list B; the
    /// error is expected from Other, while Doors keeps the member.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLists => new()
    {
        // member list, extra objects, the error names
        { "[/Doors/A, ~, /Doors/C]", "", "entry 1 is empty" },
        { "[/Doors/A, /Doors/B, /Doors/C]", """
  - name: Other
    components:
      - kind: CompositeStateObject
        _compositeStates: [/Doors/B]
""", "/Doors/B is already listed by the composite" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_member_list_is_reported_once_and_the_composite_stays_inert(string members, string extra, string message)
    {
        using var scene = new WorldScene(Doors(members) + extra);
        var broken = extra == "" ? scene.Get<CompositeStateObject>("/Doors") : scene.Get<CompositeStateObject>("/Other");
        foreach (var m in new[] { "A", "B", "C" }) scene.Get<StateObject>("/Doors/" + m).NextState();
        broken.ValueChangeNotification();
        // A second call, so that a report made on each notification would give two errors and fail
        // the Single below.
        broken.ValueChangeNotification();
        scene.Step(2);
        var error = Assert.Single(scene.Errors);
        Assert.Contains(message, error);
        Assert.Contains(broken.SceneObject.Path, error);
        Assert.True(broken.IsInert);
        Assert.False(broken.CurrentState);
        // Compares whole entries, so a "B solved" from a member that no composite has silenced
        // does not count.
        Assert.DoesNotContain("solved", scene.Events);
        // Without the extra object the broken list must leave B unclaimed; with it, B must still
        // belong to Doors.
        Assert.Equal(extra != "", scene.Get<StateObject>("/Doors/B").CompositeController == scene.Get<CompositeStateObject>("/Doors"));
    }

    private static string Switch(string name) => $$"""
      - name: {{name}}
        components:
          - kind: BoxCollider
            _isTrigger: true
            _size: [1, 1]
          - kind: InteractablePuzzleTrigger

""";

    /// <summary>
    /// The composite waits 0.5 s, starts the sequence, then restores the switches and raises the
    /// finished event. The sequence solves Switch1 and waits another 0.5 s, so a first run ends
    /// about 1 s after the notification: not started at 0.4 s, playing at 0.55 s, over at 1.15 s. A
    /// sequence that has already played answers the start with its after-initial event, and the
    /// feedback ends without playing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_special_feedback_plays_the_sequence_then_puts_the_switches_back(bool playedBefore)
    {
        using var scene = new WorldScene(Doors(settings: """
        _hasSpecialCompositeFeedback: true
        _minWaitTimeForSpecialFeedback: 0.5
        FeedbackSequence: /Feedback:Sequencer
""", children: Switch("Switch1") + Switch("Switch2")) + """
  - name: Feedback
    components:
      - kind: Sequencer
        _triggerType: OnlyOnce
        _shouldBlockPauseInput: false
        actions:
          - kind: TriggerEventAction
            WaitForAction: false
            _event: [{ target: "/Doors/Switch1:InteractablePuzzleTrigger", method: SetSolved }]
          - { kind: WaitAction, waitTime: 0.5 }
""");
        var doors = scene.Get<CompositeStateObject>("/Doors");
        var feedback = scene.Get<Sequencer>("/Feedback");
        var switch1 = scene.Get<InteractablePuzzleTrigger>("/Doors/Switch1");
        var switch2 = scene.Get<InteractablePuzzleTrigger>("/Doors/Switch2");
        int refusals = 0;
        feedback.EventForTriggersAfterInitial.AddListener(() => refusals++);
        if (playedBefore)
        {
            feedback.StartSequence();
            scene.Run(1f);
            Assert.True(feedback.HasPlayedOnceAlready());
        }
        // Set after the earlier run, which leaves Switch1 solved. Two different looks show that
        // each switch gets back its own previous state.
        switch1.SetActive();
        switch2.SetInactive();
        foreach (var m in new[] { "A", "B", "C" }) scene.Get<StateObject>("/Doors/" + m).NextState();
        doors.ValueChangeNotification();
        scene.Run(0.4f);
        Assert.False(feedback.isPlaying);
        Assert.Equal(0, refusals);
        scene.Run(0.15f);
        Assert.Equal(!playedBefore, feedback.isPlaying);
        Assert.Equal(playedBefore ? 1 : 0, refusals);
        if (!playedBefore)
        {
            // playing: the switch shows solved and the finished event waits for the end
            Assert.Equal(InteractableState.Solved, switch1.GetState());
            Assert.Equal(new[] { "solved" }, scene.Events);
            scene.Run(0.6f);
        }
        // an answer without playing ends the feedback in the same frame as the start
        Assert.Equal(new[] { "solved", "feedback finished" }, scene.Events);
        Assert.Equal(InteractableState.Active, switch1.GetState());
        Assert.Equal(InteractableState.Inactive, switch2.GetState());
    }

    [Fact]
    public void The_switches_in_the_composite_change_their_look_together_and_their_colliders_follow()
    {
        using var scene = new WorldScene(Doors(children: Switch("Switch1") + Switch("Switch2")));
        var doors = scene.Get<CompositeStateObject>("/Doors");
        string[] switches = ["/Doors/Switch1", "/Doors/Switch2"];
        (Action Call, InteractableState Look, bool Reachable)[] steps =
        [
            (doors.SetAllPuzzleTriggersInChildren_Active, InteractableState.Active, true),
            (doors.SetAllPuzzleTriggersInChildren_Solved, InteractableState.Solved, false),
            (doors.SetAllPuzzleTriggersInChildren_Inactive, InteractableState.Inactive, false),
        ];
        // Active is the one look of the three that leaves a switch's collider on.
        foreach (var (call, look, reachable) in steps)
        {
            call();
            foreach (var s in switches)
            {
                Assert.Equal(look, scene.Get<InteractablePuzzleTrigger>(s).GetState());
                Assert.Equal(reachable, scene.Get<Collider>(s).Enabled);
            }
        }
        // Acts on the colliders of the StateObject members, not on the look of the switches.
        doors.ToggleAllChildStateColliders(false);
        Assert.False(ColliderOn(scene, "A"));
    }
}
