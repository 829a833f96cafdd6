using Lorestone.Game.Localization;

namespace Lorestone.Game.Input;

/// <summary>
/// Control names in the player's language: the input system names controls in English ("Space",
/// "Left Shift", "Left Stick"); a name with a word in it has a row "key_" + its words in the table
/// ("key_left_shift"). Letters, digits and the pad's printed marks ("A", "L1") have none and stay as they are.
/// </summary>
public static class ControlNames
{
    // The table's rows by English name; built once, names are few.
    private static readonly Dictionary<string, string> s_ids = new(StringComparer.Ordinal);

    /// <summary>The name in the current language, or the English name when the table has no row for it.</summary>
    public static string InLanguage(string english)
    {
        if (english == "Hold") return Text("binding_hold", english);
        var texts = LocalizationManager.Instance;
        if (texts is null || english.Length < 2) return english;
        return texts.KeyExists(IdOf(english)) ? texts.GetText(IdOf(english)) : english;
    }

    /// <summary>The table's row for an English control name: "Up Arrow" → "key_up_arrow", "D-Pad" → "key_d_pad".</summary>
    public static string IdOf(string english)
    {
        lock (s_ids)
        {
            if (s_ids.TryGetValue(english, out var id)) return id;
            var sb = new System.Text.StringBuilder("key_", english.Length + 4);
            foreach (char c in english)
            {
                if (char.IsLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
                else if (sb[^1] != '_') sb.Append('_');
            }
            id = sb.ToString().TrimEnd('_');
            s_ids[english] = id;
            return id;
        }
    }

    private static string Text(string id, string fallback)
    {
        var texts = LocalizationManager.Instance;
        return texts is not null && texts.KeyExists(id) ? texts.GetText(id) : fallback;
    }
}
