using System.Text;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Tests.Localization;

public sealed class LocalizationCsvTests
{
    private const string Header = "ID,EN,DE,RU,ES,FR,PT,IT\n";

    private static (CustomLanguageDictionary Table, List<CsvProblem> Problems) Load(string text, EnabledLanguages? enabled = null)
    {
        enabled ??= new EnabledLanguages();
        var problems = new List<CsvProblem>();
        var table = new CustomLanguageDictionary();
        var rows = LocalizationCsv.ReadRows(text, "test.csv", problems);
        LocalizationTableBuilder.AddRows(rows, "test.csv", enabled, table, new(), problems);
        return (table, problems);
    }

    private static EnabledLanguages Only(params Language[] langs)
    {
        var e = new EnabledLanguages { EN = false, DE = false, RU = false, ES = false, FR = false, PT = false, IT = false };
        foreach (var l in langs)
            switch (l)
            {
                case Language.EN: e.EN = true; break;
                case Language.DE: e.DE = true; break;
                case Language.RU: e.RU = true; break;
                case Language.ES: e.ES = true; break;
                case Language.FR: e.FR = true; break;
                case Language.PT: e.PT = true; break;
                case Language.IT: e.IT = true; break;
            }
        return e;
    }

    [Theory]
    [InlineData("k,Hi,Hallo,Привет,Hola,Salut,Olá,Ciao", "Hi", "Hallo", "Ciao")]
    [InlineData("k,\"Say \"\"hi\"\"\",Hallo,a,b,c,d,e", "Say \"hi\"", "Hallo", "e")]
    [InlineData("k,\"one, two\",\"drei, vier\",a,b,c,d,e", "one, two", "drei, vier", "e")]
    [InlineData("k,\"first\nsecond\",zwei,a,b,c,d,e", "first<br>second", "zwei", "e")]
    [InlineData("k,\"first\r\nsecond\",zwei,a,b,c,d,e", "first<br>second", "zwei", "e")]
    [InlineData("k,\"a\n\nb\",\"x, \"\"y\"\"\",a,b,c,d,e", "a<br><br>b", "x, \"y\"", "e")]
    [InlineData("k,a<br>b,c,a,b,c,d,e", "a<br>b", "c", "e")]
    [InlineData("k,,Hallo,a,b,c,d,e", "", "Hallo", "e")]
    [InlineData("k,Hi,Hallo,,,,,", "Hi", "Hallo", "")]
    [InlineData("k,Hi,Hallo,a,b,c,d,\"\"", "Hi", "Hallo", "")]
    public void Tricky_rows_read_as_a_person_would_read_them(string row, string en, string de, string it)
    {
        var enabled = row.EndsWith(",,,,,") ? Only(Language.EN, Language.DE) : null;
        var (table, problems) = Load(Header + row + "\n", enabled);
        Assert.Empty(problems);
        var entry = table["k"];
        Assert.Equal(en, entry.GetText(Language.EN));
        Assert.Equal(de, entry.GetText(Language.DE));
        Assert.Equal(it, entry.GetText(Language.IT));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("")]
    public void Line_ends_and_a_missing_final_newline_do_not_matter(string newline)
    {
        string text = ("ID,EN,DE" + "\n" + "hello,Hi,Hallo" + "\n" + "bye,Bye,Tschüss").Replace("\n", newline == "" ? "\n" : newline) + newline;
        var (table, problems) = Load(text, Only(Language.EN, Language.DE));
        Assert.Empty(problems);
        Assert.Equal(2, table.Count);
        Assert.Equal("Hallo", table["hello"].GetText(Language.DE));
        Assert.Equal("Tschüss", table["bye"].GetText(Language.DE));
        Assert.Equal("", table["hello"].GetText(Language.RU));
    }

    [Fact]
    public void A_quoted_line_break_in_the_first_column_stays_in_its_cell()
    {
        var (table, problems) = Load("ID,EN,DE\nfirst,a,b\n\"two\nlines\",c,d\n", Only(Language.EN, Language.DE));
        Assert.Empty(problems);
        Assert.Equal("c", table["two<br>lines"].GetText(Language.EN));
    }

