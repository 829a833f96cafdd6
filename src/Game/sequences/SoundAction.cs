using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>Plays a sound: by switching on an emitter object, or as a one-shot at the sequencer's position.</summary>
public sealed class SoundAction : BaseAction
{
    /// <summary>Play by switching on the emitter object.</summary>
    public bool _soundFromObject = true;

    /// <summary>Event path of the one-shot.</summary>
    public string _soundToPlay = "";

    /// <summary>The emitter object.</summary>
    public Transform? _soundPosition;

    public override string? MissingTarget()
    {
        if (_soundFromObject) return IsMissing(_soundPosition) ? "no emitter object is set" : null;
        return string.IsNullOrEmpty(_soundToPlay) ? "no sound event is set" : null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        if (_soundFromObject)
        {
            var o = _soundPosition!.SceneObject;
            // An emitter already switched on from an earlier run plays again instead of staying silent.
            if (o.ActiveSelf && o.GetComponent<AudioEmitter>() is { } emitter) emitter.Play();
            else o.SetActive(true);
        }
        else
        {
            Audio.PlayOneShot(_soundToPlay, sequencer != null ? sequencer.Transform.Position : Audio.ListenerPosition);
        }
        Finished();
    }
}
