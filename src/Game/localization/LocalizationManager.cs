using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;

namespace Lorestone.Game.Localization;

/// <summary>
/// The localisation table and the current language. On first use it picks the language (the stored
/// "Language", else the system language), then stores and announces every switch. It also hands out
/// the font and lore material that suit the language (a Cyrillic set for Russian).
/// </summary>
public sealed class LocalizationManager : DataAsset, IAfterContentLoad
{
    /// <summary>What <see cref="GetText"/> returns for an ID the table lacks.</summary>
    public const string DEFAULT_TEXT = "DEFAULT_TEXT";

    /// <summary>The game's manager asset, loaded from content when nothing has loaded a manager yet.</summary>
    public const string DefaultAssetPath = "assets/localization/LocalizationManager.asset.yaml";

    private const string KeyLanguage = "Language";

    private static readonly RuntimeLocal<LocalizationManager> s_instance = new();
    private static readonly RuntimeLocal<LocalizationManager> s_firstLoaded = new();
    private static readonly RuntimeLocal<bool> s_defaultLoadFailed = new();

    /// <summary>Which languages the build offers.</summary>
    public EnabledLanguages EnabledLanguages = new();

    /// <summary>The interface font for every language but Russian.</summary>
    public FontAsset? DefaultFont;

    /// <summary>The interface font for Russian.</summary>
    public FontAsset? CyrillicFont;

    /// <summary>The lorestone font for every language but Russian.</summary>
    public FontAsset? DefaultLoreFont;

    /// <summary>The lorestone font for Russian.</summary>
    public FontAsset? CyrillicLoreFont;

    /// <summary>The lorestone text material for every language but Russian.</summary>
    public Material? DefaultLoreMat;

    /// <summary>The lorestone text material for Russian.</summary>
    public Material? CyrillicLoreMat;

    [EditorField] private LocalizationParser? _localizationParser;

    /// <summary>The table: ID to the seven texts. Stored with the asset when authored there; refreshed from the CSV once per run.</summary>
    public CustomLanguageDictionary? LanguageDictionary = new();

    [NotSaved] private Language _currentLanguage;
    [NotSaved] private bool _parsedOnStartUp;

    /// <summary>Raised after every language switch (sender: the manager).</summary>
    public event EventHandler? LanguageChanged;

    /// <summary>
    /// The manager in use, initialised on first use: the first manager loaded in this run, else the
    /// game's asset from content. Null (after an error line) when there is none.
    /// </summary>
    public static LocalizationManager? Instance
    {
        get
        {
            if (EngineContext.Current is null) return null;
            var current = s_instance.Value;
            if (current is not null) return current;
            var found = s_firstLoaded.Value ?? LoadDefault();
            if (found is null) return null;
            s_instance.Value = found;
            found.Initialise();
            return found;
        }
    }

    /// <summary>The manager if one is in use already; never loads or initialises one.</summary>
    public static LocalizationManager? Current => EngineContext.Current is null ? null : s_instance.Value;

    /// <summary>The parser that fills this table.</summary>
    public LocalizationParser? Parser { get => _localizationParser; set => _localizationParser = value; }

    /// <summary>True once <see cref="ParseOnStartup"/> has parsed in this run.</summary>
    public bool ParsedOnStartup => _parsedOnStartUp;

    protected override void OnEnable()
    {
        if (s_firstLoaded.Value is null) s_firstLoaded.Value = this;
    }

    void IAfterContentLoad.AfterContentLoad() => LanguageDictionary?.AfterLoad();

    /// <summary>The text of an ID in the current language; "DEFAULT_TEXT" and a warning naming the ID when the table lacks it.</summary>
    public string GetText(string? id)
    {
        if (id is not null && LanguageDictionary is not null && LanguageDictionary.TryGetValue(id, out var entry) && entry is not null)
            return entry.GetText(_currentLanguage);
        Log.Warning("The localisation table has no entry for the ID " + (id ?? "(none)"), this);
        return DEFAULT_TEXT;
    }

