using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sound;

/// <summary>Plays an event attached to this object, so it moves with it (for events and animation keyframes).</summary>
public sealed class TriggerSound3D : Behaviour
{
    /// <summary>The event to play.</summary>
    public string _event = "";

    private AudioEventInstance? _spatializedSound;

    /// <summary>The instance started last (it may have ended since).</summary>
    internal AudioEventInstance? SpatializedSound => _spatializedSound;

    /// <summary>Plays the event once, attached to this object; it frees itself when it ends.</summary>
    public void PlayAndAttachSound()
    {
        _spatializedSound = Audio.CreateInstance(_event);
        if (_spatializedSound is null) return;
        _spatializedSound.AttachTo(Transform);
        _spatializedSound.Start();
        _spatializedSound.Release();
    }
}
