namespace Lorestone.Engine.Audio;

/// <summary>The oscillator shape of a synthesised layer.</summary>
public enum AudioWaveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Noise,
}
