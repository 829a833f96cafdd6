using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class PremultipliedAlphaTests
{
    // (straight pixel, premultiplied pixel)
    public static TheoryData<byte[], byte[]> Pixels => new()
    {
        { new byte[] { 200, 100, 50, 255 }, new byte[] { 200, 100, 50, 255 } }, // opaque: as it is
        { new byte[] { 200, 100, 50, 0 }, new byte[] { 0, 0, 0, 0 } },          // clear: colour goes too
        { new byte[] { 255, 255, 255, 128 }, new byte[] { 128, 128, 128, 128 } },
        { new byte[] { 200, 100, 51, 1 }, new byte[] { 1, 0, 0, 1 } },          // rounded to nearest
        { new byte[] { 10, 20, 30, 254 }, new byte[] { 10, 20, 30, 254 } },
        { new byte[] { 255, 0, 128, 64 }, new byte[] { 64, 0, 32, 64 } },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Each_channel_is_scaled_by_alpha_and_rounded(byte[] straight, byte[] expected)
    {
        var output = new byte[4];
        PremultipliedAlpha.Premultiply(straight, output);
        Assert.Equal(expected, output);
    }

    [Fact]
    public void Every_alpha_and_channel_value_matches_the_exact_formula_in_place_too()
    {
        // Every (channel, alpha) pair once, in three channels with different values each.
        var rgba = new byte[256 * 256 * 4];
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
            {
                int i = (a * 256 + c) * 4;
                rgba[i] = (byte)c; rgba[i + 1] = (byte)(255 - c); rgba[i + 2] = (byte)(c * 7); rgba[i + 3] = (byte)a;
            }
        var expected = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            for (int k = 0; k < 3; k++) expected[i + k] = (byte)((rgba[i + k] * a + 127) / 255);
            expected[i + 3] = (byte)a;
        }
        var copy = (byte[])rgba.Clone();
        PremultipliedAlpha.Premultiply(copy, copy);
        Assert.Equal(expected, copy);
    }

    [Fact]
    public void A_destination_shorter_than_the_pixels_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PremultipliedAlpha.Premultiply(new byte[8], new byte[4]));
    }
}
