namespace Lorestone.Engine.Audio;

/// <summary>A sound file's frames, mixed down to mono floats, with the rate they were recorded at.</summary>
internal sealed class AudioSample
{
    public AudioSample(float[] frames, int sampleRate)
    {
        Frames = frames;
        SampleRate = sampleRate;
    }

    public float[] Frames { get; }
    public int SampleRate { get; }
    public float Seconds => Frames.Length / (float)SampleRate;
}
