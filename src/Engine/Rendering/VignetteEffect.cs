using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>Darkens the picture toward its corners.</summary>
public sealed class VignetteEffect : PostProcessEffect
{
    public float Intensity = 0.35f;
    public float Smoothness = 0.45f;
    public Color Color = Color.Black;
}
