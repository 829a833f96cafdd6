using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>One corner of what the renderers hand the device: a position in target pixels (y down), texture coordinates and a colour.</summary>
public struct DrawVertex
{
    /// <summary>Position in pixels of the current target, origin top left.</summary>
    public Vector2 Position;
    /// <summary>Texture coordinates, 0..1, v down.</summary>
    public Vector2 Uv;
    /// <summary>Vertex colour, multiplied with the texture.</summary>
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
