namespace Lorestone.Game.Sequences;

/// <summary>The kind of a material property, as the editor reads it from the chosen property.</summary>
public enum ShaderPropertyType
{
    Color = 0,
    Vector = 1,
    Float = 2,
    Range = 3,
    Texture = 4,
}
