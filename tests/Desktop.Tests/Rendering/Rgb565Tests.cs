/*
 * Checks Rgb565, which packs four-byte RGBA texels into 16 bits and tells whether a picture is
 * fully opaque. Flat supplies single-colour pictures as input.
 */
using Marbleton.Desktop.Rendering;

namespace Marbleton.Desktop.Tests.Rendering;

public class Rgb565Tests
{
    static byte[] Flat(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++) { px[4 * i] = r; px[4 * i + 1] = g; px[4 * i + 2] = b; px[4 * i + 3] = a; }
        return px;
    }

    [Theory]
    [InlineData(0, 0, 0, 0x0000)]
    [InlineData(255, 255, 255, 0xFFFF)]
    [InlineData(255, 0, 0, 0xF800)] // red in the top five bits, as the GPU reads 5-6-5
    [InlineData(0, 255, 0, 0x07E0)]
    [InlineData(0, 0, 255, 0x001F)]
    public void Full_and_empty_channels_pack_exactly_at_every_texel(byte r, byte g, byte b, int texel)
        => Assert.All(Rgb565.Pack(Flat(4, 4, r, g, b), 4, 4), t => Assert.Equal(texel, t));

    [Theory]
    [InlineData(128, 128, 128)]
    [InlineData(20, 90, 200)]
    [InlineData(237, 232, 219)] // the clown's greasepaint
    public void A_four_by_four_block_keeps_the_colour_it_was(byte r, byte g, byte b)
    {
        var packed = Rgb565.Pack(Flat(4, 4, r, g, b), 4, 4);
        // Averages one channel over the block, scaled back to 0-255. Red 128 falls between the
        // five-bit levels 15 (about 123.4) and 16 (about 131.6), so the block must mix levels for
        // its mean to land within 1.
        double Mean(int shift, int max) => packed.Average(t => ((t >> shift) & max) * 255.0 / max);
        Assert.InRange(Mean(11, 31), r - 1.0, r + 1.0);
        Assert.InRange(Mean(5, 63), g - 1.0, g + 1.0);
        Assert.InRange(Mean(0, 31), b - 1.0, b + 1.0);
    }

    [Fact]
    public void A_picture_with_any_texel_not_opaque_is_not_opaque()
    {
        var px = Flat(4, 4, 10, 20, 30);
        Assert.True(Rgb565.Opaque(px));
        // Byte 55 is the alpha of texel 13; 254, one step below full, is already enough to make
        // the picture not opaque.
        px[4 * 13 + 3] = 254;
        Assert.False(Rgb565.Opaque(px));
    }
}
