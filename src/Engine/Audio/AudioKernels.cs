using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lorestone.Engine.Audio;

/// <summary>
/// The mixer's inner loops over a block: oscillators that add into a buffer and gain ramps, several
/// samples at a time with <see cref="Vector{T}"/>. Each lane computes its own phase from the start of the
/// vector (no running sum), so a wrap can fall anywhere inside a vector; the tail runs one sample at a time.
/// </summary>
internal static class AudioKernels
{
    private static readonly Vector<float> s_lanes = BuildLanes(0f);
    private static readonly Vector<float> s_lanesFromOne = BuildLanes(1f);

    private static Vector<float> BuildLanes(float first)
    {
        Span<float> l = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < l.Length; i++) l[i] = first + i;
        return new Vector<float>(l);
    }

    /// <summary>Adds amp·saw (band-limited edge) starting at phase; returns the phase after the last sample.</summary>
    public static float AddSaw(Span<float> dst, float phase, float inc, float amp)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var steps = s_lanes * inc;
            var vInc = new Vector<float>(inc);
            var vInv = new Vector<float>(1f / inc);
            var vAmp = new Vector<float>(amp);
            var one = Vector<float>.One;
            var two = new Vector<float>(2f);
            ref float d = ref MemoryMarshal.GetReference(dst);
            for (; i <= dst.Length - w; i += w)
            {
                var ph = Frac(new Vector<float>(phase) + steps);
                var x1 = ph * vInv;
                var low = two * x1 - x1 * x1 - one;
                var x2 = (ph - one) * vInv;
                var high = x2 * x2 + two * x2 + one;
                var blep = Vector.ConditionalSelect(Vector.LessThan(ph, vInc), low,
                    Vector.ConditionalSelect(Vector.GreaterThan(ph, one - vInc), high, Vector<float>.Zero));
                ref float slot = ref Unsafe.Add(ref d, i);
                var acc = Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref slot));
                acc += vAmp * (two * ph - one - blep);
                Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref slot), acc);
                phase = Wrap(phase + w * inc);
            }
        }
        for (; i < dst.Length; i++)
        {
            dst[i] += amp * (2f * phase - 1f - PolyBlep(phase, inc));
            phase += inc;
            if (phase >= 1f) phase -= 1f;
        }
        return phase;
    }

    /// <summary>Adds 0.7·amp·square (band-limited edges) starting at phase; returns the next phase.</summary>
    public static float AddSquare(Span<float> dst, float phase, float inc, float amp)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            float half = phase + 0.5f;
            if (half >= 1f) half -= 1f;
            float sq = phase < 0.5f ? 1f : -1f;
            dst[i] += amp * 0.7f * (sq + PolyBlep(phase, inc) - PolyBlep(half, inc));
            phase += inc;
            if (phase >= 1f) phase -= 1f;
        }
        return phase;
    }

    /// <summary>Adds amp·triangle starting at phase; returns the next phase.</summary>
    public static float AddTriangle(Span<float> dst, float phase, float inc, float amp)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var steps = s_lanes * inc;
            var vAmp = new Vector<float>(amp);
            var half = new Vector<float>(0.5f);
            var four = new Vector<float>(4f);
            ref float d = ref MemoryMarshal.GetReference(dst);
            for (; i <= dst.Length - w; i += w)
            {
                var ph = Frac(new Vector<float>(phase) + steps);
                ref float slot = ref Unsafe.Add(ref d, i);
                var acc = Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref slot));
                acc += vAmp * (Vector<float>.One - four * Vector.Abs(ph - half));
                Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref slot), acc);
                phase = Wrap(phase + w * inc);
            }
        }
        for (; i < dst.Length; i++)
        {
            dst[i] += amp * (1f - 4f * MathF.Abs(phase - 0.5f));
            phase += inc;
            if (phase >= 1f) phase -= 1f;
        }
        return phase;
    }

    /// <summary>Adds amp·sin(2π·phase) starting at phase; returns the next phase.</summary>
    public static float AddSine(Span<float> dst, float phase, float inc, float amp)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var steps = s_lanes * inc;
            var vAmp = new Vector<float>(amp);
            ref float d = ref MemoryMarshal.GetReference(dst);
            for (; i <= dst.Length - w; i += w)
            {
                var ph = Frac(new Vector<float>(phase) + steps);
                ref float slot = ref Unsafe.Add(ref d, i);
                var acc = Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref slot));
                acc += vAmp * SinTurns(ph);
                Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref slot), acc);
                phase = Wrap(phase + w * inc);
            }
        }
        for (; i < dst.Length; i++)
        {
            dst[i] += amp * SineTable.At(phase);
            phase += inc;
            if (phase >= 1f) phase -= 1f;
        }
        return phase;
    }

    /// <summary>dst[j] *= start + step·(j+1): a gain ramp that reaches start + step·n at the last sample.</summary>
    public static void MultiplyRamp(Span<float> dst, float start, float step)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var ramp = new Vector<float>(start) + s_lanesFromOne * step;
            var advance = new Vector<float>(step * w);
            ref float d = ref MemoryMarshal.GetReference(dst);
            for (; i <= dst.Length - w; i += w)
            {
                ref byte slot = ref Unsafe.As<float, byte>(ref Unsafe.Add(ref d, i));
                Unsafe.WriteUnaligned(ref slot, Unsafe.ReadUnaligned<Vector<float>>(ref slot) * ramp);
                ramp += advance;
            }
        }
        for (; i < dst.Length; i++) dst[i] *= start + step * (i + 1);
    }

    /// <summary>dst[j] += src[j]·(start + step·(j+1)).</summary>
    public static void AddRamped(Span<float> dst, ReadOnlySpan<float> src, float start, float step)
    {
        int n = Math.Min(dst.Length, src.Length);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var ramp = new Vector<float>(start) + s_lanesFromOne * step;
            var advance = new Vector<float>(step * w);
            ref float d = ref MemoryMarshal.GetReference(dst);
            ref float s = ref MemoryMarshal.GetReference(src);
            for (; i <= n - w; i += w)
            {
                ref byte ds = ref Unsafe.As<float, byte>(ref Unsafe.Add(ref d, i));
                var sv = Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref s, i)));
                Unsafe.WriteUnaligned(ref ds, Unsafe.ReadUnaligned<Vector<float>>(ref ds) + sv * ramp);
                ramp += advance;
            }
        }
        for (; i < n; i++) dst[i] += src[i] * (start + step * (i + 1));
    }

    /// <summary>
    /// The trapezoidal state-variable filter over a buffer, in place: g = tan(π·fc/fs), k = 1/Q. The
    /// state update is written as a 2x2 matrix so each sample waits on two fused multiply-adds, not on
    /// the chain of the textbook form (same filter, a shorter dependency per sample).
    /// </summary>
    public static void StateVariableFilter(Span<float> buf, AudioFilterType type, float g, float k, ref float state1, ref float state2)
    {
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        // v1 = a1·s1 - a2·s2 + a2·x (band), v2 = a2·s1 + (1-a3)·s2 + a3·x (low), s' = 2v - s
        float m11 = 2f * a1 - 1f, m12 = -2f * a2, b1 = 2f * a2;
        float m21 = 2f * a2, m22 = 1f - 2f * a3, b2 = 2f * a3;
        float c22 = 1f - a3;
        float s1 = state1, s2 = state2;
        switch (type)
        {
            case AudioFilterType.LowPass:
                for (int j = 0; j < buf.Length; j++)
                {
                    float x = buf[j];
                    buf[j] = MathF.FusedMultiplyAdd(a2, s1, MathF.FusedMultiplyAdd(c22, s2, a3 * x));
                    float n1 = MathF.FusedMultiplyAdd(m11, s1, MathF.FusedMultiplyAdd(m12, s2, b1 * x));
                    s2 = MathF.FusedMultiplyAdd(m21, s1, MathF.FusedMultiplyAdd(m22, s2, b2 * x));
                    s1 = n1;
                }
                break;
            case AudioFilterType.HighPass:
                for (int j = 0; j < buf.Length; j++)
                {
                    float x = buf[j];
                    float v1 = MathF.FusedMultiplyAdd(a1, s1, MathF.FusedMultiplyAdd(-a2, s2, a2 * x));
                    float v2 = MathF.FusedMultiplyAdd(a2, s1, MathF.FusedMultiplyAdd(c22, s2, a3 * x));
                    buf[j] = x - k * v1 - v2;
                    float n1 = MathF.FusedMultiplyAdd(m11, s1, MathF.FusedMultiplyAdd(m12, s2, b1 * x));
                    s2 = MathF.FusedMultiplyAdd(m21, s1, MathF.FusedMultiplyAdd(m22, s2, b2 * x));
                    s1 = n1;
                }
                break;
            default:
                for (int j = 0; j < buf.Length; j++)
                {
                    float x = buf[j];
                    buf[j] = MathF.FusedMultiplyAdd(a1, s1, MathF.FusedMultiplyAdd(-a2, s2, a2 * x));
                    float n1 = MathF.FusedMultiplyAdd(m11, s1, MathF.FusedMultiplyAdd(m12, s2, b1 * x));
                    s2 = MathF.FusedMultiplyAdd(m21, s1, MathF.FusedMultiplyAdd(m22, s2, b2 * x));
                    s1 = n1;
                }
                break;
        }
        state1 = s1;
        state2 = s2;
    }

    // Band-limits the saw and square edges so high notes stay soft instead of buzzing.
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            float x = t / dt;
            return x + x - x * x - 1f;
        }
        if (t > 1f - dt)
        {
            float x = (t - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Frac(Vector<float> x)
    {
        var f = x - Vector.Floor(x);
        // x just below an integer can round up to exactly 1 after the subtraction.
        return Vector.ConditionalSelect(Vector.GreaterThanOrEqual(f, Vector<float>.One), Vector<float>.Zero, f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wrap(float x)
    {
        x -= MathF.Floor(x);
        return x >= 1f ? 0f : x;
    }

    /// <summary>sin(2π·x) for x in [0, 1): an odd polynomial on [-1/4, 1/4] after folding (error below 1e-6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> SinTurns(Vector<float> x)
    {
        // Fold to u in [-0.25, 0.25] with sin(2πx) = ±sin(2πu).
        var half = new Vector<float>(0.5f);
        var quarter = new Vector<float>(0.25f);
        var centred = x - Vector.ConditionalSelect(Vector.GreaterThan(x, half), Vector<float>.One, Vector<float>.Zero); // [-0.5, 0.5]
        var a = Vector.Abs(centred);
        var folded = Vector.ConditionalSelect(Vector.GreaterThan(a, quarter), half - a, a); // [0, 0.25]
        var u = Vector.ConditionalSelect(Vector.LessThan(centred, Vector<float>.Zero), -folded, folded);
        var r = u * (2f * MathF.PI);
        var r2 = r * r;
        // Taylor through r^11 on |r| ≤ π/2.
        var p = new Vector<float>(-2.5052108e-8f);
        p = p * r2 + new Vector<float>(2.7557319e-6f);
        p = p * r2 + new Vector<float>(-1.9841270e-4f);
        p = p * r2 + new Vector<float>(8.3333333e-3f);
        p = p * r2 + new Vector<float>(-1.6666667e-1f);
        p = p * r2 + Vector<float>.One;
        return r * p;
    }
}
