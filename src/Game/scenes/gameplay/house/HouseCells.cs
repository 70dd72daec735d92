using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The house plan as cells and portals for drawing: each room, the garage and the porch is a cell
/// (the yard and the dark beyond the fence are the outside cell); doorways (their leaves shut them),
/// the main door, windows, the porch's rail fence and floors that meet with no wall between are
/// portals. Walls and the shut garage door are what hides one cell from another.
/// </summary>
public static class HouseCells
{
    public const string OutsideName = "yard";
    const string Floors = "lhkcdbntsgp";
    /// <summary>Cells hold their floor from a little below it to the ceiling.</summary>
    const float Bottom = -1f;
    /// <summary>Nothing roofs the porch or the yard: looking across the fence sees whatever stands high.</summary>
    const float OpenAirTop = 12f;

    public static CellMap Build(HousePlan plan, IReadOnlyList<HouseDoorLeaf> doors)
    {
        var map = new CellMap();
        var ids = new Dictionary<char, int>();
        foreach (var letter in Floors)
        {
            var boxes = plan.GreedyRects(c => c == letter).Select(r => Box(plan, r, Bottom, HouseBuilder.WallHeight)).ToArray();
            if (boxes.Length == 0) continue;
            var cell = map.AddCell(NameOf(letter), boxes);
            cell.OpenToSky = letter == 'p';
            ids[letter] = cell.Id;
        }
        var outside = map.AddOutside(OutsideName).Id;
        int CellOf(char c) => ids.TryGetValue(c, out var id) ? id : c is 'y' or ' ' ? outside : -1;
        bool Outdoor(int cell) => cell == outside || cell == (ids.TryGetValue('p', out var p) ? p : -2);

        foreach (var (ch, y0, y1) in new[] { ('D', 0f, HouseBuilder.DoorHeight), ('M', 0f, HouseBuilder.DoorHeight), ('W', HouseBuilder.SillHeight, HouseBuilder.WindowTop), ('F', Bottom, OpenAirTop) })
        {
            foreach (var run in plan.GreedyRects(c => c == ch))
            {
                foreach (var (seg, a, b) in Sides(plan, run, CellOf))
                {
                    var portal = map.AddPortal(a, b, Box(plan, seg, y0, y1), Box(plan, seg, Bottom, HouseBuilder.WallHeight));
                    foreach (var d in doors)
                        if (d.Run == run) portal.AddLeaf(d.Pivot.transform);
                }
            }
        }
        OpenBoundaries(plan, map, CellOf, Outdoor);
        return map;
    }

    static string NameOf(char letter) => letter switch
    {
        'l' => "living", 'h' => "hall", 'k' => "kitchen", 'c' => "corridor", 'd' => "dining", 'b' => "bedroom",
        'n' => "kids", 't' => "bathroom", 's' => "study", 'g' => "garage", 'p' => "porch", _ => letter.ToString(),
    };

    static Bounds Box(HousePlan plan, CellRect r, float y0, float y1)
    {
        var (c, s) = plan.WorldRect(r);
        return new Bounds(new Vector3(c.X, (y0 + y1) * 0.5f, c.Y), new Vector3(s.X, y1 - y0, s.Y));
    }

    /// <summary>
    /// The stretches of a run (a doorway, a window, a fence) with one cell on each side; a fence
    /// with the yard on both sides gives none.
    /// </summary>
    static IEnumerable<(CellRect seg, int a, int b)> Sides(HousePlan plan, CellRect run, Func<char, int> cellOf)
    {
        var alongX = run.H == 1 || (run.W != 1 && run.W >= run.H);
        var length = alongX ? run.W : run.H;
        int start = 0, lastA = -1, lastB = -1;
        for (var i = 0; i <= length; i++)
        {
            int a = -1, b = -1;
            if (i < length)
            {
                var (x, y) = alongX ? (run.X + i, run.Y) : (run.X, run.Y + i);
                (a, b) = alongX ? (cellOf(plan[x, y - 1]), cellOf(plan[x, y + run.H])) : (cellOf(plan[x - 1, y]), cellOf(plan[x + run.W, y]));
                if (a < 0 || b < 0 || a == b) a = b = -1;
            }
            if (i == length || a != lastA || b != lastB)
            {
                if (lastA >= 0 && i > start)
                    yield return (alongX ? new CellRect(run.X + start, run.Y, i - start, run.H) : new CellRect(run.X, run.Y + start, run.W, i - start), lastA, lastB);
                start = i; lastA = a; lastB = b;
            }
        }
    }

    /// <summary>Floors of two cells side by side with no wall between (the hall's mouth on the corridor, the porch's gate).</summary>
    static void OpenBoundaries(HousePlan plan, CellMap map, Func<char, int> cellOf, Func<int, bool> outdoor)
    {
        const float Thin = 0.05f;
        for (var vertical = 0; vertical < 2; vertical++)
        {
            // vertical 0: a cell and the one east of it; 1: a cell and the one south of it.
            int outer = vertical == 0 ? plan.Width - 1 : plan.Height - 1, inner = vertical == 0 ? plan.Height : plan.Width;
            for (var i = 0; i < outer; i++)
            {
                int start = 0, lastA = -1, lastB = -1;
                for (var j = 0; j <= inner; j++)
                {
                    int a = -1, b = -1;
                    if (j < inner)
                    {
                        var (x, y, x2, y2) = vertical == 0 ? (i, j, i + 1, j) : (j, i, j, i + 1);
                        char ca = plan[x, y], cb = plan[x2, y2];
                        if (Floors.Contains(ca) || Floors.Contains(cb)) { a = cellOf(ca); b = cellOf(cb); }
                        if (a < 0 || b < 0 || a == b) a = b = -1;
                    }
                    if (j == inner || a != lastA || b != lastB)
                    {
                        if (lastA >= 0 && j > start)
                        {
                            // The boundary line between the two rows (or columns) of cells, as a thin box.
                            var r = vertical == 0 ? new CellRect(i, start, 2, j - start) : new CellRect(start, i, j - start, 2);
                            var (c, s) = plan.WorldRect(r);
                            var top = outdoor(lastA) && outdoor(lastB) ? OpenAirTop : HouseBuilder.WallHeight;
                            var size = vertical == 0 ? new Vector3(Thin, top - Bottom, s.Y) : new Vector3(s.X, top - Bottom, Thin);
                            map.AddPortal(lastA, lastB, new Bounds(new Vector3(c.X, (Bottom + top) * 0.5f, c.Y), size));
                        }
                        start = j; lastA = a; lastB = b;
                    }
                }
            }
        }
    }
}
