using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Localization;

/// <summary>
/// Shows a localised text by ID on the text label of its object and follows language switches:
/// the language's font (and the lore material), colour markers and input-binding placeholders,
/// and an optional typewriter reveal that replays when the language changes.
/// </summary>
public sealed class LanguageSwitchableText : ILanguageSwitchable
{
    /// <summary>The ID that means: no localised text (the label keeps what it shows).</summary>
    public const string NONE = "$NONE$";

    /// <summary>Take the ID from <see cref="ID"/> at creation.</summary>
    public bool SelfSetID;

    /// <summary>The ID used when <see cref="SelfSetID"/> is set.</summary>
    public string? ID;

    /// <summary>Replace the colour markers of <see cref="TextColorAttributes"/>.</summary>
    public bool UseColorAttributes;

    /// <summary>Colour markers, applied in order.</summary>
    public List<TextColorAttribute?> TextColorAttributes = new();

    /// <summary>Replace the placeholders of <see cref="TextBindingAttributes"/>.</summary>
    public bool UseBindingAttributes;

    /// <summary>Binding placeholders, applied in order.</summary>
    public List<TextBindingAttribute?> TextBindingAttributes = new();

    /// <summary>Use the lorestone font and material of the language.</summary>
    [EditorField] private bool _useSpecialMaterial;

    /// <summary>The label shown; the object's own when left empty.</summary>
    public TextLabel? Label;

    [NotSaved] private string? _id;
    [NotSaved] private bool _typeWriter;
    [NotSaved] private Language? _shownLanguage;

    /// <summary>The ID shown now (null before any).</summary>
    public string? CurrentId => _id;

    /// <summary>True when the text was set with the typewriter reveal.</summary>
    public bool IsTypewritten => _typeWriter;

    /// <summary>Whether the lorestone font and material are used.</summary>
    public bool UseSpecialMaterial { get => _useSpecialMaterial; set => _useSpecialMaterial = value; }

    protected override void OnCreate()
    {
        LocalizationManager.Instance?.ParseOnStartup();
        if (Label == null) Label = GetComponent<TextLabel>();
        SetFont();
        if (SelfSetID)
        {
            _id = ID;
            SetText(ID, false);
        }
    }

    protected override void OnEnable() => UpdateTextData();

    protected override void OnStart()
    {
        base.OnStart();
        // A switch between creation and the first frame came before the subscription: catch up.
        if (_shownLanguage is { } shown && LocalizationManager.Current is { } m && m.GetLanguage() != shown) UpdateTextData();
    }

    /// <summary>Shows the text of an ID; with <paramref name="typeWriter"/> a later language switch replays the reveal.</summary>
    public void SetText(string? id, bool typeWriter = false)
    {
        _id = id;
        _typeWriter = typeWriter;
        if (id == NONE) return;
        if (string.IsNullOrEmpty(id)) Log.Error("Loca ID not set in " + Name, this);

        var manager = LocalizationManager.Instance;
        string text = manager?.GetText(id) ?? LocalizationManager.DEFAULT_TEXT;
        _shownLanguage = manager?.GetLanguage();
        if (UseColorAttributes)
        {
            foreach (var attr in TextColorAttributes)
            {
                if (attr is null || string.IsNullOrEmpty(attr.TextAttribute)) continue;
                text = text.Replace(attr.TextAttribute, "<" + attr.Color.ToHex() + ">", StringComparison.Ordinal);
            }
        }
        if (UseBindingAttributes)
        {
            foreach (var attr in TextBindingAttributes)
            {
                if (attr is null || string.IsNullOrEmpty(attr.TextAttribute) || !text.Contains(attr.TextAttribute, StringComparison.Ordinal)) continue;
                text = text.Replace(attr.TextAttribute, attr.Get(), StringComparison.Ordinal);
            }
        }

        if (Label == null) Label = GetComponent<TextLabel>();
        var label = Label;
        if (label == null) return;
        label.Text = "";
        SetFont();
        label.Text = text;
        // Characters are ready at once (also on an inactive object), so a reveal can start this frame.
        label.ForceMeshUpdate();
    }

    /// <summary>Shows the current ID again, without the reveal (for editor-wired events).</summary>
    public void UpdateSelf() => SetText(_id, false);

    /// <summary>Applies the current language's font, and the lore material when asked for.</summary>
    public void SetFont()
    {
        var manager = LocalizationManager.Instance;
        var label = Label;
        if (manager is null || label == null) return;
        var font = _useSpecialMaterial ? manager.GetLoreFont() ?? manager.GetCurrentFont() : manager.GetCurrentFont();
        if (font is not null) label.Font = font;
        if (_useSpecialMaterial) label.Material = manager.GetLoreMat();
    }

    /// <summary>
    /// Lore texts' tag form of the colour markers: a pair named after a marker becomes a colour span,
    /// and "&lt;Default&gt;" returns to the label's own colour.
    /// </summary>
    public string GetColorProcessedText(string input)
    {
        if (!UseColorAttributes || input is null) return input ?? "";
        foreach (var attr in TextColorAttributes)
        {
            if (attr is null || string.IsNullOrEmpty(attr.TextAttribute)) continue;
            if (attr.TextAttribute == "<Default>")
            {
                var own = Label != null ? Label.Color : Color.White;
                input = input.Replace("<Default>", "<" + own.ToHex() + ">", StringComparison.Ordinal);
                continue;
            }
            input = input.Replace(attr.GetOpening(), "<color=" + attr.Color.ToHex() + ">", StringComparison.Ordinal)
                         .Replace(attr.GetClosing(), "</color>", StringComparison.Ordinal);
        }
        return input;
    }

    /// <summary>Re-applies the text in the new language; a disabled label catches up when it is enabled.</summary>
    public override void SwitchLanguage(object? sender, EventArgs args)
    {
        if (!IsActiveAndEnabled) return;
        UpdateTextData();
    }

    private void UpdateTextData()
    {
        if (_id is null || _id == NONE) return;
        SetFont();
        SetText(_id, _typeWriter);
        if (_typeWriter) Label.DOTypewrite(1f, 0f);
    }
}
