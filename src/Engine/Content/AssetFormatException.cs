namespace Lorestone.Engine.Content;

/// <summary>
/// Thrown by an asset loader for a fault in the asset file itself; the line and column (1-based,
/// 0 when unknown) point into that file in the error report.
/// </summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string message, int line = 0, int column = 0) : base(message)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }
    public int Column { get; }
}
