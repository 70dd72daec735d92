using System.Diagnostics;
using System.Text;
using Marbleton.Platform;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// The UI's TrueType faces, regular and bold, shipped beside the program or found through fontconfig, and baked at a few sizes so
/// text stays sharp from small labels to titles; raylib's built-in font is the last resort. Also the
/// engine's <see cref="IFontMetrics"/>, measuring exactly as the text will be drawn.
/// </summary>
public sealed unsafe class FontSet : IFontMetrics, IDisposable
{
    static readonly int[] BakeSizes = { 18, 28, 44, 72 };
    const string Extra = "…–—‘’“”•€←↑→↓★✓✗×÷°·";

    readonly Font[] regular, bold;
    readonly Dictionary<int, float>[] regularAdvance, boldAdvance;
    readonly bool ownsFonts;

    public string Description { get; }

    public FontSet(Log log)
    {
        var regularPath = Shipped("DejaVuSans.ttf") ?? Find("DejaVu Sans") ?? Find("sans-serif");
        var boldPath = Shipped("DejaVuSans-Bold.ttf") ?? Find("DejaVu Sans:bold") ?? Find("sans-serif:bold") ?? regularPath;
        if (regularPath is null)
        {
            log.Warning("no TrueType font found through fc-match; using raylib's built-in font");
            regular = bold = new[] { Raylib.GetFontDefault() };
            Description = "built-in";
        }
        else
        {
            var codepoints = Codepoints();
            regular = BakeSizes.Select(s => Load(regularPath, s, codepoints)).ToArray();
            bold = BakeSizes.Select(s => Load(boldPath!, s, codepoints)).ToArray();
            ownsFonts = true;
            Description = Path.GetFileName(regularPath) + (boldPath != regularPath ? " + " + Path.GetFileName(boldPath) : "");
        }
        regularAdvance = regular.Select(_ => new Dictionary<int, float>()).ToArray();
        boldAdvance = bold.Select(_ => new Dictionary<int, float>()).ToArray();
        if (!ownsFonts) return;
        if (Environment.GetEnvironmentVariable("MARBLETON_WRITE_FONT_TABLE") is { Length: > 0 } tablePath)
        {
            File.WriteAllText(tablePath, FontTable.Source(BakeSizes, Codepoints(), Advance));
            log.Info($"font table written to {tablePath}");
        }
        else if (Differs(FontTable.Shipped) is { } where)
            log.Warning($"the headless font table differs from the faces loaded ({Description}) at {where}: the UI audit measures other widths than the window draws");
    }

    /// <summary>A character's advance at baked size <paramref name="sizeIndex"/>, in that size's pixels, as it is drawn.</summary>
    public int Advance(int sizeIndex, int codepoint, bool isBold)
    {
        var font = (isBold ? bold : regular)[sizeIndex];
        var g = Raylib.GetGlyphIndex(font, codepoint);
        return font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : (int)font.Recs[g].Width + font.Glyphs[g].OffsetX;
    }

    /// <summary>The first size and character where the table's advance is not the loaded face's, or null.</summary>
    string? Differs(FontTable table)
    {
        if (!table.Sizes.SequenceEqual(BakeSizes)) return "its sizes";
        for (var s = 0; s < BakeSizes.Length; s++)
            foreach (var c in Codepoints().Concat(table.Codepoints).Distinct())
                foreach (var b in new[] { false, true })
                    if (table.Advance(s, c, b) != Advance(s, c, b)) return $"U+{c:X4} {(b ? "bold" : "regular")} {BakeSizes[s]} px";
        return null;
    }

    static Font Load(string path, int size, int[] codepoints)
    {
        var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (f.GlyphCount == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // Text is drawn from the atlas; each glyph's own picture, kept beside it, is never read again.
        for (var i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
        f.Texture = CoverageOnly(f);
        return f;
    }

    /// <summary>
    /// raylib bakes an atlas as grey and alpha with the grey white throughout. Its coverage alone,
    /// one byte a texel read back as (1, 1, 1, coverage) through the texture's swizzle, draws the
    /// same text from half the memory, and the rows under the last glyph are cut off (a third to a
    /// half of each): the eight atlases take 2.5 MB, not 7.5. Where the driver cannot swizzle, the
    /// atlas stays as it was baked.
    /// </summary>
    static RTexture CoverageOnly(Font f)
    {
        var baked = f.Texture;
        var image = Raylib.LoadImageFromTexture(baked);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Width != baked.Width || image.Height != baked.Height) return baked;
            var used = 0;
            for (var i = 0; i < f.GlyphCount; i++) used = Math.Max(used, (int)MathF.Ceiling(f.Recs[i].Y + f.Recs[i].Height) + f.GlyphPadding);
            var coverage = Coverage(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, used);
            if (coverage is null) return baked;
            var height = coverage.Length / image.Width;
            uint id;
            fixed (byte* p = coverage) id = Rlgl.LoadTexture(p, image.Width, height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return baked;
            if (!GpuInfo.SwizzleToCoverage(id)) { Rlgl.UnloadTexture(id); return baked; }
            Rlgl.UnloadTexture(baked.Id);
            var made = new RTexture { Id = id, Width = image.Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
            return made;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The alpha of a grey-and-alpha atlas down to its first <paramref name="usedRows"/> rows (rounded
    /// up to four), or null when a texel's grey is not white: then the alpha alone is not the picture.
    /// </summary>
    public static byte[]? Coverage(ReadOnlySpan<byte> grayAlpha, int width, int height, int usedRows)
    {
        var rows = Math.Clamp((usedRows + 3) & ~3, 1, height);
        for (var i = 0; i < width * height; i++)
            if (grayAlpha[2 * i] != 255) return null;
        var coverage = new byte[width * rows];
        for (var i = 0; i < coverage.Length; i++) coverage[i] = grayAlpha[2 * i + 1];
        return coverage;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var r in Extra.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    /// <summary>A face in fonts/ beside the program: the releases carry theirs, as Windows and macOS have no fontconfig.</summary>
    static string? Shipped(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Asks fontconfig for a font file; no shell, the pattern is a plain argument.</summary>
    static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return p.ExitCode == 0 && File.Exists(output) && ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The baked face to draw text of this pixel size with, and its index.</summary>
    public Font Pick(float px, bool isBold, out int index)
    {
        var set = isBold ? bold : regular;
        index = set.Length - 1;
        for (var i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= px * 0.95f) { index = i; break; }
        return set[index];
    }

    public float Measure(string text, float sizePx, bool isBold)
    {
        var font = Pick(sizePx, isBold, out var index);
        var advances = (isBold ? boldAdvance : regularAdvance)[index];
        var sum = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            if (!advances.TryGetValue(r.Value, out var a))
            {
                a = ownsFonts ? Advance(index, r.Value, isBold) : BuiltInAdvance(font, r.Value);
                advances[r.Value] = a;
            }
            sum += a;
        }
        return sum * sizePx / font.BaseSize;
    }

    static float BuiltInAdvance(Font font, int codepoint)
    {
        var g = Raylib.GetGlyphIndex(font, codepoint);
        return font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width + font.Glyphs[g].OffsetX;
    }

    public void Dispose()
    {
        if (!ownsFonts) return;
        foreach (var f in regular.Concat(bold).Distinct()) Raylib.UnloadFont(f);
    }
}
