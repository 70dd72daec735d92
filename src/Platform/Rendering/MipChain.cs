using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// A texture's smaller levels, made on the CPU: each texel the mean of a 2x2 block of the level
/// above, as a GPU's own mipmap makes them. A software rasteriser makes each level by drawing it
/// (a framebuffer switch and a wait apiece: some milliseconds a texture, on a busy machine ten),
/// where this takes a fraction of one. The levels follow one another, largest first, in the
/// layout a driver loads them from: level i is max(1, w >> i) by max(1, h >> i), RGBA8.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1x1, the first included.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes of every level together.</summary>
    public static int Size(int width, int height)
    {
        var total = 0;
        for (var i = 0; i < Levels(width, height); i++) total += LevelWidth(width, i) * LevelWidth(height, i) * 4;
        return total;
    }

    static int LevelWidth(int size, int level) => Math.Max(1, size >> level);

    /// <summary>Writes the whole chain of an RGBA8 picture (<paramref name="top"/>, rows top first) into <paramref name="into"/>.</summary>
    public static void Build(ReadOnlySpan<byte> top, int width, int height, Span<byte> into)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}");
        if (top.Length < width * height * 4) throw new ArgumentException($"{top.Length} bytes for {width}x{height}", nameof(top));
        if (into.Length < Size(width, height)) throw new ArgumentException($"{into.Length} bytes for a chain of {Size(width, height)}", nameof(into));
        top[..(width * height * 4)].CopyTo(into);
        int at = 0, w = width, h = height;
        for (var level = 1; level < Levels(width, height); level++)
        {
            var src = into.Slice(at, w * h * 4);
            at += w * h * 4;
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            var dst = into.Slice(at, nw * nh * 4);
            Halve(src, w, h, dst, nw, nh);
            w = nw; h = nh;
        }
    }

    /// <summary>One level from the one above; a side of 1 above stays 1 (its block is that texel twice).</summary>
    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            var r0 = 2 * y * w * 4;
            var r1 = Math.Min(2 * y + 1, h - 1) * w * 4;
            var d = y * nw * 4;
            for (var x = 0; x < nw; x++)
            {
                var c0 = 2 * x * 4;
                var c1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (var k = 0; k < 4; k++)
                    dst[d + 4 * x + k] = (byte)((src[r0 + c0 + k] + src[r0 + c1 + k] + src[r1 + c0 + k] + src[r1 + c1 + k] + 2) >> 2);
            }
        }
    }
}
