using Lorestone.Engine.Core;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Tests.Localization;

/// <summary>Writes a manager, its parser and CSV files into a fixture's content and loads them.</summary>
internal static class LocalizationAssets
{
    public const string Header = "ID,EN,DE,RU,ES,FR,PT,IT\n";

    /// <summary>Loads a manager whose parser reads the given files (name, bytes) in order.</summary>
    public static LocalizationManager Load(GameFixture game, string enabled, params (string Name, byte[] Bytes)[] files)
    {
        var list = new System.Text.StringBuilder();
        foreach (var (name, bytes) in files)
        {
            string full = Path.Combine(game.Content.Root, "localization", name);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            list.Append("  - localization/").Append(name).Append('\n');
        }
        File.WriteAllText(Path.Combine(game.Content.Root, "assets", "Parser.asset.yaml"),
            "kind: LocalizationParser\nLocalizationManager: assets/Manager.asset.yaml\nLocalizationCSV:\n" + list);
        string yaml = "kind: LocalizationManager\n_localizationParser: assets/Parser.asset.yaml\n" +
                      (enabled.Length > 0 ? "EnabledLanguages: " + enabled + "\n" : "");
        return game.LoadAsset<LocalizationManager>("assets/Manager.asset.yaml", yaml);
    }

    /// <summary>Loads a manager over one CSV text with every language enabled.</summary>
    public static LocalizationManager Load(GameFixture game, string csv) =>
        Load(game, "", ("Table.csv", System.Text.Encoding.UTF8.GetBytes(csv)));

    /// <summary>A row with the same text in all seven languages but a language tag in front ("EN:Hi").</summary>
    public static string Row(string id, string text) =>
        $"{id},EN:{text},DE:{text},RU:{text},ES:{text},FR:{text},PT:{text},IT:{text}\n";

    public static IEnumerable<LogEntry> Lines(GameFixture game, LogLevel level) =>
        game.Runner.Runtime.Log.Entries.Where(e => e.Level == level);
}
