namespace Lorestone.Engine.Timeline;

/// <summary>A sound started by an audio track.</summary>
public interface ITimelineSoundHandle
{
    /// <summary>Stops the sound.</summary>
    void Stop();

    /// <summary>Pauses or resumes the sound.</summary>
    void SetPaused(bool paused);
}
