namespace Lorestone.Engine.Timeline;

/// <summary>A component a control track drives while one of its clips covers the timeline's time (effects, nested sequences).</summary>
public interface ITimelineControllable
{
    /// <summary>The clip covers the time; <paramref name="localTime"/> is seconds into the clip; <paramref name="playing"/> is false when scrubbed or evaluated.</summary>
    void OnTimelineControl(double localTime, bool playing);

    /// <summary>The time left the clip, or the timeline stopped.</summary>
    void OnTimelineControlEnd();
}
