/*
 * Tests how a TimelinePlayer moves through a timeline: playing, pausing, jumping, wrapping,
 * stopping and firing markers. Build parses Scene and sets up a director object with the children
 * its tracks act on, and a test then drives the player by running frames of the headless runner.
 * Results are read from the door's active state, the probe's Alpha and the recorder's list. Time
 * moves in whole frames, so checks on a running player's time allow for up to one frame too much.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;
using Lorestone.Engine.Tests.Animation;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Timeline;

public sealed class TimelinePlaybackTests : IDisposable
{
    /// <summary>
    /// The length of one frame at 60 frames a second, used as the tolerance on times; six steps
    /// make 0.1 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Each test runs on its own instance of the class, so it starts with a fresh runner that
    /// Dispose then ends.
    /// </summary>
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner();

    public void Dispose() => _run.Dispose();

    /// <summary>A 2 s timeline: Door on from 0.5 to 1.5 s; Arm's probe Alpha from 0 to 1 over 0..1 s (held after);
    /// markers on two tracks bound to the receiver.</summary>
    private const string Scene = """
        tracks:
          - name: Door
            kind: activation
            binding: Door
            postPlayback: inactive
            clips: [ { start: 0.5, duration: 1 } ]
          - name: Arm
            kind: animation
            binding: Arm
            clips:
              - start: 0
                clip: { length: 1, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [1, 1]] } ] }
          - name: Cues
            kind: markers
            binding: Receiver
            markers:
              - { time: 0, notification: Start }
              - { time: 1.5, notification: Late }
              - { time: 2, notification: End }
          - name: More
            kind: markers
            binding: Receiver
            markers:
              - { time: 1, notification: Middle }
              - { time: 1.5, notification: LateToo }
              - { time: 1.2 }
        duration: 2
        """;

    /// <summary>
    /// The player together with the objects that its tracks act on, so a test can check them
    /// directly.
    /// </summary>
    private sealed record Rig(TimelinePlayer Player, SceneObject Door, AnimatedProbe Arm, NotificationRecorder Receiver);

    /// <summary>
    /// The children's names must match the binding entries in Scene, because no binding is set in
    /// code. A test can pass its own YAML, but the objects stay the same.
    /// </summary>
    private Rig Build(string yaml = Scene)
    {
        var loader = new TimelineAssetLoader(ContentRoot);
        var data = loader.Parse(yaml, "test.timeline.yaml");
        Assert.True(data is not null, string.Join("\n", loader.Errors));
        var root = new SceneObject("Director");
        var door = new SceneObject("Door");
        door.Transform.SetParent(root.Transform);
        // The door starts switched off, so finding it on shows that the activation track did it.
        door.SetActive(false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        var probe = arm.AddComponent<AnimatedProbe>();
        var receiver = new SceneObject("Receiver");
        receiver.Transform.SetParent(root.Transform);
        var recorder = receiver.AddComponent<NotificationRecorder>();
        var player = root.AddComponent<TimelinePlayer>();
        player.Timeline = data;
        return new Rig(player, door, probe, recorder);
    }

    [Fact]
    public void Playing_through_fires_every_marker_once_in_time_order_and_stops_at_the_end()
    {
        var rig = Build();
        int stopped = 0;
        rig.Player.Stopped += _ => stopped++;
        rig.Player.Play();
        _run.RunFor(3f);

        // Late and LateToo share the time 1.5 and come in the order of their tracks. The marker at
        // 1.2 has no notification and so leaves no entry.
        Assert.Equal(new[] { "Start", "Middle", "Late", "LateToo", "End" }, rig.Receiver.Names());
        // The origin is the track's index counted from 0: Door 0, Arm 1, Cues 2 and More 3.
        Assert.Equal(new[] { 2, 3, 2, 3, 2 }, rig.Receiver.Heard.ConvertAll(h => h.Origin));
        Assert.Equal(1, stopped);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        // Stopping takes the time back to 0, but the scene is not evaluated again there, which is
        // why Alpha stays at 1 below.
        Assert.Equal(0, rig.Player.Time);
        Assert.False(rig.Door.ActiveSelf); // post-playback: inactive
        Assert.Equal(1f, rig.Arm.Alpha);   // the last evaluation, at the end, stays
    }

    [Fact]
    public void The_stopped_notification_comes_in_the_frame_that_reaches_the_end()
    {
        var rig = Build();
        // Starts at -1, so the range check also fails if the event never comes.
        double stoppedAt = -1;
        rig.Player.Stopped += p => stoppedAt = _run.Context.Time.TimeAsDouble;
        // One frame is run first, so that the start time is read from a clock that is already in
        // step with the frames.
        _run.Step();
        double startedAt = _run.Context.Time.TimeAsDouble;
        rig.Player.Play();
        _run.RunFor(2.5f);
        // The end at 2 s may be reached up to one frame late; the tiny margins are for rounding.
        Assert.InRange(stoppedAt - startedAt, 2.0 - 1e-6, 2.0 + Frame + 1e-6);
    }

    [Theory]
    [InlineData(0.0, 0f, false)]
    [InlineData(0.25, 0.25f, false)]
    [InlineData(0.75, 0.75f, true)]
    [InlineData(1.4, 1f, true)]   // the animation holds its last value after its clip
    [InlineData(1.5, 1f, false)]  // the activation clip ends at 1.5 (end excluded)
    [InlineData(2.0, 1f, false)]
    public void Setting_the_time_and_evaluating_shows_the_tracks_at_that_time_and_fires_no_markers(double time, float alpha, bool doorOn)
    {
        var rig = Build();
        rig.Player.Time = time;
        rig.Player.Evaluate();
        Assert.Equal(alpha, rig.Arm.Alpha, 4);
        Assert.Equal(doorOn, rig.Door.ActiveSelf);
        // Evaluate must not start playback or leave markers waiting, so a few frames are run
        // before the checks.
        _run.Step(3);
        Assert.Empty(rig.Receiver.Heard);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        // The time stays where it was set, even at 2.0, the very end; it is a stop that takes it
        // back to 0.
        Assert.Equal(time, rig.Player.Time);
    }

    [Fact]
    public void A_jump_while_playing_skips_the_markers_it_jumps_over()
    {
        var rig = Build();
        rig.Player.Play();
        _run.Step(6); // 0.1 s: Start has fired
        // The jump from 0.1 to 1.6 passes Middle at 1.0 and both markers at 1.5. End at 2.0 is
        // still ahead and is reached by playing.
        rig.Player.Time = 1.6;
        _run.RunFor(1f);
        Assert.Equal(new[] { "Start", "End" }, rig.Receiver.Names());
    }

    [Fact]
    public void Pause_holds_the_time_and_the_values_and_play_resumes_from_there()
    {
        var rig = Build();
        int stopped = 0;
        rig.Player.Stopped += _ => stopped++;
        rig.Player.Play();
        _run.RunFor(0.5f);
        rig.Player.Pause();
        double held = rig.Player.Time;
        float alpha = rig.Arm.Alpha;
        _run.RunFor(2f);
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
        // An exact comparison is right here, because a paused player must not add even a fraction
        // of a frame.
        Assert.Equal(held, rig.Player.Time);
        Assert.Equal(alpha, rig.Arm.Alpha);
        Assert.Equal(new[] { "Start" }, rig.Receiver.Names());
        // A pause is not a stop, so the event must not be raised.
        Assert.Equal(0, stopped);

        rig.Player.Play();
        _run.RunFor(0.25f);
        // Play goes on from the held time, about 0.5, to about 0.75. A restart from 0 would give
        // 0.25 and a second Start.
        Assert.InRange(rig.Player.Time, held + 0.25 - 1e-6, held + 0.25 + Frame);
        Assert.Equal(new[] { "Start" }, rig.Receiver.Names()); // "Middle" is at 1.0
    }

    [Fact]
    public void Scaled_time_drives_playback_unless_the_player_uses_real_time()
    {
        var scaled = Build();
        var real = Build();
        real.Player.UseUnscaledTime = true;
        scaled.Player.Play();
        real.Player.Play();
        // The one time scale applies to both players, so the clock they use is all that sets them
        // apart.
        GameTime.TimeScale = 0f;
        _run.RunFor(0.5f);
        Assert.Equal(0, scaled.Player.Time);
        Assert.InRange(real.Player.Time, 0.5 - 1e-6, 0.5 + Frame);
    }

    /// <summary>
    /// The timeline lasts 2 s. In 4.5 s a loop makes two full rounds and 0.5 s of a third, so Start
    /// fires three times. Hold stays at the end and still counts as playing, while None stops
    /// there.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.Hold, 4.5, 1, TimelinePlayState.Playing)]
    [InlineData(TimelineWrapMode.Loop, 4.5, 3, TimelinePlayState.Playing)]
    [InlineData(TimelineWrapMode.None, 4.5, 1, TimelinePlayState.Stopped)]
    public void The_wrap_mode_decides_what_happens_at_the_end(TimelineWrapMode mode, float seconds, int startCount, TimelinePlayState state)
    {
        var rig = Build();
        rig.Player.WrapMode = mode;
        rig.Player.Play();
        _run.RunFor(seconds);
        Assert.Equal(startCount, rig.Receiver.Names().FindAll(n => n == "Start").Count);
        Assert.Equal(state, rig.Player.State);
        if (mode == TimelineWrapMode.Hold) Assert.Equal(2.0, rig.Player.Time);
        // Two rounds of 2 s leave 0.5 s of the 4.5 s.
        if (mode == TimelineWrapMode.Loop) Assert.InRange(rig.Player.Time, 0.5 - 1e-6, 0.5 + Frame);
    }

    [Fact]
    public void A_receiver_that_stops_the_player_ends_the_markers_of_that_frame()
    {
        var rig = Build();
        // Late and LateToo fall in the same frame, and Late comes first by track order. A stop
        // made while Late is handled must keep LateToo from being sent.
        rig.Receiver.OnHeard = (p, n) => { if (n.Name == "Late") p.Stop(); };
        rig.Player.Play();
        // The jump comes before any frame has run, so Start at time 0 is passed over and does not
        // show up in the list.
        rig.Player.Time = 1.45;
        _run.RunFor(1f);
        Assert.Equal(new[] { "Late" }, rig.Receiver.Names());
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
    }

    [Fact]
    public void A_receiver_that_pauses_at_a_marker_still_hears_the_others_of_that_frame_and_resume_goes_on()
    {
        var rig = Build();
        int stopped = 0;
        rig.Player.Stopped += _ => stopped++;
        // Unlike a stop, a pause lets the frame finish its markers, so LateToo still arrives after
        // Late.
        rig.Receiver.OnHeard = (p, n) => { if (n.Name == "Late") p.Pause(); };
        rig.Player.Play();
        _run.RunFor(2.5f);
        Assert.Equal(new[] { "Start", "Middle", "Late", "LateToo" }, rig.Receiver.Names());
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);

        rig.Player.Play();
        _run.RunFor(1f);
        // Resuming must not send Late or LateToo a second time, although playback stood at about
        // their time; just End is new.
        Assert.Equal(new[] { "Start", "Middle", "Late", "LateToo", "End" }, rig.Receiver.Names());
        // The pause did not count as a stop, so the end of the timeline is the one stop.
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Switching_the_object_off_stops_the_player()
    {
        var rig = Build();
        int stopped = 0;
        rig.Player.Stopped += _ => stopped++;
        rig.Player.Play();
        _run.Step(3);
        // After three frames the activation clip has not begun, so the test switches the door on
        // itself. The track's end state is inactive, and applying it would switch the door off
        // again.
        rig.Door.SetActive(true);
        rig.Player.SceneObject.SetActive(false);
        // No frame is run in between, so the event has to come from within the SetActive call.
        Assert.Equal(1, stopped);
        Assert.True(rig.Door.ActiveSelf); // no end state is applied while switching off
        rig.Player.Play(); // refused while switched off
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        Assert.Contains(Problems(_run), m => m.Contains("switched off"));
    }

    [Fact]
    public void Copies_of_a_template_bind_their_own_objects()
    {
        var loader = new TimelineAssetLoader(ContentRoot);
        // The binding path leads to no object in this test, so the curve can reach a bulb just
        // through the binding set in code.
        var data = loader.Parse("""
            tracks:
              - name: Light
                kind: animation
                binding: Unused/Path
                clips: [ { start: 0, clip: { length: 1, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [1, 1]] } ] } } ]
            """, "copy.timeline.yaml")!;
        var template = SceneObject.CreateTemplate("Lamp");
        var bulb = SceneObject.CreateTemplate("Bulb");
        bulb.Transform.SetParent(template.Transform);
        var templateProbe = bulb.AddComponent<AnimatedProbe>();
        var player = template.AddComponent<TimelinePlayer>();
        player.Timeline = data;
        player.SetBinding("Light", bulb); // a binding inside the template follows each copy

        var a = SceneObject.Copy(template);
        var b = SceneObject.Copy(template);
        // The first copy starts half a second before the second, so the two would show the same
        // value if they shared a player or a bulb.
        a.GetComponent<TimelinePlayer>()!.Play();
        _run.RunFor(0.5f);
        b.GetComponent<TimelinePlayer>()!.Play();
        _run.RunFor(0.25f);

        // Alpha equals the time in seconds, as the curve goes from 0 to 1 in 1 s. The first copy
        // has played for 0.75 s and the second for 0.25 s, and the ranges leave room for a frame.
        Assert.InRange(a.Transform.Find("Bulb")!.SceneObject.GetComponent<AnimatedProbe>()!.Alpha, 0.74f, 0.77f);
        Assert.InRange(b.Transform.Find("Bulb")!.SceneObject.GetComponent<AnimatedProbe>()!.Alpha, 0.24f, 0.27f);
        // Playing the copies must not write to the template's own probe.
        Assert.Equal(0f, templateProbe.Alpha);
    }

    [Fact]
    public void A_routine_can_wait_until_the_timeline_stops()
    {
        var rig = Build();
        var waiter = rig.Player.SceneObject.AddComponent<StopWaiter>();
        rig.Player.Play();
        // The wait is started after Play, so that it begins on a timeline that is running.
        waiter.Watch(rig.Player);
        // The timeline lasts 2 s: at 1.9 s the routine must still be waiting, and at 2.1 s it must
        // have gone on.
        _run.RunFor(1.9f);
        Assert.False(waiter.Done);
        _run.RunFor(0.2f);
        Assert.True(waiter.Done);
    }

    private sealed class StopWaiter : Behaviour
    {
        public bool Done;

        public void Watch(TimelinePlayer p) => StartRoutine(Run(p));

        private System.Collections.IEnumerator Run(TimelinePlayer p)
        {
            // The routine rests on this object until the player stops, and only then goes on to
            // set Done.
            yield return p.WaitUntilStopped();
            Done = true;
        }
    }
}
