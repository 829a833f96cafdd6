using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// A filled vector shape drawn in a slot: an outline in the bone's space, cut into triangles once at
/// load, with a fill colour.
/// </summary>
public sealed class Attachment
{
    internal Attachment(string name, Vector2[] vertices, int[] triangles, Color color)
    {
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Color = color;
    }

    /// <summary>The attachment's name within its skin.</summary>
    public string Name { get; }
    /// <summary>Outline points in the bone's space, counter-clockwise.</summary>
    public Vector2[] Vertices { get; }
    /// <summary>Indices into <see cref="Vertices"/>, three per triangle.</summary>
    public int[] Triangles { get; }
    /// <summary>Fill colour.</summary>
    public Color Color { get; }

    public override string ToString() => Name;
}
