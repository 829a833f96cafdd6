using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Scenes;

/// <summary>One call of a frame the engine sent its device, with what it named copied out.</summary>
public sealed class CapturedCommand
{
    public CapturedCommandKind Kind;
    /// <summary>Target (0 the screen or scene picture), or the texture of a state (0 none).</summary>
    public int Handle;
    public bool HandleIsRenderTexture;
    public Lorestone.Engine.Core.Color ClearColor;
    public string? Shader;
    public MaterialProperty[] Properties = [];
    public int[] PropertyTextures = [];
    public BlendMode Blend;
    public DrawVertex[] Vertices = [];
    public bool Quads;
    public PostProcessSettings Post;
    public CapturedShape? Shape;
    /// <summary>The vertices' colours as the replay sends them, made on its first frame.</summary>
    public uint[]? PremultipliedColors;
}
