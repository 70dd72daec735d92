namespace Marbleton.Platform.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 2, 3, (8 + 2 + 1) * 4)]
    [InlineData(64, 128, 8, (8192 + 2048 + 512 + 128 + 32 + 8 + 2 + 1) * 4)]
    // Odd sides round down, as the GPU's levels do: 5x3, 2x1, 1x1.
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    public void Levels_run_down_to_one_texel_with_the_drivers_sizes(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Size(w, h));
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_block_above_in_every_channel()
    {
        // 4x2: two 2x2 blocks, the left one's alpha varied, the right one's red.
        byte[] top =
        [
            10, 0, 0, 0,   20, 0, 0, 255,   100, 0, 0, 9,   101, 0, 0, 9,
            30, 0, 0, 255, 40, 0, 0, 255,   102, 0, 0, 9,   102, 0, 0, 9,
        ];
        var chain = new byte[MipChain.Size(4, 2)];
        MipChain.Build(top, 4, 2, chain);

        Assert.Equal(top, chain[..32]);
        // Level 1, 2x1: (10+20+30+40)/4 = 25, alpha (0+255*3)/4 = 191.25; (100+101+102+102)/4 = 101.25.
        Assert.Equal(new byte[] { 25, 0, 0, 191, 101, 0, 0, 9 }, chain[32..40]);
        // Level 2, 1x1: a side of one keeps its texel twice, (25+101+25+101)/4 = 63, alpha (191+9+191+9)/4 = 100.
        Assert.Equal(new byte[] { 63, 0, 0, 100 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_side_drops_its_last_column_as_the_level_below_is_smaller()
    {
        // 3x1 -> 1x1: the block is columns 0 and 1 of the one row, twice.
        byte[] top = [0, 0, 0, 0, 200, 0, 0, 0, 255, 255, 255, 255];
        var chain = new byte[MipChain.Size(3, 1)];
        MipChain.Build(top, 3, 1, chain);
        Assert.Equal(new byte[] { 100, 0, 0, 0 }, chain[12..16]);
    }

    [Fact]
    public void Too_small_a_buffer_or_picture_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[16]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[8], 2, 2, new byte[MipChain.Size(2, 2)]));
    }
}
