namespace Lorestone.Engine.Audio;

/// <summary>
/// One sounding note of a layer: oscillators or a sample, envelope, filter and sweeps, rendered a
/// block at a time into a mono buffer. Voices are pooled by the mix renderer and reused; they live
/// on the mixing side only (the game side knows them by index).
/// </summary>
internal sealed class AudioVoice
{
    public const int MaxPartials = 12;
    private const float TwoPi = 2f * MathF.PI;

    private readonly float[] _phase = new float[MaxPartials];

    public LayerPatch Patch = null!;
    /// <summary>The serial of the note the voice plays (from its start command).</summary>
    public int Serial;
    public bool Active;

    /// <summary>The gains applied at the end of the last block (ramped from, so changes never click).</summary>
    public float GainL, GainR;
    public bool HasGain;

    private float _freq;
    private float _velocity;
    private int _delayFrames;
    private float _t;
    private float _noteOff;
    private bool _releasing;
    private float _releaseAt;
    private float _releaseFrom;
    private float _level;
    private float _lp1, _lp2;
    private float _filterFc = float.NaN, _filterG;
    private uint _noise;
    private double _samplePos;

    /// <summary>The envelope level reached so far (for voice stealing).</summary>
    public float Level => _level;
    public bool Releasing => _releasing;

    public void Begin(int serial, LayerPatch patch, float frequency, float velocity, int delayFrames, float noteOffSeconds, uint seed)
    {
        Serial = serial;
        Patch = patch;
        Active = true;
        HasGain = false;
        _freq = frequency;
        _velocity = velocity;
        _delayFrames = delayFrames;
        _t = 0f;
        _noteOff = noteOffSeconds;
        _releasing = false;
        _level = 0f;
        _lp1 = _lp2 = 0f;
        _filterFc = float.NaN;
        _noise = seed | 1u;
        _samplePos = 0;
        for (int k = 0; k < MaxPartials; k++) _phase[k] = 0f;
        // Random start phases above the first partial keep chords and unisons from sounding identical.
        for (int k = 1; k < patch.PartialCount && k < MaxPartials; k++) _phase[k] = (NextNoise() * 0.5f + 0.5f) % 1f;
    }

    public void Free()
    {
        Active = false;
        Patch = null!;
    }

    /// <summary>Advances without producing sound (silent or far away); false when the voice has ended.</summary>
    public bool Skip(int frames)
    {
        if (_delayFrames > 0)
        {
            int d = Math.Min(_delayFrames, frames);
            _delayFrames -= d;
            frames -= d;
        }
        if (frames <= 0) return true;
        float dt = frames / (float)AudioFormat.SampleRate;
        _t += dt;
        if (Patch.Sample is { } s)
        {
            _samplePos += frames * (s.SampleRate / (double)AudioFormat.SampleRate);
            if (_samplePos >= s.Frames.Length && !Patch.SampleLoop) return false;
            if (Patch.SampleLoop) _samplePos %= Math.Max(1, s.Frames.Length);
        }
        _level = EnvelopeAt(_t, out bool ended);
        return !ended;
    }

    /// <summary>Renders frames into <paramref name="dst"/>; false when the voice has ended (the rest is silence).</summary>
    public bool Render(Span<float> dst, float pitchMul, float cutoffMul)
    {
        int frames = dst.Length;
        int i = 0;
        if (_delayFrames > 0)
        {
            int d = Math.Min(_delayFrames, frames);
            dst[..d].Clear();
            _delayFrames -= d;
            i = d;
        }
        var p = Patch;
        while (i < frames)
        {
            int n = Math.Min(AudioFormat.ControlFrames, frames - i);
            float dt = n / (float)AudioFormat.SampleRate;
            float t0 = _t;
            float e0 = _level;
            float e1 = EnvelopeAt(t0 + dt, out bool ended);
            if (p.TremoloDepth > 0f) e1 *= 1f - p.TremoloDepth * 0.5f * (1f - MathF.Cos(TwoPi * p.TremoloRate * (t0 + dt)));

            float ratio = pitchMul * PitchRatio(p, t0);
            if (p.VibratoDepth > 0f) ratio *= MathF.Pow(2f, p.VibratoDepth / 12f * SineTable.At(Turns(p.VibratoRate * t0)));
            var seg = dst.Slice(i, n);
            if (p.Sample is not null) ReadSample(seg, ratio);
            else Oscillate(seg, _freq * ratio / AudioFormat.SampleRate, t0);
            if (p.Filter != AudioFilterType.None) FilterPass(seg, CutoffAt(p, t0) * cutoffMul);

            float vel = _velocity;
            AudioKernels.MultiplyRamp(seg, e0 * vel, (e1 - e0) / n * vel);
            _level = e1;
            _t = t0 + dt;
            i += n;
            if (ended)
            {
                if (i < frames) dst[i..].Clear();
                return false;
            }
        }
        return true;
    }

