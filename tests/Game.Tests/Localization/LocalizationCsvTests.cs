/*
 * Exercises the steps that turn a CSV file into the localization table: Decode turns bytes into
 * text, ReadRows splits the text into rows with their line numbers, CheckHeader looks at the
 * column names, and AddRows fills the table. The steps append to one problem list, so tests can
 * assert that a slip is reported once and at the right line. Load runs the two middle steps for
 * text input, while tests about bytes or headers call the steps themselves. Each test builds its
 * own table and list, so nothing carries over.
 */
using System.Text;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Tests.Localization;

public sealed class LocalizationCsvTests
{
    private const string Header = "ID,EN,DE,RU,ES,FR,PT,IT\n";

    /// <summary>
    /// Runs ReadRows and AddRows without CheckHeader, so tests can use short tables with a header
    /// of ID,EN,DE. With no flags given, a default EnabledLanguages is used, under which all seven
    /// texts are read.
    /// </summary>
    private static (CustomLanguageDictionary Table, List<CsvProblem> Problems) Load(string text, EnabledLanguages? enabled = null)
    {
        enabled ??= new EnabledLanguages();
        var problems = new List<CsvProblem>();
        var table = new CustomLanguageDictionary();
        var rows = LocalizationCsv.ReadRows(text, "test.csv", problems);
        LocalizationTableBuilder.AddRows(rows, "test.csv", enabled, table, new(), problems);
        return (table, problems);
    }

    /// <summary>
    /// Every flag is cleared first, because a new EnabledLanguages starts with languages switched
    /// on.
    /// </summary>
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
    [InlineData("k,\"Hello\nBye, friend\",Hallo,a,b,c,d,e", "Hello<br>Bye, friend", "Hallo", "e")]
    [InlineData("k,\"Hello\nok,\"\"so\"\" it goes\",Hallo,a,b,c,d,e", "Hello<br>ok,\"so\" it goes", "Hallo", "e")]
    public void Tricky_rows_read_as_a_person_would_read_them(string row, string en, string de, string it)
    {
        // A trailing comma opens no cell, so the row ending in five commas has seven cells: the
        // ID, two texts and four empty ones. With Italian enabled the eighth would be missing, so
        // only English and German are asked for. The row ending in a quoted empty cell does have
        // eight and needs no such help.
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
        // The empty case keeps "\n" between the rows and adds nothing after the last one, so it
        // tests the missing final newline. The other two use their newline throughout and at the
        // end.
        string text = ("ID,EN,DE" + "\n" + "hello,Hi,Hallo" + "\n" + "bye,Bye,Tschüss").Replace("\n", newline == "" ? "\n" : newline) + newline;
        var (table, problems) = Load(text, Only(Language.EN, Language.DE));
        Assert.Empty(problems);
        Assert.Equal(2, table.Count);
        Assert.Equal("Hallo", table["hello"].GetText(Language.DE));
        Assert.Equal("Tschüss", table["bye"].GetText(Language.DE));
        // A language without a column reads as an empty string, not null.
        Assert.Equal("", table["hello"].GetText(Language.RU));
    }

    [Fact]
    public void A_quoted_line_break_in_the_first_column_stays_in_its_cell()
    {
        var (table, problems) = Load("ID,EN,DE\nfirst,a,b\n\"two\nlines\",c,d\n", Only(Language.EN, Language.DE));
        Assert.Empty(problems);
        // Line breaks in a quoted ID become <br>, as they do in texts, so that is the form the key
        // is looked up by.
        Assert.Equal("c", table["two<br>lines"].GetText(Language.EN));
    }

