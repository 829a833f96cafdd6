namespace Lorestone.Engine.Rendering;

/// <summary>The pixel format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    Rgba8,
    /// <summary>16-bit floats per channel: keeps light brighter than white for bloom.</summary>
    RgbaHalf,
}
