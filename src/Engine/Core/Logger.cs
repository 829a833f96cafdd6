using System.Globalization;

namespace Lorestone.Engine.Core;

/// <summary>How much a line matters. Debug lines go to the log file only, never to the console.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One written log line.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Source, string Message)
{
    public override string ToString() =>
        $"{Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{LevelText(Level)}] {Source}: {Message}";

    private static string LevelText(LogLevel l) => l switch { LogLevel.Debug => "DEBUG", LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", _ => "ERROR" };
}

/// <summary>
/// The runtime's log: every line goes to the console, to the log file when one is open, and to
/// listeners (tests read lines through <see cref="Entries"/>).
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogEntry> _recent = new();
    private StreamWriter? _file;

    /// <summary>Lines are kept in memory up to this many (oldest dropped first).</summary>
    public int MemoryCapacity { get; set; } = 2000;

    /// <summary>Write lines to standard output and error as well.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The lines written so far (the most recent <see cref="MemoryCapacity"/>).</summary>
    public IReadOnlyList<LogEntry> Entries => _recent;

    /// <summary>The log file in use, if any.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised for every line written.</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>Opens (appends to) a log file; failure to open is reported on the console and logging goes on without it.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not open the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string source, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, source, message);
        if (_recent.Count >= MemoryCapacity) _recent.RemoveAt(0);
        _recent.Add(entry);
        bool toConsole = WriteToConsole && level != LogLevel.Debug;
        if (toConsole || _file is not null)
        {
            string line = entry.ToString();
            if (toConsole) (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { /* a full disk must not stop the game */ }
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>Forgets the lines kept in memory.</summary>
    public void ClearEntries() => _recent.Clear();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
