/*
 * Checks the sound manager's volumes, the one-shot global sounds and a 3D sound attached to an
 * object, against a headless audio system. StartRun builds a runtime over a preference file in a
 * temporary folder that belongs to the test instance, so two runs in one test share stored
 * settings and nothing else set up here. The caller disposes the returned runner, and a second run
 * starts only after the first is disposed. Dispose then removes the folder.
 */
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Sound;

namespace Lorestone.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-sound-").FullName;
    private string PreferencesFile => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a failed delete
        // is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // One run of the game: a fresh runtime over the same preference file, with the sound object started.
    private (HeadlessRunner Run, SoundManager Manager, AudioSystem Audio) StartRun(Action? beforeStart = null)
    {
        var run = new HeadlessRunner(new RuntimeOptions { PreferencesFile = PreferencesFile, LogToConsole = false });
        var audio = new AudioSystem();
        run.Runtime.AddSystem(audio);
        run.Runtime.AddSystem(new TweenSystem());
        // Runs once the runtime exists, because Prefs needs its store, and before the manager is
        // created, so the manager finds the prepared value when it starts.
        beforeStart?.Invoke();
        var o = new SceneObject("Sound");
        var manager = o.AddComponent<SoundManager>();
        o.AddComponent<GlobalSounds>();
        // One frame lets the manager start, read the stored volumes and write them back, which the
        // tests rely on straight after this call.
        run.Step();
        return (run, manager, audio);
    }

    [Fact]
    public void Volumes_persist_from_one_run_of_the_game_to_the_next()
    {
        var (first, manager, _) = StartRun();
        using (first)
        {
            // First launch: no keys until the manager's first frame has written both.
            Assert.Equal(1f, Prefs.GetFloat(SoundManager.MusicVolumeKey, -1f));
            // The fallback of -1 is no valid volume, so a missing key cannot be mistaken for a
            // stored one.
            Assert.Equal(1f, Prefs.GetFloat(SoundManager.SfxVolumeKey, -1f));
            manager.ChangeMusicVolume(0.25f);
            manager.ChangeSfxVolume(0.6f);
        }

        // The new manager can know 0.25 and 0.6 only through the preference file, and it must also
        // pass them on to the two VCAs.
        var (second, again, audio) = StartRun();
        using (second)
        {
            Assert.Equal(0.25f, again.musicVolume);
            Assert.Equal(0.6f, again.sfxVolume);
            Assert.Equal(0.25f, audio.GetVca(SoundManager.musicVCAString)!.Volume);
            Assert.Equal(0.6f, audio.GetVca(SoundManager.sfxVCAString)!.Volume);
        }
    }

    /// <summary>
    /// The stores are delegates because they can run only inside a started runtime, which StartRun
    /// provides. 1.7 is cut to 1 and -0.3 to 0, text that is no number falls back to 1, and 0.4
    /// passes unchanged without a warning.
    /// </summary>
    public static TheoryData<Action, float, bool> StoredMusic => new()
    {
        { () => Prefs.SetFloat(SoundManager.MusicVolumeKey, 0.4f), 0.4f, false },
        { () => Prefs.SetFloat(SoundManager.MusicVolumeKey, 1.7f), 1f, true },
        { () => Prefs.SetFloat(SoundManager.MusicVolumeKey, -0.3f), 0f, true },
        { () => Prefs.SetString(SoundManager.MusicVolumeKey, "loud"), 1f, true },
    };

    [Theory, MemberData(nameof(StoredMusic))]
    public void A_stored_volume_outside_0_to_1_or_not_a_number_is_clamped_with_a_warning(Action store, float expected, bool warns)
    {
        var (run, manager, audio) = StartRun(store);
        using (run)
        {
            Assert.Equal(expected, manager.musicVolume);
            Assert.Equal(expected, audio.GetVca(SoundManager.musicVCAString)!.Volume);
            // The corrected value is also written back, replacing the bad one in the preferences.
            Assert.Equal(expected, Prefs.GetFloat(SoundManager.MusicVolumeKey, -1f));
            Assert.Equal(warns, run.Context.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(SoundManager.MusicVolumeKey)));
        }
    }

    [Fact]
    public void Regulating_the_master_scales_the_bus_and_keeps_the_master_volume()
    {
        var (run, manager, audio) = StartRun();
        using (run)
        {
            manager.ChangeMasterVolume(0.8f);
            // The factor multiplies the chosen volume on the bus only: 0.8 times 0.5 gives 0.4. A
            // later factor of 1 gives 0.8 again, so factors apply to the kept master volume and do
            // not pile up.
            manager.RegulateMasterVolume(0.5f);
            Assert.Equal(0.4f, audio.MasterBus.Volume, 5);
            Assert.Equal(0.8f, manager.masterVolume);
            manager.RegulateMasterVolume(1f);
            Assert.Equal(0.8f, audio.MasterBus.Volume, 5);
            Assert.False(Prefs.HasKey("MasterVolume"));
        }
    }

    [Fact]
    public void A_feedback_sound_plays_at_the_place_asked_and_an_unknown_kind_only_warns()
    {
        var (run, _, audio) = StartRun();
        using (run)
        {
            var sounds = GlobalSounds.Instance!;
            sounds.correctSound = "event:/SFX/Global/Correct";
            // The bank is loaded before the event is started, and the event path is set by hand
            // because the component was created in code.
            audio.LoadBank(AudioSystem.MasterBankName);
            sounds.StartGlobalSound(GlobalSound.Correct, new Vector3(3, 1, 0));
            Assert.Equal(1, audio.ActiveInstances);
            // 7 stands for a value the enum does not handle; the instance count must stay at 1.
            sounds.StartGlobalSound((GlobalSound)7, Vector3.Zero);
            Assert.Equal(1, audio.ActiveInstances);
            Assert.Contains(run.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Sound couldn't be found");
            sounds.StopAllSounds();
            // Stopping is not checked at once: the instance gets three seconds to end before the
            // count must be 0.
            run.RunFor(3f);
            Assert.Equal(0, audio.ActiveInstances);
        }
    }

    [Fact]
    public void An_attached_3D_sound_follows_its_object_and_plays_to_its_end()
    {
        var (run, _, audio) = StartRun();
        using (run)
        {
            audio.LoadBank("florest");
            var o = new SceneObject("Pillar");
            o.Transform.Position = new Vector3(4, 1, 0);
            var trigger = o.AddComponent<TriggerSound3D>();
            trigger._event = "event:/SFX/Puzzle/Stone/Grind";
            trigger.PlayAndAttachSound();
            Assert.Equal(1, audio.ActiveInstances);
            Assert.Same(o.Transform, trigger.SpatializedSound!.AttachedTo);
            o.Transform.Position = new Vector3(9, 1, 0);
            // The sound takes its new position from the object while frames run, so the move shows
            // only after stepping.
            run.Step(2);
            Assert.Equal(1, audio.ActiveInstances);
            Assert.Equal(new Vector3(9, 1, 0), trigger.SpatializedSound.Position);
            run.RunFor(3f);
            Assert.Equal(0, audio.ActiveInstances);   // released at once: it freed itself at its end
        }
    }
}
