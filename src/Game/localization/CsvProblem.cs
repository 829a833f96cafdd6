namespace Lorestone.Game.Localization;

/// <summary>Something wrong in a localisation file, with where it is.</summary>
public readonly record struct CsvProblem(string File, int Line, string Message, bool IsError)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}
