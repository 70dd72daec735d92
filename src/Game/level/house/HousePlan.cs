using System.Globalization;
using System.Numerics;

namespace Marbleton.Game;

/// <summary>A rectangle of cells: columns X to X + W - 1, rows Y to Y + H - 1 (row 0 is the north edge).</summary>
public readonly record struct CellRect(int X, int Y, int W, int H);

/// <summary>
/// The house plan as a grid of characters, read from content/house/plan.txt: one character a
/// cell, north at the top. Header lines start with ';' and may set "origin: X Z" (the south-west
/// corner of the bottom-left cell) and "cell: SIZE".
/// </summary>
public sealed class HousePlan
{
    public const string FileName = "house/plan.txt";
    public const int MaxFileBytes = 1024 * 1024;

    readonly char[,] cells;
    public int Width { get; }
    public int Height { get; }
    public float CellSize { get; }
    /// <summary>World x and z of the south-west corner of the bottom-left cell.</summary>
    public Vector2 Origin { get; }

    HousePlan(char[,] cells, float cellSize, Vector2 origin)
    {
        this.cells = cells;
        Width = cells.GetLength(0);
        Height = cells.GetLength(1);
        CellSize = cellSize;
        Origin = origin;
    }

    /// <summary>The shipped plan.</summary>
    public static HousePlan LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, bytes => Parse(System.Text.Encoding.UTF8.GetString(bytes)));

    /// <summary>Reads a plan; throws <see cref="FormatException"/> with the line at fault.</summary>
    public static HousePlan Parse(string text)
    {
        if (text.Length > MaxFileBytes) throw new FormatException($"plan is longer than {MaxFileBytes} characters");
        var size = 0.5f;
        var origin = Vector2.Zero;
        var rows = new List<string>();
        var lineNo = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            if (raw.StartsWith(';'))
            {
                var body = raw[1..].Trim();
                if (body.StartsWith("origin:", StringComparison.Ordinal))
                {
                    var v = Numbers(body["origin:".Length..], 2, lineNo);
                    origin = new Vector2(v[0], v[1]);
                }
                else if (body.StartsWith("cell:", StringComparison.Ordinal))
                {
                    size = Numbers(body["cell:".Length..], 1, lineNo)[0];
                    if (!(size > 0)) throw new FormatException($"line {lineNo}: cell size must be positive");
                }
                continue;
            }
            rows.Add(raw.TrimEnd());
        }
        while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        if (rows.Count == 0) throw new FormatException("plan has no rows");
        var width = rows.Max(r => r.Length);
        var grid = new char[width, rows.Count];
        for (var y = 0; y < rows.Count; y++)
            for (var x = 0; x < width; x++)
                grid[x, y] = x < rows[y].Length ? rows[y][x] : ' ';
        return new HousePlan(grid, size, origin);
    }

    static float[] Numbers(string s, int count, int lineNo)
    {
        var parts = s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                throw new FormatException($"line {lineNo}: expected {count} number(s)");
        }
        return result;
    }

    /// <summary>The character at a cell; a space outside the grid.</summary>
    public char this[int x, int y] => x >= 0 && y >= 0 && x < Width && y < Height ? cells[x, y] : ' ';

    /// <summary>World x, z of a cell's centre.</summary>
    public Vector2 CellCentre(int x, int y)
        => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (Height - 1 - y + 0.5f) * CellSize);

    /// <summary>The cell holding a world point (may lie outside the grid).</summary>
    public (int X, int Y) CellAt(float worldX, float worldZ)
        => ((int)MathF.Floor((worldX - Origin.X) / CellSize), Height - 1 - (int)MathF.Floor((worldZ - Origin.Y) / CellSize));

    /// <summary>World centre (x, z) and size (x, z) of a rectangle of cells.</summary>
    public (Vector2 Centre, Vector2 Size) WorldRect(CellRect r)
    {
        var size = new Vector2(r.W * CellSize, r.H * CellSize);
        var minX = Origin.X + r.X * CellSize;
        var minZ = Origin.Y + (Height - r.Y - r.H) * CellSize;
        return (new Vector2(minX + size.X * 0.5f, minZ + size.Y * 0.5f), size);
    }

    /// <summary>
    /// Covers every cell that matches with few rectangles: rows of matching cells are taken as
    /// runs, and each run grows south while the rows below hold the same run.
    /// </summary>
    public List<CellRect> GreedyRects(Func<char, bool> match) => GreedyRects((x, y) => match(this[x, y]));

    /// <inheritdoc cref="GreedyRects(Func{char, bool})"/>
    public List<CellRect> GreedyRects(Func<int, int, bool> match)
    {
        var used = new bool[Width, Height];
        var rects = new List<CellRect>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (used[x, y] || !match(x, y)) continue;
                var w = 1;
                while (x + w < Width && !used[x + w, y] && match(x + w, y)) w++;
                var h = 1;
                while (y + h < Height && RowMatches(x, y + h, w, match, used)) h++;
                for (var j = y; j < y + h; j++)
                    for (var i = x; i < x + w; i++) used[i, j] = true;
                rects.Add(new CellRect(x, y, w, h));
            }
        }
        return rects;
    }

    bool RowMatches(int x, int y, int w, Func<int, int, bool> match, bool[,] used)
    {
        for (var i = x; i < x + w; i++)
            if (used[i, y] || !match(i, y)) return false;
        return true;
    }

    /// <summary>Runs of one character that form door leaves: horizontal runs first, then vertical ones.</summary>
    public List<CellRect> Runs(char c) => GreedyRects(ch => ch == c);
}