    /// <summary>Stores the language as "Language", makes it current and raises <see cref="LanguageChanged"/>.</summary>
    public void SwitchLanguage(Language lang)
    {
        if (!Enum.IsDefined(lang))
        {
            Log.Warning($"There is no language {(int)lang}; the language stays {_currentLanguage}.", this);
            return;
        }
        Prefs.SetInt(KeyLanguage, (int)lang);
        _currentLanguage = lang;
        var listeners = LanguageChanged;
        if (listeners is null) return;
        // One failing text must not keep the others in the old language.
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((EventHandler)d)(this, EventArgs.Empty); }
            catch (Exception e) { Log.Error($"A language change listener failed: {e.GetType().Name}: {e.Message}", this); }
        }
    }

    /// <summary>The current language.</summary>
    public Language GetLanguage() => _currentLanguage;

    /// <summary>The entry of an ID, or null.</summary>
    public LocalizationData? GetData(string id) =>
        id is not null && LanguageDictionary is not null && LanguageDictionary.TryGetValue(id, out var d) ? d : null;

    /// <summary>True when the table has the ID.</summary>
    public bool KeyExists(string id) => id is not null && LanguageDictionary is not null && LanguageDictionary.ContainsKey(id);

    /// <summary>Inserts or replaces one entry.</summary>
    public void AddData(string id, string en, string de, string ru, string es, string fr, string pt, string it)
    {
        if (LanguageDictionary is null)
        {
            Log.Error("There is no LanguageDictionary", this);
            return;
        }
        LanguageDictionary[id] = new LocalizationData(en, de, ru, es, fr, pt, it);
    }

    /// <summary>Drops every <see cref="LanguageChanged"/> listener and starts an empty table.</summary>
    public void Clear()
    {
        ClearEvents();
        LanguageDictionary = new CustomLanguageDictionary();
    }

    /// <summary>Drops every <see cref="LanguageChanged"/> listener.</summary>
    public void ClearEvents() => LanguageChanged = null;

    /// <summary>Parses the CSV once per run (the first language-following text asks for it).</summary>
    public void ParseOnStartup()
    {
        if (_parsedOnStartUp) return;
        EnabledLanguages.SetLanguages();
        _parsedOnStartUp = true;
        if (_localizationParser is null)
        {
            Log.Error($"{this} has no parser; the table stays as stored.", this);
            return;
        }
        _localizationParser.Parse();
    }

    /// <summary>The interface font for the current language.</summary>
    public FontAsset? GetCurrentFont() => _currentLanguage == Language.RU ? CyrillicFont : DefaultFont;

    /// <summary>The lorestone font for the current language.</summary>
    public FontAsset? GetLoreFont() => _currentLanguage == Language.RU ? CyrillicLoreFont : DefaultLoreFont;

    /// <summary>The lorestone text material for the current language.</summary>
    public Material? GetLoreMat() => _currentLanguage == Language.RU ? CyrillicLoreMat : DefaultLoreMat;

    /// <summary>
    /// A language's display name. These are fixed names, not translations: a screen that wants each
    /// language named in itself takes those names from its own text, not from here.
    /// </summary>
    public static string GetNiceLanguageString(Language lang) => lang switch
    {
        Language.EN => "English",
        Language.DE => "Deutsch",
        Language.RU => "Russian",
        Language.ES => "Spanish",
        Language.FR => "French",
        Language.PT => "Portuguese",
        Language.IT => "Italian",
        _ => "Something is wrong..",
    };

    /// <summary>Diagnostic: re-parses when the table is empty and says why it could not; information lines only.</summary>
    public static void CheckContents()
    {
        var manager = Instance;
        var parser = manager?._localizationParser;
        if (parser is null || parser.LocalizationCSV.Count == 0)
        {
            Log.Info("Parser: No CSV available.", typeof(LocalizationManager));
            return;
        }
        if (manager!.LanguageDictionary is { Count: > 0 }) return;
        var first = parser.LocalizationCSV[0];
        if (first is null || first.Bytes.Length == 0)
        {
            Log.Info("Parser: No Text in CSV.", typeof(LocalizationManager));
            return;
        }
        try
        {
            parser.Parse();
            Log.Info("Reparse CSV because Dictionary was empty..", typeof(LocalizationManager));
        }
        catch (Exception e)
        {
            Log.Info("Parsing Error:       " + e.Message, typeof(LocalizationManager));
        }
    }

    private void Initialise()
    {
        EnabledLanguages.SetLanguages();
        SwitchLanguage(ChooseStartLanguage());
    }

    private Language ChooseStartLanguage()
    {
        if (Prefs.HasKey(KeyLanguage))
        {
            int stored = Prefs.GetInt(KeyLanguage);
            // A stored language is kept even when the build no longer offers it; only a value that
            // is no language at all (a damaged store) falls back to the system language.
            if (Enum.IsDefined((Language)stored)) return (Language)stored;
            Log.Warning($"The stored language {stored} is not a language; the system language is used.", this);
        }
        return App.SystemLanguage switch
        {
            SystemLanguage.English => Language.EN,
            SystemLanguage.German => Language.DE,
            SystemLanguage.Russian when EnabledLanguages.RU => Language.RU,
            SystemLanguage.Spanish when EnabledLanguages.ES => Language.ES,
            SystemLanguage.French when EnabledLanguages.FR => Language.FR,
            SystemLanguage.Portuguese when EnabledLanguages.PT => Language.PT,
            SystemLanguage.Italian when EnabledLanguages.IT => Language.IT,
            _ => Language.EN,
        };
    }

    private static LocalizationManager? LoadDefault()
    {
        if (s_defaultLoadFailed.Value) return null;
        string? root = ContentLoader.FindRoot();
        try
        {
            if (root is null) throw new DirectoryNotFoundException("there is no content folder");
            return new ContentLoader(root).LoadAsset<LocalizationManager>(DefaultAssetPath);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            s_defaultLoadFailed.Value = true;
            Log.Error($"No localisation manager is loaded and '{DefaultAssetPath}' could not be loaded: {e.Message}", typeof(LocalizationManager));
            return null;
        }
    }
}
