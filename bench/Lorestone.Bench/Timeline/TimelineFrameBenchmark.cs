/*
 * Times one headless frame of many timelines playing at different points of the same two-second
 * loop. Setup parses the embedded YAML once, mutes two of its tracks or not, and hands that single
 * asset to each player. Every player sits on a root object whose children carry the names the
 * tracks refer to. After two loops of warm-up, Frame only steps the runner, so the measured cost
 * is that of the registered systems.
 */
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Timeline;

namespace Lorestone.Bench.Timeline;

/// <summary>
/// One frame with 200 looping timeline players, each with a 3-curve animation track, an activation
/// track, a control track and 20 notification markers pushed to a receiver. Without
/// <see cref="SwitchObjects"/> the activation and control tracks are muted, which shows the
/// timeline's own cost apart from the scene graph's object switching.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TimelineFrameBenchmark
{
    /// <summary>
    /// Each curve ends where it began (a turn of 360 degrees matches 0), so looping causes no jump.
    /// Light is on from 0.5 to 1.5 s and Sparks from 1 to 1.5 s, so both switch on and off within
    /// every loop. Track names, bindings and the control target must match the strings used in
    /// Setup.
    /// </summary>
    private const string Yaml = """
        tracks:
          - name: Move
            kind: animation
            binding: Arm
            clips:
              - start: 0
                clip:
                  length: 2
                  curves:
                    - { component: Transform, property: LocalPosition, keys: [[0, 0, 0, 0], [1, 2, 1, 0], [2, 0, 0, 0]] }
                    - { component: Transform, property: LocalRotation, keys: [[0, 0], [2, 360]] }
                    - { component: Transform, property: LocalScale.x, interpolation: smooth, keys: [[0, 1], [1, 1.5], [2, 1]] }
          - { name: Light, kind: activation, binding: Light, clips: [ { start: 0.5, duration: 1 } ] }
          - { name: Sparks, kind: control, clips: [ { start: 1, duration: 0.5, target: Sparks } ] }
          - name: Cues
            kind: markers
            binding: Arm
            markers:
              - { time: 0.0, notification: A }
              - { time: 0.1, notification: B }
              - { time: 0.2, notification: C }
              - { time: 0.3, notification: D }
              - { time: 0.4, notification: E }
              - { time: 0.5, notification: F }
              - { time: 0.6, notification: G }
              - { time: 0.7, notification: H }
              - { time: 0.8, notification: I }
              - { time: 0.9, notification: J }
              - { time: 1.0, notification: K }
              - { time: 1.1, notification: L }
              - { time: 1.2, notification: M }
              - { time: 1.3, notification: N }
              - { time: 1.4, notification: O }
              - { time: 1.5, notification: P }
              - { time: 1.6, notification: Q }
              - { time: 1.7, notification: R }
              - { time: 1.8, notification: S }
              - { time: 1.9, notification: T }
        duration: 2
        """;

    private HeadlessRunner _run = null!;

    /// <summary>Whether the activation and control tracks switch objects on and off.</summary>
    [Params(true, false)]
    public bool SwitchObjects;

    [GlobalSetup]
    public void Setup()
    {
        _run = new HeadlessRunner(frameSeconds: 1f / 60f);
        StandardSystems.AddTo(_run.Runtime);
        var data = new TimelineAssetLoader(Path.GetTempPath()).Parse(Yaml, "bench.timeline.yaml")
            ?? throw new InvalidOperationException("the benchmark timeline does not load");
        // Muting is set on the shared asset, before any player exists, so one assignment per track
        // covers all 200 players. BenchmarkDotNet fills SwitchObjects before it runs this setup,
        // once for each value.
        data.FindTrack("Light")!.Muted = !SwitchObjects;
        data.FindTrack("Sparks")!.Muted = !SwitchObjects;
        for (int i = 0; i < 200; i++)
        {
            var root = new SceneObject("Director" + i);
            var arm = new SceneObject("Arm");
            arm.Transform.SetParent(root.Transform);
            // The receiver goes on Arm because the Cues track is bound to that object.
            arm.AddComponent<Counter>();
            new SceneObject("Light").Transform.SetParent(root.Transform);
            new SceneObject("Sparks").Transform.SetParent(root.Transform);
            var p = root.AddComponent<TimelinePlayer>();
            p.Timeline = data;
            p.WrapMode = TimelineWrapMode.Loop;
            // Spreads the players from 0 to 1.99 s, just inside the 2 s duration, so the load is
            // even from frame to frame: 200 players with 20 markers per 120-frame loop give about
            // 33 notifications a frame.
            p.Time = i * 0.01;
            p.Play();
        }
        _run.Step(240); // two loops: every track and marker has run
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    /// <summary>A frame of 200 playing timelines.</summary>
    [Benchmark]
    public void Frame() => _run.Step();

    private sealed class Counter : Component, ITimelineNotificationReceiver
    {
        public int Count;

        /// <summary>
        /// Does next to nothing on purpose of cost: a single increment keeps the receiver's share
        /// of the frame small beside the delivery of the notification.
        /// </summary>
        public void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification notification) => Count++;
    }
}
