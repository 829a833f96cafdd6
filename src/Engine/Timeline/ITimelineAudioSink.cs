using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// How audio tracks make sound: implemented by the audio runtime's frame system and found among
/// the runtime's systems. Without one, audio tracks stay silent.
/// </summary>
public interface ITimelineAudioSink
{
    /// <summary>Starts a sound event by path, at an emitter (or unplaced), from an offset in seconds; null when it cannot play.</summary>
    ITimelineSoundHandle? Play(string eventPath, SceneObject? emitter, float offsetSeconds, float volume);
}
