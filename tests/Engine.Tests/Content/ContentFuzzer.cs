/*
 * Checks that damaged content is refused in an orderly way. The constructor copies the content
 * tree into a scratch folder and keeps the bytes of each file it will damage. Run then loops: it
 * draws a file, has Mutate damage a copy of its bytes, writes that over the scratch file, has Read
 * load it, and puts the original bytes back before the next turn, so just one file is damaged at a
 * time. All draws come from one seeded Random, so the same seed over the same files repeats the
 * run. Dispose deletes the scratch folder.
 */
using System.Text;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Localization;

namespace Lorestone.Engine.Tests.Content;

/// <summary>
/// Damages the game's real content files one at a time (a seeded, repeatable run) and reads each
/// damaged file with the reader the game uses for it. A reader may refuse a file only with content
/// errors inside the file's lines; anything else it throws, or an error that says a loader failed
/// unexpectedly, is a finding.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    /// <summary>
    /// Compared by ordinal suffix, so a longer ending such as .asset.yaml is covered by .yaml,
    /// while one in capitals is not.
    /// </summary>
    private static readonly string[] Endings = { ".yaml", ".skeleton", ".svg", ".csv" };

    // Pieces that break the formats where they are strict: brackets, quotes, indentation, tags.
    private static readonly string[] Pieces =
    {
        "[", "]", "{", "}", ":", ": ", ",", "- ", "\t", "\n", "\r", "\"", "'", "&a ", "*a", "!t ", "#", "? ", "|", ">", "%", "@",
        "`", "  ", "<", "/>", "</g>", "=", "x=", "\"\"", ",,", "[[", "]]", "{{", "\n\t", ": [", "- [", "9999999", "-1", ".inf", "nan",
    };

    private readonly string _root;
    /// <summary>
    /// Content-relative and in ordinal order, because a random index must mean the same file
    /// whatever order the file system lists them in.
    /// </summary>
    private readonly string[] _files;
    /// <summary>
    /// Undamaged bytes by content-relative path. Run writes them back after each read, so the
    /// arrays must not be changed in place; Mutate works on copies.
    /// </summary>
    private readonly Dictionary<string, byte[]> _originals = new(StringComparer.Ordinal);

    /// <summary>Copies the content folder found from <paramref name="source"/> into a scratch folder.</summary>
    public ContentFuzzer(string source)
    {
        _root = Path.Combine(Path.GetTempPath(), "lorestone-fuzz-" + Guid.NewGuid().ToString("N"));
        Copy(source, _root);
        _files = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories)
            .Select(f => ContentPath.Relative(_root, f))
            .Where(f => Endings.Any(e => f.EndsWith(e, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .ToArray();
        foreach (var f in _files) _originals[f] = File.ReadAllBytes(Path.Combine(_root, f));
    }

    /// <summary>The content-relative files that are damaged.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>Where damaged files that gave a finding are kept (when set), to read them again by hand.</summary>
    public string? KeepFindingsIn { get; set; }

    /// <summary>Runs <paramref name="mutations"/> damaged files from <paramref name="seed"/>; the findings, one line each.</summary>
    public List<string> Run(int seed, int mutations)
    {
        var findings = new List<string>();
        // One generator serves the whole run, and each damage uses up a varying number of draws.
        // Finding #i is therefore repeated by running the same seed from the start for at least i
        // + 1 mutations, not by starting at i.
        var random = new Random(seed);
        using var runner = new HeadlessRunner(new Engine.Runtime.RuntimeOptions { LogToConsole = false });
        for (int i = 0; i < mutations; i++)
        {
            string file = _files[random.Next(_files.Length)];
            var original = _originals[file];
            var (damaged, what) = Mutate(original, random);
            string full = Path.Combine(_root, file);
            // The loader reads from disk, so the damage has to be written out; the same bytes also
            // go to Read for the line count and the table reader.
            File.WriteAllBytes(full, damaged);
            try
            {
                if (Read(file, damaged, runner) is { } finding)
                {
                    findings.Add($"seed {seed} #{i}: {file} ({what}): {finding}");
                    if (KeepFindingsIn is not null)
                    {
                        Directory.CreateDirectory(KeepFindingsIn);
                        // The mutation index in the name keeps two findings on the same file
                        // apart.
                        File.WriteAllBytes(Path.Combine(KeepFindingsIn, $"{seed}-{i}-{Path.GetFileName(file)}"), damaged);
                    }
                }
            }
            finally { File.WriteAllBytes(full, original); }
        }
        return findings;
    }

    // Reads one file as the game would; null when the reader behaved, else what went wrong.
    private string? Read(string file, byte[] bytes, HeadlessRunner runner)
    {
        // Starts at 1 and adds one per line feed, so "a\nb\n" counts as 3: the empty line after
        // the last break is a valid place for an error.
        int lines = 1;
        foreach (byte b in bytes) if (b == (byte)'\n') lines++;
        // A new loader for each read, so nothing a loader holds from one damaged file can affect
        // the next.
        var loader = new ContentLoader(_root);
        try
        {
            // The specific names and endings are tested before the general asset case. A file that
            // no branch claims returns null and counts as clean.
            if (file == ContentLoader.BuildListFile) loader.ReadBuildList();
            else if (file.EndsWith(ContentLoader.SceneEnding, StringComparison.Ordinal))
            {
                string name = Path.GetFileName(file)[..^ContentLoader.SceneEnding.Length];
                // The graph is shared by the whole run, so the scene is unloaded even when the
                // build throws; otherwise half-built scenes would pile up in it.
                var scene = runner.Runtime.Graph.CreateScene("fuzz", -1);
                try { loader.BuildScene(name, scene); }
                finally { runner.Runtime.Graph.Unload(scene); }
            }
            else if (file.EndsWith(ContentLoader.TemplateEnding, StringComparison.Ordinal))
                loader.LoadTemplate(Path.GetFileName(file)[..^ContentLoader.TemplateEnding.Length]);
            else if (file.EndsWith(".csv", StringComparison.Ordinal)) return ReadTable(file, bytes, lines);
            else if (AssetLoaders.Find(file, out _) is not null || file.EndsWith(ContentLoader.DataAssetEnding, StringComparison.Ordinal))
                loader.LoadAsset(file, typeof(Asset));
            else return null;
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors)
            {
                // Checked for errors in whichever file they name; the two line checks below apply
                // only to errors that name the damaged file.
                if (error.Message.Contains("could not load:", StringComparison.Ordinal)) return $"a loader failed: {error}";
                if (error.File == file && (error.Line < 0 || error.Line > lines + 1)) return $"the line is outside the file ({lines} lines): {error}";
                if (error.File == file && error.Line == 0 && error.Message.Contains("syntax error", StringComparison.OrdinalIgnoreCase)) return $"a syntax error without its line: {error}";
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reached by exceptions other than ContentException, including those thrown inside
            // ReadTable. Running out of memory is let through and ends the run.
            return $"{e.GetType().Name}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Takes a table through decoding, row splitting, header check and row building, with one
    /// problem list passed along all four steps. Listed problems are fine as long as their lines
    /// lie in the file.
    /// </summary>
    private static string? ReadTable(string file, byte[] bytes, int lines)
    {
        var problems = new List<CsvProblem>();
        string text = LocalizationCsv.Decode(bytes, file, problems);
        var rows = LocalizationCsv.ReadRows(text, file, problems, out var header);
        LocalizationTableBuilder.CheckHeader(header, file, problems);
        LocalizationTableBuilder.AddRows(rows, file, new EnabledLanguages(), new CustomLanguageDictionary(), new(), problems);
        foreach (var p in problems)
            if (p.Line < 0 || p.Line > lines + 1) return $"the line is outside the file ({lines} lines): {p}";
        return null;
    }

    /// <summary>
    /// Picks one of seven kinds of damage and describes it for the finding. The position is drawn
    /// first even for the line-based kinds, which ignore it, so adding or reordering draws changes
    /// what every seed produces.
    /// </summary>
    private static (byte[] Bytes, string What) Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // The upper bound is exclusive, so the + 1 lets the position be the very end of the file.
        int at = random.Next(bytes.Count + 1);
        switch (random.Next(7))
        {
            case 0:
            {
                string piece = Pieces[random.Next(Pieces.Length)];
                // The position is a byte offset, so the piece can land inside a multi-byte
                // character and leave invalid UTF-8.
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(piece));
                return (bytes.ToArray(), $"inserted {Show(piece)} at byte {at}");
            }
            case 1:
            {
                // Clamped to what is left: at byte 95 of 100, a draw of 20 removes 5. At the very
                // end the count is 0 and the file stays as it was.
                int count = Math.Min(random.Next(1, 24), bytes.Count - at);
                if (count > 0) bytes.RemoveRange(at, count);
                return (bytes.ToArray(), $"removed {count} bytes at {at}");
            }
            case 2:
                return (bytes.Take(at).ToArray(), $"cut off at byte {at}");
            case 3:
            {
                byte b = (byte)random.Next(256);
                if (at < bytes.Count) bytes[at] = b; else bytes.Add(b);
                return (bytes.ToArray(), $"byte {at} set to 0x{b:X2}");
            }
            case 4:
            {
                // Splitting on the line feed alone leaves a carriage return attached to its line,
                // so it moves with it.
                var lines = Encoding.UTF8.GetString(original).Split('\n').ToList();
                int a = random.Next(lines.Count), b = random.Next(lines.Count);
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return (Encoding.UTF8.GetBytes(string.Join('\n', lines)), $"lines {a + 1} and {b + 1} swapped");
            }
            case 5:
            {
                var lines = Encoding.UTF8.GetString(original).Split('\n').ToList();
                int a = random.Next(lines.Count);
                // Indentation one step off, or a tab for spaces: the commonest slip in YAML.
                string line = lines[a];
                // Half the time a space is added in front. Otherwise two leading spaces become a
                // tab, so four spaces turn into a tab and two spaces, and a line without them just
                // gets a tab.
                lines[a] = random.Next(2) == 0 ? " " + line : line.StartsWith("  ", StringComparison.Ordinal) ? "\t" + line[2..] : "\t" + line;
                return (Encoding.UTF8.GetBytes(string.Join('\n', lines)), $"indentation of line {a + 1} changed");
            }
            default:
            {
                int count = Math.Min(random.Next(1, 40), bytes.Count - at);
                var span = bytes.GetRange(at, count);
                // The copy goes right behind its source: repeating 2 bytes at 1 turns "abcd" into
                // "abcbcd".
                bytes.InsertRange(Math.Min(bytes.Count, at + count), span);
                return (bytes.ToArray(), $"{count} bytes at {at} repeated");
            }
        }
    }

    /// <summary>
    /// Escapes line breaks and tabs so that an inserted piece does not split the finding's line.
    /// </summary>
    private static string Show(string s) => "'" + s.Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t") + "'";

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Creates the root even when the source has no subfolders.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        // A scratch folder that is still in use is left behind rather than failing the test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
