using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench.Animation;

/// <summary>
/// One frame with 1,000 animators on a symbol-like controller (a looping idle, a two-half switch
/// with end-of-state events, blended transitions), 3 curves per clip; a tenth of them are
/// switched each frame so transitions, trigger use and event calls are in the measured path.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AnimatorFrameBenchmark
{
    private const string Controller = """
        parameters: { Switch: trigger, SymbolSwapped: trigger }
        clips:
          Idle:
            length: 2
            loop: true
            curves:
              - { target: Sprite, component: Transform, property: LocalScale, interpolation: smooth, keys: [[0, 1, 1, 1], [1, 1.05, 1.05, 1], [2, 1, 1, 1]] }
              - { target: Sprite, component: Transform, property: LocalRotation, keys: [[0, 0], [1, 3], [2, 0]] }
              - { component: Transform, property: LocalPosition.y, keys: [[0, 0], [1, 0.1], [2, 0]] }
          Off:
            length: 0.3
            curves:
              - { target: Sprite, component: Transform, property: LocalScale.x, keys: [[0, 1], [0.3, 0]] }
              - { target: Sprite, component: Transform, property: LocalRotation, keys: [[0, 0], [0.3, 10]] }
              - { component: Transform, property: LocalPosition.y, keys: [[0, 0], [0.3, 0.2]] }
            events: [ { time: 0.3, function: TurnedOff } ]
          On:
            length: 0.3
            curves:
              - { target: Sprite, component: Transform, property: LocalScale.x, keys: [[0, 0], [0.3, 1]] }
              - { target: Sprite, component: Transform, property: LocalRotation, keys: [[0, 10], [0.3, 0]] }
              - { component: Transform, property: LocalPosition.y, keys: [[0, 0.2], [0.3, 0]] }
        layers:
          - states:
              Idle: { clip: Idle, transitions: [ { to: Off, when: Switch, duration: 0.05 } ] }
              Off: { clip: Off, transitions: [ { to: On, when: SymbolSwapped } ] }
              On: { clip: On, transitions: [ { to: Idle, exitTime: 1, duration: 0.1 } ] }
        """;

    private HeadlessRunner _run = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _run = new HeadlessRunner(frameSeconds: 1f / 60f);
        StandardSystems.AddTo(_run.Runtime);
        var controller = new AnimationAssetLoader(Path.GetTempPath()).ParseController(Controller, "bench.animator.yaml")
            ?? throw new InvalidOperationException("the benchmark controller does not load");
        _animators = new Animator[1000];
        for (int i = 0; i < _animators.Length; i++)
        {
            var o = new SceneObject("Symbol" + i);
            new SceneObject("Sprite").Transform.SetParent(o.Transform);
            o.AddComponent<Swapper>();
            var a = _animators[i] = o.AddComponent<Animator>();
            a.Controller = controller;
        }
        for (int i = 0; i < 120; i++) Frame(); // every animator has switched at least once
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    /// <summary>A frame of 1,000 animators, 100 of them told to switch.</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = _frame % 10; i < _animators.Length; i += 10) _animators[i].SetTrigger("Switch");
        _frame++;
        _run.Step();
    }

    /// <summary>Answers the end of the turn-off half as a symbol controller does.</summary>
    private sealed class Swapper : Component
    {
        private Animator? _animator;

        public void TurnedOff() => (_animator ??= GetComponent<Animator>())!.SetTrigger("SymbolSwapped");
    }
}
