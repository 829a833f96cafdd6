/*
 * Feeds a mono send through six parallel combs per side, sums them, passes each sum through three
 * all-passes in series and adds the result to the existing left and right signal. The delay lines
 * carry the tail from one Process call to the next, so blocks must be processed in order and not
 * concurrently. Each call also measures its energy, which Ringing exposes so that the mixer can
 * keep calling after the send falls silent and stop once the tail has faded.
 */
namespace Lorestone.Engine.Audio;

/// <summary>
/// A small stereo room (parallel damped combs into series all-passes) that events send into, so
/// chimes and music ring out softly instead of stopping dry.
/// </summary>
internal sealed class RoomReverb
{
    /// <summary>
    /// Delay lengths in samples at 44100 Hz, which the constructor scales to the mixer's rate.
    /// Unequal lengths spread the echoes instead of stacking them at one interval.
    /// </summary>
    private static readonly int[] s_combTunings = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] s_allpassTunings = { 556, 441, 341 };
    /// <summary>
    /// Makes each right-hand line slightly longer than its left twin, so a mono send comes back
    /// different on the two sides.
    /// </summary>
    private const int StereoSpread = 23;

    private readonly float[][] _combL, _combR, _apL, _apR;
    private readonly int[] _combIdxL, _combIdxR, _apIdxL, _apIdxR;
    /// <summary>
    /// One low-pass memory per comb, carried between samples and blocks.
    /// </summary>
    private readonly float[] _storeL, _storeR;
    private float _energy;

    public RoomReverb()
    {
        float scale = AudioFormat.SampleRate / 44100f;
        int nc = s_combTunings.Length, na = s_allpassTunings.Length;
        _combL = new float[nc][]; _combR = new float[nc][];
        _apL = new float[na][]; _apR = new float[na][];
        _combIdxL = new int[nc]; _combIdxR = new int[nc];
        _apIdxL = new int[na]; _apIdxR = new int[na];
        _storeL = new float[nc]; _storeR = new float[nc];
        for (int i = 0; i < nc; i++)
        {
            _combL[i] = new float[(int)(s_combTunings[i] * scale)];
            _combR[i] = new float[(int)((s_combTunings[i] + StereoSpread) * scale)];
        }
        for (int i = 0; i < na; i++)
        {
            _apL[i] = new float[(int)(s_allpassTunings[i] * scale)];
            _apR[i] = new float[(int)((s_allpassTunings[i] + StereoSpread) * scale)];
        }
    }

    /// <summary>How long the room rings, 0..1.</summary>
    public float RoomSize { get; set; } = 0.86f;
    /// <summary>How quickly highs die in the tail, 0..1.</summary>
    public float Damping { get; set; } = 0.35f;
    /// <summary>Level of the wet signal added to the mix.</summary>
    public float WetLevel { get; set; } = 0.9f;

    /// <summary>True while the tail still carries sound worth computing.</summary>
    public bool Ringing => _energy > 1e-9f;

    /// <summary>Adds the room's answer to <paramref name="send"/> into left and right.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> left, Span<float> right)
    {
        float feedback = RoomSize, damp = Damping, damp1 = 1f - damp;
        // The small input gain offsets the build-up in the combs: at a feedback of 0.86 each
        // settles at about 7 times a steady input, so six give about 43, and 0.02 brings that back
        // to roughly 0.86.
        float gain = 0.02f, wet = WetLevel;
        float energy = 0f;
        int nc = _combL.Length, na = _apL.Length;
        for (int i = 0; i < send.Length; i++)
        {
            float input = send[i] * gain;
            float outL = 0f, outR = 0f;
            for (int c = 0; c < nc; c++)
            {
                outL += Comb(_combL[c], ref _combIdxL[c], ref _storeL[c], input, feedback, damp, damp1);
                outR += Comb(_combR[c], ref _combIdxR[c], ref _storeR[c], input, feedback, damp, damp1);
            }
            for (int a = 0; a < na; a++)
            {
                outL = Allpass(_apL[a], ref _apIdxL[a], outL);
                outR = Allpass(_apR[a], ref _apIdxR[a], outR);
            }
            left[i] += outL * wet;
            right[i] += outR * wet;
            // The input counts too: a sound that has just entered the delay lines has not come out
            // yet, and without it the block could look silent and be wiped below.
            energy += outL * outL + outR * outR + input * input;
        }
        _energy = energy;
        if (energy < 1e-12f) Silence();
    }

    /// <summary>
    /// Returns the sample stored one buffer length ago and writes back the input plus a low-passed,
    /// scaled copy of it. Feedback must stay below 1 for the tail to die away.
    /// </summary>
    private static float Comb(float[] buf, ref int idx, ref float store, float input, float feedback, float damp, float damp1)
    {
        float output = buf[idx];
        store = output * damp1 + store * damp;
        // Flushes vanishing values to zero, since denormal floats can make arithmetic much slower.
        if (MathF.Abs(store) < 1e-20f) store = 0f;
        buf[idx] = input + store * feedback;
        if (++idx >= buf.Length) idx = 0;
        return output;
    }

    /// <summary>
    /// Smears echoes in time while leaving a steady level unchanged. A single 1 comes out as -1 at
    /// once, then as 1, 0.5, 0.25 and so on, one buffer length apart.
    /// </summary>
    private static float Allpass(float[] buf, ref int idx, float input)
    {
        float bufout = buf[idx];
        float output = bufout - input;
        buf[idx] = input + bufout * 0.5f;
        if (++idx >= buf.Length) idx = 0;
        return output;
    }

    /// <summary>
    /// The read positions can stay where they are, because every position in a zeroed buffer is
    /// equivalent.
    /// </summary>
    private void Silence()
    {
        foreach (var b in _combL) Array.Clear(b);
        foreach (var b in _combR) Array.Clear(b);
        foreach (var b in _apL) Array.Clear(b);
        foreach (var b in _apR) Array.Clear(b);
        Array.Clear(_storeL);
        Array.Clear(_storeR);
        _energy = 0f;
    }
}
