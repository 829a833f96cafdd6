/*
 * Creates and frees an off-screen picture that passes can draw into and later read as a texture.
 * Create first tries a hand-built half-float framebuffer and falls back to raylib's ordinary
 * render texture when that cannot be completed. Whoever calls Create owns the result and must call
 * Unload, since nothing here frees it otherwise.
 */
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>A framebuffer with one colour texture, in half floats where the driver allows.</summary>
internal sealed class DeviceRenderTarget
{
    public RenderTexture2D Target;
    /// <summary>
    /// Stays false after a fallback, so it tells what was obtained, not what was asked for.
    /// </summary>
    public bool HalfFloat;

    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;
    public uint TextureId => Target.Texture.Id;

    public static unsafe DeviceRenderTarget Create(int width, int height, bool halfFloat)
    {
        // A size of zero or less becomes one pixel, so a tiny window still gets a valid texture.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (halfFloat)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo != 0)
            {
                Rlgl.EnableFramebuffer(fbo);
                uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
                Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                bool ok = tex != 0 && Rlgl.FramebufferComplete(fbo);
                Rlgl.DisableFramebuffer();
                if (ok)
                {
                    // Only colour is attached; the depth field stays empty, unlike the fallback
                    // from LoadRenderTexture.
                    var rt = new RenderTexture2D
                    {
                        Id = fbo,
                        Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
                    };
                    Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
                    return new DeviceRenderTarget { Target = rt, HalfFloat = true };
                }
                // Both half-made objects are released before falling through to the plain target,
                // or each failed try would leak them.
                if (tex != 0) Rlgl.UnloadTexture(tex);
                Rlgl.UnloadFramebuffer(fbo);
            }
        }
        var plain = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(plain.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(plain.Texture, TextureWrap.Clamp);
        return new DeviceRenderTarget { Target = plain };
    }

    public void Unload()
    {
        // Id is zero once unloaded, which makes a second call harmless.
        if (Target.Id == 0) return;
        // Raylib's unload frees the colour texture and the depth buffer with the framebuffer.
        Raylib.UnloadRenderTexture(Target);
        Target = default;
    }
}
