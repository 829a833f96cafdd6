namespace Lorestone.Game.Localization;

/// <summary>
/// Turns CSV rows into table entries: ID, EN and DE are always read, the other languages only when
/// enabled (others get an empty text). Rows that cannot be used are reported and skipped.
/// </summary>
public static class LocalizationTableBuilder
{
    private const int Columns = 8; // ID and seven languages

    /// <summary>The header every table starts with; a file may stop after any language but keeps this order.</summary>
    public static readonly string[] Header = { "ID", "EN", "DE", "RU", "ES", "FR", "PT", "IT" };

    /// <summary>
    /// Checks a file's header: the columns are read by position, so a header in another order (or
    /// another first cell) would put every text under the wrong language.
    /// </summary>
    public static void CheckHeader(IReadOnlyList<string> header, string file, List<CsvProblem> problems)
    {
        bool ok = header.Count >= 3;
        for (int i = 0; ok && i < header.Count && i < Header.Length; i++) ok = header[i].Trim() == Header[i];
        if (!ok)
            problems.Add(new CsvProblem(file, 1, $"the header must be {string.Join(",", Header)} (a file may end after DE or any later language), found '{string.Join(",", header)}'", true));
    }

    /// <summary>Adds every usable row of a file to the table; later rows with the same ID replace earlier ones.</summary>
    public static void AddRows(IReadOnlyList<CsvRow> rows, string file, EnabledLanguages enabled, CustomLanguageDictionary table,
        Dictionary<string, (string File, int Line)> seen, List<CsvProblem> problems)
    {
        foreach (var row in rows)
        {
            var cells = row.Cells;
            if (HasUndecodableText(cells))
                continue; // already reported when the bytes were decoded

            int needed = RequiredCells(enabled);
            if (cells.Count < needed)
            {
                string id = cells.Count > 0 ? cells[0] : "";
                problems.Add(new CsvProblem(file, row.Line, $"the row for '{id}' has {cells.Count} cells, {needed} are needed; the row is skipped", true));
                continue;
            }
            // More cells than languages is most often an unquoted comma in a text: the texts after it
            // have slid into the next language's column.
            if (cells.Count > Columns)
                problems.Add(new CsvProblem(file, row.Line, $"the row for '{cells[0]}' has {cells.Count} cells; only the first {Columns} are used (a text with a comma goes in double quotes)", true));

            string key = cells[0];
            if (string.IsNullOrWhiteSpace(key))
            {
                bool anyText = false;
                for (int i = 1; i < cells.Count; i++) anyText |= cells[i].Length > 0;
                if (anyText) problems.Add(new CsvProblem(file, row.Line, "a row without an ID is skipped", true));
                continue;
            }
            // A later file replacing a row is how the table is layered; twice in one file is a slip.
            if (seen.TryGetValue(key, out var first))
                problems.Add(new CsvProblem(file, row.Line, $"the ID '{key}' is used again (first at {first.File}:{first.Line}); this row replaces it", first.File == file));
            seen[key] = (file, row.Line);

            table[key] = new LocalizationData(
                Cell(cells, 1, true),
                Cell(cells, 2, true),
                Cell(cells, 3, enabled.RU),
                Cell(cells, 4, enabled.ES),
                Cell(cells, 5, enabled.FR),
                Cell(cells, 6, enabled.PT),
                Cell(cells, 7, enabled.IT));
        }
    }

    // The last column that must be present: DE always, then each enabled language's column.
    private static int RequiredCells(EnabledLanguages e)
    {
        int last = 2;
        if (e.RU) last = 3;
        if (e.ES) last = 4;
        if (e.FR) last = 5;
        if (e.PT) last = 6;
        if (e.IT) last = 7;
        return last + 1;
    }

    private static string Cell(IReadOnlyList<string> cells, int index, bool enabled) =>
        enabled && index < cells.Count ? cells[index] : "";

    private static bool HasUndecodableText(IReadOnlyList<string> cells)
    {
        foreach (var c in cells) if (c.Contains('\uFFFD')) return true;
        return false;
    }
}
