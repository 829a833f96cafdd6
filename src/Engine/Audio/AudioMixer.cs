namespace Lorestone.Engine.Audio;

/// <summary>
/// The software mixer: a fixed pool of voices rendered block by block, panned and ramped into a
/// stereo mix with a room-reverb send, then limited so the master never clips. Allocates nothing
/// after construction.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Voices that can sound at once; a new one past this takes over the quietest.</summary>
    public const int MaxVoices = 256;

    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly int[] _free = new int[MaxVoices];
    private readonly int[] _active = new int[MaxVoices];
    private int _freeCount;
    private int _activeCount;

    private readonly float[] _scratch = new float[AudioFormat.BlockFrames];
    private readonly float[] _left = new float[AudioFormat.BlockFrames];
    private readonly float[] _right = new float[AudioFormat.BlockFrames];
    private readonly float[] _send = new float[AudioFormat.BlockFrames];
    private readonly RoomReverb _reverb = new();
    private readonly MasterLimiter _limiter = new();

    public AudioMixer()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new AudioVoice();
            _free[i] = MaxVoices - 1 - i;
        }
        _freeCount = MaxVoices;
    }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices => _activeCount;

    /// <summary>Scales the whole mix before the limiter (headroom for many voices at once).</summary>
    public float MasterGain { get; set; } = 0.8f;

    public RoomReverb Reverb => _reverb;
    public MasterLimiter Limiter => _limiter;

    /// <summary>A voice to start, taking over the quietest one when all are busy.</summary>
    public AudioVoice? Allocate()
    {
        int index;
        if (_freeCount > 0)
        {
            index = _free[--_freeCount];
        }
        else
        {
            int best = -1;
            float bestLevel = float.MaxValue;
            for (int a = 0; a < _activeCount; a++)
            {
                var v = _voices[_active[a]];
                float level = v.Level * (v.Releasing ? 0.25f : 1f);
                if (level < bestLevel) { bestLevel = level; best = a; }
            }
            if (best < 0) return null;
            index = _active[best];
            var stolen = _voices[index];
            if (stolen.Owner is { } owner && stolen.Generation == owner.Generation) owner.LiveVoices--;
            stolen.Free();
            _active[best] = _active[--_activeCount];
        }
        _active[_activeCount++] = index;
        return _voices[index];
    }

    /// <summary>Renders the active voices into one block of interleaved stereo.</summary>
    public void Render(Span<float> interleaved)
    {
        const int n = AudioFormat.BlockFrames;
        var left = _left.AsSpan();
        var right = _right.AsSpan();
        var send = _send.AsSpan();
        left.Clear();
        right.Clear();
        send.Clear();
        bool anySend = false;
        var scratch = _scratch.AsSpan();
        const float inv = 1f / n;

        for (int a = 0; a < _activeCount; a++)
        {
            int index = _active[a];
            var v = _voices[index];
            var owner = v.Owner;
            bool alive;
            if (owner is null) alive = false;
            else if (v.Generation != owner.Generation)
            {
                // Cut (restart, immediate stop, bank unload): one block of ramp to silence, then gone.
                if (v.HasGain) MixRamp(v, scratch, left, right, send, ref anySend, owner, 0f, 0f, inv);
                alive = false;
            }
            else if (owner.Frozen) alive = true;
            else
            {
                float slotGain = owner.Gain * owner.SlotGain(v.Slot);
                float angle = (Math.Clamp(owner.Pan + v.Patch.Pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
                float gl = slotGain * MathF.Cos(angle), gr = slotGain * MathF.Sin(angle);
                if (!v.HasGain) { v.GainL = gl; v.GainR = gr; v.HasGain = true; }
                if (gl == 0f && gr == 0f && v.GainL == 0f && v.GainR == 0f)
                {
                    alive = v.Skip(n);
                }
                else
                {
                    alive = v.Render(scratch, owner.SlotPitch(v.Slot), owner.SlotCutoff(v.Slot));
                    Mix(v, scratch, left, right, send, ref anySend, gl, gr, inv);
                }
                if (!alive) owner.LiveVoices--;
            }
            if (!alive)
            {
                v.Free();
                _free[_freeCount++] = index;
                _active[a] = _active[--_activeCount];
                a--;
            }
        }

        if (anySend || _reverb.Ringing) _reverb.Process(send, left, right);
        float master = MasterGain;
        for (int i = 0; i < n; i++)
        {
            left[i] *= master;
            right[i] *= master;
        }
        _limiter.Process(left, right);
        for (int i = 0; i < n; i++)
        {
            interleaved[2 * i] = left[i];
            interleaved[2 * i + 1] = right[i];
        }
    }

    /// <summary>Stops every voice at once (the runtime shuts down).</summary>
    public void Clear()
    {
        for (int a = 0; a < _activeCount; a++)
        {
            int index = _active[a];
            _voices[index].Free();
            _free[_freeCount++] = index;
        }
        _activeCount = 0;
    }

    private static void MixRamp(AudioVoice v, Span<float> scratch, Span<float> left, Span<float> right, Span<float> send, ref bool anySend, AudioEventInstance owner, float gl, float gr, float inv)
    {
        v.Render(scratch, owner.SlotPitch(v.Slot), owner.SlotCutoff(v.Slot));
        Mix(v, scratch, left, right, send, ref anySend, gl, gr, inv);
    }

    private static void Mix(AudioVoice v, Span<float> scratch, Span<float> left, Span<float> right, Span<float> send, ref bool anySend, float gl, float gr, float inv)
    {
        float l0 = v.GainL, r0 = v.GainR;
        float dl = (gl - l0) * inv, dr = (gr - r0) * inv;
        AudioKernels.AddRamped(left, scratch, l0, dl);
        AudioKernels.AddRamped(right, scratch, r0, dr);
        float rev = v.Patch.Reverb;
        if (rev > 0f)
        {
            float sl = (l0 + r0) * 0.5f * rev, ds = ((gl + gr) * 0.5f * rev - sl) * inv;
            AudioKernels.AddRamped(send, scratch, sl, ds);
            anySend = true;
        }
        v.GainL = gl;
        v.GainR = gr;
    }
}
