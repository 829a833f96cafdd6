namespace Lorestone.Engine.Rendering;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int CamerasDrawn;
    /// <summary>Renderers a camera looked at (summed over cameras).</summary>
    public int RenderersConsidered;
    /// <summary>Renderers drawn (summed over cameras).</summary>
    public int RenderersDrawn;
    /// <summary>Renderers skipped by a culling mask (summed over cameras).</summary>
    public int CulledByMask;
    /// <summary>Renderers skipped as off screen (summed over cameras).</summary>
    public int CulledOffScreen;
}
