namespace Lorestone.Engine.Rendering;

/// <summary>The type of a material property.</summary>
public enum MaterialPropertyKind { Float, Color, Vector, Texture }
