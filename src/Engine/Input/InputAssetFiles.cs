using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>Loads input-action assets from the game's content folder outside a content load (code-built demos, benchmarks).</summary>
public static class InputAssetFiles
{
    /// <summary>The game's content folder (see <see cref="Content.ContentLoader.FindRoot"/>); null when there is none.</summary>
    public static string? FindContentRoot() => Content.ContentLoader.FindRoot();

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
