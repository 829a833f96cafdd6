using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>A track that only carries notification markers for receivers on its bound object.</summary>
public sealed class MarkerTrack : TimelineTrack
{
    internal override TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target) => null;
}
