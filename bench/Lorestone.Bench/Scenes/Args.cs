/*
 * Finds a command-line option by its exact name and returns the argument after it, which Int
 * parses as a whole number or replaces with a fallback.
 */
using System.Globalization;

namespace Lorestone.Bench.Scenes;

/// <summary>Reads "--name value" pairs of the benchmark programs.</summary>
internal static class Args
{
    public static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5" and "1,000" give the fallback.
    /// </summary>
    public static int Int(string[] args, string name, int fallback, bool allowZero = false) =>
        int.TryParse(Value(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && (v > 0 || allowZero) ? v : fallback;
}
