using System.Text;

namespace Lorestone.Game.Localization;

/// <summary>
/// Reads the localisation table's CSV: a header line, then rows of cells separated by commas.
/// A cell in double quotes may hold commas and line breaks (a break becomes "&lt;br&gt;", the label's line
/// break); a doubled double quote stands for one. A comma at the end of a row opens no further cell.
/// Problems are collected with file and line, never thrown: a broken row is skipped and the rest loads.
/// </summary>
public static class LocalizationCsv
{
    public const string LineBreakTag = "<br>";

    /// <summary>Decodes a file's bytes; invalid UTF-8 is reported by line and those lines come back marked.</summary>
    public static string Decode(byte[] bytes, string file, List<CsvProblem> problems)
    {
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        try
        {
            return StripBom(strict.GetString(bytes));
        }
        catch (DecoderFallbackException)
        {
            string lenient = StripBom(Encoding.UTF8.GetString(bytes));
            int line = 1;
            bool reported = false;
            foreach (char ch in lenient)
            {
                if (ch == '\n') { line++; reported = false; }
                else if (ch == '\uFFFD' && !reported)
                {
                    problems.Add(new CsvProblem(file, line, "bytes that are not UTF-8; the row is skipped", true));
                    reported = true;
                }
            }
            return lenient;
        }
    }

    /// <summary>Splits a whole file (header first) into data rows.</summary>
    public static List<CsvRow> ReadRows(string text, string file, List<CsvProblem> problems) => ReadRows(text, file, problems, out _);

    /// <summary>
    /// Splits a whole file into data rows and hands back the header's cells. A quoted cell that runs
    /// over the start of another plausible row (a line beginning with an ID and holding a full row of
    /// cells) is taken as a quote left open: it is reported at the line of the quote, its row is
    /// skipped and reading starts again at that row, so one missing quote never swallows the rows
    /// after it.
    /// </summary>
    public static List<CsvRow> ReadRows(string text, string file, List<CsvProblem> problems, out string[] header)
    {
        text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        var rows = new List<CsvRow>();
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '\n') lineStarts.Add(i + 1);
        var cells = new List<string>();
        var cell = new StringBuilder();

        header = Array.Empty<string>();
        int headerEnd = text.IndexOf('\n');
        int pos = 0, line = 1;
        if (headerEnd >= 0)
        {
            // The header is read by the same rules (a cell of it may be quoted) but holds no texts.
            ReadRow(text, ref pos, ref line, cells, cell, int.MaxValue, out var headerShape);
            if (headerShape.Closed && line == 2) header = cells.ToArray();
            else { pos = headerEnd + 1; line = 2; }
        }
        int width = header.Length;

