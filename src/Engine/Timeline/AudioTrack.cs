using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// Starts sound events while playback runs through its clips, at its bound object, and stops them
/// when the time leaves a clip or the timeline stops; they pause with the timeline. Seeking and
/// evaluating start nothing.
/// </summary>
public sealed class AudioTrack : TimelineTrack
{
    /// <summary>The sounds, in time order.</summary>
    public List<AudioTrackClip> Clips { get; } = new();

    public override double End => EndOf(Clips, base.End);

    internal override TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target)
    {
        var context = EngineContext.Current;
        ITimelineAudioSink? sink = context?.GetSystem<ITimelineAudioSink>();
        if (sink is null && context?.GetSystem<Audio.AudioSystem>() is { } audio) sink = new AudioSystemSink(audio, Clips.Count);
        return sink is null ? null : new Instance(this, sink, target);
    }

    private sealed class Instance(AudioTrack track, ITimelineAudioSink sink, SceneObject? emitter) : TrackInstance
    {
        private readonly ITimelineSoundHandle?[] _sounds = new ITimelineSoundHandle?[track.Clips.Count];
        private bool _paused;

        public override void Evaluate(double time, bool playing)
        {
            for (int i = 0; i < _sounds.Length; i++)
            {
                var c = track.Clips[i];
                bool inside = c.Contains(time);
                if (inside && _sounds[i] is null && playing && !_paused && c.Event.Length > 0)
                {
                    _sounds[i] = sink.Play(c.Event, emitter is { IsDestroyed: false } ? emitter : null, (float)(time - c.Start), c.Volume);
                }
                else if (!inside && _sounds[i] is { } s)
                {
                    s.Stop();
                    _sounds[i] = null;
                }
            }
        }

        public override void SetPaused(bool paused)
        {
            _paused = paused;
            foreach (var s in _sounds) s?.SetPaused(paused);
        }

        public override void Teardown(bool stopping)
        {
            for (int i = 0; i < _sounds.Length; i++)
            {
                _sounds[i]?.Stop();
                _sounds[i] = null;
            }
        }
    }
}
