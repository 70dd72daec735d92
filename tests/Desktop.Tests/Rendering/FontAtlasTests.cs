using Marbleton.Desktop.Rendering;

namespace Marbleton.Desktop.Tests.Rendering;

public class FontAtlasTests
{
    /// <summary>A 4-wide grey-and-alpha atlas of <paramref name="rows"/> rows, white, each texel's alpha its index.</summary>
    static byte[] Atlas(int rows, int greyAt = -1, byte grey = 200)
    {
        var a = new byte[4 * rows * 2];
        for (var i = 0; i < 4 * rows; i++) { a[2 * i] = i == greyAt ? grey : (byte)255; a[2 * i + 1] = (byte)i; }
        return a;
    }

    [Theory]
    [InlineData(16, 5, 8)]   // cut under the glyphs, to four rows
    [InlineData(16, 8, 8)]
    [InlineData(16, 1, 4)]
    [InlineData(16, 40, 16)] // glyphs reaching past the bottom keep the whole atlas
    [InlineData(6, 5, 6)]    // rounding up to four never passes the bottom
    public void The_coverage_is_the_alpha_of_the_rows_the_glyphs_use(int height, int usedRows, int keptRows)
    {
        var coverage = FontSet.Coverage(Atlas(height), 4, height, usedRows);
        Assert.NotNull(coverage);
        Assert.Equal(Enumerable.Range(0, 4 * keptRows).Select(i => (byte)i), coverage);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)] // below the rows kept: the grey is still checked everywhere
    public void An_atlas_with_a_texel_not_white_has_no_coverage_alone(int greyAt)
        => Assert.Null(FontSet.Coverage(Atlas(16, greyAt), 4, 16, 4));
}
