using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>A scene's post-processing: bloom, vignette and colour grading (authored as a data asset file).</summary>
public sealed class PostProcessProfile : DataAsset
{
    public BloomEffect Bloom = new();
    public VignetteEffect Vignette = new();
    public ColorGradingEffect ColorGrading = new() { Active = false };

    /// <summary>Draw the scene in half floats (see <see cref="PostProcessSettings.HighDynamicRange"/>).</summary>
    public bool HighDynamicRange { get; set; }

    /// <summary>Switches every effect of the profile on or off.</summary>
    public void SetAllActive(bool active)
    {
        Bloom.Active = active;
        Vignette.Active = active;
        ColorGrading.Active = active;
    }

    /// <summary>The settings the device applies.</summary>
    public PostProcessSettings Resolve()
    {
        var s = new PostProcessSettings
        {
            Bloom = Bloom.Active && Bloom.Intensity > 0f,
            BloomThreshold = Bloom.Threshold,
            BloomIntensity = Bloom.Intensity,
            BloomSpread = Math.Clamp(Bloom.Spread, 0f, 1f),
            BloomTint = Bloom.Tint,
            Vignette = Vignette.Active && Vignette.Intensity > 0f,
            VignetteIntensity = Math.Clamp(Vignette.Intensity, 0f, 1f),
            VignetteSmoothness = Math.Clamp(Vignette.Smoothness, 0.01f, 1f),
            VignetteColor = Vignette.Color,
            ColorGrading = ColorGrading.Active,
            Exposure = ColorGrading.Exposure,
            Contrast = ColorGrading.Contrast,
            Saturation = ColorGrading.Saturation,
            Tint = ColorGrading.Tint,
            Lift = ColorGrading.Lift,
            HighDynamicRange = HighDynamicRange,
        };
        s.Enabled = s.Bloom || s.Vignette || s.ColorGrading;
        return s;
    }
}
