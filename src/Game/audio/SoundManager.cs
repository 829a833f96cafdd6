using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Sound;

/// <summary>
/// The player's three volumes over the audio runtime: master on the master bus, music and effects on
/// their VCAs. Music and effects are written to the preference store at every change, so they hold
/// from one run of the game to the next; the master volume is a run-time value used for scene fades.
/// </summary>
public sealed class SoundManager : Behaviour, ISoundManager
{
    public const string masterBusString = "Bus:/";
    public const string musicVCAString = "vca:/MUSIC";
    public const string sfxVCAString = "vca:/SFX";

    /// <summary>Preference key of the music volume.</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>Preference key of the effects volume.</summary>
    public const string SfxVolumeKey = "SFXVolume";

    /// <summary>Master volume, 0 to 1; not persisted.</summary>
    public float masterVolume = 1f;

    /// <summary>Music volume, 0 to 1.</summary>
    public float musicVolume = 1f;

    /// <summary>Effects volume, 0 to 1.</summary>
    public float sfxVolume = 1f;

    private AudioBus? masterBus;
    private AudioVca? musicVCA;
    private AudioVca? sfxVCA;

    protected override void OnCreate()
    {
        // There is one sound object for the whole run.
        Objects.KeepAcrossLoads(SceneObject);
        masterBus = Audio.GetBus(masterBusString);
        musicVCA = Audio.GetVca(musicVCAString);
        sfxVCA = Audio.GetVca(sfxVCAString);
        if (Audio.System is not null && (musicVCA is null || sfxVCA is null))
            Log.Warning($"The audio runtime has no {(musicVCA is null ? musicVCAString : sfxVCAString)}; that volume has no effect", this);
        if (Prefs.HasKey(MusicVolumeKey)) musicVolume = StoredVolume(MusicVolumeKey, musicVolume);
        if (Prefs.HasKey(SfxVolumeKey)) sfxVolume = StoredVolume(SfxVolumeKey, sfxVolume);
    }

    protected override void OnStart()
    {
        if (masterBus is not null) masterBus.Volume = masterVolume;
        ChangeMusicVolume(musicVolume);
        ChangeSfxVolume(sfxVolume);
    }

    /// <summary>Sets the master volume and the master bus.</summary>
    public void ChangeMasterVolume(float volume)
    {
        masterVolume = Checked(volume, "master", masterVolume);
        if (masterBus is not null) masterBus.Volume = masterVolume;
    }

    /// <summary>Sets the music volume, its VCA, and writes it.</summary>
    public void ChangeMusicVolume(float volume)
    {
        musicVolume = Checked(volume, "music", musicVolume);
        if (musicVCA is not null) musicVCA.Volume = musicVolume;
        Prefs.SetFloat(MusicVolumeKey, musicVolume);
    }

    /// <summary>Sets the effects volume, its VCA, and writes it.</summary>
    public void ChangeSfxVolume(float volume)
    {
        sfxVolume = Checked(volume, "effects", sfxVolume);
        if (sfxVCA is not null) sfxVCA.Volume = sfxVolume;
        Prefs.SetFloat(SfxVolumeKey, sfxVolume);
    }

    /// <summary>Sets the master bus to the master volume times the modifier (for fades); the master volume stays.</summary>
    public void RegulateMasterVolume(float modifier)
    {
        if (masterBus is null) return;
        if (float.IsNaN(modifier)) modifier = 1f;
        masterBus.Volume = masterVolume * Math.Clamp(modifier, 0f, 1f);
    }

    /// <summary>Stops every event under the master bus, letting them fade out.</summary>
    public void StopAllSounds()
    {
        if (masterBus is not null) masterBus.StopAllEvents(AudioStopMode.AllowFadeOut);
        else Audio.StopAll(AudioStopMode.AllowFadeOut);
    }

    // A hand-edited or damaged preference file must not leave the game silent or distorted.
    private float StoredVolume(string key, float fallback)
    {
        float stored = Prefs.GetFloat(key, float.NaN);
        if (float.IsNaN(stored))
        {
            Log.Warning($"The stored {key} is not a number; using {fallback}", this);
            return fallback;
        }
        if (stored is < 0f or > 1f)
        {
            float clamped = Math.Clamp(stored, 0f, 1f);
            Log.Warning($"The stored {key} {stored} is outside 0..1; using {clamped}", this);
            return clamped;
        }
        return stored;
    }

    private float Checked(float volume, string which, float current)
    {
        if (float.IsNaN(volume))
        {
            Log.Warning($"A {which} volume that is not a number is ignored", this);
            return current;
        }
        if (volume is < 0f or > 1f)
        {
            Log.Warning($"The {which} volume {volume} is outside 0..1 and is clamped", this);
            return Math.Clamp(volume, 0f, 1f);
        }
        return volume;
    }
}
