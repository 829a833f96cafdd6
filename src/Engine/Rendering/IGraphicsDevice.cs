using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// The only way the engine reaches the GPU. Everything arrives already projected: vertices are in
/// pixels of the current target. The desktop backend implements it on raylib; tests use
/// <see cref="RecordingGraphicsDevice"/>.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Width of the window's drawable area in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the window's drawable area in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Uploads RGBA8 pixels (rows top to bottom) as a new texture.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureWrapMode wrap = TextureWrapMode.Clamp);

    /// <summary>Frees a texture or render texture.</summary>
    void DestroyTexture(Texture texture);

    /// <summary>Gives a render texture its device memory.</summary>
    void CreateRenderTexture(RenderTexture texture);

    /// <summary>Starts the frame; <paramref name="postProcess"/> routes the screen cameras through an offscreen picture.</summary>
    void BeginFrame(bool postProcess);

    /// <summary>Whether the next frames' offscreen scene picture is kept in half floats; devices without a choice ignore it.</summary>
    bool HighDynamicRangeScene { get => false; set { } }

    /// <summary>Draws into a render texture, or into the screen picture when null.</summary>
    void BeginTarget(RenderTexture? target);

    /// <summary>Fills the current target (or its viewport) with a colour.</summary>
    void Clear(Color color);

    /// <summary>Ends drawing into the current target.</summary>
    void EndTarget();

    /// <summary>Sets the texture, material and blend of the draws that follow (null texture draws white).</summary>
    void SetState(Texture? texture, Material? material, BlendMode blend);

    /// <summary>Draws a quad, corners in order around it.</summary>
    void DrawQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d);

    /// <summary>Draws a list of triangles, three vertices each.</summary>
    void DrawTriangles(ReadOnlySpan<DrawVertex> vertices);

    /// <summary>Finishes the world picture: post-processing onto the screen when it was routed offscreen.</summary>
    void ResolveScene(in PostProcessSettings settings);

    /// <summary>Ends the frame (after overlays).</summary>
    void EndFrame();
}
