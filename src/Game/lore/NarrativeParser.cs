using System.Globalization;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Lore;

/// <summary>
/// Splits a lorestone text into text pieces and pauses. A pause is a number of seconds in square
/// brackets ("[1.5]"), written with a point whatever the player's locale.
/// </summary>
public static class NarrativeParser
{
    /// <summary>The longest pause a text may ask for; longer ones are cut to this.</summary>
    public const float MaxPause = 10f;

    /// <summary>
    /// Parses <paramref name="text"/> into <paramref name="into"/> (cleared first). A bracket that is
    /// not closed, or whose inside is not a number, stays in the text as it is written; a negative
    /// pause is no pause and a huge one is cut to <see cref="MaxPause"/>, each with a warning.
    /// </summary>
    public static void Parse(string? text, List<NarrativeContent> into, object? logSource = null)
    {
        into.Clear();
        text ??= "";
        var piece = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('[', i);
            if (open < 0)
            {
                piece.Append(text, i, text.Length - i);
                break;
            }
            piece.Append(text, i, open - i);
            int close = text.IndexOf(']', open + 1);
            if (close < 0)
            {
                // Not a pause: the rest is shown as written.
                piece.Append(text, open, text.Length - open);
                Log.Warning("Lore text has a '[' that is never closed; it is shown as text: " + text, logSource);
                break;
            }
            string inner = text.Substring(open + 1, close - open - 1);
            if (!float.TryParse(inner.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || float.IsNaN(seconds))
            {
                piece.Append(text, open, close - open + 1);
                i = close + 1;
                continue;
            }
            if (seconds < 0f || seconds > MaxPause)
            {
                float clamped = Math.Clamp(seconds, 0f, MaxPause);
                Log.Warning("Lore text pause of " + inner + " s is kept to " + clamped.ToString(CultureInfo.InvariantCulture) + " s", logSource);
                seconds = clamped;
            }
            into.Add(new TextContent(piece.ToString()));
            piece.Clear();
            into.Add(new PauseContent(seconds));
            i = close + 1;
        }
        // A text that ends on a pause has nothing after it to show.
        if (piece.Length > 0 || into.Count == 0 || into[^1] is not PauseContent) into.Add(new TextContent(piece.ToString()));
    }

    /// <summary>The text without its pauses.</summary>
    public static string FullText(List<NarrativeContent> content)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in content)
            if (c is TextContent t) sb.Append(t.Text);
        return sb.ToString();
    }
}
