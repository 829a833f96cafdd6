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
    public static List<CsvRow> ReadRows(string text, string file, List<CsvProblem> problems)
    {
        text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        var rows = new List<CsvRow>();
        int headerEnd = text.IndexOf('\n');
        int pos = headerEnd < 0 ? 0 : headerEnd + 1;   // a text with a single line keeps it as data
        int line = headerEnd < 0 ? 1 : 2;
        var cells = new List<string>();
        var cell = new StringBuilder();

        while (pos < text.Length)
        {
            int rowStart = pos, rowLine = line;
            cells.Clear();
            bool closed = ReadRow(text, ref pos, ref line, cells, cell, out string? fault);
            if (!closed)
            {
                problems.Add(new CsvProblem(file, rowLine, fault ?? "a quoted cell is never closed; the row is skipped", true));
                // Start again on the line after the broken row's first line, so one stray quote costs one row.
                int next = text.IndexOf('\n', rowStart);
                if (next < 0) break;
                pos = next + 1;
                line = rowLine + 1;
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

    // Reads cells up to the end of the row; false when a quoted cell runs off the end of the text.
    private static bool ReadRow(string text, ref int pos, ref int line, List<string> cells, StringBuilder cell, out string? fault)
    {
        fault = null;
        while (true)
        {
            if (pos >= text.Length) return true;
            char c = text[pos];
            if (c == '\n') { pos++; line++; return true; }

            cell.Clear();
            if (c == '"')
            {
                pos++;
                bool closedQuote = false;
                while (pos < text.Length)
                {
                    char q = text[pos];
                    if (q == '"')
                    {
                        if (pos + 1 < text.Length && text[pos + 1] == '"') { cell.Append('"'); pos += 2; continue; }
                        pos++;
                        closedQuote = true;
                        break;
                    }
                    if (q == '\n') { cell.Append(LineBreakTag); line++; pos++; continue; }
                    cell.Append(q);
                    pos++;
                }
                if (!closedQuote) return false;
                // Text straight after the closing quote belongs to the same cell.
                ReadUnquoted(text, ref pos, cell);
            }
            else
            {
                ReadUnquoted(text, ref pos, cell);
            }
            cells.Add(cell.ToString());

            if (pos < text.Length && text[pos] == ',')
            {
                pos++;
                // A comma that ends the row opens no cell.
                if (pos >= text.Length || text[pos] == '\n') continue;
            }
        }
    }

    private static void ReadUnquoted(string text, ref int pos, StringBuilder cell)
    {
        while (pos < text.Length && text[pos] != ',' && text[pos] != '\n')
        {
            if (text[pos] == '"' && pos + 1 < text.Length && text[pos + 1] == '"') { cell.Append('"'); pos += 2; continue; }
            cell.Append(text[pos]);
            pos++;
        }
    }

    private static string StripBom(string s) => s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
}
