namespace Lorestone.Engine.Core;

/// <summary>
/// The project's named layers (up to 32). Physics filters and camera culling work on them, by name
/// or as bit masks.
/// </summary>
public static class Layers
{
    private static readonly string[] s_names = new string[32];

    // The layers the game's objects use; indexes are fixed so that masks stay stable.
    static Layers()
    {
        string[] defaults =
        {
            "Default", "TransparentFX", "IgnoreRaycast", "Floor", "Water", "UI", "Climbable", "Player",
            "Companion", "Interactable", "Trigger", "Wall", "Props", "Background", "Foreground", "Lore",
            "CompanionDistortion", "OneWay", "Blocker", "PostProcessing", "Puzzle",
        };
        for (int i = 0; i < defaults.Length; i++) s_names[i] = defaults[i];
    }

    public const int Default = 0;

    /// <summary>The index of a layer name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer index, or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;
}
