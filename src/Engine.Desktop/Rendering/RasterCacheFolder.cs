/*
 * Picks a folder path without creating it: the environment override, made absolute, wins over the
 * cache place of each platform.
 */
namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>Where rasterised art is cached: the user's cache folder (LORESTONE_RASTER_CACHE overrides it).</summary>
public static class RasterCacheFolder
{
    public static string Default()
    {
        string? env = Environment.GetEnvironmentVariable("LORESTONE_RASTER_CACHE");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lorestone", "cache", "raster");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Lorestone", "raster");
        // Elsewhere an unset or empty XDG_CACHE_HOME falls back to .cache in the home folder,
        // giving ~/.cache/lorestone/raster.
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "lorestone", "raster");
    }
}
