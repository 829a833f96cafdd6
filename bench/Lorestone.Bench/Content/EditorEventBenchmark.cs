/*
 * Times Invoke on two events, one without a value and one passing a float. Setup wires two calls
 * to each, all aimed at one SceneObject or its BenchProp, and the benchmarks keep reusing those
 * events, so Hits and Speed carry over from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench.Content;

/// <summary>Invoking editor-wired events (as behaviours do every frame): no allocation once the calls are bound.</summary>
[MemoryDiagnoser, MedianColumn]
public class EditorEventBenchmark
{
    private HeadlessRunner _run = null!;
    private readonly EditorEvent _plain = new();
    private readonly EditorEvent<float> _withValue = new();

    [GlobalSetup]
    public void Setup()
    {
        _run = new HeadlessRunner();
        var o = new SceneObject("Target");
        var prop = o.AddComponent<BenchProp>();
        _plain.Calls.Add(new EditorEventCall(prop, nameof(BenchProp.Hit)));
        _plain.Calls.Add(new EditorEventCall(o, nameof(SceneObject.SetActive), true));
        _withValue.Calls.Add(new EditorEventCall(prop, nameof(BenchProp.SetSpeed)));
        _withValue.Calls.Add(new EditorEventCall(prop, nameof(BenchProp.SetSpeed), 2f));
        // Both events are invoked once here so that the binding done on first use stays out of the
        // measurement.
        _plain.Invoke();
        _withValue.Invoke(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark]
    public void InvokeWithoutValue() => _plain.Invoke();

    [Benchmark]
    public void InvokeWithFloat() => _withValue.Invoke(0.5f);
}
