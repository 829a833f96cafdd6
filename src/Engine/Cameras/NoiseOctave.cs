namespace Lorestone.Engine.Cameras;

/// <summary>One layer of a noise profile: how fast (Hz) and how far (world units or degrees) it moves.</summary>
public sealed class NoiseOctave
{
    public float Frequency = 1f;
    public float Amplitude = 0.1f;

    public NoiseOctave() { }

    public NoiseOctave(float frequency, float amplitude)
    {
        Frequency = frequency;
        Amplitude = amplitude;
    }
}
