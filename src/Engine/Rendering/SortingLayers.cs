namespace Lorestone.Engine.Rendering;

/// <summary>
/// The project's sorting layers, back to front. A layer's id is its place in this list, so ids
/// compare in drawing order.
/// </summary>
public static class SortingLayers
{
    private static readonly string[] s_names =
    {
        "Sky", "Background", "Midground", "Default", "Props", "Characters", "Foreground", "Effects", "Overlay",
    };

    /// <summary>The id of the default layer.</summary>
    public static readonly int Default = NameToId("Default");

    /// <summary>Number of layers.</summary>
    public static int Count => s_names.Length;

    /// <summary>The id of a layer name, or -1.</summary>
    public static int NameToId(string name)
    {
        for (int i = 0; i < s_names.Length; i++) if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer id, or an empty string.</summary>
    public static string IdToName(int id) => (uint)id < (uint)s_names.Length ? s_names[id] : "";

    /// <summary>True for a known id.</summary>
    public static bool IsValid(int id) => (uint)id < (uint)s_names.Length;
}
