using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>Plays audio tracks through the engine's audio runtime when no other sink is registered.</summary>
internal sealed class AudioSystemSink(AudioSystem audio) : ITimelineAudioSink
{
    public ITimelineSoundHandle? Play(string eventPath, SceneObject? emitter, float offsetSeconds, float volume)
    {
        var instance = audio.CreateInstance(eventPath);
        if (instance is null) return null;
        instance.Volume = volume;
        if (emitter is not null) instance.AttachTo(emitter.Transform);
        // The runtime has no seek: a clip entered part-way (after a jump) starts its sound from the top.
        instance.Start();
        return new Handle(instance);
    }

    private sealed class Handle(AudioEventInstance instance) : ITimelineSoundHandle
    {
        // Once released the runtime may hand the instance to another sound: never touch it again.
        private bool _released;

        public void Stop()
        {
            if (_released || !instance.IsValid) return;
            _released = true;
            instance.Stop(AudioStopMode.AllowFadeOut);
            instance.Release();
        }

        public void SetPaused(bool paused)
        {
            if (!_released && instance.IsValid) instance.Paused = paused;
        }
    }
}
