using System.Buffers.Binary;

namespace Marbleton.Game.Ui;

/// <summary>
/// The icon containers of Windows (.ico) and macOS (.icns), each holding the PNG files of the
/// icon's sizes as they stand: both systems read PNG images inside their containers.
/// </summary>
public static class IconFiles
{
    /// <summary>An .ico: a directory of 16-byte entries, then the PNGs. Sizes 1 to 256.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        var offset = 6 + 16 * images.Count;
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        var s = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), $"an .ico image is 1 to 256 pixels, not {size}");
            var e = s[(6 + 16 * i)..];
            e[0] = e[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(s[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>
    /// The .icns element types that take a PNG of each pixel size: the plain one and the double-density
    /// one of half that size, so a Retina screen finds its own.
    /// </summary>
    public static IReadOnlyList<string> IcnsTypes(int size) => size switch
    {
        16 => ["icp4"],
        32 => ["icp5", "ic11"],
        64 => ["icp6", "ic12"],
        128 => ["ic07"],
        256 => ["ic08", "ic13"],
        512 => ["ic09", "ic14"],
        1024 => ["ic10"],
        _ => throw new ArgumentOutOfRangeException(nameof(size), $"an .icns has no element for {size} pixels"),
    };

    /// <summary>An .icns: "icns" and the file's length, then one element (type, length, PNG) per type of each size.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        var elements = images.SelectMany(i => IcnsTypes(i.Size).Select(t => (type: t, i.Png))).ToList();
        var file = new byte[8 + elements.Sum(e => 8 + e.Png.Length)];
        var s = file.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)file.Length);
        var at = 8;
        foreach (var (type, png) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(s[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(s[(at + 4)..], (uint)(8 + png.Length)); // the length counts the element's own header
            png.CopyTo(s[(at + 8)..]);
            at += 8 + png.Length;
        }
        return file;
    }
}
