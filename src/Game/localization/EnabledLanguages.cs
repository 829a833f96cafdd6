namespace Lorestone.Game.Localization;

/// <summary>Which languages the build offers, and their order in the settings screen.</summary>
public sealed class EnabledLanguages
{
    public bool EN = true, DE = true, RU = true, ES = true, FR = true, PT = true, IT = true;

    private readonly List<Language> _enabledLanguagesList = new();

    /// <summary>Rebuilds the offered list from the flags, in the order DE, EN, RU, ES, FR, PT, IT.</summary>
    public void SetLanguages()
    {
        _enabledLanguagesList.Clear();
        if (DE) _enabledLanguagesList.Add(Language.DE);
        if (EN) _enabledLanguagesList.Add(Language.EN);
        if (RU) _enabledLanguagesList.Add(Language.RU);
        if (ES) _enabledLanguagesList.Add(Language.ES);
        if (FR) _enabledLanguagesList.Add(Language.FR);
        if (PT) _enabledLanguagesList.Add(Language.PT);
        if (IT) _enabledLanguagesList.Add(Language.IT);
    }

    /// <summary>The offered languages (after <see cref="SetLanguages"/>).</summary>
    public List<Language> Get() => _enabledLanguagesList;

    /// <summary>The language's flag; false for values outside the enumeration.</summary>
    public bool Contains(Language lang) => lang switch
    {
        Language.EN => EN,
        Language.DE => DE,
        Language.RU => RU,
        Language.ES => ES,
        Language.FR => FR,
        Language.PT => PT,
        Language.IT => IT,
        _ => false,
    };
}
