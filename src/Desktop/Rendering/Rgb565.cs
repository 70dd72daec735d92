namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Sixteen bits a texel (red 5, green 6, blue 5, red highest), for an opaque picture that keeps
/// its look so: half the memory of eight bits a channel. Each channel is rounded against a 4x4
/// ordered threshold, so a 4x4 block keeps the mean of the colour it was, and flat paint shows no
/// steps where it shades.
/// </summary>
public static class Rgb565
{
    static readonly byte[] Threshold = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    /// <summary>Whether every texel of a row-major RGBA picture is fully opaque.</summary>
    public static bool Opaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>A row-major RGBA picture, top row first, as 5-6-5 texels in the same order.</summary>
    public static ushort[] Pack(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var packed = new ushort[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                var d = (Threshold[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f;
                packed[i] = (ushort)(Channel(rgba[4 * i], 31, d) << 11 | Channel(rgba[4 * i + 1], 63, d) << 5 | Channel(rgba[4 * i + 2], 31, d));
            }
        return packed;
    }

    static int Channel(byte v, int max, float threshold) => Math.Min(max, (int)(v * max / 255f + threshold));
}
