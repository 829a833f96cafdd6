using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.UI;

/// <summary>
/// Something the player can select with keys, pad or pointer: buttons, toggles, sliders, dropdowns.
/// It shows its state by tinting its target graphic (and a small scale pop when selected), tweened.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool Interactable = true;
    public Navigation Navigation = new();
    /// <summary>The graphic that shows the state (usually the background image).</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(1f, 0.95f, 0.85f, 1f);
    public Color PressedColor = new(0.8f, 0.75f, 0.7f, 1f);
    public Color SelectedColor = new(1f, 0.9f, 0.7f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Seconds a look change takes.</summary>
    public float FadeDuration = 0.12f;
    /// <summary>Scale while selected or highlighted (1: no pop).</summary>
    public float SelectedScale = 1.04f;
    public EditorEvent OnSelected = new();
    public EditorEvent OnDeselected = new();

    private static readonly Func<object, Color> s_getColor = static o => ((Graphic)o).Color;
    private static readonly Action<object, Color> s_setColor = static (o, c) => ((Graphic)o).Color = c;

    [NotSaved] private bool _hovered, _pressed, _selected;
    [NotSaved] private SelectionState _shown = (SelectionState)(-1);
    [NotSaved] private Tween _colorTween, _scaleTween;
    [NotSaved] private Vector3 _baseScale = Vector3.One;

    /// <summary>The state the element shows now.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True when it is the event system's selection.</summary>
    public bool IsSelected => _selected;

    /// <summary>Interactable itself, every UI group above interactable, and active.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        UIGroup.Resolve(SceneObject, out _, out bool groups, out _);
        return groups;
    }

    protected override void OnCreate() => _baseScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        EngineContext.Current?.GetSystem<UISystem>()?.Register(this);
        ShowState(instant: true);
    }

    protected override void OnDisable()
    {
        EngineContext.Current?.GetSystem<UISystem>()?.Unregister(this);
        _hovered = _pressed = false;
        if (_selected) EventSystem.Current?.SetSelected(null);
        _colorTween.Kill();
        _scaleTween.Kill();
        Transform.LocalScale = _baseScale;
    }

    protected override void OnUpdate()
    {
        // Groups above may change interactability without telling us; keep the look in step.
        if (CurrentState != _shown) ShowState(instant: false);
    }

    /// <summary>Makes this the event system's selection.</summary>
    public void Select() => EventSystem.Current?.SetSelected(this);

    /// <summary>The selectable a step in a direction leads to, skipping ones that cannot be selected.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        switch (Navigation.Mode)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
            {
                var next = Navigation.Get(direction);
                // Follow the chain past disabled entries, without looping forever.
                for (int guard = 0; next is not null && guard < 32; guard++)
                {
                    if (next.IsInteractable()) return next;
                    next = next.Navigation.Mode == NavigationMode.Explicit ? next.Navigation.Get(direction) : next.FindAutomatic(direction);
                }
                return next is not null && next.IsInteractable() ? next : null;
            }
            default:
                return FindAutomatic(direction);
        }
    }

    // The nearest interactable selectable roughly in the direction, by its rectangle's centre.
    internal Selectable? FindAutomatic(MoveDirection direction)
    {
        var system = EngineContext.Current?.GetSystem<UISystem>();
        var rt = GetComponent<RectTransform>();
        if (system is null || rt is null) return null;
        var dir = direction switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero) return null;
        var from = rt.Rect.Center;
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var s in system.Selectables)
        {
            if (s == this || !s.IsInteractable() || s.GetComponent<RectTransform>() is not { } other) continue;
            var d = other.Rect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0f) continue;
            float score = along / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    public virtual void OnPointerEnter(UIEventData data) { _hovered = true; ShowState(false); }
    public virtual void OnPointerExit(UIEventData data) { _hovered = false; _pressed = false; ShowState(false); }

    public virtual void OnPointerDown(UIEventData data)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        data.System.SetSelected(this);
        ShowState(false);
    }

    public virtual void OnPointerUp(UIEventData data) { _pressed = false; ShowState(false); }

    public virtual void OnSelect(UIEventData data)
    {
        _selected = true;
        ShowState(false);
        OnSelected.Invoke();
    }

    public virtual void OnDeselect(UIEventData data)
    {
        _selected = false;
        ShowState(false);
        OnDeselected.Invoke();
    }

    /// <summary>Tweens the target graphic's tint and the pop scale to the current state.</summary>
    protected void ShowState(bool instant)
    {
        var state = CurrentState;
        _shown = state;
        var color = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        float scale = state is SelectionState.Selected or SelectionState.Highlighted ? SelectedScale : state == SelectionState.Pressed ? SelectedScale * 0.97f : 1f;
        bool tweens = !instant && FadeDuration > 0f && EngineContext.Current?.GetSystem<TweenSystem>() is not null;
        _colorTween.Kill();
        _scaleTween.Kill();
        if (TargetGraphic is not null)
        {
            if (tweens) _colorTween = Tweens.To(TargetGraphic, s_getColor, s_setColor, color, FadeDuration).SetEase(Ease.OutQuad).SetUnscaled();
            else TargetGraphic.Color = color;
        }
        var target = _baseScale * scale;
        if (tweens) _scaleTween = Transform.ScaleTo(target, FadeDuration).SetEase(Ease.OutBack).SetUnscaled();
        else Transform.LocalScale = target;
    }
}
