using Lorestone.Engine.Audio;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Audio;

/// <summary>
/// Streams the mixer's blocks to the sound device through a raylib audio stream: whenever the device
/// has played one of the stream's two buffers, the next one is rendered and handed over.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per device buffer: about 43 ms at 48 kHz, so a slow frame does not run the device dry.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _pending = new float[BufferFrames * AudioFormat.Channels];
    private AudioStream _stream;
    private int _pendingFrames;
    private bool _open;

    public RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
        _open = Raylib.IsAudioStreamValid(_stream);
        if (_open) Raylib.PlayAudioStream(_stream);
    }

    /// <summary>False when the stream could not be created.</summary>
    public bool IsOpen => _open;

    public int FramesWanted(float realDeltaSeconds)
    {
        if (!_open || !Raylib.IsAudioStreamProcessed(_stream)) return 0;
        return BufferFrames - _pendingFrames;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (!_open) return;
        int frames = interleaved.Length / AudioFormat.Channels;
        int take = Math.Min(frames, BufferFrames - _pendingFrames);
        interleaved[..(take * AudioFormat.Channels)].CopyTo(_pending.AsSpan(_pendingFrames * AudioFormat.Channels));
        _pendingFrames += take;
        if (_pendingFrames < BufferFrames) return;
        fixed (float* p = _pending) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        _pendingFrames = 0;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