        while (pos < text.Length)
        {
            int rowStart = pos, rowLine = line;
            cells.Clear();
            ReadRow(text, ref pos, ref line, cells, cell, int.MaxValue, out var shape);
            if (shape.QuoteLine > 0 || !shape.Closed)
            {
                int quoteLine = shape.QuoteLine > 0 ? shape.QuoteLine : rowLine;
                int lastLine = shape.Closed ? line - 1 : lineStarts.Count;
                int resync = FindPlausibleRow(text, lineStarts, quoteLine + 1, lastLine, width);
                if (resync > 0)
                {
                    problems.Add(new CsvProblem(file, quoteLine,
                        $"a quoted cell is never closed (the row on line {resync} starts inside it); the row is skipped", true));
                    pos = lineStarts[resync - 1];
                    line = resync;
                    continue;
                }
            }
            if (!shape.Closed)
            {
                problems.Add(new CsvProblem(file, shape.QuoteLine > 0 ? shape.QuoteLine : rowLine, "a quoted cell is never closed; the row is skipped", true));
                // Start again on the line after the broken row's first line, so one stray quote costs one row.
                if (rowLine >= lineStarts.Count) break;
                pos = lineStarts[rowLine];
                line = rowLine + 1;
                continue;
            }
            if (shape.Malformed)
            {
                // A lone quote inside a cell, or text after a closing one: the cells cannot be told apart.
                problems.Add(new CsvProblem(file, shape.MalformedLine,
                    "a double quote stands inside a cell; a cell with a quote goes in double quotes with the quote doubled (\"\"); the row is skipped", true));
                continue;
            }
            if (cells.Count > 0) rows.Add(new CsvRow(rowLine, cells.ToArray()));
        }
        return rows;
    }

    /// <summary>The cells of one line (no header handling): the same rules as the file reader.</summary>
    public static string[] SplitLine(string line)
    {
        var problems = new List<CsvProblem>();
        var rows = ReadRows("\n" + line, "", problems);
        return rows.Count > 0 ? rows[0].Cells.ToArray() : Array.Empty<string>();
    }

    // Reading a quoted cell this many lines long is not tried when looking for a plausible row.
    private const int MaxPlausibleRowLines = 64;

    /// <summary>
    /// The first line in [from, to] that starts a row as a person would write one: an ID (letters,
    /// digits, '_', '.', '-') and a comma, then a row that reads cleanly (quotes closed and followed by a
    /// comma or the end of the row, no stray quote) with exactly the header's number of cells. Lines
    /// inside a proper multi-line cell fail this: they hold the cell's closing quote as a stray one.
    /// 0 when there is none.
    /// </summary>
    private static int FindPlausibleRow(string text, List<int> lineStarts, int from, int to, int width)
    {
        if (width < 2) return 0;
        var cells = new List<string>();
        var cell = new StringBuilder();
        for (int l = Math.Max(from, 2); l <= to && l <= lineStarts.Count; l++)
        {
            int start = lineStarts[l - 1];
            if (!StartsWithId(text, start)) continue;
            int pos = start, line = l;
            cells.Clear();
            int limit = l - 1 + MaxPlausibleRowLines < lineStarts.Count ? lineStarts[l - 1 + MaxPlausibleRowLines] : int.MaxValue;
            ReadRow(text, ref pos, ref line, cells, cell, limit, out var shape);
            if (shape.Closed && !shape.Malformed && cells.Count == width) return l;
        }
        return 0;
    }

    private static bool StartsWithId(string text, int at)
    {
        int i = at;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '_' or '.' or '-')) i++;
        return i > at && i < text.Length && text[i] == ',';
    }

    /// <summary>How a row read: whether its quotes closed, the line of a quoted cell that ran over a line break (0 when none), and whether a quote sat where none belongs.</summary>
    private readonly record struct RowShape(bool Closed, int QuoteLine, int MalformedLine)
    {
        public bool Malformed => MalformedLine > 0;
    }

    // Reads cells up to the end of the row (or up to limit, which counts as not closed).
    private static void ReadRow(string text, ref int pos, ref int line, List<string> cells, StringBuilder cell, int limit, out RowShape shape)
    {
        int quoteLine = 0, malformed = 0;
        int end = Math.Min(text.Length, limit);
        while (true)
        {
            if (pos >= end) { shape = new RowShape(pos >= text.Length, quoteLine, malformed); return; }
            char c = text[pos];
            if (c == '\n') { pos++; line++; shape = new RowShape(true, quoteLine, malformed); return; }

            cell.Clear();
            if (c == '"')
            {
                int openedOn = line;
                pos++;
                bool closedQuote = false;
                while (pos < end)
                {
                    char q = text[pos];
                    if (q == '"')
                    {
                        if (pos + 1 < text.Length && text[pos + 1] == '"') { cell.Append('"'); pos += 2; continue; }
                        pos++;
                        closedQuote = true;
                        break;
                    }
                    if (q == '\n')
                    {
                        if (quoteLine == 0) quoteLine = openedOn;
                        cell.Append(LineBreakTag);
                        line++;
                        pos++;
                        continue;
                    }
                    cell.Append(q);
                    pos++;
                }
                if (!closedQuote)
                {
                    if (quoteLine == 0) quoteLine = openedOn;
                    shape = new RowShape(false, quoteLine, malformed);
                    return;
                }
                // Text straight after the closing quote belongs to the same cell.
                if (pos < text.Length && text[pos] != ',' && text[pos] != '\n' && malformed == 0) malformed = line;
                if (ReadUnquoted(text, ref pos, cell) && malformed == 0) malformed = line;
            }
            else if (ReadUnquoted(text, ref pos, cell) && malformed == 0) malformed = line;
            cells.Add(cell.ToString());

            if (pos < text.Length && text[pos] == ',')
            {
                pos++;
                // A comma that ends the row opens no cell.
                if (pos >= text.Length || text[pos] == '\n') continue;
            }
        }
    }

    // True when a single quote stood in the text (a doubled one is a quote character).
    private static bool ReadUnquoted(string text, ref int pos, StringBuilder cell)
    {
        bool stray = false;
        while (pos < text.Length && text[pos] != ',' && text[pos] != '\n')
        {
            if (text[pos] == '"' && pos + 1 < text.Length && text[pos + 1] == '"') { cell.Append('"'); pos += 2; continue; }
            stray |= text[pos] == '"';
            cell.Append(text[pos]);
            pos++;
        }
        return stray;
    }

    private static string StripBom(string s) => s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
}
