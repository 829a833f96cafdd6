/*
 * Checks the shipped localization table against the content and source that use it. Each test gets
 * a fresh instance, whose constructor loads the manager through the real content loader and parses
 * the CSV files before anything is looked up. UsedIds gathers IDs from YAML and C# source, and the
 * first lookup test asks the manager for each of them. The font tests switch the manager's current
 * language and then ask it for fonts, so the switch has to come first. Faults are collected in
 * lists, so one failing run names them all.
 */
using System.Text.RegularExpressions;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;
using Lorestone.Game.Localization;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Game.Tests.Localization;

/// <summary>The game's own table: every ID in use has its seven texts, and the fonts draw every character.</summary>
public sealed partial class LocalizationContentTests : IDisposable
{
    private static readonly string ContentRoot = ContentLoader.FindRoot(AppContext.BaseDirectory)!;
    /// <summary>
    /// Static initializers run in textual order, so this has to stay below ContentRoot, whose
    /// parent folder it takes.
    /// </summary>
    private static readonly string RepoRoot = Path.GetDirectoryName(ContentRoot)!;

    /// <summary>
    /// Field initializers run before the constructor body, so the fixture exists by the time the
    /// manager loads, and its log holds what the parse reports.
    /// </summary>
    private readonly GameFixture _game = new();
    private readonly LocalizationManager _manager;

