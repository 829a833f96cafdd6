using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>The resolved post-processing of one frame, as the device applies it.</summary>
public struct PostProcessSettings
{
    /// <summary>False skips every effect: the picture is copied as it is.</summary>
    public bool Enabled;

    public bool Bloom;
    /// <summary>Brightness above which pixels glow (1 = white).</summary>
    public float BloomThreshold;
    /// <summary>How much of the glow is added back.</summary>
    public float BloomIntensity;
    /// <summary>How far the glow spreads, 0..1.</summary>
    public float BloomSpread;
    /// <summary>Colour the glow is tinted with.</summary>
    public Color BloomTint;

    public bool Vignette;
    /// <summary>Darkening at the corners, 0..1.</summary>
    public float VignetteIntensity;
    /// <summary>Fall-off width, 0..1.</summary>
    public float VignetteSmoothness;
    public Color VignetteColor;

    public bool ColorGrading;
    /// <summary>Exposure in stops.</summary>
    public float Exposure;
    public float Contrast;
    public float Saturation;
    /// <summary>Multiplies the picture (white = unchanged).</summary>
    public Color Tint;
    /// <summary>Added to the darks.</summary>
    public Color Lift;

    /// <summary>
    /// The scene is drawn in half floats (values above white and below black survive blending) rather
    /// than eight bits a channel, which a software renderer fills several times slower. Only art
    /// that draws through such values needs it, a distortion showing a camera's HDR picture, say.
    /// </summary>
    public bool HighDynamicRange;

    /// <summary>No effects.</summary>
    public static PostProcessSettings None => default;
}
