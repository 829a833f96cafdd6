namespace Lorestone.Engine.Audio;

/// <summary>
/// No sound device: asks for frames at the pace of real time and drops them, so events still run
/// their course (one-shots end and free themselves) while the game stays silent.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private double _owed;

    /// <summary>Frames taken so far.</summary>
    public long FramesWritten { get; private set; }

    public int FramesWanted(float realDeltaSeconds)
    {
        // A long stall is not caught up on: the sounds just skip ahead a quarter of a second.
        float dt = float.IsNaN(realDeltaSeconds) ? 0f : Math.Clamp(realDeltaSeconds, 0f, 0.25f);
        _owed += dt * AudioFormat.SampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        return frames;
    }

    public void Write(ReadOnlySpan<float> interleaved) => FramesWritten += interleaved.Length / AudioFormat.Channels;
}