    public LocalizationContentTests()
    {
        _manager = new ContentLoader(ContentRoot).LoadAsset<LocalizationManager>(LocalizationManager.DefaultAssetPath);
        // Loading the asset also installs it as the singleton, so code that goes through Instance
        // sees the table under test.
        Assert.Same(_manager, LocalizationManager.Instance);
        _manager.ParseOnStartup();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_table_parses_without_a_single_problem()
    {
        Assert.Equal(1, _manager.Parser!.InitState);
        Assert.Empty(_manager.Parser.Problems);
        // This is stricter than an empty problem list: any entry above or below Info, such as the
        // warning for an ID that a later file replaces, fails the test too.
        Assert.DoesNotContain(_game.Runner.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_id_a_scene_a_template_or_the_code_uses_has_all_seven_texts()
    {
        var used = UsedIds();
        Assert.Contains("startmenu_chapter", used.Keys); // the scan finds the code's own uses
        var languages = Enum.GetValues<Language>();
        var faults = new List<string>();
        foreach (var (id, where) in used)
        {
            var entry = _manager.GetData(id);
            // A missing row is noted once and skipped, since there is no entry to ask for its
            // seven texts.
            if (entry is null) { faults.Add($"{id} (used in {where}) is not in the table"); continue; }
            foreach (var lang in languages)
                if (string.IsNullOrWhiteSpace(entry.GetText(lang))) faults.Add($"{id} has no {lang} text");
        }
        Assert.Empty(faults);
    }

    // IDs whose text is rightly the same as the English one in some language (a name, "OK").
    private static readonly HashSet<string> SameAsEnglish = new(StringComparer.Ordinal) { "menu_no", "ctrl_pause" }; // "No" in Spanish and Italian, "Pause" in German and French

    [Fact]
    public void No_text_in_another_language_is_left_in_English()
    {
        var faults = new List<string>();
        // English is left out because it is the reference. The list is written by hand, so a
        // language added to the enum is not compared until it is added here.
        var others = new[] { Language.DE, Language.RU, Language.ES, Language.FR, Language.PT, Language.IT };
        foreach (var (id, entry) in _manager.LanguageDictionary!)
        {
            if (SameAsEnglish.Contains(id)) continue;
            // A key's name is what is printed on it, English in some countries ("Esc", "Tab"), but a row
            // that no language changes is a row left untranslated.
            if (id.StartsWith("key_", StringComparison.Ordinal))
            {
                // One differing language is enough: a key that reads "Esc" in five languages and
                // "Échap" in French passes, while "Esc" in all six is a fault.
                if (others.All(lang => entry.GetText(lang) == entry.GetText(Language.EN))) faults.Add($"{id}: every language reads as English");
                continue;
            }
            foreach (var lang in others)
                if (entry.GetText(lang) == entry.GetText(Language.EN)) faults.Add($"{id}: {lang} reads as English");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_character_of_every_text_is_drawn_by_the_fonts_of_its_language()
    {
        var faults = new List<string>();
        foreach (var (id, entry) in _manager.LanguageDictionary!)
            foreach (var lang in Enum.GetValues<Language>())
            {
                // GetCurrentFont and GetLoreFont take no language and answer for the current one,
                // so the switch must precede both checks.
                _manager.SwitchLanguage(lang);
                string text = entry.GetText(lang);
                Check(faults, id, lang, text, _manager.GetCurrentFont()!, "interface");
                if (id.StartsWith("lore_", StringComparison.Ordinal)) Check(faults, id, lang, text, _manager.GetLoreFont()!, "lore");
            }
        Assert.Empty(faults);
    }

    [Fact]
    public void Russian_gets_the_Cyrillic_set_and_every_other_language_the_default_one()
    {
        foreach (var lang in Enum.GetValues<Language>())
        {
            _manager.SwitchLanguage(lang);
            var font = _manager.GetCurrentFont()!;
            Assert.Equal(lang == Language.RU ? "fonts/UICyrillic.font.yaml" : "fonts/UI.font.yaml", font.SourcePath);
            Assert.NotNull(_manager.GetLoreMat());
        }
        Assert.False(_manager.DefaultFont!.Metrics.HasGlyph('Ж')); // the Latin face needs its fallback for Russian
    }

    /// <summary>
    /// Adds one fault for each character the font cannot draw, repeats included. Markup is stripped
    /// first, so the letters inside tags are not looked up; line breaks are passed over because
    /// they need no glyph.
    /// </summary>
    private static void Check(List<string> faults, string id, Language lang, string text, FontAsset font, string kind)
    {
        string shown = RichTextParser.StripMarkup(text);
        for (int i = 0; i < shown.Length; i++)
        {
            int cp = char.ConvertToUtf32(shown, i);
            // A character beyond U+FFFF fills two chars. If one starts at index 4, i moves to 5
            // here and to 6 in the loop; stopping on the second half would make ConvertToUtf32
            // throw.
            if (char.IsSurrogatePair(shown, i)) i++;
            if (cp == '\n') continue;
            if (!font.Covers(cp)) faults.Add($"{id} ({lang}, {kind} font {font.Name}): U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
        }
    }

    // IDs named in content (a language-following text's ID) and in code (literal IDs given to the
    // manager or to a label).
    private static Dictionary<string, string> UsedIds()
    {
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "scenes", "templates" })
        {
            string dir = Path.Combine(ContentRoot, folder);
            // A content folder that does not exist adds no IDs, whereas a missing src folder below
            // makes the enumeration throw.
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.yaml", SearchOption.AllDirectories))
            {
                var stream = new YamlStream();
                using (var reader = new StringReader(File.ReadAllText(file))) stream.Load(reader);
                foreach (var doc in stream.Documents) Collect(doc.RootNode, Path.GetRelativePath(RepoRoot, file), used);
            }
        }
        // TryAdd keeps the first place an ID was found, so a fault names one user of the ID, and
        // content comes before code.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in CodeId().Matches(File.ReadAllText(file)))
                used.TryAdd(m.Groups["id"].Value, Path.GetRelativePath(RepoRoot, file));
        return used;
    }

    /// <summary>
    /// Walks the whole tree and records the ID of each mapping whose kind is
    /// LanguageSwitchableText. An empty ID or NONE means no text is wanted, so neither is recorded.
    /// </summary>
    private static void Collect(YamlNode node, string file, Dictionary<string, string> used)
    {
        switch (node)
        {
            case YamlMappingNode map:
                // YAML scalar nodes compare by content, so a newly made node finds the key in the
                // map.
                if (map.Children.TryGetValue(new YamlScalarNode("kind"), out var kind) && kind is YamlScalarNode { Value: "LanguageSwitchableText" }
                    && map.Children.TryGetValue(new YamlScalarNode("ID"), out var id) && id is YamlScalarNode { Value: { Length: > 0 } value }
                    && value != LanguageSwitchableText.NONE)
                    used.TryAdd(value, file);
                // The values are walked even when the map itself matched, so components nested at
                // any depth are reached.
                foreach (var child in map.Children.Values) Collect(child, file, used);
                break;
            case YamlSequenceNode seq:
                foreach (var child in seq.Children) Collect(child, file, used);
                break;
        }
    }

    /// <summary>
    /// The closing quote must follow the word characters directly: GetText("menu_no") yields
    /// menu_no, while SetText("Two words") yields nothing. A one-word literal passed to SetText
    /// therefore counts as an ID and must be in the table; IDs built at run time are not seen.
    /// </summary>
    [GeneratedRegex("(?:GetText|SetText)\\(\\s*\"(?<id>[A-Za-z0-9_]+)\"")]
    private static partial Regex CodeId();
}
