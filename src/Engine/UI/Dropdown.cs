/*
 * Builds the option list on demand as a small tree of scene objects and destroys it on closing, so
 * a closed dropdown owns no list. A click or submit passes through Toggle to Open, which makes one
 * button per option; an entry's click runs Choose, which sets Value and then closes. Value and
 * SetValueWithoutNotify share Set, which clamps the index and refreshes the caption. Whether the
 * dropdown is open is read from _list alone.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Text;

namespace Lorestone.Engine.UI;

/// <summary>
/// A choice among text options: submit or click opens a list below it whose entries are buttons;
/// choosing one sets <see cref="Value"/> and closes it, cancel closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Read while the list is being built, so edits made while it is open reach the entries only
    /// after reopening.
    /// </summary>
    public List<string> Options = new();
    /// <summary>Shows the chosen option.</summary>
    public TextLabel? Caption;
    /// <summary>Font and look of the list's entries.</summary>
    public FontAsset? ItemFont;
    public float ItemHeight = 64f;
    public Color ListColor = new(0.09f, 0.07f, 0.14f, 0.96f);
    public Color ItemTextColor = Color.White;
    public EditorEvent<float> OnValueChanged = new();

    [EditorField] private int _value;
    [NotSaved] private SceneObject? _list;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsOpen => _list != null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    protected override void OnStart() => ShowCaption();

    protected override void OnDisable()
    {
        // Closes before the base class drops its own state, so the list does not outlive the
        // enabled dropdown.
        Close();
        base.OnDisable();
    }

    public void OnPointerClick(UIEventData data) { if (IsInteractable()) Toggle(); }

    public void OnSubmit(UIEventData data) { if (IsInteractable()) Toggle(); }

    public void OnCancel(UIEventData data) => Close();

    private void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    /// <summary>Opens the list with one entry per option, the current one selected.</summary>
    public void Open()
    {
        if (IsOpen || Options.Count == 0) return;
        var list = new SceneObject("Dropdown List");
        // Stays inactive until every entry is configured, then is switched on as a whole.
        list.SetActive(false);
        list.Transform.SetParent(Transform, keepWorld: false);
        list.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, ItemHeight * Options.Count), new Vector2(0.5f, 1f));
        var rt = list.GetComponent<RectTransform>()!;
        // Replaces the point anchor from Place with the parent's full bottom edge. With a zero
        // width delta the list is as wide as the dropdown, and its top pivot makes it hang below:
        // three entries of 64 give a height of 192.
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        list.AddComponent<Image>().Color = ListColor;
        Button? current = null, previous = null;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject($"Item {i}");
            item.Transform.SetParent(list.Transform, keepWorld: false);
            var irt = item.AddComponent<RectTransform>();
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            // Entries stack down from the list's top edge: at height 64, entry 2 starts at -128.
            irt.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            irt.SizeDelta = new Vector2(0, ItemHeight);
            var bg = item.AddComponent<Image>();
            bg.Color = new Color(1, 1, 1, 0f);
            var button = item.AddComponent<Button>();
            button.TargetGraphic = bg;
            // The entry is invisible at rest, so ListColor shows through until the button tints
            // it.
            button.NormalColor = new Color(1, 1, 1, 0f);
            button.HighlightedColor = button.SelectedColor = new Color(1f, 0.85f, 0.55f, 0.25f);
            button.SelectedScale = 1f;
            button.Navigation.Mode = NavigationMode.Explicit;
            // Links neighbours both ways. The first entry has no upward link and the last no
            // downward one, so navigation stops at the ends.
            if (previous is not null) { previous.Navigation.SelectOnDown = button; button.Navigation.SelectOnUp = previous; }
            // A copy per pass, because the lambda would otherwise share the loop variable and see
            // its final value.
            int index = i;
            button.OnClick.AddListener(() => Choose(index));
            var labelObj = new SceneObject("Label");
            labelObj.Transform.SetParent(item.Transform, keepWorld: false);
            labelObj.AddComponent<RectTransform>().Stretch(12f);
            var label = labelObj.AddComponent<TextLabel>();
            label.Font = ItemFont ?? Caption?.Font;
            label.FontSize = (Caption?.FontSize ?? 32f) * 0.9f;
            label.Color = ItemTextColor;
            label.Alignment = TextAlignment.Left;
            label.Text = Options[i];
            if (i == _value) current = button;
            previous = button;
        }
        _list = list;
        list.SetActive(true);
        (current ?? previous)?.Select();
    }

    /// <summary>Closes the list and gives the selection back to the dropdown.</summary>
    public void Close()
    {
        if (_list == null) return;
        SceneObject.Destroy(_list);
        _list = null;
        if (IsActiveAndEnabled) Select();
    }

    private void Choose(int index)
    {
        // Set before closing, so value listeners run while the list is still open.
        Value = index;
        Close();
    }

    private void Set(int value, bool notify)
    {
        // With five options, 9 becomes 4 and -1 becomes 0; with no options the index is 0.
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        // An unchanged index raises no event, but the caption is refreshed because the option's
        // text may have changed.
        if (v == _value) { ShowCaption(); return; }
        _value = v;
        ShowCaption();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void ShowCaption()
    {
        // Options can shrink after the value was set; an index out of range leaves the caption's
        // text alone.
        if (Caption is not null && _value >= 0 && _value < Options.Count) Caption.Text = Options[_value];
    }
}
