using System.Numerics;
using System.Runtime.CompilerServices;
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
            for (int i = 0; i < src.Length; i++) dst[i] = Premultiplied(src[i]);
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
    /// <summary>
    /// The fewest channels that keep <paramref name="rgba"/> (straight alpha) exactly once
    /// premultiplied: alpha alone for white art, a grey and alpha for grey art, else all four.
    /// </summary>
    public static TextureChannels Channels(ReadOnlySpan<byte> rgba)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba[..(rgba.Length / 4 * 4)]);
        bool white = true;
        int i = 0;
        if (BitConverter.IsLittleEndian && Vector.IsHardwareAccelerated)
        {
            // Silhouettes are mostly white or clear: whole vectors of those need no arithmetic.
            var rgb = new Vector<uint>(0x00FFFFFFu);
            var alpha = new Vector<uint>(0xFF000000u);
            var words = MemoryMarshal.Cast<uint, Vector<uint>>(px);
            for (int v = 0; v < words.Length; v++)
            {
                var w = words[v];
                if (Vector.EqualsAll(Vector.BitwiseOr(Vector.Equals(w & rgb, rgb), Vector.Equals(w & alpha, Vector<uint>.Zero)), new Vector<uint>(uint.MaxValue))) continue;
                int end = (v + 1) * Vector<uint>.Count;
                for (int k = v * Vector<uint>.Count; k < end; k++)
                    if (!Fits(px[k], ref white)) return TextureChannels.Rgba;
            }
            i = words.Length * Vector<uint>.Count;
        }
        for (; i < px.Length; i++)
            if (!Fits(px[i], ref white)) return TextureChannels.Rgba;
        return white ? TextureChannels.Alpha : TextureChannels.GrayAlpha;
    }

    // False for a pixel that needs colour; clears white for one that is grey.
    private static bool Fits(uint straight, ref bool white)
    {
        uint p = Premultiplied(straight);
        uint a = p >> 24, r = p & 0xFF, g = (p >> 8) & 0xFF, b = (p >> 16) & 0xFF;
        if (r != g || g != b) return false;
        if (r != a) white = false;
        return true;
    }

    /// <summary>
    /// Writes <paramref name="rgba"/> premultiplied into <paramref name="destination"/> with the given
    /// channels a pixel: alpha alone, grey then alpha, or red, green, blue and alpha. The pixels must
    /// fit the channels (see <see cref="Channels"/>); a grey is read from the red channel.
    /// </summary>
    public static void Premultiply(ReadOnlySpan<byte> rgba, TextureChannels channels, Span<byte> destination)
    {
        if (channels == TextureChannels.Rgba)
        {
            Premultiply(rgba, destination);
            return;
        }
        int n = (int)channels;
        int pixels = rgba.Length / 4;
        if (destination.Length < pixels * n) throw new ArgumentException("the destination is shorter than the pixels", nameof(destination));
        var px = MemoryMarshal.Cast<byte, uint>(rgba[..(pixels * 4)]);
        if (channels == TextureChannels.Alpha)
        {
            for (int i = 0; i < pixels; i++) destination[i] = rgba[4 * i + 3];
            return;
        }
        for (int i = 0; i < px.Length; i++)
        {
            uint p = Premultiplied(px[i]);
            destination[2 * i] = (byte)p;
            destination[2 * i + 1] = (byte)(p >> 24);
        }
    }

    // One pixel as a little-endian RGBA word.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Premultiplied(uint px)
    {
        if (!BitConverter.IsLittleEndian) px = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(px);
        uint a = px >> 24;
        if (a == 255) return px;
        if (a == 0) return 0;
        uint r = ((px & 0xFF) * a + 127) / 255;
        uint g = (((px >> 8) & 0xFF) * a + 127) / 255;
        uint b = (((px >> 16) & 0xFF) * a + 127) / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }
}