    private float EnvelopeAt(float t, out bool ended)
    {
        var env = Patch.Envelope;
        if (!_releasing && t >= _noteOff)
        {
            _releasing = true;
            _releaseAt = _noteOff;
            _releaseFrom = env.HeldLevel(_noteOff, out bool heldEnded);
            if (heldEnded) { ended = true; return 0f; }
        }
        if (_releasing) return env.ReleaseLevel(_releaseFrom, t - _releaseAt, out ended);
        return env.HeldLevel(t, out ended);
    }

    private static float Turns(float cycles) => cycles - MathF.Floor(cycles);

    private static float PitchRatio(LayerPatch p, float t)
    {
        if (p.PitchTime <= 0f || p.PitchStart == p.PitchEnd) return p.PitchEnd;
        float u = t >= p.PitchTime ? 1f : t / p.PitchTime;
        return p.PitchStart * MathF.Pow(p.PitchEnd / p.PitchStart, u);
    }

    private static float CutoffAt(LayerPatch p, float t)
    {
        if (float.IsNaN(p.CutoffEnd) || p.CutoffTime <= 0f) return p.Cutoff;
        if (t >= p.CutoffTime) return p.CutoffEnd;
        return p.Cutoff * MathF.Pow(p.CutoffEnd / p.Cutoff, t / p.CutoffTime);
    }

    private void Oscillate(Span<float> seg, float inc, float t)
    {
        var p = Patch;
        if (p.Wave == AudioWaveform.Noise)
        {
            for (int j = 0; j < seg.Length; j++) seg[j] = NextNoise();
            return;
        }
        seg.Clear();
        int partials = Math.Min(p.PartialCount, MaxPartials);
        for (int k = 0; k < partials; k++)
        {
            float pinc = inc * p.PartialRatios[k];
            if (pinc >= 0.45f || pinc <= 0f) continue; // above Nyquist: would only alias
            float amp = p.PartialGains[k];
            if (p.PartialDecays[k] > 0f) amp *= MathF.Exp(-p.PartialDecays[k] * t);
            if (amp < 1e-5f) continue;
            _phase[k] = p.Wave switch
            {
                AudioWaveform.Triangle => AudioKernels.AddTriangle(seg, _phase[k], pinc, amp),
                AudioWaveform.Saw => AudioKernels.AddSaw(seg, _phase[k], pinc, amp),
                AudioWaveform.Square => AudioKernels.AddSquare(seg, _phase[k], pinc, amp),
                _ => AudioKernels.AddSine(seg, _phase[k], pinc, amp),
            };
        }
    }

    private void ReadSample(Span<float> seg, float ratio)
    {
        var s = Patch.Sample!;
        var data = s.Frames;
        int len = data.Length;
        double step = ratio * (s.SampleRate / (double)AudioFormat.SampleRate);
        double pos = _samplePos;
        for (int j = 0; j < seg.Length; j++)
        {
            if (pos >= len - 1)
            {
                if (!Patch.SampleLoop || len < 2) { seg[j..].Clear(); _noteOff = MathF.Min(_noteOff, _t); break; }
                pos %= len - 1;
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            seg[j] = data[i0] + (data[i0 + 1] - data[i0]) * f;
            pos += step;
        }
        _samplePos = pos;
    }

    private void FilterPass(Span<float> seg, float cutoff)
    {
        var p = Patch;
        float fc = Math.Clamp(cutoff, 20f, AudioFormat.SampleRate * 0.45f);
        // The cutoff mostly holds still between control steps: keep the last coefficient.
        if (fc != _filterFc)
        {
            _filterFc = fc;
            _filterG = MathF.Tan(MathF.PI * fc / AudioFormat.SampleRate);
        }
        float g = _filterG;
        float k = 1f / MathF.Max(0.1f, p.Resonance);
        float ic1 = _lp1, ic2 = _lp2;
        AudioKernels.StateVariableFilter(seg, p.Filter, g, k, ref ic1, ref ic2);
        // Flush denormals so a decayed filter does not slow the mixer down.
        _lp1 = MathF.Abs(ic1) < 1e-20f ? 0f : ic1;
        _lp2 = MathF.Abs(ic2) < 1e-20f ? 0f : ic2;
    }

    private float NextNoise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (int)x * (1f / int.MaxValue);
    }
}
