namespace Lorestone.Engine.Audio;

/// <summary>Where the mixer's blocks go: a sound device, nothing (no device), or a capture for tests.</summary>
public interface IAudioOutput
{
    /// <summary>How many frames the output can take now, given the real seconds since the last frame.</summary>
    int FramesWanted(float realDeltaSeconds);

    /// <summary>Takes rendered frames (interleaved stereo at <see cref="AudioFormat.SampleRate"/>).</summary>
    void Write(ReadOnlySpan<float> interleaved);
}
