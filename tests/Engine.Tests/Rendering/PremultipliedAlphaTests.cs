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
    // (straight pixels, the fewest channels that keep them once premultiplied)
    public static TheoryData<byte[], TextureChannels> ChannelCases => new()
    {
        { new byte[] { 255, 255, 255, 255, 255, 255, 255, 128, 0, 0, 0, 0 }, TextureChannels.Alpha },      // white, fading, clear
        { new byte[] { 90, 17, 200, 0, 255, 255, 255, 1 }, TextureChannels.Alpha },                         // a clear pixel's colour is dropped
        { new byte[] { 154, 150, 168, 0, 255, 255, 255, 255, 110, 110, 110, 255 }, TextureChannels.GrayAlpha }, // a grey face
        { new byte[] { 255, 255, 255, 255, 254, 254, 254, 255 }, TextureChannels.GrayAlpha },               // opaque near-white is grey
        { new byte[] { 254, 254, 254, 40 }, TextureChannels.Alpha },                                        // ...faint, it rounds to white
        { new byte[] { 200, 200, 200, 255, 200, 200, 201, 255 }, TextureChannels.Rgba },                    // one blue step off
        { new byte[] { 255, 255, 255, 255, 240, 138, 60, 255 }, TextureChannels.Rgba },                     // an accent colour
        { new byte[] { 127, 0, 0, 1 }, TextureChannels.GrayAlpha },                                         // dark red at alpha 1 premultiplies to black
        { new byte[] { 255, 128, 0, 2 }, TextureChannels.Rgba },                                            // ...at alpha 2 it does not (2, 1, 0)
    };

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void White_and_grey_art_needs_fewer_channels_and_packs_to_the_same_premultiplied_values(byte[] straight, TextureChannels expected)
    {
        Assert.Equal(expected, PremultipliedAlpha.Channels(straight));

        var full = new byte[straight.Length];
        PremultipliedAlpha.Premultiply(straight, full);
        int n = (int)expected, pixels = straight.Length / 4;
        var packed = new byte[pixels * n];
        PremultipliedAlpha.Premultiply(straight, expected, packed);
        // Read back as the device's swizzles do: alpha alone is (a, a, a, a), grey and alpha is (g, g, g, a).
        for (int i = 0; i < pixels; i++)
        {
            byte[] read = expected switch
            {
                TextureChannels.Alpha => [packed[i], packed[i], packed[i], packed[i]],
                TextureChannels.GrayAlpha => [packed[2 * i], packed[2 * i], packed[2 * i], packed[2 * i + 1]],
                _ => full[(4 * i)..(4 * i + 4)],
            };
            Assert.Equal(full[(4 * i)..(4 * i + 4)], read);
        }
    }

    [Fact]
    public void A_packed_destination_shorter_than_the_pixels_is_refused()
    {
        var white = new byte[] { 255, 255, 255, 255, 255, 255, 255, 255 };
        Assert.Throws<ArgumentException>(() => PremultipliedAlpha.Premultiply(white, TextureChannels.GrayAlpha, new byte[3]));
        Assert.Throws<ArgumentException>(() => PremultipliedAlpha.Premultiply(white, TextureChannels.Alpha, new byte[1]));
    }
    // One odd pixel somewhere in a run of white and clear ones (long enough for whole vectors and a tail).
    [Theory]
    [InlineData(0, 110, 110, 110, TextureChannels.GrayAlpha)]
    [InlineData(13, 110, 110, 110, TextureChannels.GrayAlpha)]
    [InlineData(36, 110, 110, 110, TextureChannels.GrayAlpha)]
    [InlineData(0, 240, 138, 60, TextureChannels.Rgba)]
    [InlineData(21, 240, 138, 60, TextureChannels.Rgba)]
    [InlineData(36, 255, 255, 254, TextureChannels.Rgba)]
    [InlineData(17, 255, 255, 255, TextureChannels.Alpha)]
    public void One_pixel_decides_wherever_it_is(int at, byte r, byte g, byte b, TextureChannels expected)
    {
        var rgba = new byte[37 * 4];
        for (int i = 0; i < 37; i++)
        {
            rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255;
            rgba[4 * i + 3] = (byte)(i % 3 == 0 ? 0 : i * 7);
        }
        rgba[4 * at] = r; rgba[4 * at + 1] = g; rgba[4 * at + 2] = b; rgba[4 * at + 3] = 255;
        Assert.Equal(expected, PremultipliedAlpha.Channels(rgba));
    }
}
