namespace Lorestone.Engine.Rendering;

/// <summary>What a texture returns outside 0..1.</summary>
public enum TextureWrapMode { Clamp, Repeat }