    [Fact]
    public void A_trailing_comma_opens_no_cell_so_a_row_missing_its_German_text_is_reported_and_skipped()
    {
        // "x,Hi," gives two cells where three are required. Had the comma opened an empty third
        // cell, x would have loaded with a blank German text and no report.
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

    /// <summary>
    /// The English and German texts carry the ID: Row("c") gives c,cEN,cDE,r,s,f,p,i. That lets a
    /// test see whether a row kept its own cells.
    /// </summary>
    private static string Row(string id) => $"{id},{id}EN,{id}DE,r,s,f,p,i\n";

    // Each case: a table, the line the one error must name, what it says, and the IDs that still load.
    public static TheoryData<string, int, string, string[]> Broken => new()
    {
        // A quote left open before plain rows and a quoted one: before, its cell ran on to the next quote
        // and swallowed seven rows, and the parser reported no problem at all.
        {
            Header + Row("a") + "b,\"Left open,B,B,B,B,B,B\n" + Row("c") + Row("d") + Row("e") + Row("f") + Row("g") + Row("h") +
            "i,\"Quoted, text\",I,I,I,I,I,I\n" + Row("j"),
            3, "never closed (the row on line 4 starts inside it)", new[] { "a", "c", "d", "e", "f", "g", "h", "i", "j" }
        },
        // The row after the open quote has a proper multi-line cell of its own.
        {
            Header + "a,\"Open,A,A,A,A,A,A\n" + "b,\"two\nlines\",B,B,B,B,B,B\n" + Row("c"),
            2, "never closed (the row on line 3 starts inside it)", new[] { "b", "c" }
        },
        // The last row's quote runs to the end of the file.
        { Header + Row("a") + Row("b") + "c,C,\"open to the end,C,C,C,C,C\n", 4, "never closed", new[] { "a", "b" } },
        // A quote missing in the middle of a line: the cells after it would slide into other languages.
        {
            Header + Row("a") + "b,B,\"Drücke, um zu lesen.,\"Нажмите, чтобы\",s,f,p,i\n" + Row("c"),
            3, "a double quote stands inside a cell", new[] { "a", "c" }
        },
        // A stray quote in a cell that is not quoted.
        { Header + "a,5\" tall,A,A,A,A,A,A\n" + Row("b"), 2, "a double quote stands inside a cell", new[] { "b" } },
        // Columns in another order would put every text under the wrong language.
        { "ID,DE,EN,RU,ES,FR,PT,IT\n" + Row("a"), 1, "the header must be ID,EN,DE", new[] { "a" } },
        // An unquoted comma in a text.
        { Header + "a,Hello, world,Hallo,r,s,f,p,i\n" + Row("b"), 2, "has 9 cells", new[] { "a", "b" } },
        // The same ID twice in one file is a slip (across files it is how a later file replaces a row).
        { Header + Row("a") + Row("a"), 3, "the ID 'a' is used again", new[] { "a" } },
    };

    /// <summary>
    /// Calls the steps one by one because Load does not check the header. In the swapped-header
    /// case the row still loads by position: its third cell is read as German although the header
    /// calls that column EN.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_table_reports_one_error_at_its_line_and_loads_every_row_that_reads(string text, int line, string message, string[] ids)
    {
        var problems = new List<CsvProblem>();
        var table = new CustomLanguageDictionary();
        var rows = LocalizationCsv.ReadRows(text, "test.csv", problems, out var header);
        LocalizationTableBuilder.CheckHeader(header, "test.csv", problems);
        LocalizationTableBuilder.AddRows(rows, "test.csv", new EnabledLanguages(), table, new(), problems);

        // Exactly one problem is allowed, so a slip must not set off further reports from the rows
        // after it or from a later step.
        var p = Assert.Single(problems);
        Assert.True(p.IsError);
        Assert.Equal(line, p.Line);
        Assert.Contains(message, p.Message, StringComparison.Ordinal);
        // The keys are sorted by ordinal order before comparing, so the IDs of each case must be
        // listed in that order too.
        Assert.Equal(ids, table.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Only rows made by Row can be checked this way. Rows written out by hand, such as the one
        // with the quoted text, have other German texts and are filtered out.
        foreach (var id in ids.Where(i => text.Contains(Row(i), StringComparison.Ordinal)))
            Assert.Equal(id + "DE", table[id].GetText(Language.DE)); // no row took another's cells
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Rows_after_quoted_multi_line_cells_keep_their_own_line_numbers(string newline)
    {
        // The replacement also reaches the breaks inside quoted cells, so rows and cells use the
        // same newline, including a lone "\r".
        string text = (Header + "a,\"one\ntwo\nthree\",A,A,A,A,A,A\n" + "b,\"x\n\ny\",B,B,B,B,B,B\n" + "short,Hi\n" + Row("c")).Replace("\n", newline);
        var (table, problems) = Load(text);

        Assert.Equal("one<br>two<br>three", table["a"].GetText(Language.EN));
        var p = Assert.Single(problems);
        Assert.Equal(8, p.Line); // header 1, a 2-4, b 5-7, short 8
        Assert.Contains("'short'", p.Message, StringComparison.Ordinal);
        var rows = LocalizationCsv.ReadRows(text, "test.csv", new List<CsvProblem>());
        // A row's number is the line it starts on. The short row is still among those ReadRows
        // returns, although the table loading reports it for its missing cells.
        Assert.Equal(new[] { 2, 5, 8, 9 }, rows.Select(r => r.Line));
    }

    [Fact]
    public void A_byte_that_is_not_UTF8_inside_a_multi_line_cell_is_reported_at_its_own_line()
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(Header + Row("a") + "b,\"first\nsecond "));
        // 0xE2 opens a three-byte sequence, 0x28 is a plain "(" that cannot continue it, and 0xA1
        // is a continuation byte on its own. The line thus has two invalid spots and must still
        // give one problem.
        bytes.AddRange(new byte[] { 0xE2, 0x28, 0xA1 });
        bytes.AddRange(Encoding.UTF8.GetBytes("\",B,B,B,B,B,B\n" + Row("c")));
        var problems = new List<CsvProblem>();
        string text = LocalizationCsv.Decode(bytes.ToArray(), "bad.csv", problems);
        var table = new CustomLanguageDictionary();
        // The same list that Decode filled goes through both later steps, so a second report about
        // the damaged row would break the single-problem check below.
        LocalizationTableBuilder.AddRows(LocalizationCsv.ReadRows(text, "bad.csv", problems), "bad.csv", new EnabledLanguages(), table, new(), problems);

        var p = Assert.Single(problems);
        Assert.Equal(4, p.Line);
        Assert.Contains("not UTF-8", p.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "a", "c" }, table.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_byte_order_mark_is_not_part_of_the_header_and_moves_no_line(bool withInvalidByte)
    {
        // These three bytes are the UTF-8 byte-order mark. Left in the text, it would become part
        // of the first cell, which would then not equal "ID".
        var bytes = new List<byte> { 0xEF, 0xBB, 0xBF };
        bytes.AddRange(Encoding.UTF8.GetBytes(Header + Row("a") + "b,B"));
        if (withInvalidByte) bytes.Add(0xFF);
        bytes.AddRange(Encoding.UTF8.GetBytes(",B,B,B,B,B,B\n" + Row("c")));
        var problems = new List<CsvProblem>();
        string text = LocalizationCsv.Decode(bytes.ToArray(), "bom.csv", problems);
        var rows = LocalizationCsv.ReadRows(text, "bom.csv", problems, out var header);
        LocalizationTableBuilder.CheckHeader(header, "bom.csv", problems);

        Assert.Equal("ID", header[0]);
        // Both cases expect all three rows: ReadRows returns the damaged one too, so it is not at
        // this step that such a row is lost.
        Assert.Equal(new[] { 2, 3, 4 }, rows.Select(r => r.Line));
        if (withInvalidByte) Assert.Equal(3, Assert.Single(problems).Line);
        else Assert.Empty(problems);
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
        // A repeated ID is reported, yet its later row replaces the earlier one. In the wide row
        // the eighth cell is still Italian and the ninth is dropped.
        Assert.Equal("two", table["dup"].GetText(Language.EN));
        Assert.Equal("w", table["wide"].GetText(Language.IT));
        // Assert.Collection wants exactly these problems in this order, which is the order of
        // their lines.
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
        // 0xC3 announces a two-byte character, but 0x28 is a plain "(" and cannot be its second
        // byte.
        bytes.AddRange(new byte[] { 0xC3, 0x28 });       // an invalid sequence
        bytes.AddRange(Encoding.UTF8.GetBytes(",x\nlast,End,Ende\n"));
        var problems = new List<CsvProblem>();
        string text = LocalizationCsv.Decode(bytes.ToArray(), "bad.csv", problems);
        var table = new CustomLanguageDictionary();
        // The file has only three columns, so the other languages are switched off; otherwise the
        // good rows would be reported for missing cells.
        LocalizationTableBuilder.AddRows(LocalizationCsv.ReadRows(text, "bad.csv", problems), "bad.csv", Only(Language.EN, Language.DE), table, new(), problems);

        var p = Assert.Single(problems);
        Assert.Equal(3, p.Line);
        Assert.Contains("not UTF-8", p.Message);
        Assert.Equal(new[] { "good", "last" }, table.Keys.OrderBy(k => k));
    }

    [Fact]
    public void Disabled_languages_are_not_read_even_when_present()
    {
        // Disabled columns keep their places: Russian is still taken from the fourth cell, and
        // French stays empty although its cell is filled.
        var (table, _) = Load(Header + "k,Hi,Hallo,Привет,Hola,Salut,Olá,Ciao\n", Only(Language.EN, Language.RU));
        Assert.Equal("Привет", table["k"].GetText(Language.RU));
        Assert.Equal("Hallo", table["k"].GetText(Language.DE)); // German is always read
        Assert.Equal("", table["k"].GetText(Language.FR));
    }

    [Fact]
    public void The_grid_holds_cells_by_column_and_row_and_leaves_missing_cells_absent()
    {
        // The first index is the column and the second the row. The header sets no row of its own,
        // so "x" is row 0 and the size is 3 by 2.
        var grid = LocalizationParser.SplitCsvGrid("ID,EN,DE\nx,,Hallo\ny,Hi\n");
        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(2, grid.GetLength(1));
        Assert.Equal("", grid[1, 0]);
        Assert.Equal("Hallo", grid[2, 0]);
        Assert.Equal("Hi", grid[1, 1]);
        // The row "y,Hi" has no third cell, so its place is null, while the empty cell between two
        // commas in row x is an empty string.
        Assert.Null(grid[2, 1]);
        Assert.Equal(new[] { "a", "b, c", "d\"e" }, LocalizationParser.SplitCsvLine("a,\"b, c\",\"d\"\"e\""));
    }
}
