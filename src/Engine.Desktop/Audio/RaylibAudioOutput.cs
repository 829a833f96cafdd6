using Lorestone.Engine.Audio;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Audio;

/// <summary>
/// Streams the mixer's blocks to the sound device through a raylib audio stream of two buffers.
/// Written from the audio system's mix thread: a full buffer waits there until the device has
/// played one of the stream's buffers, so the device's clock paces the mix. Only that thread calls
/// the stream between opening and <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IBlockingAudioOutput, IDisposable
{
    /// <summary>Frames per device buffer: about 43 ms at 48 kHz, so a slow frame does not run the device dry.</summary>
    public const int BufferFrames = 2048;

    // Longest a write waits for the device before it drops the buffer (a device that stopped playing).
    private const int MaxWaitMilliseconds = 250;

    private readonly float[] _pending = new float[BufferFrames * AudioFormat.Channels];
    private AudioStream _stream;
    private int _pendingFrames;
    private volatile bool _open;

    public RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
        _open = Raylib.IsAudioStreamValid(_stream);
        if (_open) Raylib.PlayAudioStream(_stream);
    }

    /// <summary>False when the stream could not be created.</summary>
    public bool IsOpen => _open;

    /// <summary>Mixing in the frame: room for what the free buffer still needs.</summary>
    public int FramesWanted(float realDeltaSeconds)
    {
        if (!_open || !Raylib.IsAudioStreamProcessed(_stream)) return 0;
        return BufferFrames - _pendingFrames;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        while (interleaved.Length > 0 && _open)
        {
            int frames = interleaved.Length / AudioFormat.Channels;
            int take = Math.Min(frames, BufferFrames - _pendingFrames);
            interleaved[..(take * AudioFormat.Channels)].CopyTo(_pending.AsSpan(_pendingFrames * AudioFormat.Channels));
            interleaved = interleaved[(take * AudioFormat.Channels)..];
            _pendingFrames += take;
            if (_pendingFrames < BufferFrames) return;
            for (int waited = 0; !Raylib.IsAudioStreamProcessed(_stream); waited++)
            {
                if (!_open) return;
                if (waited >= MaxWaitMilliseconds) { _pendingFrames = 0; return; }
                Thread.Sleep(1);
            }
            fixed (float* p = _pending) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            _pendingFrames = 0;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
