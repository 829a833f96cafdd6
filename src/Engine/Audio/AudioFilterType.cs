namespace Lorestone.Engine.Audio;

/// <summary>The filter a layer passes through.</summary>
public enum AudioFilterType
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
