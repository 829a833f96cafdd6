namespace Lorestone.Engine.Audio;

/// <summary>
/// Keeps what the mixer wrote, paced by the frame time like a device would be: tests step frames and
/// read the sound that came out (or save it as a WAV file).
/// </summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    private readonly NullAudioOutput _pace = new();
    private float[] _samples = new float[AudioFormat.SampleRate * AudioFormat.Channels];
    private int _count;

    /// <summary>Interleaved stereo samples captured so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>Frames captured so far.</summary>
    public int Frames => _count / AudioFormat.Channels;

    public int FramesWanted(float realDeltaSeconds) => _pace.FramesWanted(realDeltaSeconds);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_count + interleaved.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleaved.Length));
        interleaved.CopyTo(_samples.AsSpan(_count));
        _count += interleaved.Length;
    }

    /// <summary>Forgets what was captured.</summary>
    public void Clear() => _count = 0;
}
