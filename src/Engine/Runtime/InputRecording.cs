using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// A recorded run: what it started from (game version, scene, character, random seed, step length,
/// build kind, screen size, the preferences), the devices present, then every frame's real seconds
/// and the input that changed in it, and the state it ended in. Text, one entry a line, closed by a
/// checksum of everything above it so that a cut or damaged file is refused rather than replayed wrong.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "LORESTONE-INPUT";
    public const int FormatVersion = 1;
    internal const string ChecksumTag = "sha256 ";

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

    /// <summary>The state the run ended in, as the game described it.</summary>
    public string EndState = "";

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

        // The checksum line closes the file; without it the recording was cut short.
        string body = text.EndsWith('\n') ? text[..^1] : text;
        int lastBreak = body.LastIndexOf('\n');
        string lastLine = lastBreak < 0 ? "" : body[(lastBreak + 1)..];
        if (!lastLine.StartsWith(ChecksumTag, StringComparison.Ordinal))
        {
            reason = "the recording is cut short (its closing checksum is missing)";
            return null;
        }
        int covered = Encoding.UTF8.GetByteCount(body.AsSpan(0, lastBreak + 1));
        string actual = Checksum(bytes.AsSpan(0, covered));
        if (!string.Equals(lastLine[ChecksumTag.Length..].Trim(), actual, StringComparison.OrdinalIgnoreCase))
        {
            reason = "the recording is damaged (its checksum does not match its content)";
            return null;
        }

        var rec = new InputRecording();
        string? error = rec.ParseBody(body[..lastBreak].Split('\n'));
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

    /// <summary>The checksum written on a recording's last line.</summary>
    internal static string Checksum(ReadOnlySpan<byte> content) => Convert.ToHexString(SHA256.HashData(content));

    private string? ParseBody(string[] lines)
    {
        var first = lines[0].Split(' ');
        if (first.Length != 2 || !int.TryParse(first[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            return "line 1: no format number";
        if (format != FormatVersion) return $"line 1: format {format} is not {FormatVersion}";

        var known = new Dictionary<int, InputDeviceKind>();
        RecordedFrame? frame = null;
        bool begun = false, ended = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 1; n < lines.Length; n++)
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
        return ended ? null : "it has no end entry";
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
