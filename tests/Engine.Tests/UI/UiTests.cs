/*
 * Checks the UI layer in a headless runtime: navigation between elements, groups, clicks, keyboard
 * submit and cancel, sliders, toggles and canvas scaling. The constructor registers the input, UI
 * and tween systems, attaches a scripted keyboard and mouse, and builds one canvas with its event
 * system. Tests place elements with Add and usually run a frame before they use them. They then
 * either call Move on the event system directly or work the scripted devices and run more frames,
 * and read the selection or the recorded events.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;

namespace Lorestone.Engine.Tests.UI;

public sealed class UiTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly InputSystem _input;
    private readonly ScriptedInputDevice _keys = ScriptedInputDevice.Keyboard();
    private readonly ScriptedInputDevice _mouse = ScriptedInputDevice.Mouse();
    private readonly SceneObject _canvas;
    private readonly EventSystem _events;
    private readonly List<string> _log = new();

    public UiTests()
    {
        _input = _run.Runtime.AddSystem(new InputSystem());
        _run.Runtime.AddSystem(new UISystem());
        _run.Runtime.AddSystem(new TweenSystem());
        _input.AddDevice(_keys);
        _input.AddDevice(_mouse);
        var actions = InputAssetFiles.Load("input/Default.input.yaml")!;
        var inputObject = new SceneObject("Input");
        // Kept inactive until the actions and the default map are set, so the component becomes
        // active with both in place.
        inputObject.SetActive(false);
        var player = inputObject.AddComponent<PlayerInput>();
        player.Actions = actions;
        player.DefaultMap = "UI";
        inputObject.SetActive(true);
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _events = _canvas.AddComponent<EventSystem>();
        // The same asset instance that PlayerInput holds, so both work on one set of actions.
        _events.Actions = actions;
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds an element with a rect and an image, under the canvas unless a parent is given. The
    /// image goes on before T and becomes its target graphic when T is a Selectable. The center is
    /// in canvas units, and a larger y lies further up, which the navigation tests rely on.
    /// </summary>
    private T Add<T>(string name, Vector2 center, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? _canvas.Transform, keepWorld: false);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, center, size);
        var img = o.AddComponent<Image>();
        var c = o.AddComponent<T>();
        if (c is Selectable s) s.TargetGraphic = img;
        return c;
    }

    [Fact]
    public void Explicit_navigation_skips_entries_that_cannot_be_selected()
    {
        var a = Add<Button>("A", new Vector2(960, 800), new Vector2(300, 80));
        var b = Add<Button>("B", new Vector2(960, 700), new Vector2(300, 80));
        var c = Add<Button>("C", new Vector2(960, 600), new Vector2(300, 80));
        // Links a with b and b with c, both ways. With b switched off, Down from a goes on through
        // b's own link to c, and Up from c passes through b to a.
        foreach (var (from, to) in new[] { (a, b), (b, c) })
        {
            from.Navigation.Mode = to.Navigation.Mode = NavigationMode.Explicit;
            from.Navigation.SelectOnDown = to;
            to.Navigation.SelectOnUp = from;
        }
        b.Interactable = false;
        _run.Step();
        a.Select();
        _events.Move(MoveDirection.Down);
        Assert.Same(c, _events.CurrentSelected);
        _events.Move(MoveDirection.Up);
        Assert.Same(a, _events.CurrentSelected);
    }

    [Fact]
    public void Automatic_navigation_goes_to_the_nearest_element_in_the_direction()
    {
        var left = Add<Button>("Left", new Vector2(600, 540), new Vector2(200, 80));
        var middle = Add<Button>("Middle", new Vector2(960, 540), new Vector2(200, 80));
        var far = Add<Button>("Far", new Vector2(1500, 540), new Vector2(200, 80));
        var above = Add<Button>("Above", new Vector2(960, 800), new Vector2(200, 80));
        _run.Step();
        middle.Select();
        _events.Move(MoveDirection.Left);
        Assert.Same(left, _events.CurrentSelected);
        // Going right from x = 600, Middle is 360 away and Far 900, so the nearer one is taken;
        // the next move goes on to Far.
        _events.Move(MoveDirection.Right);
        Assert.Same(middle, _events.CurrentSelected);
        _events.Move(MoveDirection.Right);
        Assert.Same(far, _events.CurrentSelected);
        middle.Select();
        _events.Move(MoveDirection.Up);
        Assert.Same(above, _events.CurrentSelected);
    }

    [Fact]
    public void Groups_multiply_alpha_and_switch_interactability_and_pointer_hits_for_their_branch()
    {
        var outer = new SceneObject("Outer");
        outer.Transform.SetParent(_canvas.Transform, keepWorld: false);
        var g1 = outer.AddComponent<UIGroup>();
        g1.Alpha = 0.5f;
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(outer.Transform, keepWorld: false);
        var g2 = inner.AddComponent<UIGroup>();
        g2.Alpha = 0.5f;
        var button = Add<Button>("Button", new Vector2(960, 540), new Vector2(400, 200), inner.Transform);
        _run.Step();

        // Resolve combines the groups above the button: 0.5 * 0.5 = 0.25.
        UIGroup.Resolve(button.SceneObject, out float alpha, out bool interactable, out bool blocks);
        Assert.Equal(0.25f, alpha, 4);
        Assert.True(interactable && blocks);
        Assert.True(button.IsInteractable());

        g1.Interactable = false;
        Assert.False(button.IsInteractable());
        g1.Interactable = true;
        // Cuts the branch off from the outer group, which leaves g2's own 0.5 as the alpha.
        g2.IgnoreParentGroups = true;
        UIGroup.Resolve(button.SceneObject, out alpha, out _, out _);
        Assert.Equal(0.5f, alpha, 4);

        var canvas = _canvas.GetComponent<Canvas>()!;
        // At the reference size the scale is 1, so the button's centre in canvas units is also the
        // point to raycast at.
        canvas.LayoutFor(1920, 1080);
        Assert.NotNull(canvas.Raycast(new Vector2(960, 540)));
        g2.BlocksRaycasts = false;
        Assert.Null(canvas.Raycast(new Vector2(960, 540)));
    }

    [Fact]
    public void A_click_runs_enter_then_press_with_select_then_release_then_click()
    {
        var button = Add<Button>("Button", new Vector2(960, 540), new Vector2(400, 200));
        // The recorder writes to the same list as the OnClick listener, so the list shows the
        // order between the two.
        button.SceneObject.AddComponent<Recorder>().Log = _log;
        button.OnClick.AddListener(() => _log.Add("OnClick"));
        _run.Step();
        // 1280x720 window: the canvas is scaled by 2/3, so its centre is at (640, 360) pixels.
        _mouse.MoveMouse(new Vector2(640, 360));
        _run.Step();
        // Move, press and release get a frame each, so the pointer is already over the button when
        // the press arrives.
        _mouse.Press("leftButton");
        _run.Step();
        _mouse.Release("leftButton");
        _run.Step();
        // Components hear an event in their order on the object: the button (which selects itself
        // on press and raises OnClick) comes before the recorder.
        Assert.Equal(new[] { "enter", "select", "down", "up", "OnClick", "click" }, _log);
        Assert.Same(button, _events.CurrentSelected);
    }

    [Fact]
    public void Submit_on_the_keyboard_reaches_the_selection_and_cancel_is_announced()
    {
        var button = Add<Button>("Button", new Vector2(960, 540), new Vector2(400, 200));
        int clicks = 0, cancels = 0;
        button.OnClick.AddListener(() => clicks++);
        _events.Cancelled += () => cancels++;
        _events.FirstSelected = button;
        _run.Step();
        Assert.Same(button, _events.CurrentSelected); // the first entry is selected when the menu starts

        _keys.Press(Key.Enter);
        // The press and the release, in separate frames, must add up to one click, not two.
        _run.Step();
        _keys.Release(Key.Enter);
        _run.Step();
        _keys.Press(Key.Escape);
        _run.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        var buttons = new Button[6];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = Add<Button>($"B{i}", new Vector2(960, 1000 - i * 120), new Vector2(300, 80));
        _events.FirstSelected = buttons[0];
        _run.Step();
        _keys.Press(Key.DownArrow);
        _run.Step();
        Assert.Same(buttons[1], _events.CurrentSelected);
        _run.RunFor(0.3f); // still inside the repeat delay
        Assert.Same(buttons[1], _events.CurrentSelected);
        _run.RunFor(0.4f); // past it: a few repeats
        // At least two repeats have come by now, from button 1 to button 3 or beyond; the exact
        // rate is left open. With nothing selected the index would be -1 and fail as well.
        Assert.True(Array.IndexOf(buttons, _events.CurrentSelected) >= 3);
    }

    [Fact]
    public void A_slider_steps_with_left_and_right_and_a_toggle_flips_on_submit()
    {
        var slider = Add<Slider>("Slider", new Vector2(960, 700), new Vector2(400, 40));
        var toggle = Add<Toggle>("Toggle", new Vector2(960, 500), new Vector2(80, 80));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // Sets the start value without raising OnValueChanged, so the list holds just the three
        // moves of 0.1 each. The rounding below absorbs the float error of adding steps.
        slider.SetValueWithoutNotify(0.5f);
        _run.Step();
        slider.Select();
        _events.Move(MoveDirection.Right);
        _events.Move(MoveDirection.Left);
        _events.Move(MoveDirection.Left);
        Assert.Equal(new[] { 0.6f, 0.5f, 0.4f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Same(slider, _events.CurrentSelected); // left and right did not leave the slider

        toggle.Select();
        _keys.Press(Key.Enter);
        _run.Step();
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// The reference is 1920 by 1080, so 1280 / 1920 and 720 / 1080 both give 0.6667. At 3840 by
    /// 1080 the ratios are 2 and 1, and the square root of 2 * 1 is 1.4142.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(3840, 1080, 1.4142f)]   // wide: halfway (in log terms) between fitting width and height
    public void Canvases_scale_from_the_reference_resolution(int w, int h, float scale)
    {
        var canvas = _canvas.GetComponent<Canvas>()!;
        canvas.LayoutFor(w, h);
        Assert.Equal(scale, canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// Notes the pointer and select events that reach its object. Exit is recorded too, so a stray
    /// exit would break the list that the click test expects.
    /// </summary>
    public sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISelectHandler
    {
        public List<string> Log = new();
        public void OnPointerEnter(UIEventData d) => Log.Add("enter");
        public void OnPointerExit(UIEventData d) => Log.Add("exit");
        public void OnPointerDown(UIEventData d) => Log.Add("down");
        public void OnPointerUp(UIEventData d) => Log.Add("up");
        public void OnPointerClick(UIEventData d) => Log.Add("click");
        public void OnSelect(UIEventData d) => Log.Add("select");
    }
}
