/*
 * Compares the block kernels for oscillators, gain ramps and the filter with simple scalar loops
 * written out in the tests. The kernels carry state from call to call, an oscillator returning its
 * end phase and the filter updating two values by reference, so the tests check that state or feed
 * it into the next block. Inputs are fixed or generated from a constant seed, which makes a
 * failure repeat exactly.
 */
using Lorestone.Engine.Audio;

namespace Lorestone.Engine.Tests.Audio;

/// <summary>
/// The vectorised oscillators and ramps against a plain one-sample-at-a-time reference: lanes that
/// compute their own phase must wrap at the same sample, and the tail after the last full vector must
/// continue from the right phase.
/// </summary>
public class AudioKernelTests
{
    public static TheoryData<AudioWaveform, float, float, int> Cases()
    {
        var data = new TheoryData<AudioWaveform, float, float, int>();
        foreach (var wave in new[] { AudioWaveform.Saw, AudioWaveform.Sine, AudioWaveform.Triangle, AudioWaveform.Square })
        {
            // a low note, a mid note whose wraps land inside vectors, one near Nyquist; odd lengths leave a tail
            data.Add(wave, 0.9999f, 0.0027f, 32);
            data.Add(wave, 0.31f, 0.0371f, 256);
            data.Add(wave, 0f, 0.2113f, 37);
            data.Add(wave, 0.5f, 0.44f, 7);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Oscillators_match_one_sample_at_a_time(AudioWaveform wave, float phase, float inc, int length)
    {
        var got = new float[length];
        // A starting value other than zero shows whether a kernel overwrites the buffer instead of
        // adding to it.
        Array.Fill(got, 0.25f); // the kernels add into what is there
        const float amp = 0.8f;
        float end = wave switch
        {
            AudioWaveform.Saw => AudioKernels.AddSaw(got, phase, inc, amp),
            AudioWaveform.Sine => AudioKernels.AddSine(got, phase, inc, amp),
            AudioWaveform.Triangle => AudioKernels.AddTriangle(got, phase, inc, amp),
            _ => AudioKernels.AddSquare(got, phase, inc, amp),
        };

        // The reference phase is kept in double so that rounding does not build up over the 256
        // steps of the longest case.
        double ph = phase;
        for (int i = 0; i < length; i++)
        {
            float t = (float)ph;
            // The saw has one jump per cycle, at the wrap, and needs one correction. The square
            // jumps up at 0 and down at 0.5, so it takes a second correction, read half a cycle
            // later and with the opposite sign. The sine and triangle have no jumps.
            float want = 0.25f + amp * wave switch
            {
                AudioWaveform.Saw => 2f * t - 1f - Blep(t, inc),
                AudioWaveform.Sine => MathF.Sin(2f * MathF.PI * t),
                AudioWaveform.Triangle => 1f - 4f * MathF.Abs(t - 0.5f),
                _ => 0.7f * ((t < 0.5f ? 1f : -1f) + Blep(t, inc) - Blep((t + 0.5f) % 1f, inc)),
            };
            Assert.True(MathF.Abs(got[i] - want) < 2e-3f, $"sample {i}: {got[i]} vs {want}");
            ph = (ph + inc) % 1.0;
        }
        Assert.InRange(end, 0f, 1f);
        float wantEnd = (float)ph;
        // Phases are compared around the circle: 0.99999 and 0.00001 differ by 0.99998 as numbers
        // but by 0.00002 in phase, so the shorter way round is used.
        float diff = MathF.Abs(end - wantEnd);
        Assert.True(MathF.Min(diff, 1f - diff) < 1e-4f, $"end phase {end} vs {wantEnd}");
    }

    [Fact]
    public void Saw_stays_bounded_and_keeps_its_pitch_near_Nyquist()
    {
        // 9.6 kHz at 48 kHz: an aliasing or lane-wrap fault shows as overshoot or a wrong zero-crossing count.
        var buf = new float[4800];
        float inc = 9600f / AudioFormat.SampleRate;
        float phase = 0f;
        // The returned phase feeds the next 32 samples, so a wrong end phase in one of the 150
        // blocks would shift the crossings counted below.
        for (int i = 0; i < buf.Length; i += 32) phase = AudioKernels.AddSaw(buf.AsSpan(i, 32), phase, inc, 1f);
        Assert.All(buf, s => Assert.InRange(s, -1.1f, 1.1f));
        int rising = 0;
        for (int i = 1; i < buf.Length; i++) if (buf[i - 1] < 0f && buf[i] >= 0f) rising++;
        Assert.InRange(rising, 955, 965); // 960 cycles in 0.1 s
    }

    /// <summary>
    /// Gain moves one step before it is used: sample i gets start + step * (i + 1). In the first
    /// case the gain begins at 0.21 and ends at 0.2 + 32 * 0.01 = 0.52, so a following block can
    /// start from 0.52 without repeating a value.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.01f, 32)]
    [InlineData(1f, -0.003f, 256)]
    [InlineData(0f, 0.5f, 13)]
    public void Ramps_reach_the_end_value_on_the_last_sample(float start, float step, int length)
    {
        var src = new float[length];
        // The source cycles through 1.0 to 1.4, so samples swapped between vector lanes would give
        // wrong products.
        for (int i = 0; i < length; i++) src[i] = 1f + (i % 5) * 0.1f;
        var mul = (float[])src.Clone();
        AudioKernels.MultiplyRamp(mul, start, step);
        var add = new float[length];
        Array.Fill(add, -0.5f);
        AudioKernels.AddRamped(add, src, start, step);
        // The stereo pair: left on this ramp, right on the same ramp run backwards.
        float back = start + step * length;
        var left = new float[length];
        var right = new float[length];
        Array.Fill(left, 0.5f);
        Array.Fill(right, -0.25f);
        AudioKernels.AddRampedPair(left, right, src, start, step, back, -step);
        for (int i = 0; i < length; i++)
        {
            float g = start + step * (i + 1);
            Assert.Equal(src[i] * g, mul[i], 4);
            Assert.Equal(-0.5f + src[i] * g, add[i], 4);
            Assert.Equal(0.5f + src[i] * g, left[i], 4);
            Assert.Equal(-0.25f + src[i] * (back - step * (i + 1)), right[i], 4);
        }
    }

    [Theory]
    [InlineData(AudioFilterType.LowPass, 900f, 0.7f)]
    [InlineData(AudioFilterType.LowPass, 18000f, 8f)]
    [InlineData(AudioFilterType.HighPass, 300f, 0.707f)]
    [InlineData(AudioFilterType.HighPass, 5000f, 4f)]
    [InlineData(AudioFilterType.BandPass, 1800f, 1.5f)]
    [InlineData(AudioFilterType.BandPass, 60f, 10f)]
    public void Filter_matches_the_textbook_form_across_blocks(AudioFilterType type, float cutoff, float q)
    {
        float g = MathF.Tan(MathF.PI * cutoff / AudioFormat.SampleRate);
        float k = 1f / q;
        var input = new float[2048];
        uint seed = 12345;
        for (int i = 0; i < input.Length; i++)
        {
            // The multiplication wraps at 32 bits on purpose. The upper 24 bits are then scaled to
            // the range from -1 up to but not including 1, giving the same noise on every run.
            seed = seed * 1664525u + 1013904223u;
            input[i] = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
        }
        var got = (float[])input.Clone();
        float s1 = 0f, s2 = 0f;
        // Control-step blocks, and odd lengths that leave the two-at-a-time update a sample over.
        int[] blocks = { 32, 7, 1, 25, 32, 2 };
        for (int i = 0, b = 0; i < got.Length; b++)
        {
            int n = Math.Min(blocks[b % blocks.Length], got.Length - i);
            // s1 and s2 carry the filter's memory from block to block; resetting them between
            // calls would break the match with the reference, which runs through the input without
            // a pause.
            AudioKernels.StateVariableFilter(got.AsSpan(i, n), type, g, k, ref s1, ref s2);
            i += n;
        }

        // The reference is a state-variable filter in double precision. Each sample yields v1 as
        // the band-pass and v2 as the low-pass output, the high-pass is what remains as x - k * v1
        // - v2, and ic1 and ic2 are the integrator states for the next sample.
        double a1 = 1.0 / (1.0 + g * (g + k)), a2 = g * a1, a3 = g * a2, ic1 = 0, ic2 = 0;
        double peak = 0, worst = 0;
        for (int i = 0; i < input.Length; i++)
        {
            double x = input[i], v3 = x - ic2, v1 = a1 * ic1 + a2 * v3, v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            double want = type switch { AudioFilterType.LowPass => v2, AudioFilterType.HighPass => x - k * v1 - v2, _ => v1 };
            peak = Math.Max(peak, Math.Abs(want));
            worst = Math.Max(worst, Math.Abs(got[i] - want));
        }
        Assert.True(peak > 0.05, $"the reference is silent ({peak})");
        // The tolerance is 0.0001 for outputs up to 1 and grows with the peak above that, since a
        // resonant filter can amplify its input and its rounding error along with it.
        Assert.True(worst < 1e-4 * Math.Max(1, peak), $"worst error {worst} (peak {peak})");
    }

    /// <summary>
    /// Rounds off a jump within one step dt on either side of the phase wrap and is zero elsewhere.
    /// With dt = 0.1, t = 0.05 gives -0.25 and t = 0.95 gives 0.25. At t = 0 it is -1, which lifts
    /// the saw's -1 to 0, the middle of its jump. dt must stay below 0.5 or the two zones would
    /// overlap.
    /// </summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt) { float x = t / dt; return 2f * x - x * x - 1f; }
        if (t > 1f - dt) { float x = (t - 1f) / dt; return x * x + 2f * x + 1f; }
        return 0f;
    }
}
