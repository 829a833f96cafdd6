namespace Lorestone.Engine.Audio;

/// <summary>Finds content/audio by walking up from the program's folder and the working folder.</summary>
internal static class AudioContentFolder
{
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(start);
            while (dir is not null)
            {
                string candidate = System.IO.Path.Combine(dir.FullName, "content", "audio");
                if (Directory.Exists(candidate)) return candidate;
                dir = dir.Parent;
            }
        }
        return null;
    }
}
