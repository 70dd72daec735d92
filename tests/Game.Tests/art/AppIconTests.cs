/*
 * Draws the application icon at several sizes and checks the picture and the two container formats
 * built from it, ICO and ICNS. Pngs encodes one PNG for each entry in Sizes. The container tests
 * parse the bytes from IconFiles by hand and walk them to the end, so gaps, overlaps and trailing
 * bytes are caught. ICO numbers are read as little-endian, ICNS numbers as big-endian.
 */
using System.Buffers.Binary;
using System.Text;
using Marbleton.Game.Ui;

namespace Marbleton.Game.Tests.art;

public sealed class AppIconTests
{
    /// <summary>
    /// The order matters: the ICNS test expects its element types in this sequence, largest size
    /// first.
    /// </summary>
    static readonly int[] Sizes = [256, 128, 64, 32];

    static List<(int Size, byte[] Png)> Pngs() => Sizes.Select(s =>
    {
        var t = Art.AppIcon(s);
        return (s, PngWriter.Encode(t.width, t.height, t.Pixels));
    }).ToList();

    [Theory]
    [InlineData(256)]
    [InlineData(32)]
    public void The_icon_is_an_opaque_rounded_plate_at_every_size(int size)
    {
        var t = Art.AppIcon(size);
        Assert.Equal((size, size), (t.width, t.height));
        // Four bytes per pixel, row after row, alpha last: at size 32, pixel (1, 2) has its alpha
        // at (2 * 32 + 1) * 4 + 3 = 263.
        byte Alpha(int x, int y) => t.Pixels[(y * size + x) * 4 + 3];
        // Rounded corners let the desktop show through; the plate itself hides it.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0, Alpha(x, y));
        // Only the middle half in each direction is tested, 8 to 23 at size 32, which stays clear
        // of the rounded corners.
        for (var y = size / 4; y < size * 3 / 4; y++)
            for (var x = size / 4; x < size * 3 / 4; x++)
                Assert.Equal(255, Alpha(x, y));
        // The moon is the brightest thing on it, upper right, even at the smallest size.
        var brightest = Enumerable.Range(0, size * size).MaxBy(i => t.Pixels[i * 4] + t.Pixels[i * 4 + 1] + t.Pixels[i * 4 + 2]);
        // The remainder is the column and the quotient the row. Rows count from the top, so upper
        // right means a high column and a low row.
        Assert.True(brightest % size > size / 2 && brightest / size < size / 2, $"brightest pixel at {brightest % size},{brightest / size}");
    }

    [Fact]
    public void The_ico_directory_points_at_each_png_whole()
    {
        var pngs = Pngs();
        var ico = IconFiles.Ico(pngs);
        Assert.Equal((0, 1, pngs.Count), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        // Images begin after the 6-byte header and a 16-byte entry each, at 6 + 64 = 70 for four
        // sizes. end then moves past each image, so the next offset must equal it exactly.
        var end = 6 + 16 * pngs.Count;
        for (var i = 0; i < pngs.Count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            var size = pngs[i].Size;
            Assert.Equal(size == 256 ? 0 : size, e[0]); // 0 is how the format writes 256
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(pngs[i].Png, ico.AsSpan(offset, length).ToArray());
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, pngs[0].Png)]));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([]));
    }

    [Fact]
    public void The_icns_elements_chain_to_the_end_of_the_file_each_holding_its_png()
    {
        var pngs = Pngs();
        var icns = IconFiles.Icns(pngs);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < icns.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An element's length includes its own 8-byte header, so 9 is the least that holds any
            // data. The check also keeps a zero length from looping forever.
            Assert.InRange(length, 9, icns.Length - at);
            found.Add((Encoding.ASCII.GetString(icns, at, 4), icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        // Each size under its plain type and, where there is one, the double-density type of half its size.
        Assert.Equal(["ic08", "ic13", "ic07", "icp6", "ic12", "icp5", "ic11"], found.Select(f => f.Type));
        // Single requires that a type belongs to just one size: ic13, for example, must hold the
        // 256-pixel PNG.
        foreach (var (type, data) in found)
            Assert.Equal(pngs.Single(p => IconFiles.IcnsTypes(p.Size).Contains(type)).Png, data);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Icns([(48, pngs[0].Png)]));
    }
}
