namespace Lorestone.Engine.Content;

/// <summary>
/// Paths inside the content folder. Content names files by relative paths with forward slashes; a
/// path may not be absolute, may not climb out with "..", and may not leave the folder through a
/// symbolic link.
/// </summary>
public static class ContentPath
{
    /// <summary>Checks a content-relative path; null when it is acceptable, else the reason.</summary>
    public static string? Validate(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.Length > 400) return "the path is too long";
        if (path.Contains('\\')) return $"'{path}' uses '\\'; content paths use '/'";
        if (path.StartsWith('/') || path.StartsWith('~') || path.Contains(':')) return $"'{path}' is not a relative path inside content/";
        foreach (char c in path)
            if (char.IsControl(c)) return $"'{path}' contains a control character";
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return $"'{path}' has an empty folder name";
            if (part == "..") return $"'{path}' climbs out of content/ with '..'";
            if (part == ".") return $"'{path}' contains '.'; name the file directly";
        }
        return null;
    }

    /// <summary>
    /// The full path of a content-relative path under a root, after following symbolic links; null
    /// (and a reason) when the path is not acceptable or leads outside the root.
    /// </summary>
    public static string? Resolve(string root, string path, out string? error)
    {
        error = Validate(path);
        if (error is not null) return null;
        string realRoot, real;
        try
        {
            realRoot = RealPath(Path.GetFullPath(root));
            real = RealPath(Path.GetFullPath(Path.Combine(realRoot, path)));
        }
        catch (IOException)
        {
            error = $"'{path}' goes through a loop of symbolic links";
            return null;
        }
        if (!IsInside(realRoot, real))
        {
            error = $"'{path}' leads outside content/";
            return null;
        }
        return real;
    }

    /// <summary>The content-relative form of a full path under the root, with forward slashes.</summary>
    public static string Relative(string root, string fullPath) =>
        Path.GetRelativePath(root, fullPath).Replace('\\', '/');

    /// <summary>True when <paramref name="path"/> is the root itself or below it.</summary>
    public static bool IsInside(string root, string path)
    {
        string r = Path.TrimEndingDirectorySeparator(root);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.Equals(r, cmp) || path.StartsWith(r + Path.DirectorySeparatorChar, cmp);
    }

    /// <summary>More links than this in one path is taken for a loop.</summary>
    public const int MaxLinks = 32;

    /// <summary>
    /// The symbolic links under a folder (not followed) that lead nowhere because they loop, as
    /// content-relative paths; listing and loading skip such links, the content check reports them.
    /// </summary>
    public static IReadOnlyList<string> LinkLoops(string root)
    {
        var loops = new List<string>();
        var options = new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = true };
        var folders = new Stack<string>();
        folders.Push(root);
        while (folders.Count > 0)
        {
            string folder = folders.Pop();
            string[] entries;
            try { entries = Directory.GetFileSystemEntries(folder, "*", options); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var entry in entries)
            {
                string? target;
                try { target = new FileInfo(entry).LinkTarget; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                if (target is null)
                {
                    // Only folders stored here are walked; a linked folder is checked as a link, not entered.
                    if (Directory.Exists(entry)) folders.Push(entry);
                    continue;
                }
                try { RealPath(entry); }
                catch (IOException) { loops.Add(Relative(root, entry)); }
            }
        }
        loops.Sort(StringComparer.Ordinal);
        return loops;
    }

    /// <summary>Follows symbolic links in every part of a full path (parts that do not exist stay as they are).</summary>
    internal static string RealPath(string full, int depth = 0)
    {
        if (depth > MaxLinks) throw new IOException($"Too many symbolic links in '{full}'");
        string? rootPart = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(rootPart)) return full;
        string current = rootPart;
        var parts = full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget is { } target)
            {
                string targetFull = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                next = RealPath(targetFull, depth + 1);
            }
            current = next;
        }
        return current;
    }
}