    [Fact]
    public void A_trailing_comma_opens_no_cell_so_a_row_missing_its_German_text_is_reported_and_skipped()
    {
        var (table, problems) = Load("ID,EN,DE\nx,Hi,\ny,Yes,Ja\n", Only(Language.EN, Language.DE));
        var p = Assert.Single(problems);
        Assert.True(p.IsError);
        Assert.Equal(2, p.Line);
        Assert.Contains("'x'", p.Message);
        Assert.False(table.ContainsKey("x"));
        Assert.Equal("Ja", table["y"].GetText(Language.DE)); // the good row after it still loads
    }

    [Fact]
    public void An_unterminated_quote_costs_only_its_own_row()
    {
        var (table, problems) = Load(Header + "a,A,A,A,A,A,A,A\nb,\"broken,B,B,B,B,B,B\nc,C,C,C,C,C,C,C\n");
        var p = Assert.Single(problems);
        Assert.Equal(3, p.Line);
        Assert.Contains("never closed", p.Message);
        Assert.True(table.ContainsKey("a"));
        Assert.False(table.ContainsKey("b"));
        Assert.Equal("C", table["c"].GetText(Language.IT));
    }

    [Fact]
    public void Empty_and_duplicate_ids_and_extra_cells_are_reported_with_their_lines()
    {
        var (table, problems) = Load(Header +
            "dup,one,eins,a,b,c,d,e\n" +
            ",orphan,Waise,a,b,c,d,e\n" +
            "dup,two,zwei,a,b,c,d,e\n" +
            "wide,w,w,w,w,w,w,w,extra\n" +
            "\n");
        Assert.Equal("two", table["dup"].GetText(Language.EN));
        Assert.Equal("w", table["wide"].GetText(Language.IT));
        Assert.Collection(problems,
            p => { Assert.Equal(3, p.Line); Assert.Contains("without an ID", p.Message); },
            p => { Assert.Equal(4, p.Line); Assert.Contains("'dup' is used again (first at test.csv:2)", p.Message); },
            p => { Assert.Equal(5, p.Line); Assert.Contains("9 cells", p.Message); });
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_reported_by_line_and_only_that_row_is_lost()
    {
        var bytes = new List<byte>();
        bytes.AddRange(new byte[] { 0xEF, 0xBB, 0xBF }); // a byte-order mark is fine
        bytes.AddRange(Encoding.UTF8.GetBytes("ID,EN,DE\ngood,Fine,Gut\nbad,"));
        bytes.AddRange(new byte[] { 0xC3, 0x28 });       // an invalid sequence
        bytes.AddRange(Encoding.UTF8.GetBytes(",x\nlast,End,Ende\n"));
        var problems = new List<CsvProblem>();
        string text = LocalizationCsv.Decode(bytes.ToArray(), "bad.csv", problems);
        var table = new CustomLanguageDictionary();
        LocalizationTableBuilder.AddRows(LocalizationCsv.ReadRows(text, "bad.csv", problems), "bad.csv", Only(Language.EN, Language.DE), table, new(), problems);

        var p = Assert.Single(problems);
        Assert.Equal(3, p.Line);
        Assert.Contains("not UTF-8", p.Message);
        Assert.Equal(new[] { "good", "last" }, table.Keys.OrderBy(k => k));
    }

    [Fact]
    public void Disabled_languages_are_not_read_even_when_present()
    {
        var (table, _) = Load(Header + "k,Hi,Hallo,Привет,Hola,Salut,Olá,Ciao\n", Only(Language.EN, Language.RU));
        Assert.Equal("Привет", table["k"].GetText(Language.RU));
        Assert.Equal("Hallo", table["k"].GetText(Language.DE)); // German is always read
        Assert.Equal("", table["k"].GetText(Language.FR));
    }

    [Fact]
    public void The_grid_holds_cells_by_column_and_row_and_leaves_missing_cells_absent()
    {
        var grid = LocalizationParser.SplitCsvGrid("ID,EN,DE\nx,,Hallo\ny,Hi\n");
        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(2, grid.GetLength(1));
        Assert.Equal("", grid[1, 0]);
        Assert.Equal("Hallo", grid[2, 0]);
        Assert.Equal("Hi", grid[1, 1]);
        Assert.Null(grid[2, 1]);
        Assert.Equal(new[] { "a", "b, c", "d\"e" }, LocalizationParser.SplitCsvLine("a,\"b, c\",\"d\"\"e\""));
    }
}
