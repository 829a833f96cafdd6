using Lorestone.Engine.Core;

namespace Lorestone.Engine.UI;

/// <summary>An on/off selectable; the check mark shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [EditorField] private bool _isOn;
    public Graphic? Checkmark;
    public EditorEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (for showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    protected override void OnStart() => ShowCheck();

    public void OnPointerClick(UIEventData data) { if (IsInteractable()) IsOn = !IsOn; }

    public void OnSubmit(UIEventData data) { if (IsInteractable()) IsOn = !IsOn; }

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) return;
        _isOn = on;
        ShowCheck();
        if (notify) OnValueChanged.Invoke(on);
    }

    private void ShowCheck()
    {
        if (Checkmark is not null) Checkmark.SceneObject.SetActive(_isOn);
    }
}
