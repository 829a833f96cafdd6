/*
 * Feeds localisation tables to the content check and to the startup parse, and compares what each
 * of them reports. The theory writes a small content folder around one table and reads the errors
 * that CheckAll returns. The other two tests call ParseOnStartup, then look at the log, the
 * parser's state and the rows that were loaded.
 */
using System.Text;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Tests.Localization;

/// <summary>The content check reads the localisation table as the game does and fails on what the game only logs.</summary>
public sealed class LocalizationCheckTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Uses the ID as the text too, so Row("a") gives a full row of eight cells starting
    /// "a,EN:a,DE:a".
    /// </summary>
    private static string Row(string id) => LocalizationAssets.Row(id, id);

    // Each case: a table and the error the check must list for it ("" for none).
    public static TheoryData<string, string> Tables => new()
    {
        { LocalizationAssets.Header + Row("a") + Row("b"), "" },
        { LocalizationAssets.Header + Row("a") + "b,Hi,Hallo\n", "localization/Table.csv:3:1: the row for 'b' has 3 cells, 8 are needed" },
        { LocalizationAssets.Header + "a,\"open,x,x,x,x,x,x\n" + Row("b") + "c,\"q, r\",x,x,x,x,x,x\n", "localization/Table.csv:2:1: a quoted cell is never closed" },
        { LocalizationAssets.Header + "a,one,two,three,four,five,six,seven,eight\n", "localization/Table.csv:2:1: the row for 'a' has 9 cells" },
        { "ID,EN,RU,DE,ES,FR,PT,IT\n" + Row("a"), "localization/Table.csv:1:1: the header must be ID,EN,DE" },
        { LocalizationAssets.Header + "a,x\"y,x,x,x,x,x,x\n", "localization/Table.csv:2:1: a double quote stands inside a cell" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_check_lists_every_error_of_the_table(string csv, string expected)
    {
        File.WriteAllText(Path.Combine(_game.Content.Root, ContentLoader.BuildListFile), "scenes: [Main]\n");
        Directory.CreateDirectory(Path.Combine(_game.Content.Root, "scenes"));
        File.WriteAllText(Path.Combine(_game.Content.Root, "scenes", "Main.scene.yaml"), "objects:\n  - name: A\n");
        LocalizationAssets.Load(_game, "", ("Table.csv", Encoding.UTF8.GetBytes(csv)));

        var check = _game.Content.CheckAll(_game.Runner.Runtime.Graph);

        if (expected.Length == 0) Assert.Empty(check.Errors);
        else Assert.Contains(check.Errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both files define the ID "a", so the second one replaces a row and causes exactly one
    /// warning. The summary must count it, and the message for a clean parse must not appear.
    /// </summary>
    [Fact]
    public void A_parse_with_warnings_does_not_say_it_had_none()
    {
        // A later file replacing a row is a warning, not an error.
        LocalizationAssets.Load(_game, "",
            ("First.csv", Encoding.UTF8.GetBytes(LocalizationAssets.Header + Row("a"))),
            ("Second.csv", Encoding.UTF8.GetBytes(LocalizationAssets.Header + Row("a"))));
        LocalizationManager.Instance!.ParseOnStartup();

        var info = LocalizationAssets.Lines(_game, LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Contains("Localization parsing completed with 1 warning.", info);
        Assert.DoesNotContain(info, m => m.Contains("without errors", StringComparison.Ordinal));
    }

    /// <summary>
    /// The open quote must end with its own line. The next double quote is in row "d", so a parser
    /// that read on would swallow "c" as well. Only "b" is lost, and the quoted comma in "d" still
    /// reads as "q, r". The keys are sorted before comparing, since a dictionary promises no order.
    /// </summary>
    [Fact]
    public void A_quote_left_open_fails_the_parse_and_the_rows_after_it_still_load()
    {
        var manager = LocalizationAssets.Load(_game, LocalizationAssets.Header + Row("a") + "b,\"open,x,x,x,x,x,x\n" + Row("c") + "d,\"q, r\",x,x,x,x,x,x\n");
        LocalizationManager.Instance!.ParseOnStartup();

        Assert.Equal(-1, manager.Parser!.InitState);
        var error = Assert.Single(LocalizationAssets.Lines(_game, LogLevel.Error));
        Assert.Contains("localization/Table.csv:3: a quoted cell is never closed", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(LocalizationAssets.Lines(_game, LogLevel.Info), e => e.Message.Contains("without errors", StringComparison.Ordinal));
        Assert.Equal(new[] { "a", "c", "d" }, manager.LanguageDictionary!.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("q, r", manager.GetData("d")!.GetText(Language.EN));
    }
}
