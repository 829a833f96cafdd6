/*
 * Times one headless frame of a long staggered text reveal. Setup gives a CharacterAnimator a stub
 * label, puts three tweens per character into one endless sequence and steps past the start; Frame
 * then only steps the runner. The label stores what it is given and draws nothing, which keeps
 * text rendering out of the figure.
 */
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;

namespace Lorestone.Bench.Tweening;

/// <summary>
/// A lorestone-sized text reveal: one looping sequence holding 1,500 per-character tweens (fade,
/// offset and scale for 500 characters, staggered), applied to a label once per frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CharacterRevealBenchmark
{
    private HeadlessRunner _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new HeadlessRunner(frameSeconds: 1f / 60f);
        _run.Runtime.AddSystem(new TweenSystem());
        Tweens.SetCapacity(1500, 1500);
        var anim = new CharacterAnimator(new Label(500));
        var seq = Tweens.Sequence().SetLoops(-1);
        for (int i = 0; i < anim.Count; i++)
        {
            anim.SetAlpha(i, 0f);
            anim.SetOffset(i, new Vector3(0.2f, 0, 0));
            anim.SetScale(i, 1.4f);
            // Characters start 0.02 s apart and take 0.25 s, so about 12 overlap at a time; the
            // last starts at 9.98 s and ends at 10.23 s, which is the length of one loop.
            float at = i * 0.02f;
            seq.Insert(at, anim.FadeTo(i, 1f, 0.25f));
            seq.Insert(at, anim.OffsetTo(i, Vector3.Zero, 0.25f));
            seq.Insert(at, anim.ScaleTo(i, 1f, 0.25f));
        }
        // Half a second of playing, by which time roughly the first 25 characters have started.
        _run.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    /// <summary>One frame of the reveal.</summary>
    [Benchmark]
    public void Frame() => _run.Step();

    private sealed class Label(int count) : ICharacterTweenTarget
    {
        private readonly Color[] _colors = new Color[count];
        private readonly Vector3[] _offsets = new Vector3[count];
        private readonly float[] _scales = new float[count];

        public int CharacterCount => count;
        /// <summary>
        /// Reports white whatever has been set, so the stored colours are never read back.
        /// </summary>
        public Color GetCharacterColor(int index) => Color.White;
        public void SetCharacterColor(int index, Color color) => _colors[index] = color;
        public void SetCharacterTransform(int index, Vector3 offset, float scale) { _offsets[index] = offset; _scales[index] = scale; }
        public void ApplyCharacterChanges() { }
    }
}
