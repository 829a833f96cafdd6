using System.Runtime.CompilerServices;

namespace Lorestone.Engine.Core;

/// <summary>
/// Writes log lines through the current runtime. The writing class is the source object's type, or
/// the calling file's name (one type per file) when no source is given.
/// </summary>
public static class Log
{
    public static void Info(string message, object? source = null, [CallerFilePath] string file = "") =>
        Write(LogLevel.Info, message, source, file);

    public static void Warning(string message, object? source = null, [CallerFilePath] string file = "") =>
        Write(LogLevel.Warning, message, source, file);

    public static void Error(string message, object? source = null, [CallerFilePath] string file = "") =>
        Write(LogLevel.Error, message, source, file);

    public static void Write(LogLevel level, string message, object? source, string file)
    {
        string writer = source switch
        {
            null => SourceFromFile(file),
            Type t => t.Name,
            string s => s,
            _ => source.GetType().Name,
        };
        var log = EngineContext.Current?.Log;
        if (log is not null) log.Write(level, writer, message);
        else Console.Error.WriteLine(new LogEntry(DateTime.Now, level, writer, message).ToString());
    }

    private static string SourceFromFile(string file)
    {
        if (string.IsNullOrEmpty(file)) return "?";
        int slash = Math.Max(file.LastIndexOf('/'), file.LastIndexOf('\\'));
        int dot = file.LastIndexOf('.');
        return dot > slash ? file[(slash + 1)..dot] : file[(slash + 1)..];
    }
}
