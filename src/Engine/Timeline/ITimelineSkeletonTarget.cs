namespace Lorestone.Engine.Timeline;

/// <summary>
/// What a skeleton animation track needs of a skeleton on its bound object: show an animation's
/// pose at a time (taking the skeleton over from its own tracks), and give it back.
/// </summary>
public interface ITimelineSkeletonTarget
{
    /// <summary>Poses the skeleton with an animation at a time in seconds; with <paramref name="loop"/> the time wraps.</summary>
    void ShowTimelinePose(string animation, float time, bool loop);

    /// <summary>The timeline no longer drives the skeleton; its own animation state takes over again.</summary>
    void ReleaseTimelineControl();
}
