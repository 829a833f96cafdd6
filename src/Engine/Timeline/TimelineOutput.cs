using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// One output of a player's built graph: a track with the object it is bound to. Notifications
/// pushed into it reach every <see cref="ITimelineNotificationReceiver"/> on that object (on the
/// player's own object when the track is unbound).
/// </summary>
public sealed class TimelineOutput
{
    private readonly List<ITimelineNotificationReceiver> _receivers = new();

    internal TimelineOutput(TimelinePlayer player, int index, TimelineTrack track, SceneObject? target)
    {
        Player = player;
        Index = index;
        Track = track;
        Target = target;
    }

    /// <summary>The player whose graph holds the output.</summary>
    public TimelinePlayer Player { get; }

    /// <summary>The output's index in the graph (the track's index in the timeline).</summary>
    public int Index { get; }

    /// <summary>The track this output plays.</summary>
    public TimelineTrack Track { get; }

    /// <summary>The bound object, or null when the track could not be bound.</summary>
    public SceneObject? Target { get; }

    /// <summary>Delivers a notification to the receivers on the bound object, with <paramref name="origin"/> as its source index.</summary>
    public void PushNotification(TimelineNotification notification, int origin)
    {
        var obj = Target ?? Player.SceneObject;
        if (obj is null || obj.IsDestroyed) return;
        _receivers.Clear();
        obj.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r is Component c && (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)) continue;
            try { r.OnTimelineNotification(Player, origin, notification); }
            catch (Exception e)
            {
                if (r is Component failed) failed.SceneObject.Graph?.ReportFailure(failed, $"Timeline notification '{notification.Name}'", e);
                else Log.Error($"Timeline notification '{notification.Name}' failed: {e}", Player);
            }
        }
        _receivers.Clear();
    }
}
