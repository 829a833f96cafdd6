using Lorestone.Engine.Core;

namespace Lorestone.Game.Core;

/// <summary>How a stored preference reads in a warning, whatever type it was written with.</summary>
public static class StoredValueText
{
    /// <summary>The stored value of <paramref name="key"/> as text: an int, a float, a string, or "?".</summary>
    public static string Describe(string key)
    {
        int i = Prefs.GetInt(key, int.MinValue);
        if (i != int.MinValue) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float f = Prefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Prefs.GetString(key, "?");
    }
}
