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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Load(ref float at) => Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref at));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref float at, Vector<float> v) => Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref at), v);

    /// <summary>Adds a vector into the samples starting at <paramref name="at"/> (unaligned).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddInto(ref float at, Vector<float> v) => Store(ref at, Load(ref at) + v);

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
            var edge = one - vInc;
            ref float d = ref MemoryMarshal.GetReference(dst);
            for (; i <= dst.Length - w; i += w)
            {
                var ph = Frac(new Vector<float>(phase) + steps);
                ref float at = ref Unsafe.Add(ref d, i);
                // Away from the wrap the correction is zero: most vectors of a note below a few
                // kilohertz are just the ramp.
                if (Vector.EqualsAll(Vector.BitwiseOr(Vector.LessThan(ph, vInc), Vector.GreaterThan(ph, edge)), Vector<int>.Zero))
                {
                    AddInto(ref at, vAmp * (two * ph - one));
                    phase = Wrap(phase + w * inc);
                    continue;
                }
                var x1 = ph * vInv;
                var low = two * x1 - x1 * x1 - one;
                var x2 = (ph - one) * vInv;
                var high = x2 * x2 + two * x2 + one;
                var blep = Vector.ConditionalSelect(Vector.LessThan(ph, vInc), low,
                    Vector.ConditionalSelect(Vector.GreaterThan(ph, one - vInc), high, Vector<float>.Zero));
                AddInto(ref at, vAmp * (two * ph - one - blep));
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
                AddInto(ref Unsafe.Add(ref d, i), vAmp * (Vector<float>.One - four * Vector.Abs(ph - half)));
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
                AddInto(ref Unsafe.Add(ref d, i), vAmp * SinTurns(ph));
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
                ref float slot = ref Unsafe.Add(ref d, i);
                Store(ref slot, Load(ref slot) * ramp);
                ramp += advance;
            }
        }
        for (; i < dst.Length; i++) dst[i] *= start + step * (i + 1);
    }

    /// <summary>left[j] += src[j]·(l0 + dl·(j+1)) and right[j] += src[j]·(r0 + dr·(j+1)), in one pass over src.</summary>
    public static void AddRampedPair(Span<float> left, Span<float> right, ReadOnlySpan<float> src, float l0, float dl, float r0, float dr)
    {
        int n = Math.Min(Math.Min(left.Length, right.Length), src.Length);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var rampL = new Vector<float>(l0) + s_lanesFromOne * dl;
            var rampR = new Vector<float>(r0) + s_lanesFromOne * dr;
            var advL = new Vector<float>(dl * w);
            var advR = new Vector<float>(dr * w);
            ref float lref = ref MemoryMarshal.GetReference(left);
            ref float rref = ref MemoryMarshal.GetReference(right);
            ref float s = ref MemoryMarshal.GetReference(src);
            for (; i <= n - w; i += w)
            {
                var sv = Load(ref Unsafe.Add(ref s, i));
                AddInto(ref Unsafe.Add(ref lref, i), sv * rampL);
                AddInto(ref Unsafe.Add(ref rref, i), sv * rampR);
                rampL += advL;
                rampR += advR;
            }
        }
        for (; i < n; i++)
        {
            left[i] += src[i] * (l0 + dl * (i + 1));
            right[i] += src[i] * (r0 + dr * (i + 1));
        }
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
                AddInto(ref Unsafe.Add(ref d, i), Load(ref Unsafe.Add(ref s, i)) * ramp);
                ramp += advance;
            }
        }
        for (; i < n; i++) dst[i] += src[i] * (start + step * (i + 1));
    }

    /// <summary>
    /// The trapezoidal state-variable filter over a buffer, in place: g = tan(π·fc/fs), k = 1/Q. The
    /// filter is a 2x2 state update s' = M·s + B·x with the output y = C·s + D·x (C and D pick low,
    /// band or high pass). It steps two samples at a time (s'' = M²·s + M·B·x0 + B·x1), so the chain
    /// each pair waits on is two fused multiply-adds deep: the same filter at twice the throughput.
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
        float c1, c2, d;
        switch (type)
        {
            case AudioFilterType.LowPass: c1 = a2; c2 = c22; d = a3; break;
            case AudioFilterType.HighPass: c1 = -(k * a1 + a2); c2 = k * a2 - c22; d = 1f - k * a2 - a3; break;
            default: c1 = a1; c2 = -a2; d = a2; break;
        }
        // Two steps at once.
        float p11 = m11 * m11 + m12 * m21, p12 = m11 * m12 + m12 * m22;
        float p21 = m21 * m11 + m22 * m21, p22 = m21 * m12 + m22 * m22;
        float q10 = m11 * b1 + m12 * b2, q20 = m21 * b1 + m22 * b2; // M·B, for the first input
        float e1 = c1 * m11 + c2 * m21, e2 = c1 * m12 + c2 * m22, f0 = c1 * b1 + c2 * b2; // C·M and C·B
        float s1 = state1, s2 = state2;
        int j = 0;
        ref float at = ref MemoryMarshal.GetReference(buf);
        for (; j + 1 < buf.Length; j += 2)
        {
            ref float x0r = ref Unsafe.Add(ref at, j);
            ref float x1r = ref Unsafe.Add(ref at, j + 1);
            float x0 = x0r, x1 = x1r;
            x0r = MathF.FusedMultiplyAdd(c1, s1, MathF.FusedMultiplyAdd(c2, s2, d * x0));
            x1r = MathF.FusedMultiplyAdd(e1, s1, MathF.FusedMultiplyAdd(e2, s2, MathF.FusedMultiplyAdd(f0, x0, d * x1)));
            float u1 = MathF.FusedMultiplyAdd(q10, x0, b1 * x1);
            float u2 = MathF.FusedMultiplyAdd(q20, x0, b2 * x1);
            float n1 = MathF.FusedMultiplyAdd(p11, s1, MathF.FusedMultiplyAdd(p12, s2, u1));
            s2 = MathF.FusedMultiplyAdd(p21, s1, MathF.FusedMultiplyAdd(p22, s2, u2));
            s1 = n1;
        }
        if (j < buf.Length)
        {
            float x = buf[j];
            buf[j] = MathF.FusedMultiplyAdd(c1, s1, MathF.FusedMultiplyAdd(c2, s2, d * x));
            float n1 = MathF.FusedMultiplyAdd(m11, s1, MathF.FusedMultiplyAdd(m12, s2, b1 * x));
            s2 = MathF.FusedMultiplyAdd(m21, s1, MathF.FusedMultiplyAdd(m22, s2, b2 * x));
            s1 = n1;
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
