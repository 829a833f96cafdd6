using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>A player's binding of one track (by name) to a scene object, overriding the track's own path.</summary>
public sealed class TimelineBinding
{
    /// <summary>The track's name.</summary>
    public string Track = "";
    /// <summary>The object the track drives.</summary>
    public SceneObject? Target;
}
