/*
 * Keeps a list of the timeline notifications that reach its object and can pass each one on to a
 * test's callback.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;

namespace Lorestone.Engine.Tests.Timeline;

/// <summary>Records the notifications that reach its object, with the time the player had then.</summary>
public sealed class NotificationRecorder : Component, ITimelineNotificationReceiver
{
    public List<(string Name, int Origin, double Time)> Heard { get; } = new();
    public Action<TimelinePlayer, TimelineNotification>? OnHeard;

    public void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification notification)
    {
        // The entry is added before the callback runs, so a callback that stops the player can't
        // alter the recorded time.
        Heard.Add((notification.Name, origin, player.Time));
        OnHeard?.Invoke(player, notification);
    }

    public List<string> Names()
    {
        var list = new List<string>();
        foreach (var h in Heard) list.Add(h.Name);
        return list;
    }
}
