namespace Lorestone.Engine.Audio;

/// <summary>
/// The mixing side of the mixer: runs a block's voice commands in order over a fixed pool of
/// voices, pans and ramps them into a stereo mix with a room-reverb send, and limits the master.
/// Runs on whichever thread mixes (the mix thread, or the game thread when mixing in step); what it
/// tells the game side (a voice ended on its own, how loud each voice is) goes through per-voice
/// mailboxes that the game side reads, so nothing waits on a lock. Allocates nothing after construction.
/// </summary>
internal sealed class MixRenderer
{
    private readonly AudioVoice[] _voices = new AudioVoice[AudioMixer.MaxVoices];
    private readonly int[] _endedSerial = new int[AudioMixer.MaxVoices];
    private readonly float[] _level = new float[AudioMixer.MaxVoices];
    private readonly bool[] _releasing = new bool[AudioMixer.MaxVoices];

    private readonly float[] _scratch = new float[AudioFormat.BlockFrames];
    private readonly float[] _left = new float[AudioFormat.BlockFrames];
    private readonly float[] _right = new float[AudioFormat.BlockFrames];
    private readonly float[] _send = new float[AudioFormat.BlockFrames];
    private readonly RoomReverb _reverb = new();
    private readonly MasterLimiter _limiter = new();

    public MixRenderer()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new AudioVoice();
        _ = SineTable.At(0f); // its table is built now, not in the block of the first bell or vibrato
    }

    /// <summary>Scales the whole mix before the limiter (headroom for many voices at once).</summary>
    public float MasterGain { get; set; } = 0.8f;

    public RoomReverb Reverb => _reverb;
    public MasterLimiter Limiter => _limiter;

    /// <summary>The serial of the last note that ended on its own on this voice (0: none yet).</summary>
    public int EndedSerial(int voice) => Volatile.Read(ref _endedSerial[voice]);

    /// <summary>The voice's envelope level after its last block (for choosing a voice to take over).</summary>
    public float LevelOf(int voice) => _level[voice];

    /// <summary>Whether the voice's note has been let go.</summary>
    public bool ReleasingOf(int voice) => _releasing[voice];

    /// <summary>Renders one block of commands into interleaved stereo.</summary>
    public void Render(MixBlock block, Span<float> interleaved)
    {
        if (block.Count == 0 && !_reverb.Ringing)
        {
            // Nothing sounds: skip the mix (most blocks of most scenes between sounds).
            interleaved.Clear();
            return;
        }
        const int n = AudioFormat.BlockFrames;
        const float inv = 1f / n;
        var left = _left.AsSpan();
        var right = _right.AsSpan();
        var send = _send.AsSpan();
        var scratch = _scratch.AsSpan();
        left.Clear();
        right.Clear();
        send.Clear();
        bool anySend = false;

        var commands = block.Commands;
        for (int c = 0; c < block.Count; c++)
        {
            ref readonly var cmd = ref commands[c];
            var v = _voices[cmd.Voice];
            switch (cmd.Kind)
            {
                case VoiceCommandKind.Start:
                    v.Begin(cmd.Serial, cmd.Patch!, cmd.Frequency, cmd.Velocity, cmd.DelayFrames, cmd.NoteOff, cmd.Seed);
                    _level[cmd.Voice] = 0f;
                    _releasing[cmd.Voice] = false;
                    break;
                case VoiceCommandKind.Cut:
                    // Restart, immediate stop, bank unload: one block of ramp to silence, then gone.
                    if (v.Active && v.HasGain)
                    {
                        v.Render(scratch, cmd.Pitch, cmd.Cutoff);
                        Mix(v, scratch, left, right, send, ref anySend, 0f, 0f, inv);
                    }
                    v.Free();
                    break;
                case VoiceCommandKind.Play:
                    // A voice that ended on its own may still be named until the game side hears of it.
                    if (!v.Active) break;
                    float gl = cmd.GainL, gr = cmd.GainR;
                    if (!v.HasGain) { v.GainL = gl; v.GainR = gr; v.HasGain = true; }
                    bool alive;
                    if (gl == 0f && gr == 0f && v.GainL == 0f && v.GainR == 0f)
                    {
                        alive = v.Skip(n);
                    }
                    else
                    {
                        alive = v.Render(scratch, cmd.Pitch, cmd.Cutoff);
                        Mix(v, scratch, left, right, send, ref anySend, gl, gr, inv);
                    }
                    _level[cmd.Voice] = v.Level;
                    _releasing[cmd.Voice] = v.Releasing;
                    if (!alive)
                    {
                        int serial = v.Serial;
                        v.Free();
                        Volatile.Write(ref _endedSerial[cmd.Voice], serial);
                    }
                    break;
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

    /// <summary>Silences every voice (the runtime shuts down; only with no block being rendered).</summary>
    public void Clear()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i].Free();
    }

    private static void Mix(AudioVoice v, Span<float> scratch, Span<float> left, Span<float> right, Span<float> send, ref bool anySend, float gl, float gr, float inv)
    {
        float l0 = v.GainL, r0 = v.GainR;
        float dl = (gl - l0) * inv, dr = (gr - r0) * inv;
        AudioKernels.AddRampedPair(left, right, scratch, l0, dl, r0, dr);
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
