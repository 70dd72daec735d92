using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The shipped house as cells and portals, and what a few views of it see.</summary>
public class HouseCellsTests : IDisposable
{
    readonly TestWorld world = new();
    readonly HousePlan plan = HousePlan.LoadDefault();
    readonly HouseRefs refs = new();
    readonly CellMap map;

    public HouseCellsTests()
    {
        world.Load("House", () => { foreach (var _ in HouseBuilder.Build(plan, HouseData.LoadDefault(), refs)) { } });
        map = refs.Root!.GetComponent<RenderCells>()!.map!;
    }

    public void Dispose() => world.Dispose();

    int Cell(string name) => map.Cells.Single(c => c.Name == name).Id;

    [Fact]
    public void Rooms_the_garage_and_the_porch_are_cells_and_every_opening_is_a_portal()
    {
        Assert.Equal(new[] { "bathroom", "bedroom", "corridor", "dining", "garage", "hall", "kids", "kitchen", "living", "porch", "study", HouseCells.OutsideName },
            map.Cells.Select(c => c.Name).Order());
        Assert.Equal(Cell(HouseCells.OutsideName), map.OutsideCell);
        Assert.Same(map, RenderWorld.Of(world.Engine).Cells);

        // Each door run is a portal shut by its leaf; the main door by both of its leaves.
        foreach (var run in plan.Runs('D'))
            Assert.Single(map.Portals, p => p.LeafCount == 1 && Leaf(run).Count == 1 && p.Opening.Contains(Centre(run, 1)));
        var main = Assert.Single(map.Portals, p => p.LeafCount == 2);
        Assert.Equal(new[] { Cell("hall"), Cell("porch") }.Order(), new[] { main.CellA, main.CellB }.Order());
        Assert.False(main.IsOpen);

        // Windows look out onto the yard and are always open; the shut garage door is no portal.
        var windows = plan.Runs('W');
        Assert.All(windows, run => Assert.Contains(map.Portals, p => p.LeafCount == 0 && p.Opening.Contains(Centre(run, 1.5f))
            && (p.CellA == map.OutsideCell || p.CellB == map.OutsideCell)));
        Assert.All(plan.Runs('G'), run => Assert.DoesNotContain(map.Portals, p => p.Opening.Contains(Centre(run, 1))));
        // The hall opens onto the corridor with no door, and the porch onto the yard over its rail fence.
        Assert.Contains(map.Portals, p => p.LeafCount == 0 && new[] { p.CellA, p.CellB }.Order().SequenceEqual(new[] { Cell("hall"), Cell("corridor") }.Order()));
        Assert.Contains(map.Portals, p => p.LeafCount == 0 && p.Opening.max.Y > HouseBuilder.WallHeight
            && new[] { p.CellA, p.CellB }.Order().SequenceEqual(new[] { Cell("porch"), map.OutsideCell }.Order()));
    }

    Vector3 Centre(CellRect run, float y)
    {
        var (c, _) = plan.WorldRect(run);
        return new Vector3(c.X, y, c.Y);
    }

    List<HouseDoorLeaf> Leaf(CellRect run) => refs.Doors.Where(d => d.Run == run).ToList();

    /// <summary>Opens the door whose run holds a floor point (x, z).</summary>
    void Open(float x, float z)
    {
        var leaves = refs.Doors.Where(d => d.Holds(plan, x, z)).ToList();
        Assert.NotEmpty(leaves);
        foreach (var d in leaves) d.Pivot.transform.localEulerAngles += new Vector3(0, 80, 0);
    }

    [Theory]
    // The hall facing the main door: shut, the hall alone; open, the porch and the yard behind it.
    [InlineData("", 22, 6, 22, 0, "hall")]
    [InlineData("main", 22, 6, 22, 0, "hall porch yard")]
    // The corridor at the bathroom door, looking on through the bathroom to the study's door:
    // the study shows only with both doors open.
    [InlineData("", 37.75f, 14, 38.75f, 23.25f, "corridor")]
    [InlineData("bathroom", 37.75f, 14, 38.75f, 23.25f, "bathroom corridor")]
    [InlineData("study", 37.75f, 14, 38.75f, 23.25f, "corridor")]
    [InlineData("bathroom study", 37.75f, 14, 38.75f, 23.25f, "bathroom corridor study")]
    // Out of the living room's west window to the yard.
    [InlineData("", 5, 5, -5, 5, "living yard")]
    public void A_view_of_the_house_sees_the_rooms_its_open_doors_show(string open, float ex, float ez, float ax, float az, string seen)
    {
        foreach (var door in open.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (door)
            {
                case "main": Open(22, 0.25f); break;
                case "bathroom": Open(37.75f, 16.25f); break;
                case "study": Open(38.75f, 23.25f); break;
            }
        }
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(ex, GamePlayScene.EyeHeight, ez);
        eye.transform.LookAt(new Vector3(ax, GamePlayScene.EyeHeight - 0.2f, az));
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 62;
        var view = new CellView();
        view.Compute(map, eye.transform.position, cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f), cam.nearClipPlane);
        Assert.Equal(seen, string.Join(" ", view.VisibleCells.Select(c => map.Cells[c].Name).Order()));
    }
}
