/*
 * Turns each frame's input into calls on UI handler interfaces. OnUpdate lays out the canvases,
 * then handles the pointer, then navigation, so hit tests use current rectangles and Submit sees a
 * selection the pointer has just changed. Pointer events go to the nearest handler at or above the
 * hit graphic, found by Handler; selection, submit and cancel events go to the selected object.
 * Both kinds are delivered by Send, which shares one event data object and reports a handler's
 * exception instead of letting it stop the frame.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.UI;

/// <summary>
/// Routes input to the UI: the pointer enters, presses and clicks what is under it, the "UI" map's
/// Navigate moves the selection between selectables (with repeat while held), Submit and Cancel go to
/// the selection. One per scene; the menus read and set <see cref="CurrentSelected"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The action asset whose "UI" map drives navigation (null: the scene's player input's).</summary>
    public InputActionAsset? Actions;
    /// <summary>
    /// These names are looked up again on each use, so they can be changed at run time.
    /// </summary>
    public string NavigateAction = "UI/Navigate";
    public string SubmitAction = "UI/Submit";
    public string CancelAction = "UI/Cancel";
    public string ClickAction = "UI/Click";
    /// <summary>Selected when navigation starts with nothing selected.</summary>
    public Selectable? FirstSelected;
    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public float RepeatDelay = 0.45f;
    /// <summary>
    /// An interval in seconds, not a frequency: 0.12 gives about eight steps a second, so a smaller
    /// value repeats faster.
    /// </summary>
    public float RepeatRate = 0.12f;

    private static readonly RuntimeLocal<EventSystem> s_current = new();

    /// <summary>
    /// One instance reused for all events; its position and FromPointer flag are overwritten, so a
    /// handler should copy what it needs later.
    /// </summary>
    [NotSaved] private UIEventData _data = null!;
    [NotSaved] private Selectable? _selected;
    [NotSaved] private Component? _hovered;
    /// <summary>
    /// The component that took the current press, kept until release even if the pointer leaves it.
    /// </summary>
    [NotSaved] private Component? _pressed;
    [NotSaved] private bool _mouseWasDown;
    /// <summary>
    /// NaN is unequal to everything, so the first pointer reading counts as a move.
    /// </summary>
    [NotSaved] private Vector2 _lastPointer = new(float.NaN, float.NaN);
    [NotSaved] private MoveDirection _heldDirection;
    [NotSaved] private double _nextRepeat;

    /// <summary>The event system of the running scene.</summary>
    public static EventSystem? Current => s_current.Value;

    /// <summary>The selected element, if any.</summary>
    public Selectable? CurrentSelected => _selected == null ? null : _selected;

    /// <summary>Raised when Cancel is pressed, whatever is selected (menus close on it).</summary>
    public event Action? Cancelled;

    /// <summary>Makes a selectable the selection (null clears it), with deselect and select events.</summary>
    public void SetSelected(Selectable? selectable)
    {
        if (selectable == _selected) return;
        var old = _selected;
        // Stored before the events go out, so handlers that read CurrentSelected already see the
        // new selection.
        _selected = selectable;
        if (old != null) Send<IDeselectHandler>(old, static (h, d) => h.OnDeselect(d), pointer: false);
        if (selectable != null) Send<ISelectHandler>(selectable, static (h, d) => h.OnSelect(d), pointer: false);
    }

    protected override void OnCreate()
    {
        _data = new UIEventData(this);
        s_current.Value = this;
    }

    protected override void OnEnable() => s_current.Value = this;

    protected override void OnStart()
    {
        // A menu opens with its first entry selected, so keys and pads work at once.
        if (_selected == null && FirstSelected != null && FirstSelected.IsInteractable()) SetSelected(FirstSelected);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this instance; another event system that has
        // since taken over stays current.
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }

    protected override void OnUpdate()
    {
        var ui = EngineContext.Current?.GetSystem<UISystem>();
        var input = InputSystem.Current;
        if (ui is null) return;
        ui.LayoutAll();
        // A destroyed object compares equal to null while the field still refers to it; this lets
        // the reference go.
        if (_selected == null) _selected = null; // destroyed with its menu
        var actions = Actions ?? Objects.FindFirst<PlayerInput>()?.Actions;
        ProcessPointer(ui, input, actions);
        ProcessNavigation(actions, input);
    }

    private void ProcessPointer(UISystem ui, InputSystem? input, InputActionAsset? actions)
    {
        if (input is null) return;
        var pointer = input.PointerPosition;
        // An enabled click action decides alone; otherwise the left mouse button is read directly.
        bool down = actions?.FindAction(ClickAction) is { Enabled: true } click ? click.IsPressed : MouseDown(input);
        bool moved = pointer != _lastPointer;
        _lastPointer = pointer;
        // Skips the raycast when neither position nor button changed. A held press keeps going, so
        // its element is served each frame.
        if (!moved && down == _mouseWasDown && _pressed == null) return;

        Graphic? hit = null;
        Canvas? hitCanvas = null;
        // The first overlay canvas that reports a hit wins, so the order of ui.Canvases decides
        // between overlapping ones.
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.Mode != CanvasMode.ScreenOverlay) continue;
            hit = canvas.Raycast(canvas.ScreenToCanvas(pointer));
            if (hit is not null) { hitCanvas = canvas; break; }
        }
        // In the hit canvas's units, or the unconverted pointer position when nothing was hit.
        _data.Position = hitCanvas is not null ? hitCanvas.ScreenToCanvas(pointer) : pointer;
        _data.FromPointer = true;

        var enterTarget = hit is null ? null : Handler<IPointerEnterHandler>(hit);
        // Compares handlers, not graphics: moving from a button's label to its background sends no
        // exit or enter.
        if (enterTarget != _hovered)
        {
            if (_hovered != null) Send<IPointerExitHandler>(_hovered, static (h, d) => h.OnPointerExit(d), pointer: true);
            _hovered = enterTarget;
            if (enterTarget is not null) Send<IPointerEnterHandler>(enterTarget, static (h, d) => h.OnPointerEnter(d), pointer: true);
        }

        if (down && !_mouseWasDown && hit is not null)
        {
            // Falls back to a click handler, so an element that handles only clicks can still be
            // remembered as pressed and complete a click.
            _pressed = Handler<IPointerDownHandler>(hit) ?? Handler<IPointerClickHandler>(hit);
            if (_pressed is not null) Send<IPointerDownHandler>(_pressed, static (h, d) => h.OnPointerDown(d), pointer: true);
        }
        else if (down && _pressed is Slider slider && slider != null)
        {
            slider.Drag(_data.Position);
        }
        else if (!down && _mouseWasDown)
        {
            // The field is cleared before any handler runs; the local copy serves the release and
            // click events.
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null) Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d), pointer: true);
            var clickTarget = hit is null ? null : Handler<IPointerClickHandler>(hit);
            // Press and release must meet on one object: pressing A and releasing over B gives A
            // its release and nobody a click. Objects are compared because the press and click
            // handlers may be different components. An element destroyed by its release handler
            // gets no click either.
            if (clickTarget is not null && pressed != null && clickTarget.SceneObject == pressed.SceneObject)
                Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d), pointer: true);
        }
        _mouseWasDown = down;
    }

    private void ProcessNavigation(InputActionAsset? actions, InputSystem? input)
    {
        if (actions is null) return;
        _data.FromPointer = false;
        var navigate = actions.FindAction(NavigateAction);
        var dir = navigate is { Enabled: true } ? ToDirection(navigate.ReadVector2()) : MoveDirection.None;
        double now = input?.RealTime ?? GameTime.UnscaledTime;
        bool step = false;
        // With the default timings, a direction held from time 0 steps at about 0, 0.45, 0.57 and
        // 0.69 seconds. A new direction steps at once and restarts the longer delay; letting go
        // resets it.
        if (dir == MoveDirection.None) _heldDirection = MoveDirection.None;
        else if (dir != _heldDirection) { _heldDirection = dir; _nextRepeat = now + RepeatDelay; step = true; }
        else if (now >= _nextRepeat) { _nextRepeat = now + RepeatRate; step = true; }
        if (step) Move(dir);

        if (actions.FindAction(SubmitAction) is { Enabled: true } submit && submit.WasPressedThisFrame && _selected != null)
            Send<ISubmitHandler>(_selected, static (h, d) => h.OnSubmit(d), pointer: false);
        if (actions.FindAction(CancelAction) is { Enabled: true } cancel && cancel.WasPressedThisFrame)
        {
            // The selected element hears of the cancel before the Cancelled subscribers do, and
            // they are told even when nothing is selected.
            if (_selected != null) Send<ICancelHandler>(_selected, static (h, d) => h.OnCancel(d), pointer: false);
            Cancelled?.Invoke();
        }
    }

    /// <summary>Moves the selection one step (what held navigation does), starting at <see cref="FirstSelected"/>.</summary>
    public void Move(MoveDirection direction)
    {
        // Without a selection the step is spent on choosing FirstSelected; the direction is
        // ignored.
        if (_selected == null)
        {
            var first = FirstSelected != null && FirstSelected.IsInteractable() ? FirstSelected : null;
            if (first is not null) SetSelected(first);
            return;
        }
        if (_selected is IMoveHandler mover)
        {
            bool used = false;
            // If the handler throws, used stays false and the selection moves as usual.
            try { used = mover.OnMove(_data, direction); }
            catch (Exception e) { SceneObject.Graph?.ReportFailure(_selected, "Move", e); }
            if (used) return;
        }
        // No neighbour in that direction leaves the selection where it is.
        var next = _selected.FindSelectable(direction);
        if (next is not null) SetSelected(next);
    }

    private static MoveDirection ToDirection(Vector2 v)
    {
        // A dead zone of length 0.5, compared squared: (0.3, 0.3) gives 0.18 and counts as no
        // direction.
        if (v.LengthSquared() < 0.25f) return MoveDirection.None;
        // The larger axis wins and a tie goes to the vertical, so (0.6, 0.6) means Up.
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private static bool MouseDown(InputSystem input) => input.Mouse is { } m && input.ReadControl(m, "leftButton").X > 0.5f;

    // The nearest component on the hit object or above it that handles the event.
    private static Component? Handler<T>(Graphic hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
            // The climb ends at the nearest canvas, after that object's own components have been
            // checked.
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>
    /// Calls each active component on the target's object that implements T, not just the target
    /// itself, and does not climb to parents.
    /// </summary>
    private void Send<T>(Component target, Action<T, UIEventData> call, bool pointer) where T : class
    {
        _data.FromPointer = pointer;
        var comps = target.SceneObject.Components;
        // Count is read again on each pass, since a handler may change the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try { call(handler, _data); }
            catch (Exception e) { target.SceneObject.Graph?.ReportFailure(comps[i], typeof(T).Name, e); }
        }
    }
}
