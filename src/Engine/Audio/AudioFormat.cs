namespace Lorestone.Engine.Audio;

/// <summary>The mixer's fixed format: 48 kHz interleaved stereo floats, rendered in blocks.</summary>
public static class AudioFormat
{
    /// <summary>Frames per second.</summary>
    public const int SampleRate = 48000;

    /// <summary>Output channels (left, right), interleaved.</summary>
    public const int Channels = 2;

    /// <summary>Frames the mixer renders at a time.</summary>
    public const int BlockFrames = 256;

    /// <summary>Frames between updates of slowly moving values (envelopes, pitch, filter cutoff).</summary>
    internal const int ControlFrames = 32;

    /// <summary>Seconds of one block.</summary>
    public const float BlockSeconds = BlockFrames / (float)SampleRate;
}
