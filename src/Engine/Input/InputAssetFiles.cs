using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>Finds and loads input-action assets under the game's content folder.</summary>
public static class InputAssetFiles
{
    /// <summary>The content folder: the nearest "content" folder with an "input" folder above the program or the working directory; null when there is none.</summary>
    public static string? FindContentRoot()
    {
        foreach (string start in (ReadOnlySpan<string>)[AppContext.BaseDirectory, Environment.CurrentDirectory])
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "input"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>Loads "input/Default.input.yaml" style paths relative to the content folder; null with a log line when missing or broken.</summary>
    public static InputActionAsset? Load(string contentRelativePath, Logger? log = null)
    {
        log ??= EngineContext.Current?.Log;
        if (contentRelativePath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(contentRelativePath))
        {
            log?.Write(LogLevel.Error, nameof(InputAssetFiles), $"'{contentRelativePath}' is not a path inside the content folder.");
            return null;
        }
        string? root = FindContentRoot();
        if (root is null)
        {
            log?.Write(LogLevel.Error, nameof(InputAssetFiles), $"No content folder was found for '{contentRelativePath}'.");
            return null;
        }
        string full = Path.Combine(root, contentRelativePath);
        if (!File.Exists(full))
        {
            log?.Write(LogLevel.Error, nameof(InputAssetFiles), $"The input asset '{contentRelativePath}' does not exist in {root}.");
            return null;
        }
        return InputActionAssetLoader.LoadFile(full, log, contentRelativePath.Replace('\\', '/'));
    }
}
