namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>Finds the game's content folder: LORESTONE_CONTENT, else the nearest "content" folder above the program or the working folder.</summary>
public static class ContentFolder
{
    /// <summary>The content folder's full path, or null when none is found.</summary>
    public static string? Find()
    {
        string? env = Environment.GetEnvironmentVariable("LORESTONE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "shaders")) || Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
            }
        }
        return null;
    }
}
