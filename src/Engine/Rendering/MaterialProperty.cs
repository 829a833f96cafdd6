using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>One named value of a material; floats use X, colours and vectors all four.</summary>
public struct MaterialProperty
{
    public string Name;
    public MaterialPropertyKind Kind;
    public Vector4 Value;
    public Texture? Texture;

    /// <summary>The value read as a colour.</summary>
    public readonly Color AsColor => new(Value.X, Value.Y, Value.Z, Value.W);
}
