namespace Lorestone.Game.Localization;

/// <summary>One data row of a localisation file: its cells and the line it starts on (1-based, header is line 1).</summary>
public sealed record CsvRow(int Line, IReadOnlyList<string> Cells);
