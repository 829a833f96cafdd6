/*
 * Exercises the audio system from a started event to the samples it renders: instance lifetime,
 * volumes, spatial sound, parameters, fades, scores, voice limits and pacing. Each test builds its
 * own rig on the shared fixture bank, so no sound or parameter carries over. Time passes only when
 * a test renders seconds directly or steps the runner's frames, and state is then read from the
 * instance or measured in the buffer. Measured windows often skip the start of a render, where
 * attacks, ramps and reverb would blur the result.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Audio;

public class AudioRuntimeTests
{
    /// <summary>
    /// The windows and thresholds in the tests are cut to these numbers: Ping decays in 0.3 s, Hum
    /// fades over 0.5 s, Slow seeks 2 units a second, Tune has beats of half a second and Drip
    /// repeats every 0.25 s. Changing one means working out again the windows that depend on it.
    /// </summary>
    private const string Fixture = """
        bank: test
        parameters:
          Wind: { min: 0, max: 1, default: 0 }
          Slow: { min: 0, max: 1, default: 0, seek: 2 }
        events:
          event:/Test/Ping:
            layers:
              - wave: sine
                note: A4
                envelope: { attack: 0.005, decay: 0.3 }
          event:/Test/Hum:
            loop: true
            fadeOut: 0.5
            layers:
              - wave: triangle
                note: A3
                envelope: { attack: 0.01, decay: 0.1, sustain: 0.8, release: 0.2 }
          event:/Test/Music:
            vca: MUSIC
            loop: true
            layers:
              - wave: sine
                note: E4
                envelope: { attack: 0.01, decay: 0.1, sustain: 1, release: 0.1 }
          event:/Test/Spatial:
            spatial: true
            loop: true
            minDistance: 2
            maxDistance: 20
            layers:
              - wave: sine
                note: C5
                envelope: { attack: 0.01, decay: 0.1, sustain: 1, release: 0.1 }
          event:/Test/Tune:
            music:
              tempo: 120
              tracks:
                - { wave: triangle, envelope: { attack: 0.005, decay: 0.2 }, notes: "C5/1 -/1 E5/1" }
          event:/Test/Drip:
            loop: true
            layers:
              - wave: sine
                note: C6
                envelope: { attack: 0.002, decay: 0.05 }
                repeat: { count: 0, interval: 0.25 }
          event:/Test/Knob:
            loop: true
            parameters:
              Level: { min: 0, max: 1, default: 1 }
              Ground: { min: 0, max: 1, default: 0 }
            layers:
              - wave: saw
                note: A3
                filter: { type: lowpass, cutoff: 4000 }
                envelope: { attack: 0.01, decay: 0.1, sustain: 1 }
                mod:
                  - { parameter: Level, target: volume, points: [[0, 0], [1, 1]] }
                  - { parameter: Level, target: cutoff, points: [[0, 0.05], [1, 1]] }
                  - { parameter: Wind, target: pitch, points: [[0, 1], [1, 2]] }
                when: { parameter: Ground, max: 0.5 }
              - wave: noise
                filter: { type: bandpass, cutoff: 3000 }
                envelope: { attack: 0.01, decay: 0.1, sustain: 1 }
                when: { parameter: Ground, min: 0.5 }
        """;

    [Fact]
    public void A_started_event_sounds_and_a_released_one_ends_and_frees_itself()
    {
        using var rig = new AudioRig(Fixture);
        var ping = rig.Start("event:/Test/Ping");
        // Releasing a playing instance does not cut it: the handle stays valid until the sound has
        // ended and is freed then.
        ping.Release();
        var head = rig.Render(0.1f);
        Assert.True(AudioRig.Rms(head) > 0.05f, $"rms {AudioRig.Rms(head)}");
        Assert.True(ping.IsValid);

        // Together with the first render this makes 0.5 s, past the 0.005 s attack and 0.3 s
        // decay.
        var rest = rig.Render(0.4f);
        Assert.False(ping.IsValid);
        Assert.False(ping.IsPlaying);
        Assert.Equal(0, rig.System.ActiveInstances);
        // Only the last half second of these two seconds is measured, which leaves the reverb 1.5
        // s to die away.
        var tail = rig.Render(2f);
        Assert.True(AudioRig.Peak(tail.AsSpan(AudioRig.At(1.5f))) < 1e-4f, "silence once the ping and its reverb have ended");
    }

    [Fact]
    public void A_stopped_instance_that_is_not_released_stays_valid_and_starts_again()
    {
        using var rig = new AudioRig(Fixture);
        var ping = rig.Start("event:/Test/Ping");
        // Half a second outlasts the envelope, so the event stops by itself. The handle was not
        // released, so it must survive that.
        rig.Render(0.5f);
        Assert.Equal(AudioPlaybackState.Stopped, ping.State);
        Assert.True(ping.IsValid);
        ping.Start();
        Assert.True(AudioRig.Rms(rig.Render(0.1f)) > 0.05f);
    }

    [Fact]
    public void Starting_a_playing_instance_starts_it_from_the_beginning()
    {
        using var rig = new AudioRig(Fixture);
        var ping = rig.Start("event:/Test/Ping");
        rig.Render(0.25f);
        Assert.True(ping.TimelineSeconds > 0.2);
        ping.Start();
        // The timeline is back at zero as soon as Start returns, before anything more is rendered.
        Assert.Equal(0, ping.TimelineSeconds);
        rig.Render(0.05f);
        Assert.True(ping.IsPlaying);
        Assert.Equal(1, rig.System.ActiveVoices); // the old voice has ramped out
    }

    [Fact]
    public void Unloading_a_bank_stops_its_events_and_forgets_their_paths()
    {
        using var rig = new AudioRig(Fixture);
        var hum = rig.Start("event:/Test/Hum");
        Assert.True(AudioRig.Rms(rig.Render(0.2f)) > 0.05f);

        rig.System.UnloadBank("test");

        // Both hold right after the unload, with no render between: the handle dies at once, while
        // its voice still needs a block to ramp out.
        Assert.False(hum.IsValid);
        Assert.False(hum.IsPlaying);
        Assert.False(rig.System.HasEvent("event:/Test/Hum"));
        var after = rig.Render(1f);
        // One block ramps the cut voice out; the room's tail dies away after it.
        Assert.True(AudioRig.Peak(after.AsSpan(AudioFormat.BlockFrames * 2, AudioFormat.BlockFrames * 2)) < 0.05f);
        Assert.Equal(0, rig.System.ActiveVoices);
        hum.Start(); // a stale handle only warns
        Assert.Contains(rig.Errors(), m => m.Contains("no longer valid"));
    }

    [Fact]
    public void The_master_bank_cannot_be_unloaded()
    {
        using var rig = new AudioRig(Fixture);
        // The fixture does not define this event, so finding it shows that the system brings the
        // master bank itself.
        Assert.True(rig.System.HasEvent("event:/SFX/Global/Interactable"));
        rig.System.UnloadBank("master");
        Assert.True(rig.System.HasEvent("event:/SFX/Global/Interactable"));
    }

    [Theory]
    [InlineData("vca:/SFX", "event:/Test/Hum", "event:/Test/Music")]
    [InlineData("vca:/MUSIC", "event:/Test/Music", "event:/Test/Hum")]
    public void A_vca_at_zero_silences_its_events_and_leaves_the_others(string vca, string silenced, string other)
    {
        using var rig = new AudioRig(Fixture);
        // Set before the event starts, so the whole buffer can be held to exactly zero, with no
        // louder stretch at its head.
        rig.System.GetVca(vca)!.Volume = 0f;
        var a = rig.Start(silenced);
        Assert.Equal(0f, AudioRig.Peak(rig.Render(0.3f)));
        a.Stop(AudioStopMode.Immediate);
        rig.Start(other);
        Assert.True(AudioRig.Rms(rig.Render(0.3f)) > 0.05f);
    }

    [Fact]
    public void The_master_bus_volume_scales_everything_and_stop_all_ends_every_event()
    {
        using var rig = new AudioRig(Fixture);
        var hum = rig.Start("event:/Test/Hum");
        var music = rig.Start("event:/Test/Music");
        // Measured from 0.15 s on, past the 0.01 s attack and 0.1 s decay. The second reading
        // skips as much, so two steady levels are compared and their ratio should lie near 0.5.
        float full = AudioRig.Rms(rig.Render(0.3f).AsSpan(AudioRig.At(0.15f)));
        rig.System.GetBus("Bus:/")!.Volume = 0.5f;
        float half = AudioRig.Rms(rig.Render(0.3f).AsSpan(AudioRig.At(0.15f)));
        Assert.InRange(half / full, 0.4f, 0.6f);

        rig.System.MasterBus.StopAllEvents(AudioStopMode.AllowFadeOut);
        // Long enough for both endings: Hum fades over 0.5 s and Music has a release of 0.1 s.
        rig.Render(0.6f);
        Assert.False(hum.IsPlaying);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Attenuation_falls_with_distance_from_the_listener_and_is_silent_past_the_maximum()
    {
        using var rig = new AudioRig(Fixture);
        rig.System.ListenerPosition = new Vector3(0f, 0f, -10f); // depth toward the camera does not count
        var inst = rig.Start("event:/Test/Spatial");
        // Starts at the largest float so that the first distance passes; each later one must be
        // strictly quieter than the one before. Of the distances, 1 lies inside the minDistance of
        // 2, and 4, 8 and 14 lie between it and the maxDistance of 20.
        float previous = float.MaxValue;
        foreach (float d in new[] { 1f, 4f, 8f, 14f })
        {
            inst.Position = new Vector3(0f, d, 0f);
            float rms = AudioRig.Rms(rig.Render(0.2f).AsSpan(AudioRig.At(0.1f)));
            Assert.True(rms < previous, $"at {d}: {rms} should be below {previous}");
            previous = rms;
        }
        inst.Position = new Vector3(25f, 0f, 0f);
        // The position is now past the maxDistance of 20. This render is thrown away so that the
        // earlier, louder sound and its reverb are gone before the peak is taken.
        rig.Render(0.3f);
        Assert.True(AudioRig.Peak(rig.Render(0.2f)) < 1e-3f);
    }

    [Fact]
    public void A_sound_to_the_right_of_the_listener_is_louder_on_the_right()
    {
        using var rig = new AudioRig(Fixture);
        var inst = rig.Start("event:/Test/Spatial");
        inst.Position = new Vector3(6f, 0f, 0f);
        var buf = rig.Render(0.3f);
        // Asks for a factor of two, so that a slight difference between the channels is not enough
        // to pass.
        Assert.True(AudioRig.ChannelRms(buf, 1) > 2f * AudioRig.ChannelRms(buf, 0));
    }

    [Fact]
    public void An_attached_instance_follows_its_object_until_the_object_is_destroyed()
    {
        using var rig = new AudioRig(Fixture);
        var obj = new SceneObject("Mover");
        var inst = rig.System.CreateInstance("event:/Test/Spatial")!;
        inst.AttachTo(obj.Transform);
        inst.Start();
        // Moved after the start, so the instance can read 30 only by following the transform
        // during the step.
        obj.Transform.Position = new Vector3(30f, 0f, 0f);
        rig.Runner.Step();
        Assert.Equal(30f, inst.Position.X);
        // Once the object is gone the link must clear itself, yet the instance keeps the last
        // position it followed instead of jumping back to the origin.
        SceneObject.Destroy(obj);
        rig.Runner.Step();
        rig.Runner.Step();
        Assert.Null(inst.AttachedTo);
        Assert.Equal(30f, inst.Position.X);
    }

    [Theory]
    [InlineData("Level", 0.2f)]
    [InlineData("Ground", 1f)]
    [InlineData("Wind", 1f)]
    public void A_parameter_changes_the_rendered_output(string parameter, float value)
    {
        using var rig = new AudioRig(Fixture);
        var knob = rig.Start("event:/Test/Knob");
        var before = rig.Render(0.3f).AsSpan(AudioRig.At(0.15f)).ToArray();
        // Wind is declared for the bank and is set on the system; Level and Ground are declared by
        // the Knob event and are set on its instance, which reports whether it knows the name.
        if (parameter == "Wind") rig.System.SetGlobalParameter(parameter, value);
        else Assert.True(knob.SetParameter(parameter, value));
        var after = rig.Render(0.3f).AsSpan(AudioRig.At(0.15f)).ToArray();

        float rmsRatio = AudioRig.Rms(after) / AudioRig.Rms(before);
        // Crossings follow pitch and brightness but not loudness, so they can tell these cases
        // apart. Level at 0.2 reads as a volume factor of 0.2 and a cutoff factor of 0.24 on its
        // straight lines, which lowers the RMS. Wind at 1 doubles the pitch and so roughly doubles
        // the crossings. Ground at 1 shuts the 220 Hz saw and opens noise around 3000 Hz, which
        // crosses zero far more often.
        float crossingsRatio = Crossings(after) / (float)Crossings(before);
        switch (parameter)
        {
            case "Level": Assert.InRange(rmsRatio, 0f, 0.3f); break;     // volume and darker filter
            case "Ground": Assert.True(crossingsRatio > 4f); break;     // the saw layer hands over to noise
            case "Wind": Assert.InRange(crossingsRatio, 1.6f, 2.4f); break; // an octave up
        }
    }

    [Fact]
    public void Unknown_paths_give_nothing_with_one_warning_and_the_path_query_answers()
    {
        using var rig = new AudioRig(Fixture);
        Assert.True(rig.System.HasEvent("event:/Test/Ping"));
        Assert.False(rig.System.HasEvent("event:/Nope"));
        Assert.Null(rig.System.CreateInstance("event:/Nope"));
        // Asked for a second time on purpose: the log may name the missing path only once, however
        // often it is requested.
        Assert.Null(rig.System.CreateInstance("event:/Nope"));
        // A null path gives null as well, rather than an exception.
        Assert.Null(rig.System.PlayOneShot(null, Vector3.Zero));
        Assert.Single(rig.Errors(), m => m.Contains("event:/Nope"));
        Assert.Null(rig.System.GetVca("vca:/VOICE"));
        Assert.False(rig.Start("event:/Test/Knob").SetParameter("Missing", 1f));
    }

    [Fact]
    public void A_fade_out_reaches_silence_in_its_time()
    {
        using var rig = new AudioRig(Fixture);
        var hum = rig.Start("event:/Test/Hum");
        rig.Render(0.2f);
        // Stop without a mode lets the event fade, so the state is Stopping until the 0.5 s have
        // been rendered.
        hum.Stop();
        Assert.Equal(AudioPlaybackState.Stopping, hum.State);
        var fade = rig.Render(0.6f);
        float early = AudioRig.Rms(fade.AsSpan(0, AudioRig.At(0.1f)));
        // The second argument is a length, so this window runs from 0.2 s to 0.3 s. It must be
        // quieter than the first 0.1 s but still heard, which tells a gradual fade from a sudden
        // cut.
        float middle = AudioRig.Rms(fade.AsSpan(AudioRig.At(0.2f), AudioRig.At(0.1f)));
        Assert.True(early > middle && middle > 0.01f, $"{early} then {middle}");
        Assert.Equal(AudioPlaybackState.Stopped, hum.State);
        // The dry signal is gone after 0.5 s (what remains is the room's soft tail).
        Assert.True(AudioRig.Peak(fade.AsSpan(AudioRig.At(0.53f))) < 0.02f);
    }

    [Fact]
    public void Fade_to_moves_the_volume_over_its_time_and_an_immediate_stop_cuts_within_a_block()
    {
        using var rig = new AudioRig(Fixture);
        var hum = rig.Start("event:/Test/Music");
        float full = AudioRig.Rms(rig.Render(0.2f).AsSpan(AudioRig.At(0.1f)));
        // A straight move from 1 to 0.25 over 0.4 s stands at 0.625 after 0.2 s. The first window,
        // 0.18 s to 0.22 s, is centred there and allows 0.55 to 0.7; the second begins at 0.45 s,
        // when the target has been reached.
        hum.FadeTo(0.25f, 0.4f);
        var fade = rig.Render(0.6f);
        Assert.InRange(AudioRig.Rms(fade.AsSpan(AudioRig.At(0.18f), AudioRig.At(0.04f))) / full, 0.55f, 0.7f); // halfway
        Assert.InRange(AudioRig.Rms(fade.AsSpan(AudioRig.At(0.45f))) / full, 0.2f, 0.3f);
        Assert.Equal(0.25f, hum.Volume);

        hum.Stop(AudioStopMode.Immediate);
        Assert.Equal(AudioPlaybackState.Stopped, hum.State);
        var cut = rig.Render(0.1f);
        // Skips one block, two samples to a frame, in which the voice may still ramp down. What
        // follows may hold only the soft reverb tail.
        Assert.True(AudioRig.Peak(cut.AsSpan(AudioFormat.BlockFrames * 2)) < 0.02f);
    }

    [Fact]
    public void A_paused_instance_holds_still_and_resumes_where_it_was()
    {
        using var rig = new AudioRig(Fixture);
        var hum = rig.Start("event:/Test/Hum");
        rig.Render(0.2f);
        hum.Paused = true;
        // Lets the pause take hold before the timeline is read, because the later comparison is
        // exact.
        rig.Render(0.02f);
        double at = hum.TimelineSeconds;
        Assert.True(AudioRig.Peak(rig.Render(0.3f)) < 0.02f);
        Assert.Equal(at, hum.TimelineSeconds);
        // A paused instance still counts as playing; only a stop ends it.
        Assert.True(hum.IsPlaying);
        hum.Paused = false;
        Assert.True(AudioRig.Rms(rig.Render(0.2f)) > 0.05f);

        hum.Paused = true;
        rig.Render(0.05f);
        // Nothing is rendered between this and the check, so stopping a paused instance must end
        // it at once: a fade could not run on while it is held.
        hum.Stop();
        Assert.False(hum.IsPlaying);
    }

    [Fact]
    public void The_limiter_keeps_a_crowd_of_loud_voices_under_full_scale()
    {
        using var rig = new AudioRig(Fixture);
        // At four times their volume, 120 voices add up to far more than full scale. The peak must
        // stay under the ceiling, while the RMS floor shows that the limiter turns the crowd down
        // without muting it.
        for (int i = 0; i < 120; i++) rig.Start("event:/Test/Music").Volume = 4f;
        var buf = rig.Render(0.5f);
        Assert.True(AudioRig.Peak(buf) <= 0.921f, $"peak {AudioRig.Peak(buf)}");
        Assert.True(AudioRig.Rms(buf) > 0.3f);
    }

    [Fact]
    public void The_frame_loop_paces_the_mixer_by_real_time()
    {
        using var rig = new AudioRig(Fixture);
        var ping = rig.System.PlayOneShot("event:/Test/Ping", Vector3.Zero)!;
        rig.Runner.RunFor(1f);
        // One second of frames may leave the mixer up to two blocks behind real time, but never
        // ahead of it.
        Assert.InRange(rig.Capture.Frames, AudioFormat.SampleRate - 2 * AudioFormat.BlockFrames, AudioFormat.SampleRate);
        Assert.False(ping.IsValid);
        Assert.True(AudioRig.Rms(rig.Capture.Samples[..AudioRig.At(0.1f)]) > 0.05f);
    }

    /// <summary>
    /// Counts sign changes in the left channel by comparing each sample with the one a frame
    /// earlier; zero counts as positive. A plain wave crosses twice a cycle, so ten cycles give
    /// about twenty. An empty or one-frame buffer gives 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> interleaved)
    {
        int n = 0;
        for (int i = 2; i < interleaved.Length; i += 2)
            if ((interleaved[i] >= 0f) != (interleaved[i - 2] >= 0f)) n++;
        return n;
    }

    [Fact]
    public void More_voices_than_the_pool_take_over_the_quietest_and_every_instance_still_ends()
    {
        using var rig = new AudioRig(Fixture);
        var all = new List<AudioEventInstance>();
        // Each instance plays one layer and so wants one voice, which leaves 40 more requests than
        // the pool can hold.
        for (int i = 0; i < AudioMixer.MaxVoices + 40; i++) all.Add(rig.Start("event:/Test/Music"));
        rig.Render(0.1f);
        Assert.Equal(AudioMixer.MaxVoices, rig.System.ActiveVoices);
        rig.System.StopAll(AudioStopMode.Immediate);
        rig.Render(0.1f);
        Assert.Equal(0, rig.System.ActiveVoices);
        // The handles were not released, so a stopped instance no longer counts as active even
        // while its handle is held. Those that lost their voice to another must be gone from the
        // count as well.
        Assert.Equal(0, rig.System.ActiveInstances);
        Assert.All(all, i => Assert.False(i.IsPlaying));
    }

    [Fact]
    public void A_global_parameter_seeks_toward_a_new_value_at_its_speed()
    {
        using var rig = new AudioRig(Fixture);
        // At 2 units a second the value stands near 0.5 after 0.25 s. The full way takes 0.5 s, so
        // after 0.55 s it must rest on exactly 1 and not run past it.
        rig.System.SetGlobalParameter("Slow", 1f);
        rig.Render(0.25f);
        Assert.InRange(rig.System.GetGlobalParameter("Slow"), 0.45f, 0.55f);
        rig.Render(0.3f);
        Assert.Equal(1f, rig.System.GetGlobalParameter("Slow"));
        rig.System.SetGlobalParameter("Slow", 0f, instant: true);
        Assert.Equal(0f, rig.System.GetGlobalParameter("Slow"));
    }

    [Fact]
    public void A_score_that_does_not_loop_plays_its_notes_on_the_beat_and_ends()
    {
        using var rig = new AudioRig(Fixture);
        var tune = rig.Start("event:/Test/Tune");
        // The score has three beats, 1.5 s in all, so two seconds run past its end.
        var buf = rig.Render(2f);
        // Half a second a beat: notes at 0 s and 1 s, a rest between.
        Assert.True(AudioRig.Rms(buf.AsSpan(AudioRig.At(0.02f), AudioRig.At(0.1f))) > 0.05f);
        // Covers 0.6 s to 0.95 s, inside the rest and well after the first note's 0.2 s decay.
        Assert.True(AudioRig.Peak(buf.AsSpan(AudioRig.At(0.6f), AudioRig.At(0.35f))) < 0.02f);
        Assert.True(AudioRig.Rms(buf.AsSpan(AudioRig.At(1.02f), AudioRig.At(0.1f))) > 0.05f);
        Assert.False(tune.IsPlaying);
    }

    [Fact]
    public void A_repeating_layer_of_a_loop_goes_on_until_the_loop_stops()
    {
        using var rig = new AudioRig(Fixture);
        // With count 0 the repeats have no end of their own, so only stopping the event ends them.
        var drip = rig.Start("event:/Test/Drip");
        var buf = rig.Render(2f);
        int onsets = 0;
        for (int w = 0; w < 40; w++)
        {
            // Listens to the first 0.01 s of every 0.05 s slot. A drip falls on every fifth slot
            // and has decayed by the next, so it is counted once: 2 s at 0.25 s apart gives 8, and
            // the range allows one either way.
            bool loud = AudioRig.Peak(buf.AsSpan(AudioRig.At(w * 0.05f), AudioRig.At(0.01f))) > 0.05f;
            if (loud) onsets++;
        }
        Assert.InRange(onsets, 7, 9); // a drip every quarter second
        Assert.True(drip.IsPlaying);
        drip.Stop();
        rig.Render(0.5f);
        Assert.False(drip.IsPlaying);
    }

    [Fact]
    public void A_device_with_two_free_buffers_gets_both_filled_in_one_frame()
    {
        using var rig = new AudioRig(Fixture);
        var device = new TwoBufferDevice();
        rig.System.Output = device;
        rig.Runner.Step();
        // The device still wants frames after the first write, so the system has to ask again
        // within the same frame. Asking once a frame would leave this at 1024 and the second
        // buffer empty.
        Assert.Equal(2 * TwoBufferDevice.BufferFrames, device.Written);
        rig.Runner.Step();
        Assert.Equal(2 * TwoBufferDevice.BufferFrames, device.Written); // nothing played yet, nothing more wanted
    }

    /// <summary>A device stand-in with two empty buffers that it does not play.</summary>
    private sealed class TwoBufferDevice : IAudioOutput
    {
        public const int BufferFrames = 1024;
        public int Written;
        /// <summary>
        /// Asks for one buffer at a time until 2048 frames have come in, then for nothing. The
        /// elapsed time is ignored because nothing is ever played back.
        /// </summary>
        public int FramesWanted(float realDeltaSeconds) => Written < 2 * BufferFrames ? BufferFrames : 0;
        /// <summary>
        /// The span holds left and right samples, so half its length is the number of frames.
        /// </summary>
        public void Write(ReadOnlySpan<float> interleaved) => Written += interleaved.Length / 2;
    }
}
