namespace Lorestone.Engine.Core;

/// <summary>Where the game keeps the player's preferences and its logs on this machine.</summary>
public static class UserFolders
{
    public const string AppFolderName = "lorestone";

    /// <summary>The preferences folder: a profile folder when given, else the user's config folder.</summary>
    public static string ConfigFolder(string? profileOverride = null)
    {
        if (!string.IsNullOrEmpty(profileOverride)) return Path.GetFullPath(profileOverride);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Lorestone");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Application Support", "Lorestone");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(Home(), ".config") : xdg, AppFolderName);
    }

    /// <summary>The data folder that holds the log files (inside the profile folder when one is given).</summary>
    public static string DataFolder(string? profileOverride = null)
    {
        if (!string.IsNullOrEmpty(profileOverride)) return Path.Combine(Path.GetFullPath(profileOverride), "logs");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lorestone", "logs");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Logs", "Lorestone");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(Home(), ".local", "share") : xdg, AppFolderName, "logs");
    }

    public static string PreferencesFile(string? profileOverride = null) => Path.Combine(ConfigFolder(profileOverride), "preferences.json");

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
