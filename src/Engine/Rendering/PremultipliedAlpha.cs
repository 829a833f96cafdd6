using System.Runtime.InteropServices;

namespace Lorestone.Engine.Rendering;

/// <summary>Straight-alpha RGBA pixels to premultiplied ones, as textures are kept.</summary>
public static class PremultipliedAlpha
{
    /// <summary>
    /// Writes <paramref name="rgba"/> premultiplied into <paramref name="destination"/> (same length,
    /// may be the same memory). Art is mostly fully opaque or fully clear, and those pixels are only
    /// copied: a title's worth of backdrop layers is millions of pixels prepared before its first frame.
    /// </summary>
    public static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> destination)
    {
        if (destination.Length < rgba.Length) throw new ArgumentException("the destination is shorter than the pixels", nameof(destination));
        int pixels = rgba.Length / 4;
        if (BitConverter.IsLittleEndian)
        {
            var src = MemoryMarshal.Cast<byte, uint>(rgba[..(pixels * 4)]);
            var dst = MemoryMarshal.Cast<byte, uint>(destination[..(pixels * 4)]);
            for (int i = 0; i < src.Length; i++)
            {
                uint px = src[i];
                uint a = px >> 24;
                if (a == 255) dst[i] = px;
                else if (a == 0) dst[i] = 0;
                else
                {
                    uint r = ((px & 0xFF) * a + 127) / 255;
                    uint g = (((px >> 8) & 0xFF) * a + 127) / 255;
                    uint b = (((px >> 16) & 0xFF) * a + 127) / 255;
                    dst[i] = r | (g << 8) | (b << 16) | (a << 24);
                }
            }
            return;
        }
        for (int i = 0; i < pixels * 4; i += 4)
        {
            int a = rgba[i + 3];
            destination[i] = (byte)((rgba[i] * a + 127) / 255);
            destination[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            destination[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            destination[i + 3] = (byte)a;
        }
    }
}
