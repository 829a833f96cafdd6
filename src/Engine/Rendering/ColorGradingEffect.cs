using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>Exposure, contrast, saturation and a tint over the whole picture; gives each region its mood.</summary>
public sealed class ColorGradingEffect : PostProcessEffect
{
    /// <summary>Exposure in stops.</summary>
    public float Exposure;
    /// <summary>1 leaves contrast as it is.</summary>
    public float Contrast = 1f;
    /// <summary>1 leaves saturation as it is; 0 is grey.</summary>
    public float Saturation = 1f;
    public Color Tint = Color.White;
    /// <summary>Added to the darks (colour of the shadows).</summary>
    public Color Lift = Color.Clear;
}
