namespace Lorestone.Engine.Content;

/// <summary>
/// Where subsystems register how to load their asset files, by file ending (".svg", ".bank.yaml").
/// The longest registered ending that a path ends with wins. Register at start-up; registering an
/// ending again replaces its loader.
/// </summary>
public static class AssetLoaders
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, AssetLoader> s_loaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers the loader for files ending in <paramref name="ending"/> (with its leading dot).</summary>
    public static void Register(string ending, AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (string.IsNullOrEmpty(ending) || ending[0] != '.') throw new ArgumentException("An ending starts with '.', like \".svg\"", nameof(ending));
        lock (s_lock) s_loaders[ending] = loader;
    }

    /// <summary>Removes the loader for an ending (tests).</summary>
    public static void Unregister(string ending)
    {
        lock (s_lock) s_loaders.Remove(ending);
    }

    /// <summary>The loader for a content path, by its longest registered ending; null when none fits.</summary>
    public static AssetLoader? Find(string path, out string ending)
    {
        ending = "";
        AssetLoader? best = null;
        lock (s_lock)
        {
            foreach (var (e, loader) in s_loaders)
            {
                if (e.Length <= ending.Length || !path.EndsWith(e, StringComparison.OrdinalIgnoreCase)) continue;
                ending = e;
                best = loader;
            }
        }
        return best;
    }

    /// <summary>The registered endings, for messages and the content check.</summary>
    public static IReadOnlyList<string> Endings
    {
        get { lock (s_lock) return s_loaders.Keys.ToArray(); }
    }
}
