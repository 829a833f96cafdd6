using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lorestone.Engine.Core;

/// <summary>
/// The player's key-value preferences (ints, floats and strings) in one small JSON file. Every set
/// writes the file at once and atomically: a temp file of this process's own is written and flushed,
/// then renamed over the old one, so a crash leaves either the old or the new file, never half of one,
/// and two games on one profile never write into the same temp file.
/// Damage costs as little as it can: a bad entry drops only that entry; a file that is not JSON keeps
/// the entries in front of the damage and is moved aside as ".corrupt"; a file that cannot be read at
/// all (permissions, a disk error) is left as it is and this run plays with defaults without writing.
/// </summary>
public sealed class PreferenceStore
{
    private const string TempSuffix = ".tmp";
    private const int DroppedLinesShown = 10;
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private readonly Func<string, byte[]> _readFile;

    /// <summary>Opens the store at a file path (created on the first write); null keeps it in memory only.</summary>
    public PreferenceStore(string? filePath, Logger? log = null) : this(filePath, log, File.ReadAllBytes) { }

    /// <summary>Test seam: <paramref name="readFile"/> stands in for reading the file (to make it unreadable).</summary>
    internal PreferenceStore(string? filePath, Logger? log, Func<string, byte[]> readFile)
    {
        FilePath = filePath;
        _log = log;
        _readFile = readFile;
        if (filePath is null) return;
        RemoveStaleTempFiles(filePath);
        Load(filePath);
    }

    public string? FilePath { get; }

    /// <summary>False when the file exists but could not be read: it is kept untouched and nothing is written this run.</summary>
    public bool WritesToFile { get; private set; } = true;

