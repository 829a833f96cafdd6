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
        string realRoot = RealPath(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(realRoot, path));
        string real = RealPath(full);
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

    /// <summary>Follows symbolic links in every part of a full path (parts that do not exist stay as they are).</summary>
    internal static string RealPath(string full, int depth = 0)
    {
        if (depth > 32) throw new IOException($"Too many symbolic links in '{full}'");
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
