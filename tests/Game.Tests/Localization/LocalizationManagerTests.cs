/*
 * Tests the manager that picks the language, holds the table and tells listeners of a switch. Each
 * test runs in its own game fixture, loads a manager from small CSV tables made by
 * LocalizationAssets, and reads it back through the Instance singleton. Loading alone does not
 * fill the table from the CSV; ParseOnStartup, an explicit Parse or CheckContents does. Results
 * are checked in three places: the manager's answers, the stored preferences and the fixture's
 * log.
 */
using System.Text;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Call this before loading the manager, since the system language only counts when the first
    /// language is chosen.
    /// </summary>
    private void SetSystemLanguage(SystemLanguage lang) => _game.Runner.Context.App.SystemLanguage = lang;

    /// <summary>
    /// A stored value of -1 stands for nothing stored. The system language then decides if its flag
    /// is on, with English as the fallback. German is the exception: it is picked even with its
    /// flag off. A stored number that is no language, such as 42, is treated like a missing one.
    /// </summary>
    [Theory]
    // stored, system language, enabled flags, expected
    [InlineData(1, SystemLanguage.Russian, "", Language.DE)]                         // the stored key beats the system language
    [InlineData(2, SystemLanguage.English, "{ RU: false }", Language.RU)]            // a stored language is used even when disabled
    [InlineData(-1, SystemLanguage.German, "{ EN: true, DE: false, RU: true, ES: false, FR: false, PT: false, IT: false }", Language.DE)]
    [InlineData(-1, SystemLanguage.French, "{ FR: false }", Language.EN)]            // a disabled match falls back to English
    [InlineData(-1, SystemLanguage.French, "", Language.FR)]
    [InlineData(-1, SystemLanguage.Portuguese, "", Language.PT)]
    [InlineData(-1, SystemLanguage.Italian, "{ IT: false }", Language.EN)]
    [InlineData(-1, SystemLanguage.Other, "", Language.EN)]
    [InlineData(-1, SystemLanguage.Unknown, "", Language.EN)]
    [InlineData(42, SystemLanguage.Spanish, "", Language.ES)]                        // a damaged stored value is not a language
    public void The_first_use_picks_the_stored_language_else_the_system_language(int stored, SystemLanguage system, string enabled, Language expected)
    {
        // Nothing is written for a negative value, so the manager meets a preference that does not
        // exist, not one holding -1.
        if (stored >= 0) Prefs.SetInt("Language", stored);
        SetSystemLanguage(system);
        LocalizationAssets.Load(_game, enabled, ("Table.csv", Encoding.UTF8.GetBytes(LocalizationAssets.Header)));

        var manager = LocalizationManager.Instance!;
        Assert.Equal(expected, manager.GetLanguage());
        // The fallback of -1 matches no language, so a choice that was not stored fails for every
        // expected value.
        Assert.Equal((int)expected, Prefs.GetInt("Language", -1)); // chosen and stored at once
    }

    [Fact]
    public void SwitchLanguage_stores_the_choice_raises_the_event_once_and_the_next_run_starts_in_it()
    {
        // Starting from English makes the switch to French a real change of language.
        SetSystemLanguage(SystemLanguage.English);
        LocalizationAssets.Load(_game, LocalizationAssets.Header + "hello,Hi,Hallo,Привет,Hola,Salut,Olá,Ciao\n");
        var manager = LocalizationManager.Instance!;
        manager.ParseOnStartup();
        object? sender = null;
        int raised = 0;
        // The counter and the sender are recorded together, so the test sees both how often the
        // event came and that the manager itself sent it.
        manager.LanguageChanged += (s, _) => { raised++; sender = s; };

        manager.SwitchLanguage(Language.FR);
        Assert.Equal(1, raised);
        Assert.Same(manager, sender);
        Assert.Equal("Salut", manager.GetText("hello"));
        // The preference holds the number of the enum value, 4 for French. Reordering the enum
        // would change the meaning of preferences already stored.
        Assert.Equal(4, Prefs.GetInt("Language"));

        manager.SwitchLanguage((Language)9);                    // no such language: nothing changes, nothing is raised
        Assert.Equal(1, raised);
        Assert.Equal(Language.FR, manager.GetLanguage());

        // The path is taken and the first runner closed before a second fixture opens the same
        // preferences. The new system language is German, so only the stored choice can make the
        // next run start in French.
        string prefs = _game.PreferencesFile;
        _game.Runner.Dispose();
        using var next = new GameFixture(prefs);
        next.Runner.Context.App.SystemLanguage = SystemLanguage.German;
        LocalizationAssets.Load(next, LocalizationAssets.Header);
        Assert.Equal(Language.FR, LocalizationManager.Instance!.GetLanguage());
    }

    [Fact]
    public void A_listener_that_fails_does_not_keep_the_others_from_hearing_the_switch()
    {
        LocalizationAssets.Load(_game, LocalizationAssets.Header);
        var manager = LocalizationManager.Instance!;
        int heard = 0;
        // The failing listener is added first on purpose. A plain event call stops at the first
        // exception, so the second is only reached if each listener's failure is caught on its
        // own.
        manager.LanguageChanged += (_, _) => throw new InvalidOperationException("broken label");
        manager.LanguageChanged += (_, _) => heard++;
        manager.SwitchLanguage(Language.IT);
        Assert.Equal(1, heard);
        Assert.Contains(LocalizationAssets.Lines(_game, LogLevel.Error), e => e.Message.Contains("broken label"));
    }

    [Fact]
    public void A_missing_id_shows_DEFAULT_TEXT_and_a_warning_ending_with_the_id()
    {
        // The table has one row, so the lookup fails for the ID and not because the table is
        // empty.
        LocalizationAssets.Load(_game, LocalizationAssets.Header + LocalizationAssets.Row("there", "x"));
        var manager = LocalizationManager.Instance!;
        manager.ParseOnStartup();
        Assert.Equal("DEFAULT_TEXT", manager.GetText("menu_missing"));
        Assert.EndsWith(" menu_missing", LocalizationAssets.Lines(_game, LogLevel.Warning).Last().Message);
        // A null ID gives the same placeholder as an unknown one. GetData differs and returns
        // null, which lets a caller tell a missing row from a text.
        Assert.Equal("DEFAULT_TEXT", manager.GetText(null));
        Assert.Null(manager.GetData("menu_missing"));
        Assert.True(manager.KeyExists("there"));
    }

    [Fact]
    public void A_malformed_file_is_reported_by_file_and_line_and_its_good_rows_and_later_files_load()
    {
        var bad = new List<byte>(Encoding.UTF8.GetBytes(LocalizationAssets.Header + LocalizationAssets.Row("before", "b") + "short,Hi\n" + "odd,"));
        bad.AddRange(new byte[] { 0xFF, 0xFE });
        bad.AddRange(Encoding.UTF8.GetBytes(",x,x,x,x,x,x\n" + LocalizationAssets.Row("after", "a")));
        var manager = LocalizationAssets.Load(_game, "",
            ("First.csv", bad.ToArray()),
            ("Second.csv", Encoding.UTF8.GetBytes(LocalizationAssets.Header + LocalizationAssets.Row("second", "s") + LocalizationAssets.Row("before", "replaced"))));
        LocalizationManager.Instance!.ParseOnStartup();

        var parser = manager.Parser!;
        // The state is -1 as soon as a file had an error, even though the good rows were loaded.
        Assert.Equal(-1, parser.InitState);
        // The errors of the whole parse are joined in one log entry, so both are looked for inside
        // the same message.
        var error = Assert.Single(LocalizationAssets.Lines(_game, LogLevel.Error));
        Assert.StartsWith("Localizer has parsing errors: \n ", error.Message);
        Assert.Contains("localization/First.csv:3: the row for 'short' has 2 cells", error.Message);
        Assert.Contains("localization/First.csv:4: bytes that are not UTF-8", error.Message);
        // An ID repeated in another file is logged as a warning of its own, because a later file
        // may replace a row; it stays out of the joined error.
        Assert.Contains(LocalizationAssets.Lines(_game, LogLevel.Warning), w => w.Message.StartsWith("localization/Second.csv:3: the ID 'before' is used again (first at localization/First.csv:2)"));

        Assert.Equal(new[] { "after", "before", "second" }, manager.LanguageDictionary!.Keys.OrderBy(k => k));
        Assert.Equal("EN:replaced", manager.GetText("before")); // a later file's row replaces an earlier one
        Assert.Equal("EN:a", manager.GetText("after"));
    }

    [Fact]
    public void A_clean_parse_says_so_and_happens_once_per_run()
    {
        var manager = LocalizationAssets.Load(_game, LocalizationAssets.Header + LocalizationAssets.Row("one", "1"));
        manager = LocalizationManager.Instance!;
        manager.ParseOnStartup();
        // The added row is in no file, so it serves as a marker: a second parse would rebuild the
        // table and lose it.
        manager.AddData("extra", "e", "e", "e", "e", "e", "e", "e");
        manager.ParseOnStartup();                         // a second call does not parse again

        Assert.Equal(1, manager.Parser!.InitState);
        Assert.Single(LocalizationAssets.Lines(_game, LogLevel.Info), e => e.Message == "Localization parsing completed without errors.");
        Assert.True(manager.KeyExists("extra"));

        manager.Parser.Parse();                            // an explicit parse builds the table from the files alone
        Assert.False(manager.KeyExists("extra"));
        Assert.Equal("EN:1", manager.GetText("one"));
    }

    [Fact]
    public void AddData_replaces_and_Clear_drops_the_table_and_the_listeners()
    {
        LocalizationAssets.Load(_game, LocalizationAssets.Header);
        var manager = LocalizationManager.Instance!;
        // After the ID the texts go in the order EN, DE, RU, ES, FR, PT, IT, the same as the CSV
        // columns.
        manager.AddData("k", "one", "eins", "один", "uno", "un", "um", "uno");
        manager.AddData("k", "two", "zwei", "два", "dos", "deux", "dois", "due");
        manager.SwitchLanguage(Language.RU);
        Assert.Equal("два", manager.GetText("k"));

        int heard = 0;
        manager.LanguageChanged += (_, _) => heard++;
        manager.ClearEvents();
        manager.SwitchLanguage(Language.EN);
        Assert.Equal(0, heard);

        // A new listener is added because ClearEvents has dropped the first one; without it, the
        // zero below would say nothing about Clear.
        manager.LanguageChanged += (_, _) => heard++;
        manager.Clear();
        // Each switch here goes to a language not in use, so the silence comes from the dropped
        // listeners and not from a switch that changed nothing.
        manager.SwitchLanguage(Language.DE);
        Assert.Equal(0, heard);
        Assert.False(manager.KeyExists("k"));

        // Without a dictionary, AddData must log an error and return, not throw.
        manager.LanguageDictionary = null;
        manager.AddData("k", "a", "b", "c", "d", "e", "f", "g");
        Assert.Contains(LocalizationAssets.Lines(_game, LogLevel.Error), e => e.Message == "There is no LanguageDictionary");
    }

    [Fact]
    public void A_table_stored_with_the_asset_is_read_without_any_csv()
    {
        // keyData and valueData are matched by position, so the first key gets the first set of
        // texts. No parse is called: the table is usable as soon as the asset is loaded.
        _game.LoadAsset<LocalizationManager>("assets/Stored.asset.yaml",
            "kind: LocalizationManager\n" +
            "LanguageDictionary:\n" +
            "  keyData: [menu_play]\n" +
            "  valueData:\n" +
            "    - { _en: Play, _de: Spielen, _ru: Играть, _es: Jugar, _fr: Jouer, _pt: Jogar, _it: Gioca }\n");
        var manager = LocalizationManager.Instance!;
        manager.SwitchLanguage(Language.IT);
        Assert.Equal("Gioca", manager.GetText("menu_play"));
    }

    [Fact]
    public void CheckContents_reparses_an_empty_table_and_says_why_it_cannot()
    {
        // ParseOnStartup is left out, so the table is still empty and CheckContents has a reason
        // to parse.
        var manager = LocalizationAssets.Load(_game, LocalizationAssets.Header + LocalizationAssets.Row("one", "1"));
        LocalizationManager.CheckContents();
        Assert.True(manager.KeyExists("one"));
        Assert.Contains(LocalizationAssets.Lines(_game, LogLevel.Info), e => e.Message == "Reparse CSV because Dictionary was empty..");

        // Only the list of files is emptied and the row stays in the table, so the missing files
        // are reported even when the table has content.
        manager.Parser!.LocalizationCSV.Clear();
        LocalizationManager.CheckContents();
        Assert.Equal("Parser: No CSV available.", LocalizationAssets.Lines(_game, LogLevel.Info).Last().Message);

        // The list now has a file, but one without text, which leads to the next reason. The table
        // is cleared as well, so that a new parse is wanted.
        manager.Parser.LocalizationCSV.Add(TextFileAsset.FromText("", "Empty"));
        manager.Clear();
        LocalizationManager.CheckContents();
        Assert.Equal("Parser: No Text in CSV.", LocalizationAssets.Lines(_game, LogLevel.Info).Last().Message);
    }

    /// <summary>
    /// German is given as Deutsch and the others by their English names. The value 7 is one past
    /// the last language and gets a fixed fallback text, not an exception.
    /// </summary>
    [Theory]
    [InlineData(Language.EN, "English")]
    [InlineData(Language.DE, "Deutsch")]
    [InlineData(Language.RU, "Russian")]
    [InlineData(Language.ES, "Spanish")]
    [InlineData(Language.FR, "French")]
    [InlineData(Language.PT, "Portuguese")]
    [InlineData(Language.IT, "Italian")]
    [InlineData((Language)7, "Something is wrong..")]
    public void Language_display_names_are_the_fixed_ones(Language lang, string name) =>
        Assert.Equal(name, LocalizationManager.GetNiceLanguageString(lang));
}
