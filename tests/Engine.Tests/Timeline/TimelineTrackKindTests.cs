/*
 * Drives the timeline player through YAML timelines, with one group of tests for each kind of
 * track: skeleton, audio, control, animation and markers. A test builds a Director object, adds
 * the children its tracks name, and only then parses the YAML and attaches a player through
 * Player. From there it either sets Time and calls Evaluate, which poses one moment, or calls Play
 * and lets the headless runner advance frames. Fakes, probes and recorders on the scene objects
 * show what the tracks did. The marker tests go through a helper that works out the crossed
 * markers itself and pushes them to the outputs.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;
using Lorestone.Engine.Tests.Animation;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Timeline;

public sealed class TimelineTrackKindTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// runner, and Dispose ends it before the next case can see its systems or objects.
    /// </summary>
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Parses the YAML and hangs the player on root. A parse that yields null fails here with the
    /// loader's own messages, so a mistake in a test's YAML is not mistaken for a playback failure.
    /// </summary>
    private static TimelinePlayer Player(string yaml, SceneObject root)
    {
        var loader = new TimelineAssetLoader(ContentRoot);
        var data = loader.Parse(yaml, "kinds.timeline.yaml");
        Assert.True(data is not null, string.Join("\n", loader.Errors));
        var p = root.AddComponent<TimelinePlayer>();
        p.Timeline = data;
        return p;
    }

    /// <summary>
    /// The name matters: it is what a track's binding or a control clip's target refers to.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    [Fact]
    public void A_skeleton_track_poses_by_name_and_time_and_gives_the_skeleton_back_on_stop()
    {
        var root = new SceneObject("Director");
        var skeleton = Child(root, "Hero").AddComponent<FakeSkeleton>();
        var p = Player("""
            tracks:
              - name: Hero
                kind: skeleton
                binding: Hero
                clips:
                  - { start: 0, duration: 1, animation: SyncLiftUp }
                  - { start: 1, duration: 2, animation: Idle, loop: true, clipIn: 0.5, speed: 2 }
            """, root);
        p.Time = 0.4;
        p.Evaluate();
        Assert.Equal(("SyncLiftUp", 0.4f, false), (skeleton.Animation, skeleton.Time, skeleton.Loop));
        p.Time = 1.5;
        p.Evaluate();
        Assert.Equal(("Idle", 1.5f, true), (skeleton.Animation, skeleton.Time, skeleton.Loop)); // 0.5 in + 0.5 s at speed 2

        // Play carries on from 1.5. No duration is given, so the end is that of the last clip, 1 +
        // 2 = 3, and running 2 s passes the remaining 1.5 s. The player stops by itself and must
        // release the skeleton exactly once.
        p.Play();
        _run.RunFor(2f);
        Assert.Equal(TimelinePlayState.Stopped, p.State);
        Assert.Equal(1, skeleton.Releases);
    }

    [Fact]
    public void An_audio_track_sounds_only_when_played_through_and_pauses_and_stops_with_the_timeline()
    {
        var sink = _run.Runtime.AddSystem(new FakeAudioSink());
        var root = new SceneObject("Director");
        var speaker = Child(root, "Speaker");
        var p = Player("""
            tracks:
              - name: Music
                kind: audio
                binding: Speaker
                clips:
                  - { start: 0.5, duration: 1, event: "event:/Music/Intro" }
                  - { start: 1.6, duration: 0.2, event: "event:/Sound Effects/Chime" }
            duration: 3
            """, root);
        p.Time = 1.0;
        p.Evaluate();
        Assert.Empty(sink.Started); // a seek is silent

        // Back to 0 so that playback crosses the clip's start at 0.5. After 0.75 s only the music
        // has begun, as the chime waits until 1.6.
        p.Time = 0;
        p.Play();
        _run.RunFor(0.75f);
        var music = Assert.Single(sink.Started);
        Assert.Equal("event:/Music/Intro", music.Path);
        Assert.Same(speaker, music.Emitter);
        // No frame runs between Pause or Play and the checks, so both must reach the sound at once
        // and not on the next update.
        p.Pause();
        Assert.True(music.Paused);
        p.Play();
        Assert.False(music.Paused);
        // The time is now 0.75 + 1 = 1.75: past the music's end at 1.5 and inside the chime, which
        // lasts from 1.6 to 1.8. That gives the second started sound, and leaves one still playing
        // for Stop to silence.
        _run.RunFor(1f);
        Assert.True(music.Stopped); // the time left its clip
        Assert.Equal(2, sink.Started.Count);
        p.Stop();
        Assert.All(sink.Started, s => Assert.True(s.Stopped));
    }

    [Fact]
    public void A_looping_audio_track_through_the_audio_runtime_allocates_nothing_after_its_first_loop()
    {
        var audio = _run.Runtime.Context.GetSystem<Lorestone.Engine.Audio.AudioSystem>()!;
        Assert.True(audio.LoadBankFromText("clips", """
            bank: clips
            events:
              event:/Clips/Tick:
                layers:
                  - { wave: sine, note: A4, envelope: { attack: 0.002, decay: 0.05 } }
              event:/Clips/Hum:
                loop: true
                layers:
                  - { wave: saw, note: A2, envelope: { attack: 0.01, decay: 0.1, sustain: 1 } }
            """, "clips.bank.yaml"));
        var root = new SceneObject("Director");
        Child(root, "Speaker");
        var p = Player("""
            tracks:
              - name: Sounds
                kind: audio
                binding: Speaker
                clips:
                  - { start: 0.1, duration: 0.4, event: "event:/Clips/Tick" }
                  - { start: 0.6, duration: 0.2, event: "event:/Clips/Hum" }
            duration: 1
            """, root);
        // The timeline lasts 1 s and each measured run is 1 s, so every run covers a whole loop in
        // which both clips start and end.
        p.WrapMode = TimelineWrapMode.Loop;
        p.Play();

        // The tick ends inside its clip and the hum is cut when its clip ends: both come back to be
        // played again on the next loop, with the handles the track held them by.
        long bytes = Lorestone.Tests.Shared.SteadyAllocations.Least(_ => _run.RunFor(1f), warmUp: 2, window: 3);
        Assert.Equal(0, bytes);
        Assert.Equal(TimelinePlayState.Playing, p.State);
        // One instance per clip is the ceiling. A higher count would mean that instances pile up
        // from loop to loop.
        Assert.InRange(audio.ActiveInstances, 0, 2);
    }

    [Fact]
    public void A_control_track_switches_its_object_on_for_the_clip_and_drives_its_nested_timeline()
    {
        var root = new SceneObject("Director");
        var sparks = Child(root, "Sparks");
        var probe = sparks.AddComponent<AnimatedProbe>();
        var nested = Player("""
            tracks:
              - kind: animation
                binding: ""
                clips: [ { start: 0, clip: { length: 2, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [2, 1]] } ] } } ]
            """, sparks);
        sparks.SetActive(false);
        var p = Player("""
            tracks:
              - name: Effects
                kind: control
                clips: [ { start: 1, duration: 2, target: Sparks, clipIn: 0.5 } ]
            duration: 4
            """, root);

        p.Time = 0.5;
        p.Evaluate();
        Assert.False(sparks.ActiveSelf);
        // One second into the clip plus 0.5 of clipIn puts the nested timeline at 1.5. Its curve
        // rises from 0 to 1 over 2 s, so Alpha is 1.5 / 2 = 0.75.
        p.Time = 2.0;
        p.Evaluate();
        Assert.True(sparks.ActiveSelf);
        Assert.Equal(1.5, nested.Time);
        Assert.Equal(0.75f, probe.Alpha, 4);
        // The clip ended at 3 but the timeline runs to 4, so it is leaving the clip that switches
        // the object off, not the end of the timeline.
        p.Time = 3.5;
        p.Evaluate();
        Assert.False(sparks.ActiveSelf);
    }

    [Fact]
    public void An_evaluation_asked_for_at_the_end_of_the_frame_lands_after_the_late_updates()
    {
        var root = new SceneObject("Director");
        var arm = Child(root, "Arm");
        var probe = arm.AddComponent<AnimatedProbe>();
        var late = arm.AddComponent<LateReader>();
        var p = Player("""
            tracks:
              - kind: animation
                binding: Arm
                clips: [ { start: 0, clip: { length: 1, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [1, 1]] } ] } } ]
            """, root);
        // Must be set before the first step, because LateReader reads the probe in its late update
        // without a null check.
        late.Probe = probe;
        _run.Step();
        p.Time = 0.5;
        // This only asks for the evaluation. Alpha is still 0 right after the call and during the
        // next late update, and becomes 0.5 once that frame has ended.
        p.EvaluateAtEndOfFrame();
        Assert.Equal(0f, probe.Alpha);
        _run.Step();
        Assert.Equal(0f, late.SeenInLateUpdate);
        Assert.Equal(0.5f, probe.Alpha, 4);
    }

    /// <summary>
    /// Each case gives a start, a target and the markers expected between them. The start counts
    /// and the target does not, so 2 to 1 hears 2 and 1.5 but not 1. A scrub from exactly 0 hears
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.0, new string[0])]
    [InlineData(2.0, 1.0, new[] { "AtOnePointFive", "AtTwo" })]
    [InlineData(1.0, 2.0, new[] { "AtOne", "AtOnePointFive" })]
    [InlineData(0.5, 0.9, new string[0])]
    [InlineData(0.3, 0.1, new string[0])]          // a marker exactly at the target is not crossed going back
    [InlineData(0.1, 0.3, new[] { "AtTenth" })]    // but is, leaving it forward
    public void A_scrub_that_pushes_the_crossed_markers_itself_hears_them_in_either_direction(double from, double to, string[] expected)
    {
        var root = new SceneObject("Director");
        var recorder = root.AddComponent<NotificationRecorder>();
        var p = Player("""
            tracks:
              - name: Gems
                kind: markers
                markers:
                  - { time: 0.1, notification: AtTenth }
                  - { time: 1, notification: AtOne }
                  - { time: 1.5, notification: AtOnePointFive }
                  - { time: 2, notification: AtTwo }
            duration: 3
            """, root);
        // The timeline is never played here, and the helper gives up when the graph is not valid,
        // so the graph is built by hand first.
        p.RebuildGraph();
        p.Time = from;
        ScrubWithNotifications(p, to);
        var names = recorder.Names();
        // Both lists are sorted, so the test checks which markers were heard and not their order.
        names.Sort(StringComparer.Ordinal);
        var want = new List<string>(expected);
        want.Sort(StringComparer.Ordinal);
        Assert.Equal(want, names);
        Assert.Equal(to, p.Time);
        Assert.All(recorder.Heard, h => Assert.Equal(0, h.Origin));
    }

    /// <summary>The seek-and-fire helper the game builds on the player: only public members are used.</summary>
    private static void ScrubWithNotifications(TimelinePlayer player, double time)
    {
        // Read before Time is overwritten, since the crossing test needs both ends of the move.
        double prev = player.Time;
        player.Time = time;
        // Leaving 0 moves the time but pushes no marker and asks for no evaluation.
        if (prev == 0) return;
        if (!player.IsGraphValid) return;
        for (int i = 0; i < player.OutputCount; i++)
        {
            var output = player.GetOutput(i);
            foreach (var marker in output.Track.Markers)
            {
                if (marker.Notification is null) continue;
                double m = marker.Time;
                // Half-open in both directions, so two scrubs in a row the same way hear a marker
                // at their meeting point once: 0.5 to 1 skips a marker at 1, and 1 to 2 hears it.
                // With equal times neither range holds anything.
                bool crossed = prev < time ? prev <= m && m < time : time < m && m <= prev;
                if (crossed) output.PushNotification(marker.Notification, i);
            }
        }
        player.EvaluateAtEndOfFrame();
    }

    private sealed class LateReader : Component
    {
        public AnimatedProbe? Probe;
        /// <summary>
        /// Starts at a value the probe does not take in the test, so reading 0 proves that the late
        /// update ran.
        /// </summary>
        public float SeenInLateUpdate = -1f;

        protected override void OnLateUpdate() => SeenInLateUpdate = Probe!.Alpha;
    }
}
