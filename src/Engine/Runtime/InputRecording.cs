using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// A recorded run: what it started from (game version, scene, character, random seed, step length,
/// build kind, screen size, the preferences), the devices present, then every frame's real seconds
/// and the input that changed in it, how and in which state it ended. Text, one entry a line. Checkpoint
/// lines ("c N hex") every few frames and the closing line ("sha256 hex") carry the checksum of every
/// byte above them: a damaged or edited file is refused rather than replayed wrong, and a file cut off
/// (a killed process) still plays every whole chunk before the cut.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "LORESTONE-INPUT";
    public const int FormatVersion = 2;
    internal const string ChecksumTag = "sha256 ";
    internal const string CheckpointTag = "c ";
    internal const string EndingClosed = "closed";
    internal const string EndingCrashed = "crashed";

    /// <summary>Frames between two checkpoints: at most this many are lost when a run is cut off.</summary>
    public const int ChunkFrames = 60;

    public string GameVersion = "";
    public string Scene = "";
    public string Character = "";
    public int Seed;
    public float FixedStep;
    public bool Development;
    public int ScreenWidth, ScreenHeight;

    /// <summary>The preferences the run started with: kind ("i", "f" or "s"), key, value.</summary>
    public List<(string Kind, string Key, string Value)> Preferences { get; } = new();

    /// <summary>The devices present before the first frame.</summary>
    public List<RecordedDeviceChange> InitialDevices { get; } = new();

    public List<RecordedFrame> Frames { get; } = new();

    /// <summary>The state the run ended in, as the game described it ("" when the recording ends early).</summary>
    public string EndState = "";

    /// <summary>How the run ended: "closed", or "crashed" and the exception's type and message; "" when the recording ends early.</summary>
    public string Ending = "";

    /// <summary>Whether an exception ended the recorded run.</summary>
    public bool Crashed => Ending.StartsWith(EndingCrashed, StringComparison.Ordinal);

    /// <summary>Whether the file was cut off before its end (a killed run): only its whole chunks are here.</summary>
    public bool EndsEarly;

    /// <summary>
    /// Reads a recording; null with a one-line reason when the file is missing, not a recording, cut
    /// short, damaged or made by another version of the game than <paramref name="gameVersion"/>.
    /// </summary>
    public static InputRecording? Read(string path, string gameVersion, out string reason)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = $"cannot read '{path}': {e.Message}";
            return null;
        }
        return Parse(bytes, gameVersion, out reason);
    }

    /// <summary>As <see cref="Read"/>, from the file's bytes.</summary>
    public static InputRecording? Parse(byte[] bytes, string gameVersion, out string reason)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            reason = "not an input recording (it is not text)";
            return null;
        }
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            reason = "not an input recording (it does not start with " + Magic + ")";
            return null;
        }

        int firstBreak = text.IndexOf('\n');
        string head = firstBreak < 0 ? text : text[..firstBreak];
        if (head != $"{Magic} {FormatVersion}" && int.TryParse(head[(Magic.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int other))
        {
            reason = $"the recording is in format {other}; this game reads format {FormatVersion}";
            return null;
        }

        // Every checkpoint and the closing line hold the checksum of every byte above them.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var lines = new List<string>();
        int lastCheckpoint = -1, closing = -1, at = 0;
        while (at < bytes.Length)
        {
            int next = Array.IndexOf(bytes, (byte)'\n', at);
            bool whole = next >= 0;
            int stop = whole ? next : bytes.Length;
            string line = Encoding.UTF8.GetString(bytes, at, stop - at);
            if (closing >= 0)
            {
                reason = "the recording is damaged (there are entries after its closing checksum)";
                return null;
            }
            // A checkpoint cut in two is part of the cut; a closing line without its line break is still checked.
            bool checkpoint = whole && line.StartsWith(CheckpointTag, StringComparison.Ordinal);
            if (checkpoint || line.StartsWith(ChecksumTag, StringComparison.Ordinal))
            {
                string written = line[(line.LastIndexOf(' ') + 1)..];
                if (!string.Equals(written, Convert.ToHexString(hash.GetCurrentHash()), StringComparison.OrdinalIgnoreCase))
                {
                    reason = $"the recording is damaged (the checksum on line {lines.Count + 1} does not match its content)";
                    return null;
                }
                if (checkpoint) lastCheckpoint = lines.Count;
                else closing = lines.Count;
            }
            if (!whole) break; // a last line without its line break is where the file was cut
            lines.Add(line);
            hash.AppendData(bytes.AsSpan(at, next + 1 - at));
            at = next + 1;
        }

        var rec = new InputRecording();
        int bodyEnd = closing;
        if (closing < 0)
        {
            if (lastCheckpoint < 0)
            {
                reason = "the recording is cut short (it ends before its first checkpoint)";
                return null;
            }
            for (int i = lastCheckpoint + 1; i < lines.Count; i++)
                if (lines[i].StartsWith("end ", StringComparison.Ordinal))
                {
                    reason = "the recording is damaged (its closing checksum is missing)";
                    return null;
                }
            rec.EndsEarly = true;
            bodyEnd = lastCheckpoint + 1;
        }
        string? error = rec.ParseBody(lines, bodyEnd);
        if (error is not null)
        {
            reason = "the recording is damaged (" + error + ")";
            return null;
        }
        if (rec.GameVersion != gameVersion)
        {
            reason = $"the recording was made with {rec.GameVersion}, not with this {gameVersion}";
            return null;
        }
        reason = "";
        return rec;
    }

    /// <summary>
    /// Writes every checkpoint's and the closing checksum again over <paramref name="lines"/>, for a
    /// recording edited on purpose (a tool, a test); returns the file's text.
    /// </summary>
    public static string Seal(IEnumerable<string> lines)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var text = new StringBuilder();
        foreach (string original in lines)
        {
            string line = original;
            string sum = Convert.ToHexString(hash.GetCurrentHash());
            if (line.StartsWith(ChecksumTag, StringComparison.Ordinal)) line = ChecksumTag + sum;
            else if (line.StartsWith(CheckpointTag, StringComparison.Ordinal)) line = line[..(line.LastIndexOf(' ') + 1)] + sum;
            line += "\n";
            hash.AppendData(Encoding.UTF8.GetBytes(line));
            text.Append(line);
        }
        return text.ToString();
    }

    /// <summary>The checksum written on a recording's last line.</summary>
    internal static string Checksum(ReadOnlySpan<byte> content) => Convert.ToHexString(SHA256.HashData(content));

    private string? ParseBody(List<string> lines, int lineCount)
    {
        var first = lines[0].Split(' ');
        if (first.Length != 2 || !int.TryParse(first[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            return "line 1: no format number";
        if (format != FormatVersion) return $"line 1: format {format} is not {FormatVersion}";

        var known = new Dictionary<int, InputDeviceKind>();
        RecordedFrame? frame = null;
        bool begun = false, ended = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 1; n < lineCount; n++)
        {
            string line = lines[n];
            string where = $"line {n + 1}";
            if (ended) return where + ": entries after the end";
            int space = line.IndexOf(' ');
            string tag = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..];
            if (!begun)
            {
                switch (tag)
                {
                    case "version": GameVersion = rest; break;
                    case "scene": Scene = rest; break;
                    case "character": Character = rest; break;
                    case "seed": if (!TryInt(rest, out Seed)) return where + ": bad seed"; break;
                    case "step": if (!TryFloat(rest, out FixedStep) || FixedStep <= 0f) return where + ": bad step"; break;
                    case "development": Development = rest == "1"; break;
                    case "screen":
                    {
                        var wh = rest.Split(' ');
                        if (wh.Length != 2 || !TryInt(wh[0], out ScreenWidth) || !TryInt(wh[1], out ScreenHeight)) return where + ": bad screen size";
                        break;
                    }
                    case "pref":
                    {
                        string[]? p;
                        try { p = JsonSerializer.Deserialize<string[]>(rest); }
                        catch (JsonException) { p = null; }
                        if (p is not { Length: 3 } || p[0] is not ("i" or "f" or "s")) return where + ": bad preference";
                        Preferences.Add((p[0], p[1], p[2]));
                        break;
                    }
                    case "+":
                    {
                        if (!TryDevice(rest, known, out var change)) return where + ": bad device";
                        InitialDevices.Add(change);
                        break;
                    }
                    case "c":
                        return where + ": a checkpoint inside the header";
                    case "begin":
                        foreach (var required in (string[])["version", "scene", "seed", "step"])
                            if (!seen.Contains(required)) return $"the header has no {required}";
                        begun = true;
                        break;
                    default: return $"{where}: unknown header entry '{tag}'";
                }
                seen.Add(tag);
                continue;
            }
            switch (tag)
            {
                case "f":
                {
                    var parts = rest.Split(' ');
                    if (parts.Length != 2 || !TryInt(parts[0], out int number) || number != Frames.Count + 1) return where + ": frames out of order";
                    if (!TryFloat(parts[1], out float seconds) || seconds < 0f || seconds > 10f) return where + ": bad frame time";
                    frame = new RecordedFrame { Seconds = seconds };
                    Frames.Add(frame);
                    break;
                }
                case "c":
                {
                    var parts = rest.Split(' ');
                    if (parts.Length != 2 || !TryInt(parts[0], out int number) || number != Frames.Count) return where + ": a checkpoint out of place";
                    break;
                }
                case "ending":
                    if (rest.Length == 0) return where + ": an ending that says nothing";
                    Ending = rest;
                    break;
                case "end":
                {
                    int sp = rest.IndexOf(' ');
                    if (!TryInt(sp < 0 ? rest : rest[..sp], out int count) || count != Frames.Count) return where + ": the end does not match the frames";
                    EndState = sp < 0 ? "" : rest[(sp + 1)..];
                    ended = true;
                    break;
                }
                default:
                {
                    if (frame is null) return where + ": input before the first frame";
                    string? bad = ParseFrameEntry(tag, rest, frame, known);
                    if (bad is not null) return where + ": " + bad;
                    break;
                }
            }
        }
        if (!begun) return "the header has no begin";
        if (EndsEarly) return null;
        if (!ended) return "it has no end entry";
        return Ending.Length == 0 ? "it does not say how it ended" : null;
    }

    private static string? ParseFrameEntry(string tag, string rest, RecordedFrame frame, Dictionary<int, InputDeviceKind> known)
    {
        switch (tag)
        {
            case "focus":
                if (rest is not ("0" or "1")) return "bad focus";
                frame.Focus = rest == "1";
                return null;
            case "+":
                if (!TryDevice(rest, known, out var added)) return "bad device";
                frame.Devices.Add(added);
                return null;
            case "-":
                if (!TryInt(rest, out int gone) || !known.ContainsKey(gone)) return "an unknown device goes";
                frame.Devices.Add(new RecordedDeviceChange(gone, false, known[gone], ""));
                return null;
            case "d":
            {
                var p = rest.Split(' ');
                if (p.Length != 3 || !TryInt(p[0], out int device) || !known.TryGetValue(device, out var kind)) return "input of an unknown device";
                if (!TryInt(p[1], out int slot) || slot >= InputLayout.For(kind).SlotCount) return "a slot the device does not have";
                if (!TryFloat(p[2], out float value) || !float.IsFinite(value)) return "a bad input value";
                frame.Slots.Add(new RecordedSlot(device, slot, value));
                return null;
            }
            case "a":
                frame.Actions.Add(rest);
                return null;
            default:
                return $"unknown entry '{tag}'";
        }
    }

    private static bool TryDevice(string rest, Dictionary<int, InputDeviceKind> known, out RecordedDeviceChange change)
    {
        change = default;
        var p = rest.Split(' ', 3);
        if (p.Length != 3 || !TryInt(p[0], out int id) || known.ContainsKey(id) || !Enum.TryParse(p[1], out InputDeviceKind kind) || !Enum.IsDefined(kind)) return false;
        known[id] = kind;
        change = new RecordedDeviceChange(id, true, kind, p[2]);
        return true;
    }

    private static bool TryInt(string s, out int value) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryFloat(string s, out float value) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
