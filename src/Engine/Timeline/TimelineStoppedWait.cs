using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>A routine wait that ends when a timeline player is stopped (or gone).</summary>
public sealed class TimelineStoppedWait : RoutineWait
{
    private readonly TimelinePlayer _player;

    /// <summary>A wait for this player to stop.</summary>
    public TimelineStoppedWait(TimelinePlayer player) => _player = player;

    public override bool IsDone(TimeState time) => _player.IsDestroyed || _player.State == TimelinePlayState.Stopped;
}
