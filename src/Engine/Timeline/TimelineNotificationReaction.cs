using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>What a <see cref="TimelineNotificationRelay"/> does for one notification name.</summary>
public sealed class TimelineNotificationReaction
{
    /// <summary>The notification's name ("EndIntro").</summary>
    public string Notification = "";

    /// <summary>The calls made when it arrives.</summary>
    public EditorEvent Event = new();
}
