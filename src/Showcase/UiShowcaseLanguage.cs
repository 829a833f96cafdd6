using Lorestone.Engine.Core;
using Lorestone.Engine.Text;
using Lorestone.Engine.UI;

namespace Lorestone.Showcase;

/// <summary>
/// The UI showcase's menu in three languages: the dropdown swaps every label's text, and
/// LORESTONE_DEMO_LANGUAGE (de, ru) picks the language it opens in.
/// </summary>
public sealed class UiShowcaseLanguage : Behaviour
{
    private static readonly string[][] s_texts =
    {
        //            title        play          chapters      settings        music            subtitles         language
        new[] { "Lorestone", "Play", "Chapters", "Settings", "Music volume", "Show subtitles", "Language" },
        new[] { "Lorestone", "Spielen", "Kapitel", "Einstellungen", "Musiklautstärke", "Untertitel zeigen", "Sprache" },
        new[] { "Лорстоун", "Играть", "Главы", "Настройки", "Громкость музыки", "Показывать субтитры", "Язык" },
    };

    private static readonly string[] s_subtitles =
        { "A puzzle journey through five regions", "Ein Rätselspiel in fünf Regionen", "Головоломка в пяти краях" };

    public Dropdown? Dropdown;
    /// <summary>The title, the three buttons' labels, then the music, subtitles and language labels.</summary>
    public List<TextLabel?> Labels = new();
    public TextLabel? Subtitle;
    /// <summary>Selected when the menu opens.</summary>
    public Selectable? FirstSelected;

    private Action<float>? _onChanged;

    protected override void OnStart()
    {
        if (Dropdown is not null)
        {
            _onChanged = v => Apply((int)v);
            Dropdown.OnValueChanged.AddListener(_onChanged);
        }
        int start = Environment.GetEnvironmentVariable("LORESTONE_DEMO_LANGUAGE") switch { "de" => 1, "ru" => 2, _ => 0 };
        Dropdown?.SetValueWithoutNotify(start);
        Apply(start);
        FirstSelected?.Select();
    }

    protected override void OnDestroy()
    {
        if (Dropdown != null && _onChanged is not null) Dropdown.OnValueChanged.RemoveListener(_onChanged);
    }

    private void Apply(int language)
    {
        if (language < 0 || language >= s_texts.Length) return;
        for (int i = 0; i < Labels.Count && i < s_texts[language].Length; i++)
            if (Labels[i] is { } label) label.Text = s_texts[language][i];
        if (Subtitle is not null) Subtitle.Text = s_subtitles[language];
    }
}
