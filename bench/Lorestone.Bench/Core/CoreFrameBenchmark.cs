/*
 * Times one runner step over 2,000 moving objects. Setup creates the runner, then the objects, and
 * steps past their start-up; each Frame then advances the same world, so positions and game time
 * carry on between measurements.
 */
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench.Core;

/// <summary>One frame of the engine core with 2,000 objects, each with a behaviour that updates every frame.</summary>
[MemoryDiagnoser, MedianColumn]
public class CoreFrameBenchmark
{
    private HeadlessRunner _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new HeadlessRunner(frameSeconds: 1f / 60f);
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Mover" + i);
            // Fills rows of 50: object 123 lands at x = 23, y = 2.
            o.Transform.Position = new Vector3(i % 50, i / 50, 0);
            o.AddComponent<Bobber>().Phase = i * 0.1f;
        }
        _run.Step(10); // past every object's first frame
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark]
    public void Frame() => _run.Step();

    public sealed class Bobber : Behaviour
    {
        /// <summary>
        /// Offsets the sine so that neighbouring objects move out of step.
        /// </summary>
        public float Phase;

        protected override void OnUpdate()
        {
            var p = Transform.LocalPosition;
            p.Y += MathF.Sin(GameTime.Time + Phase) * GameTime.DeltaTime;
            Transform.LocalPosition = p;
        }
    }
}
