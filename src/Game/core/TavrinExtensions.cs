using Lorestone.Engine.UI;

namespace Tavrin;

/// <summary>Small shared helpers: range mapping, UI-group switching and substring search.</summary>
public static class TavrinExtensions
{
    /// <summary>Maps a value from [from1, to1] to [from2, to2]; clamped to the source range by default.</summary>
    public static float Map(float value, float from1, float to1, float from2, float to2, bool clamped = true)
    {
        if (clamped)
        {
            if (value < from1) value = from1;
            else if (value > to1) value = to1;
        }
        return (to2 - from2) * ((value - from1) / (to1 - from1)) + from2;
    }

    /// <summary>Switches a UI group's interactability and its blocking of pointer hits together.</summary>
    public static void SetInteractable(this UIGroup group, bool interactable)
    {
        group.Interactable = interactable;
        group.BlocksRaycasts = interactable;
    }

    /// <summary>Every start position of <paramref name="value"/> in <paramref name="str"/>, ascending, without overlaps.</summary>
    public static List<int> AllIndexesOf(this string str, string value)
    {
        if (string.IsNullOrEmpty(value)) throw new ArgumentException("the string to find may not be empty", nameof(value));
        var indexes = new List<int>();
        for (int index = 0; ; index += value.Length)
        {
            index = str.IndexOf(value, index, StringComparison.Ordinal);
            if (index == -1) return indexes;
            indexes.Add(index);
        }
    }
}
