using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;

namespace Lorestone.Bench.Tweening;

/// <summary>
/// One frame with 5,000 running tweens: 3,000 transform tweens (move, scale, rotate on 1,000 objects)
/// and 2,000 value tweens in 500 looping sequences. The churn case also kills and makes 100
/// transform tweens each frame, which the pools must serve without allocating.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TweenFrameBenchmark
{
    private HeadlessRunner _run = null!;
    private readonly float[] _values = new float[2000];
    private SceneObject[] _objects = null!;
    private readonly Tween[] _churn = new Tween[100];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _run = new HeadlessRunner(frameSeconds: 1f / 60f);
        _run.Runtime.AddSystem(new TweenSystem());
        Tweens.SetCapacity(5500, 600);
        _objects = new SceneObject[1000];
        for (int i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i] = new SceneObject("Tweened" + i);
            var t = o.Transform;
            t.MoveTo(new Vector3(i % 40, i / 40f, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.ScaleTo(1.5f, 0.8f).SetLoops(-1, LoopType.Yoyo);
            t.RotateTo(360f, 2f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        }
        for (int s = 0; s < 500; s++)
        {
            var seq = Tweens.Sequence().SetLoops(-1, LoopType.Yoyo);
            for (int k = 0; k < 4; k++)
            {
                int index = s * 4 + k;
                seq.Append(Tweens.To(() => _values[index], v => _values[index] = v, 1f, 0.25f + k * 0.1f).SetEase(Ease.OutBounce));
                seq.InsertCallback(k * 0.3f, Nothing);
            }
        }
        for (int i = 0; i < _churn.Length; i++) _churn[i] = _objects[i].Transform.PunchScale(new Vector3(0.2f), 0.5f);
        _run.Step(30); // past first starts and list growth
    }

    private static void Nothing() { }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    /// <summary>A frame of 5,000 running tweens.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => _run.Step();

    /// <summary>The same frame while 100 tweens are killed and replaced.</summary>
    [Benchmark]
    public void FrameWithChurn()
    {
        for (int i = 0; i < _churn.Length; i++)
        {
            _churn[i].Kill();
            _churn[i] = _objects[(i + _frame) % _objects.Length].Transform.PunchPosition(new Vector3(0.1f, 0.1f, 0), 0.5f);
        }
        _frame++;
        _run.Step();
    }
}
