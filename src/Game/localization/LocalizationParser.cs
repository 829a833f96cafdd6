using System.Text;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Localization;

/// <summary>
/// Fills the manager's table from the localisation CSV files, in list order. A broken row is
/// reported with its file and line and skipped; every good row loads, so one slip in a file never
/// costs the rest of the table.
/// </summary>
public sealed class LocalizationParser : DataAsset, ICheckedAsset
{
    private static readonly RuntimeLocal<LocalizationParser> s_instance = new();

    /// <summary>Where parsed rows go.</summary>
    public LocalizationManager? LocalizationManager;

    /// <summary>The CSV files, parsed in this order; a later row with the same ID replaces an earlier one.</summary>
    public List<TextFileAsset?> LocalizationCSV = new();

    /// <summary>The cells of the file parsed last, [column, row]; absent cells are null.</summary>
    [NotSaved] public string?[,] Data = new string?[0, 0];

    /// <summary>0 while parsing, 1 after a clean parse, -1 when a file had errors (its good rows still loaded).</summary>
    [NotSaved] public int InitState;

    [NotSaved] private int _lines;
    [NotSaved] private readonly List<CsvProblem> _problems = new();

    /// <summary>The parser in use (the one enabled first in this run).</summary>
    public static LocalizationParser? Instance => s_instance.Value;

    /// <summary>Data rows of the file parsed last.</summary>
    public int Lines => _lines;

    /// <summary>Everything the last <see cref="Parse"/> found wrong, errors and warnings, by file and line.</summary>
    public IReadOnlyList<CsvProblem> Problems => _problems;

    protected override void OnEnable()
    {
        if (s_instance.Value is null) s_instance.Value = this;
    }

    /// <summary>Builds the manager's table afresh from every file; problems are log lines, never exceptions.</summary>
    public void Parse()
    {
        InitState = 0;
        _problems.Clear();
        var manager = LocalizationManager;
        if (manager is null)
        {
            InitState = -1;
            Log.Error("Localizer has parsing errors: \n the parser has no LocalizationManager to fill.", this);
            return;
        }
        manager.LanguageDictionary ??= new CustomLanguageDictionary();
        var table = manager.LanguageDictionary;
        // The table is exactly what the files say: an ID taken out of the CSV must not live on.
        table.Clear();
        ReadFiles(table, manager.EnabledLanguages, _problems);
        Report();
    }

    /// <summary>Reads every file into the table; what it finds wrong goes to <paramref name="problems"/>.</summary>
    private void ReadFiles(CustomLanguageDictionary table, EnabledLanguages enabled, List<CsvProblem> problems)
    {
        var seen = new Dictionary<string, (string File, int Line)>(StringComparer.Ordinal);
        for (int i = 0; i < LocalizationCSV.Count; i++)
        {
            var csv = LocalizationCSV[i];
            if (csv is null)
            {
                problems.Add(new CsvProblem($"LocalizationCSV[{i}]", 0, "no file is set", true));
                continue;
            }
            string file = csv.SourcePath ?? csv.Name;
            string text = LocalizationCsv.Decode(csv.Bytes, file, problems);
            var rows = LocalizationCsv.ReadRows(text, file, problems, out var header);
            LocalizationTableBuilder.CheckHeader(header, file, problems);
            _lines = rows.Count;
            Data = ToGrid(rows);
            LocalizationTableBuilder.AddRows(rows, file, enabled, table, seen, problems);
        }
    }

    /// <summary>The content check: every error of the files, as the game would read them, into a table of its own.</summary>
    public void CheckContent(List<ContentError> errors)
    {
        string self = SourcePath ?? Name;
        if (LocalizationManager is null)
        {
            errors.Add(new ContentError(self, 0, 0, "LocalizationManager", "the parser has no LocalizationManager to fill"));
            return;
        }
        var problems = new List<CsvProblem>();
        ReadFiles(new CustomLanguageDictionary(), LocalizationManager.EnabledLanguages, problems);
        foreach (var p in problems)
            if (p.IsError) errors.Add(new ContentError(p.File, p.Line, p.Line > 0 ? 1 : 0, "", p.Message));
    }

    /// <summary>Drops the manager's listeners and table.</summary>
    public void ClearDictionary() => LocalizationManager?.Clear();

    /// <summary>The cells of a whole file (header first) as a grid [column, row]; cells a row lacks are null.</summary>
    public static string?[,] SplitCsvGrid(string csvText) =>
        ToGrid(LocalizationCsv.ReadRows(csvText ?? "", "", new List<CsvProblem>()));

    /// <summary>The cells of one line.</summary>
    public static string[] SplitCsvLine(string line) => LocalizationCsv.SplitLine(line ?? "");

    private static string?[,] ToGrid(List<CsvRow> rows)
    {
        int columns = 0;
        foreach (var r in rows) columns = Math.Max(columns, r.Cells.Count);
        var grid = new string?[columns, rows.Count];
        for (int row = 0; row < rows.Count; row++)
            for (int col = 0; col < rows[row].Cells.Count; col++)
                grid[col, row] = rows[row].Cells[col];
        return grid;
    }

    private void Report()
    {
        var errors = new StringBuilder();
        int warnings = 0;
        foreach (var p in _problems)
        {
            if (p.IsError) errors.Append("\n ").Append(p.ToString());
            else { Log.Warning(p.ToString(), this); warnings++; }
        }
        if (errors.Length == 0)
        {
            InitState = 1;
            Log.Info(warnings == 0 ? "Localization parsing completed without errors."
                : $"Localization parsing completed with {warnings} warning{(warnings == 1 ? "" : "s")}.", this);
            return;
        }
        InitState = -1;
        Log.Error("Localizer has parsing errors: " + errors, this);
    }
}
