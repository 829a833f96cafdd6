namespace Lorestone.Engine.Timeline;

/// <summary>A point in time on a track; when it carries a notification, playing past it pushes that to the track's receivers.</summary>
public sealed class TimelineMarker
{
    /// <summary>A marker at a time, with or without a notification.</summary>
    public TimelineMarker(double time, TimelineNotification? notification)
    {
        Time = time;
        Notification = notification;
    }

    /// <summary>Seconds from the timeline's start.</summary>
    public double Time { get; }

    /// <summary>The payload, or null for a plain marker.</summary>
    public TimelineNotification? Notification { get; }
}
