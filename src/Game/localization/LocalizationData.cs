namespace Lorestone.Game.Localization;

/// <summary>One entry of the localisation table: the text in each of the seven languages.</summary>
public sealed class LocalizationData
{
    public string _en = "", _de = "", _ru = "", _es = "", _fr = "", _pt = "", _it = "";

    public LocalizationData() { }

    public LocalizationData(string en, string de, string ru, string es, string fr, string pt, string it)
    {
        _en = en; _de = de; _ru = ru; _es = es; _fr = fr; _pt = pt; _it = it;
    }

    /// <summary>The text in a language; "DEFAULT" for a value outside the enumeration.</summary>
    public string GetText(Language lang) => lang switch
    {
        Language.EN => _en,
        Language.DE => _de,
        Language.RU => _ru,
        Language.ES => _es,
        Language.FR => _fr,
        Language.PT => _pt,
        Language.IT => _it,
        _ => "DEFAULT",
    };
}
