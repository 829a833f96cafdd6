using System.Globalization;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// Writes one CSV line per frame: its index, the CPU milliseconds of update and of draw, and the
/// frame's wall time in milliseconds (what the player waits between two pictures).
/// </summary>
public sealed class FrameTimeRecorder : IDisposable
{
    /// <summary>The first line of every file.</summary>
    public const string Header = "frame,update_ms,draw_ms,wall_ms";

    private readonly StreamWriter _writer;
    // One line is formatted into this buffer so that recording a frame allocates nothing.
    private readonly char[] _line = new char[128];

    /// <summary>Creates (or replaces) the file and writes the header; the folder is created when missing.</summary>
    public FrameTimeRecorder(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _writer = new StreamWriter(full, append: false) { AutoFlush = false, NewLine = "\n" };
        _writer.WriteLine(Header);
        FilePath = full;
    }

    /// <summary>The full path of the file written.</summary>
    public string FilePath { get; }

    /// <summary>Appends one frame's line.</summary>
    public void Record(int frame, double updateMilliseconds, double drawMilliseconds, double wallMilliseconds)
    {
        var span = _line.AsSpan();
        int n = 0;
        frame.TryFormat(span, out int w, default, CultureInfo.InvariantCulture); n += w;
        n += Field(span[n..], updateMilliseconds);
        n += Field(span[n..], drawMilliseconds);
        n += Field(span[n..], wallMilliseconds);
        _writer.WriteLine(span[..n]);
    }

    private static int Field(Span<char> span, double value)
    {
        span[0] = ',';
        value.TryFormat(span[1..], out int w, "0.000", CultureInfo.InvariantCulture);
        return w + 1;
    }

    public void Dispose() => _writer.Dispose();
}
