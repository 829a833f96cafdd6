namespace Lorestone.Bench.Scenes;

/// <summary>
/// A folder to run the bench from with the game's precompiled (ReadyToRun) libraries: the bench's
/// own output holds them as plain IL, so its launch and load figures would include compiling them.
/// It takes the game's build output and adds only what the bench needs beside it.
/// </summary>
public sealed class PrecompiledFolder : IDisposable
{
    private PrecompiledFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>The folder, or null (and why) when the game's build output is not beside the bench's.</summary>
    public static PrecompiledFolder? Make(string benchFolder, out string? error)
    {
        // bench/Lorestone.Bench/bin/CONFIG/TFM -> src/Lorestone/bin/CONFIG/TFM
        var bin = new DirectoryInfo(benchFolder);
        var project = bin.Parent?.Parent?.Parent;
        var root = project?.Parent?.Parent;
        string? game = root is null ? null : System.IO.Path.Combine(root.FullName, "src", "Lorestone", "bin", bin.Parent!.Name, bin.Name);
        if (game is null || !File.Exists(System.IO.Path.Combine(game, "Lorestone.dll")))
        {
            error = $"--precompiled: no game build output at {game ?? "(unknown)"}; build the solution first";
            return null;
        }
        string path = Directory.CreateTempSubdirectory("lorestone-bench-r2r-").FullName;
        Copy(game, path, overwrite: false);
        Copy(benchFolder, path, overwrite: false);
        foreach (var own in Directory.GetFiles(benchFolder, "Lorestone.Bench*"))
            File.Copy(own, System.IO.Path.Combine(path, System.IO.Path.GetFileName(own)), overwrite: true);
        error = null;
        return new PrecompiledFolder(path);
    }

    private static void Copy(string from, string to, bool overwrite)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
            if (!overwrite && File.Exists(target)) continue;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