    /// <summary>Test seam: runs after the temp file is written and before it replaces the old file.</summary>
    internal Action? BeforeReplace { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; storing one would make the whole file unwritable.
            _log?.Write(LogLevel.Warning, nameof(PreferenceStore), $"The preference '{key}' was not set: {value.ToString(CultureInfo.InvariantCulture)} is not a number that can be stored.");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>Every entry, ordered by key: its kind ("i", "f" or "s"), its key and its value written invariantly.</summary>
    public List<(string Kind, string Key, string Value)> Export()
    {
        var entries = new List<(string, string, string)>(_values.Count);
        foreach (var (key, v) in _values.OrderBy(e => e.Key, StringComparer.Ordinal))
            entries.Add(v.Kind switch
            {
                Kind.Int => ("i", key, v.Int.ToString(CultureInfo.InvariantCulture)),
                Kind.Float => ("f", key, v.Float.ToString("R", CultureInfo.InvariantCulture)),
                _ => ("s", key, v.String ?? ""),
            });
        return entries;
    }

    /// <summary>Sets an entry in the form <see cref="Export"/> gives; false when the kind or the value does not parse.</summary>
    public bool Import(string kind, string key, string value)
    {
        if (string.IsNullOrEmpty(key)) return false;
        switch (kind)
        {
            case "i" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i): SetInt(key, i); return true;
            case "f" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f): SetFloat(key, f); return true;
            case "s": SetString(key, value); return true;
            default: return false;
        }
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, Value value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = _readFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage we can see: the file may be fine and only out of reach, so it is not touched.
            WritesToFile = false;
            _log?.Write(LogLevel.Warning, nameof(PreferenceStore),
                $"The preference file {path} could not be read ({e.Message}); it is left as it is, and this run plays with the defaults without saving preferences.");
            return;
        }

        var dropped = new List<string>();
        string? damage = ReadEntries(SkipByteOrderMark(bytes), dropped);
        ReportDropped(path, dropped);
        if (damage is null) return;

        string aside = path + ".corrupt";
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(it could not be moved)"; }
        string kept = _values.Count == 0 ? "the defaults are used" : $"the {_values.Count} entries before the damage are kept";
        _log?.Write(LogLevel.Warning, nameof(PreferenceStore),
            $"The preference file {path} is damaged ({damage}); it was moved to {aside} and {kept}.");
        if (_values.Count > 0) Save(); // the kept entries must not vanish with the moved file
    }

    private static ReadOnlyMemory<byte> SkipByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    /// <summary>
    /// Reads every entry it can into the store; bad entries go to <paramref name="dropped"/>. Returns
    /// null, or why the file as a whole is not readable JSON (the entries before that point are kept).
    /// </summary>
    private string? ReadEntries(ReadOnlyMemory<byte> json, List<string> dropped)
    {
        var reader = new Utf8JsonReader(json.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                if (!reader.Read()) break;
                using var entry = JsonDocument.ParseValue(ref reader);
                if (TryReadEntry(key, entry.RootElement, out var value, out string why)) _values[key] = value;
                else dropped.Add($"'{key}' ({why})");
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "the file ends before the closing brace";
            if (reader.Read()) return "there is more after the closing brace";
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e) // a key that is not valid UTF-8
        {
            return e.Message;
        }
    }

    private static bool TryReadEntry(string key, JsonElement e, out Value value, out string why)
    {
        value = default;
        if (key.Length == 0) { why = "an empty key"; return false; }
        if (e.ValueKind != JsonValueKind.Object) { why = $"a {e.ValueKind.ToString().ToLowerInvariant()} where an object with a type and a value belongs"; return false; }
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String) { why = "no type"; return false; }
        if (!e.TryGetProperty("value", out var v)) { why = "no value"; return false; }
        string type = typeElement.GetString()!;
        switch (type)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = new Value(Kind.Int, i, 0, null); break; }
                why = $"{Raw(v)} is not a 32-bit whole number"; return false;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) { value = new Value(Kind.Float, 0, f, null); break; }
                why = $"{Raw(v)} is not a finite number"; return false;
            case "string":
                if (v.ValueKind != JsonValueKind.String) { why = $"{Raw(v)} is not a string"; return false; }
                try { value = new Value(Kind.String, 0, 0, v.GetString() ?? ""); }
                catch (InvalidOperationException) { why = "the text is not valid UTF-8"; return false; }
                break;
            default:
                why = $"unknown type '{type}'"; return false;
        }
        why = "";
        return true;
    }

    private static string Raw(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    private void ReportDropped(string path, List<string> dropped)
    {
        if (dropped.Count == 0) return;
        int shown = Math.Min(dropped.Count, DroppedLinesShown);
        for (int i = 0; i < shown; i++)
            _log?.Write(LogLevel.Warning, nameof(PreferenceStore), $"The preference file {path} has a bad entry {dropped[i]}; it is dropped and every other entry is kept.");
        if (dropped.Count > shown)
            _log?.Write(LogLevel.Warning, nameof(PreferenceStore), $"The preference file {path} has {dropped.Count - shown} more bad entries; they are dropped as well.");
    }

    /// <summary>Removes temp files that a game which stopped mid-write left behind (never a running game's own).</summary>
    private void RemoveStaleTempFiles(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is null || !Directory.Exists(dir)) return;
        string prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                // The pattern also matches the file itself; only names that go on after the prefix count.
                string name = Path.GetFileName(tmp);
                if (name.Length <= prefix.Length || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) continue;
                if (!IsStale(name.AsSpan(prefix.Length), tmp)) continue;
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log?.Write(LogLevel.Warning, nameof(PreferenceStore), $"Could not remove the stale temp file {tmp}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, nameof(PreferenceStore), $"Could not look for stale temp files in {dir}: {e.Message}");
        }
    }

    /// <summary>A temp file is stale when the process that named it is gone, or when it is too old to be a write in progress.</summary>
    private static bool IsStale(ReadOnlySpan<char> nameAfterPrefix, string fullPath)
    {
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(fullPath) > StaleTempAge) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        int dot = nameAfterPrefix.IndexOf('.');
        if (dot <= 0 || !int.TryParse(nameAfterPrefix[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return true;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var owner = Process.GetProcessById(pid);
            return owner.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return true; // no such process
        }
    }

    /// <summary>This write's own temp file: the process id (so a later start can tell it is stale) and a random part.</summary>
    private string TempPath() =>
        $"{FilePath}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.{Guid.NewGuid():N}{TempSuffix}";

    private void Save()
    {
        if (FilePath is null || !WritesToFile) return;
        string tmp = TempPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Error, nameof(PreferenceStore), $"Could not write the preference file {FilePath}: {e.Message}");
            try { File.Delete(tmp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { /* a later start removes it */ }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", v.Int); break;
                    case Kind.Float: w.WriteString("type", "float"); w.WriteNumber("value", v.Float); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? String);
}
