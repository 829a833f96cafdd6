using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>One draw a <see cref="RecordingGraphicsDevice"/> saw.</summary>
public struct RecordedDraw
{
    /// <summary>The render texture drawn into; null for the screen.</summary>
    public RenderTexture? Target;
    public Texture? Texture;
    public Material? Material;
    public BlendMode Blend;
    public int VertexCount;
    /// <summary>Colour of the first vertex.</summary>
    public Color Color;
    /// <summary>Screen box of the vertices.</summary>
    public Vector2 Min, Max;
}
