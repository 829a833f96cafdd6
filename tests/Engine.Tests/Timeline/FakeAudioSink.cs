/*
 * Stands in for the audio runtime in timeline tests. Each Play adds a FakeSound to Started and
 * returns it as the handle, so a test sees later Stop and SetPaused calls on the same object.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;

namespace Lorestone.Engine.Tests.Timeline;

/// <summary>An audio runtime that records what audio tracks start, pause and stop.</summary>
public sealed class FakeAudioSink : EngineSystem, ITimelineAudioSink
{
    public List<FakeSound> Started { get; } = new();

    /// <summary>
    /// Play never returns null here, and the volume is accepted but not recorded.
    /// </summary>
    public ITimelineSoundHandle? Play(string eventPath, SceneObject? emitter, float offsetSeconds, float volume)
    {
        var s = new FakeSound(eventPath, emitter, offsetSeconds);
        Started.Add(s);
        return s;
    }

    public sealed class FakeSound(string path, SceneObject? emitter, float offset) : ITimelineSoundHandle
    {
        public string Path { get; } = path;
        public SceneObject? Emitter { get; } = emitter;
        public float Offset { get; } = offset;
        public bool Stopped { get; private set; }
        public bool Paused { get; private set; }

        /// <summary>
        /// Stopped stays true once set, and Paused keeps its last value.
        /// </summary>
        public void Stop() => Stopped = true;
        public void SetPaused(bool paused) => Paused = paused;
    }
}
