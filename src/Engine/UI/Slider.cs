using Lorestone.Engine.Core;

namespace Lorestone.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (the volume settings): left and right step it while it is
/// selected, and the pointer sets it by dragging along the slider.
/// </summary>
public sealed class Slider : Selectable, IMoveHandler, IPointerDownHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>How far one left or right step moves the value, as a fraction of the range.</summary>
    public float KeyStep = 0.1f;
    /// <summary>A horizontally filled image that shows the value.</summary>
    public Image? Fill;
    /// <summary>The handle, placed along the slider's width.</summary>
    public RectTransform? Handle;
    public EditorEvent<float> OnValueChanged = new();

    [EditorField] private float _value;
    [NotSaved] private bool _dragging;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnStart() => ShowValue();

    bool IMoveHandler.OnMove(UIEventData data, MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        float step = (MaxValue - MinValue) * KeyStep;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = _value + (direction == MoveDirection.Right ? step : -step);
        return true;
    }

    public override void OnPointerDown(UIEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        _dragging = true;
        SetFromPointer(data.Position);
    }

    public override void OnPointerUp(UIEventData data)
    {
        base.OnPointerUp(data);
        _dragging = false;
    }

    /// <summary>While the pointer is held after pressing on the slider, the value follows it.</summary>
    internal void Drag(Vector2 canvasPoint)
    {
        if (_dragging) SetFromPointer(canvasPoint);
    }

    private void SetFromPointer(Vector2 p)
    {
        if (GetComponent<RectTransform>() is not { } rt || rt.Rect.Width <= 0) return;
        NormalizedValue = (p.X - rt.Rect.X) / rt.Rect.Width;
    }

    private void Set(float value, bool notify)
    {
        float v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        ShowValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void ShowValue()
    {
        float n = NormalizedValue;
        if (Fill is not null) Fill.FillAmount = n;
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(n, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(n, Handle.AnchorMax.Y);
        }
    }
}
