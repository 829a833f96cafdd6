using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>Plays audio tracks through the engine's audio runtime when no other sink is registered.</summary>
internal sealed class AudioSystemSink : ITimelineAudioSink
{
    private readonly AudioSystem _audio;
    // A track drops its handle as it stops it, so stopped handles serve the next sounds; one for each
    // of its clips is made with the track.
    private readonly Stack<Handle> _spare;

    public AudioSystemSink(AudioSystem audio, int clips)
    {
        _audio = audio;
        _spare = new Stack<Handle>(Math.Max(clips, 1));
        for (int i = 0; i < clips; i++) _spare.Push(new Handle(this));
    }

    public ITimelineSoundHandle? Play(string eventPath, SceneObject? emitter, float offsetSeconds, float volume)
    {
        var instance = _audio.CreateInstance(eventPath);
        if (instance is null) return null;
        instance.Volume = volume;
        if (emitter is not null) instance.AttachTo(emitter.Transform);
        // The runtime has no seek: a clip entered part-way (after a jump) starts its sound from the top.
        instance.Start();
        var handle = _spare.Count > 0 ? _spare.Pop() : new Handle(this);
        handle.Begin(instance);
        return handle;
    }

    private sealed class Handle(AudioSystemSink owner) : ITimelineSoundHandle
    {
        private AudioEventInstance? _instance;

        public void Begin(AudioEventInstance instance) => _instance = instance;

        public void Stop()
        {
            // Once released the runtime may hand the instance to another sound: never touch it again.
            if (_instance is not { } instance) return;
            _instance = null;
            if (instance.IsValid)
            {
                instance.Stop(AudioStopMode.AllowFadeOut);
                instance.Release();
            }
            owner._spare.Push(this);
        }

        public void SetPaused(bool paused)
        {
            if (_instance is { IsValid: true } instance) instance.Paused = paused;
        }
    }
}
