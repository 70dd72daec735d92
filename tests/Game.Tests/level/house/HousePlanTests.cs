using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class HousePlanTests
{
    [Fact]
    public void The_header_sets_origin_and_cell_size_and_rows_count_from_the_north()
    {
        var plan = HousePlan.Parse("; origin: -2 4\n; cell: 0.5\n#D#\n#l#\n###\n");
        Assert.Equal(3, plan.Width);
        Assert.Equal(3, plan.Height);
        // Row 0 is the north edge: its cells have the largest z.
        Assert.Equal(new Vector2(-1.25f, 5.25f), plan.CellCentre(1, 0));
        Assert.Equal(new Vector2(-1.75f, 4.25f), plan.CellCentre(0, 2));
        Assert.Equal((1, 0), plan.CellAt(-1.25f, 5.25f));
        Assert.Equal(' ', plan[5, 5]);
    }

    [Theory]
    [InlineData("; origin: x 1\n#\n")]
    [InlineData("; cell: 0\n#\n")]
    [InlineData("; just a comment\n")]
    public void A_broken_plan_is_refused_with_a_reason(string text)
        => Assert.Throws<FormatException>(() => HousePlan.Parse(text));

    [Fact]
    public void Greedy_rectangles_cover_every_wall_cell_of_the_shipped_plan_exactly_once()
    {
        var plan = HousePlan.LoadDefault();
        var count = new int[plan.Width, plan.Height];
        var rects = plan.GreedyRects(c => c == '#');
        foreach (var r in rects)
            for (var y = r.Y; y < r.Y + r.H; y++)
                for (var x = r.X; x < r.X + r.W; x++) count[x, y]++;
        var cells = 0;
        for (var y = 0; y < plan.Height; y++)
            for (var x = 0; x < plan.Width; x++)
            {
                Assert.Equal(plan[x, y] == '#' ? 1 : 0, count[x, y]);
                if (plan[x, y] == '#') cells++;
            }
        // Merged into few boxes: far fewer boxes than cells.
        Assert.True(rects.Count * 10 < cells, $"{rects.Count} boxes for {cells} wall cells");
    }

    /// <summary>Cells reachable from a start through floors, and through the doors that are open.</summary>
    static HashSet<(int, int)> Flood(HousePlan plan, (int X, int Y) start, string open)
    {
        var seen = new HashSet<(int, int)> { start };
        var todo = new Queue<(int X, int Y)>();
        todo.Enqueue(start);
        while (todo.Count > 0)
        {
            var (x, y) = todo.Dequeue();
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= plan.Width || ny >= plan.Height) continue;
                var c = plan[nx, ny];
                var walkable = char.IsLower(c) || open.Contains(c) || c == ' ';
                if (walkable && seen.Add((nx, ny))) todo.Enqueue((nx, ny));
            }
        }
        return seen;
    }

    [Fact]
    public void The_house_is_shut_except_through_the_main_door()
    {
        var plan = HousePlan.LoadDefault();
        var hall = plan.CellAt(22, 9);
        Assert.Equal('h', plan[hall.X, hall.Y]);
        // With every inner door open and the main door shut, the outside cannot be reached: no gap in the shell.
        var inside = Flood(plan, hall, "D");
        Assert.DoesNotContain(inside, c => plan[c.Item1, c.Item2] is 'y' or 'p' or ' ');
        foreach (var room in "lhkcdbntsg") Assert.Contains(inside, c => plan[c.Item1, c.Item2] == room);
        // Open the main door and the porch and the yard are there, still inside the fence.
        var withMain = Flood(plan, hall, "DM");
        Assert.Contains(withMain, c => plan[c.Item1, c.Item2] == 'y');
        Assert.DoesNotContain(withMain, c => plan[c.Item1, c.Item2] == ' ');
    }
}
