using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Core;

namespace Lorestone.Game.Sound;

/// <summary>Plays the three generic feedback sounds (interaction, correct, fail) and stops all sound; it lives on the sound object.</summary>
public sealed class GlobalSounds : Behaviour, IGlobalSounds
{
    private static readonly RuntimeLocal<GlobalSounds> s_instance = new();

    /// <summary>Event played for <see cref="GlobalSound.Interactable"/>.</summary>
    public string interactableSound = "";

    /// <summary>Event played for <see cref="GlobalSound.Correct"/>.</summary>
    public string correctSound = "";

    /// <summary>Event played for <see cref="GlobalSound.Fail"/>.</summary>
    public string falseSound = "";

    /// <summary>The sound manager on the same object.</summary>
    [NotSaved] public SoundManager? soundManager;

    /// <summary>The cached instance; found in the loaded scenes when empty.</summary>
    public static GlobalSounds? Instance
    {
        get
        {
            if (s_instance.Value == null) s_instance.Value = Objects.FindFirst<GlobalSounds>()!;
            return s_instance.Value == null ? null : s_instance.Value;
        }
    }

    protected override void OnStart()
    {
        soundManager = GetComponent<SoundManager>();
        if (Instance is { } instance) Objects.KeepAcrossLoads(instance.SceneObject);
    }

    /// <summary>Plays a feedback sound at the listener (the main camera).</summary>
    public void StartGlobalUISound(GlobalSound sound)
    {
        var cam = Camera.Main;
        Play(sound, cam != null ? cam.Transform.Position : Audio.ListenerPosition);
    }

    /// <summary>Plays a feedback sound at a world position.</summary>
    public void StartGlobalSound(GlobalSound sound, Vector3 position) => Play(sound, position);

    /// <summary>Stops every sound under the master bus.</summary>
    public void StopAllSounds()
    {
        var manager = soundManager != null ? soundManager : GetComponent<SoundManager>();
        if (manager != null) manager.StopAllSounds();
        else Audio.StopAll(AudioStopMode.AllowFadeOut);
    }

    private void Play(GlobalSound sound, Vector3 position)
    {
        string? path = sound switch
        {
            GlobalSound.Fail => falseSound,
            GlobalSound.Correct => correctSound,
            GlobalSound.Interactable => interactableSound,
            _ => null,
        };
        if (path is null)
        {
            Log.Warning("Sound couldn't be found", this);
            return;
        }
        var instance = Audio.CreateInstance(path);
        if (instance is null) return;
        instance.Position = position;
        instance.Start();
        instance.Release();
    }
}
