using System.Globalization;
using System.Text;

namespace Marbleton.Platform;

/// <summary>
/// Text measured without a window: the advances of the UI's shipped faces (DejaVu Sans, regular
/// and bold) at the sizes the desktop renderer bakes them, picked and scaled exactly as the
/// renderer measures, so a headless layout check sees the widths the window draws. The numbers
/// are the renderer's own, written by it (FontTable.Shipped.cs says how); the renderer compares
/// them with the faces it loads and warns when they differ.
/// </summary>
public sealed partial class FontTable : IFontMetrics
{
    readonly int[] sizes;
    readonly Dictionary<int, int> index = new();
    readonly short[][] regular, bold;
    readonly int fallback;

    /// <param name="sizes">The baked pixel sizes, smallest first.</param>
    /// <param name="codepoints">The characters baked, in table order.</param>
    /// <param name="regular">Per size, the advance of each codepoint in pixels at that size.</param>
    public FontTable(int[] sizes, int[] codepoints, short[][] regular, short[][] bold)
    {
        this.sizes = sizes;
        for (var i = 0; i < codepoints.Length; i++) index[codepoints[i]] = i;
        this.regular = regular;
        this.bold = bold;
        // A character the faces were not baked with is drawn, and measured, as '?'.
        fallback = index.TryGetValue('?', out var q) ? q : 0;
    }

    public IReadOnlyList<int> Sizes => sizes;
    public IEnumerable<int> Codepoints => index.Keys;

    /// <summary>The baked size a pixel size is drawn from: the first at least 95% of it, else the largest.</summary>
    public int Pick(float px)
    {
        for (var i = 0; i < sizes.Length; i++)
            if (sizes[i] >= px * 0.95f) return i;
        return sizes.Length - 1;
    }

    /// <summary>A character's advance at a baked size, in that size's pixels.</summary>
    public int Advance(int sizeIndex, int codepoint, bool isBold)
        => (isBold ? bold : regular)[sizeIndex][index.TryGetValue(codepoint, out var i) ? i : fallback];

    public float Measure(string text, float sizePx, bool isBold)
    {
        var s = Pick(sizePx);
        var sum = 0;
        foreach (var r in text.EnumerateRunes()) sum += Advance(s, r.Value, isBold);
        return sum * sizePx / sizes[s];
    }

    /// <summary>The table as the C# source of <see cref="Shipped"/>, for the renderer to write from the faces it loaded.</summary>
    public static string Source(int[] sizes, int[] codepoints, Func<int, int, bool, int> advance)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// Written by the desktop renderer from the faces it loaded: run the game once with");
        sb.AppendLine("// MARBLETON_WRITE_FONT_TABLE=src/Platform/UI/FontTable.Shipped.cs set. Do not edit by hand.");
        sb.AppendLine("namespace Marbleton.Platform;");
        sb.AppendLine();
        sb.AppendLine("public sealed partial class FontTable");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>DejaVu Sans and DejaVu Sans Bold as the desktop renderer bakes them.</summary>");
        sb.AppendLine("    public static readonly FontTable Shipped = new(");
        sb.AppendLine("        new[] { " + string.Join(", ", sizes) + " },");
        sb.AppendLine("        new[] { " + string.Join(", ", codepoints) + " },");
        foreach (var b in new[] { false, true })
        {
            sb.AppendLine("        new short[][]");
            sb.AppendLine("        {");
            for (var s = 0; s < sizes.Length; s++)
                sb.AppendLine("            new short[] { " + string.Join(", ", codepoints.Select(c => advance(s, c, b).ToString(CultureInfo.InvariantCulture))) + " },");
            sb.AppendLine(b ? "        });" : "        },");
        }
        sb.AppendLine("}");
        return sb.ToString();
    }
}
