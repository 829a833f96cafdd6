/*
 * Drives the hold, switch and area triggers in a headless runner whose frames last 0.1 s. A test
 * builds its scene object switched off, configures it and adds listeners, switches it on and then
 * steps frames by hand. The listeners append short strings to one shared list, so the asserts
 * check the order of events as well as their number. xUnit makes a new instance of the class for
 * each test case, which gives every case its own runner and an empty list. Two nested behaviours
 * give the tests a trigger they can configure and a pause menu that records what it is told.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class InteractableTests : IDisposable
{
    /// <summary>
    /// The frame length fixes the numbers in the tests: a 0.25 s hold fills in three frames, a 1 s
    /// hold in ten.
    /// </summary>
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1f);
    private readonly List<string> _events = new();

    public InteractableTests()
    {
        _run.Runtime.AddSystem(new TweenSystem());
        _run.Runtime.AddSystem(new PhysicsSystem());
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds a plate that is ready to be held. The object stays off until the hold time and all
    /// listeners are set, so nothing raised on activation can be missed. Progress is written with
    /// one decimal, which hides small rounding differences from the comparisons.
    /// </summary>
    private HoldableTrigger Holdable(float seconds = 1f)
    {
        var o = new SceneObject("Plate");
        o.SetActive(false);
        var h = o.AddComponent<HoldableTrigger>();
        h.HoldTimeToCompleteInSeconds = seconds;
        h.StartEvent.AddListener(() => _events.Add("start"));
        h.TriggerEvent.AddListener(() => _events.Add("done"));
        h.OnHoldEvent.AddListener(v => _events.Add($"hold {v:0.0}"));
        h.OnCanceledEvent.AddListener(v => _events.Add($"cancel {v:0.0}"));
        o.SetActive(true);
        return h;
    }

    [Fact]
    public void Holding_fills_the_progress_and_completes_once()
    {
        var h = Holdable(0.25f);
        h.OnInteract();
        // After one frame the progress is 0.1 / 0.25 = 0.4 and after two it is 0.8. The third
        // would pass 1, so it raises the completion in place of another hold event.
        _run.Step(3);
        Assert.Equal(new[] { "start", "hold 0.4", "hold 0.8", "done" }, _events);
        Assert.True(h.Completed);
        _run.Step(3); // no more input: nothing else happens
        Assert.Equal(4, _events.Count);
    }

    [Fact]
    public void Letting_go_early_resets_with_a_cancel_and_letting_go_after_completion_does_not()
    {
        var h = Holdable(1f);
        h.OnInteract();
        // Four frames of 0.1 s fill only about 0.4 of the 1 s hold, so letting go here counts as a
        // cancel.
        _run.Step(4);
        h.OnInteractionCanceled();
        Assert.Equal(0f, h.NormalizedState);
        // The cancel event carries the progress after the reset, hence 0.0 and not the 0.4 that
        // had been reached.
        Assert.Equal("cancel 0.0", _events[^1]);

        h.OnInteract();
        _run.Step(10);
        // The value is read instead of assumed, because the rule is only that letting go after
        // completion leaves it as it was.
        float done = h.NormalizedState;
        h.OnInteractionCanceled();
        Assert.Equal(done, h.NormalizedState);
        Assert.DoesNotContain("cancel", _events[^1]);
    }

    [Fact]
    public void ForceFinish_completes_on_the_next_frame_without_input()
    {
        // With a 5 s hold, one frame of 0.1 s could not complete by itself, so a completion can
        // only come from the forced finish.
        var h = Holdable(5f);
        h.ForceFinish();
        h.OnInteractionCanceled(); // ignored while the override holds
        _run.Step();
        Assert.Equal(1, _events.Count(e => e == "done"));
        // Further frames must not raise the completion a second time.
        _run.Step(3);
        Assert.Equal(1, _events.Count(e => e == "done"));
    }

    [Fact]
    public void A_hold_time_of_zero_completes_at_once()
    {
        // With no time to fill there is no partial progress to wait for, so the first frame after
        // the input has to complete the hold.
        var h = Holdable(0f);
        h.OnInteract();
        _run.Step();
        Assert.Contains("done", _events);
    }

    [Fact]
    public void Holding_blocks_the_pause_menu_and_cancelling_releases_it()
    {
        // The menu is never handed to the trigger. The asserts pass only if the trigger finds it
        // in the scene by itself.
        var pause = new SceneObject("Pause").AddComponent<FakePauseMenu>();
        var h = Holdable(1f);
        h.OnInteract();
        Assert.True(pause.Blocked);
        h.OnInteractionCanceled();
        Assert.False(pause.Blocked);
    }

    [Fact]
    public void An_interactable_trigger_raises_its_start_event_before_the_first_frame_and_its_trigger_on_interact()
    {
        var o = new SceneObject("Switch");
        o.SetActive(false);
        var t = o.AddComponent<InteractableTrigger>();
        t.StartEvent.AddListener(() => _events.Add("start"));
        t.TriggerEvent.AddListener(() => _events.Add("trigger"));
        o.SetActive(true);
        // Switching the object on raises nothing yet; the start event comes with the first frame,
        // so listeners added before that frame still hear it.
        Assert.Empty(_events);
        _run.Step();
        Assert.Equal(new[] { "start" }, _events);
        t.OnInteract();
        Assert.Equal(new[] { "start", "trigger" }, _events);
    }

    /// <summary>
    /// Each row gives the two filter switches, the visitor's tag and layer, and whether the visit
    /// should count. The area looks for the tag and layer named Player.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Untagged", "Default", true)]   // no filter: everything counts
    [InlineData(true, false, "Player", "Default", true)]
    [InlineData(true, false, "Companion", "Default", false)]
    [InlineData(false, true, "Untagged", "Player", true)]
    [InlineData(false, true, "Untagged", "Default", false)]
    [InlineData(true, true, "Companion", "Player", true)]     // either filter is enough
    [InlineData(true, true, "Companion", "Default", false)]
    public void Trigger_areas_filter_by_tag_or_layer(bool useTag, bool useLayer, string tag, string layer, bool counts)
    {
        var area = new SceneObject("Area");
        area.SetActive(false);
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(2, 2);
        var trigger = area.AddComponent<FilteredTrigger>();
        // The filter takes a layer mask, while the visitor below is given a layer index; the two
        // are not interchangeable.
        trigger.Configure(useTag, "Player", useLayer, Layers.GetMask("Player"));
        trigger.TriggerEnter.AddListener(() => _events.Add("enter"));
        trigger.TriggerExit.AddListener(() => _events.Add("exit"));
        area.SetActive(true);

        var visitor = new SceneObject("Visitor") { Tag = tag, Layer = Layers.NameToLayer(layer) };
        // The area reaches from -1 to 1 and the visitor has a radius of 0.4, so at x = 10 it
        // starts well outside and the enter event can only come from the move.
        visitor.Transform.Position = new Vector3(10, 0, 0);
        visitor.AddComponent<CircleCollider>().Radius = 0.4f;
        var body = visitor.AddComponent<PhysicsBody>();
        body.Type = BodyType.Kinematic;
        _run.Step(2);
        body.MovePosition(new Vector2(0, 0));
        _run.Step(2);
        body.MovePosition(new Vector2(10, 0));
        _run.Step(2);

        // The filter has to treat both directions alike: a visitor that counts gives an enter and
        // an exit, any other gives neither.
        Assert.Equal(counts ? new[] { "enter", "exit" } : Array.Empty<string>(), _events);
    }

    [Fact]
    public void A_start_up_delay_keeps_the_area_off_for_that_long_in_real_time()
    {
        var area = new SceneObject("Area");
        area.SetActive(false);
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var trigger = area.AddComponent<FilteredTrigger>();
        trigger.ConfigureDelay(0.5f);
        area.SetActive(true);
        Assert.False(box.Enabled);
        _run.Context.Time.TimeScale = 0f; // the delay runs on real time
        // Four frames make 0.4 s, still short of the 0.5 s delay; the two after them bring it to
        // 0.6 s, and the collider must be on.
        _run.Step(4);
        Assert.False(box.Enabled);
        _run.Step(2);
        Assert.True(box.Enabled);
    }

    /// <summary>
    /// Sets the filter and delay fields inherited from TriggerObject from code. The tests call it
    /// while the object is still off, so the values are there when it wakes.
    /// </summary>
    public sealed class FilteredTrigger : TriggerObject
    {
        public void Configure(bool useTag, string tag, bool useLayer, int layerMask)
        {
            _useTag = useTag; _tag = tag; _useLayer = useLayer; _layer = layerMask;
        }

        public void ConfigureDelay(float seconds)
        {
            _useStartupDelay = true; _startupDelay = seconds;
        }
    }

    /// <summary>
    /// Keeps only the latest request, which is enough to tell whether the menu is blocked at the
    /// moment.
    /// </summary>
    public sealed class FakePauseMenu : Behaviour, IPauseMenu
    {
        public bool Blocked;
        public void BlockPauseMenu(bool block) => Blocked = block;
    }
}
