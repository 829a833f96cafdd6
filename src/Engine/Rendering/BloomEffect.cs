using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>Light brighter than the threshold spills into a soft glow around it.</summary>
public sealed class BloomEffect : PostProcessEffect
{
    public float Threshold = 0.9f;
    public float Intensity = 1.2f;
    /// <summary>How far the glow reaches, 0..1.</summary>
    public float Spread = 0.7f;
    public Color Tint = Color.White;
}
