using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// Turns timeline notifications into editor-wired calls: each reaction names a notification and
/// the event raised when one of that name reaches this object. Unknown names are ignored.
/// </summary>
public sealed class TimelineNotificationRelay : Component, ITimelineNotificationReceiver
{
    /// <summary>The reactions, checked in order; every one with the notification's name runs.</summary>
    public List<TimelineNotificationReaction> Reactions = new();

    /// <summary>Runs the reactions named like the notification.</summary>
    public void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification notification)
    {
        var reactions = Reactions;
        for (int i = 0; i < reactions.Count; i++)
            if (reactions[i].Notification == notification.Name) reactions[i].Event.Invoke();
    }
}
