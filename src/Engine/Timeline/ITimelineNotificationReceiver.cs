namespace Lorestone.Engine.Timeline;

/// <summary>A component that hears the notification markers of the tracks bound to its object.</summary>
public interface ITimelineNotificationReceiver
{
    /// <summary>A marker's notification reached this object; <paramref name="origin"/> is the index of the output it came through.</summary>
    void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification notification);
}
