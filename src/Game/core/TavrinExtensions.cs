using Lorestone.Engine.Timeline;
using Lorestone.Engine.UI;

namespace Tavrin;

/// <summary>Small shared helpers: range mapping, UI-group switching, substring search and timeline scrubbing.</summary>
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

    /// <summary>
    /// Seeks a timeline and fires the notification markers the jump crossed, in either direction
    /// (forward: previous &lt;= marker &lt; new; backward: new &lt; marker &lt;= previous), so a scrubbed
    /// timeline raises what playing it would. A seek from exactly 0 fires nothing.
    /// </summary>
    public static void ManualSetWithNotificationsReverse(this TimelinePlayer player, double time)
    {
        double prev = player.Time;
        player.Time = time;
        if (prev == 0) return;
        if (!player.IsGraphValid) return;
        bool forward = time >= prev;
        for (int i = 0; i < player.OutputCount; i++)
        {
            var output = player.GetOutput(i);
            var markers = output.Track.Markers;
            for (int m = 0; m < markers.Count; m++)
            {
                var marker = markers[m];
                if (marker.Notification is null) continue;
                double t = marker.Time;
                bool crossed = forward ? prev <= t && t < time : time < t && t <= prev;
                if (crossed) output.PushNotification(marker.Notification, i);
            }
        }
        player.EvaluateAtEndOfFrame();
    }
}
