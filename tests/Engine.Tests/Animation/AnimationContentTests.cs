/*
 * Tests animation assets through the whole content path: files are written to a ContentFolder, its
 * loader reads them, and a scene built from them runs on the headless runner. Scene tests follow
 * one order: write the files, Build the scene, MakeLive, then run time forward and read components
 * by object path. The other tests check that a clip named in several places is one shared object,
 * and that a fault inside an asset is reported against that asset's own file and line.
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Content;
using Lorestone.Engine.Tests.Content;
using Lorestone.Engine.Tests.Timeline;
using Lorestone.Engine.Timeline;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Animation;

public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// Must exist before a loader reads an asset, hence a field initialiser and not a step in some
    /// tests. xUnit makes a new instance of the class for each case, so neither the runner nor the
    /// folder is shared between tests.
    /// </summary>
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner(); // registers the asset endings
    private readonly ContentFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void Scene_fields_name_controllers_and_timelines_by_path_and_bindings_by_object()
    {
        // The real elevator controller is copied in, since the scene's paths are resolved against
        // the test's folder and not the repository's.
        _folder.Write("animation/Elevator.animator.yaml", File.ReadAllText(Path.Combine(ContentRoot, "animation/Elevator.animator.yaml")));
        _folder.Write("animation/clips/Glow.clip.yaml", """
            length: 1
            curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0], [1, 1]] } ]
            """);
        // The animation clip gives no duration, so it takes the 1 s length of Glow; the marker
        // falls halfway through it.
        _folder.Write("timelines/Arrival.timeline.yaml", """
            tracks:
              - name: Light
                kind: animation
                clips: [ { start: 0, clip: animation/clips/Glow.clip.yaml } ]
              - name: Cues
                kind: markers
                markers: [ { time: 0.5, notification: Halfway } ]
            """);
        // Assets are named by path and binding targets by object path. Both tracks bind to Lamp,
        // which carries the probe for the curve and the recorder for the notification.
        _folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Elevator
                components:
                  - kind: Animator
                    _controller: animation/Elevator.animator.yaml
                children:
                  - name: Cabin
              - name: Lamp
                components:
                  - kind: AnimatedProbe
                  - kind: NotificationRecorder
              - name: Director
                components:
                  - kind: TimelinePlayer
                    _timeline: timelines/Arrival.timeline.yaml
                    _playOnEnable: true
                    _bindings:
                      - { Track: Light, Target: /Lamp }
                      - { Track: Cues, Target: /Lamp }
            """);
        var scene = ContentFolder.Build(_folder.Loader(), _run);
        // Going live enables the components, and _playOnEnable then starts the timeline without a
        // call from the test.
        _run.Runtime.Graph.MakeLive(scene);

        var elevator = ContentFolder.Get<Animator>(scene, "/Elevator");
        Assert.Equal("Elevator", elevator.Controller!.Name);
        elevator.SetTrigger("Play");
        // One run serves both players: the elevator has left its waiting state, and the timeline
        // stands at about 0.75 s of its 1 s.
        _run.RunFor(0.75f);
        Assert.Equal("ElevatorDescend", elevator.GetCurrentClipName(0));
        Assert.True(scene.FindByPath("/Elevator/Cabin")!.Transform.LocalPosition.Y < 14f);

        // Glow rises from 0 to 1 in one second, so Alpha is near 0.75. The range allows for a
        // frame or so of difference in when playback began.
        Assert.InRange(ContentFolder.Get<AnimatedProbe>(scene, "/Lamp").Alpha, 0.7f, 0.8f);
        // The marker at 0.5 s has been passed once and must have been delivered once.
        Assert.Equal(new[] { "Halfway" }, ContentFolder.Get<NotificationRecorder>(scene, "/Lamp").Names());
        Assert.Equal(TimelinePlayState.Playing, ContentFolder.Get<TimelinePlayer>(scene, "/Director").State);
    }

    [Fact]
    public void A_clip_file_named_by_a_controller_and_a_timeline_is_loaded_once_and_shared()
    {
        _folder.Write("animation/clips/Pulse.clip.yaml", "length: 1\ncurves: [ { property: LocalRotation, keys: [[0, 0], [1, 90]] } ]\n");
        _folder.Write("animation/Lamp.animator.yaml", "layers: [ { states: { Pulse: { clip: animation/clips/Pulse.clip.yaml } } } ]\n");
        _folder.Write("timelines/Show.timeline.yaml", "tracks: [ { kind: animation, clips: [ { start: 0, clip: animation/clips/Pulse.clip.yaml } ] } ]\n");
        // All three assets go through this one loader, as the sharing under test is that of a
        // single loader's loaded assets.
        var content = _folder.Loader();
        var controller = content.LoadAsset<AnimatorController>("animation/Lamp.animator.yaml");
        var timeline = content.LoadAsset<TimelineData>("timelines/Show.timeline.yaml");
        var clip = content.LoadAsset<AnimationClip>("animation/clips/Pulse.clip.yaml");
        // Same compares references: two equal copies of the clip would fail.
        Assert.Same(clip, controller.Layers[0].States[0].Clip);
        Assert.Same(clip, ((AnimationTrack)timeline.Tracks[0]).Clips[0].Clip);
        // Neither the track nor its clip entry states a duration, so 1.0 can come only from the
        // length of the Pulse clip.
        Assert.Equal(1.0, timeline.Duration);
    }

    [Fact]
    public void A_relay_turns_timeline_notifications_into_editor_wired_calls()
    {
        // "Unheard" has no reaction in the relay. It stands between the two "Open" markers to show
        // that an unmatched notification neither calls anything nor stops later ones.
        _folder.Write("timelines/Gate.timeline.yaml", """
            tracks:
              - kind: markers
                markers: [ { time: 0.1, notification: Open }, { time: 0.2, notification: Unheard }, { time: 0.3, notification: Open } ]
            """);
        _folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Door
                components: [ { kind: AnimatedProbe } ]
              - name: Director
                components:
                  - kind: TimelinePlayer
                    _timeline: timelines/Gate.timeline.yaml
                    _playOnEnable: true
                  - kind: TimelineNotificationRelay
                    Reactions:
                      - Notification: Open
                        Event: [ { target: "/Door:AnimatedProbe", method: Note, arg: opened } ]
            """);
        var scene = ContentFolder.Build(_folder.Loader(), _run);
        _run.Runtime.Graph.MakeLive(scene);
        // Half a second passes all three markers, at 0.1, 0.2 and 0.3 s; the two "Open" ones give
        // two calls of Note with "opened".
        _run.RunFor(0.5f);
        Assert.Equal(new[] { "opened", "opened" }, ContentFolder.Get<AnimatedProbe>(scene, "/Door").Calls);
    }

    [Fact]
    public void A_broken_asset_file_is_a_content_error_at_its_own_line()
    {
        _folder.Write("animation/Broken.animator.yaml", "layers:\n  - states:\n      A:\n        transitions: [ { to: Nowhere, exitTime: 1 } ]\n");
        _folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Door
                components:
                  - kind: Animator
                    _controller: animation/Broken.animator.yaml
            """);
        var errors = ContentFolder.Errors(_folder.Loader(), _run);
        // The fault is on the fourth line of the controller file, and the error has to name that
        // file and line rather than the scene's _controller entry.
        Assert.Contains(errors, e => e.File == "animation/Broken.animator.yaml" && e.Line == 4 && e.Message.Contains("no state 'Nowhere'"));
        // The scene that refers to the broken asset gets an error of its own, so both ends of the
        // reference can be found.
        Assert.Contains(errors, e => e.File == "scenes/Main.scene.yaml");
    }
}
