using System.Numerics;

namespace Marbleton.Platform.Tests.Rendering.Portals;

/// <summary>
/// A small house, walls half a unit thick, north is +Z:
/// <code>
///            z 22 +---------+
///                 |  study  |
///            z 14 +--[sd]---+            the study door, x 14..15.5
///   +---------------------------------+
///   |            corridor             |  z 10.5..14
///   +-----------[open]----------------+  the hall's mouth, x 2..6
///   | living  [ld]  hall   |           z 0.5..10; living door x -0.5..0, z 4..5.5
///  [w]        |            |           living window x -10.5..-10, z 4..6
///   +---------+--[main]----+           the main door (two leaves), x 2..6
///             |   porch    |           z -4..0; its fence is open air
///                 yard (everything else)
/// </code>
/// </summary>
public class CellViewTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly CellMap map = new();
    readonly Transform mainLeft, mainRight, livingLeaf, studyLeaf;
    readonly int hall, corridor, study, living, porch, yard;

    public CellViewTests()
    {
        host.Engine.MakeCurrent();
        hall = map.AddCell("hall", Box(0, 0.5f, 8, 10)).Id;
        corridor = map.AddCell("corridor", Box(-10, 10.5f, 20, 14)).Id;
        study = map.AddCell("study", Box(12, 14.5f, 20, 22)).Id;
        living = map.AddCell("living", Box(-10, 0.5f, -0.5f, 10)).Id;
        porch = map.AddCell("porch", Box(0, -4, 8, 0)).Id;
        yard = map.AddOutside("yard").Id;
        mainLeft = Leaf(2); mainRight = Leaf(6);
        livingLeaf = Leaf(-0.5f); studyLeaf = Leaf(14);
        var main = map.AddPortal(hall, porch, Box(2, 0, 6, 0.5f, 0, 2.2f));
        main.AddLeaf(mainLeft); main.AddLeaf(mainRight);
        map.AddPortal(living, hall, Box(-0.5f, 4, 0, 5.5f, 0, 2.2f)).AddLeaf(livingLeaf);
        map.AddPortal(study, corridor, Box(14, 14, 15.5f, 14.5f, 0, 2.2f)).AddLeaf(studyLeaf);
        map.AddPortal(hall, corridor, Box(2, 10, 6, 10.5f, 0, 3));
        map.AddPortal(living, yard, Box(-10.5f, 4, -10, 6, 0.9f, 2.1f));
        map.AddPortal(porch, yard, Box(-0.5f, -4, 0, 0, -1, 12));
        map.AddPortal(porch, yard, Box(8, -4, 8.5f, 0, -1, 12));
        map.AddPortal(porch, yard, Box(0, -4.5f, 8, -4, -1, 12));
    }

    public void Dispose() => host.Dispose();

    static Bounds Box(float x0, float z0, float x1, float z1, float y0 = -1, float y1 = 3)
        => Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    Transform Leaf(float x) => new GameObject("Leaf" + x).transform;

    static Matrix4x4 ViewProjection(Vector3 eye, Vector3 at)
    {
        var go = new GameObject("Eye");
        go.transform.position = eye;
        go.transform.LookAt(at);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 62;
        return cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);
    }

    CellView Look(Vector3 eye, Vector3 at)
    {
        var view = new CellView();
        view.Compute(map, eye, ViewProjection(eye, at), 0.05f);
        return view;
    }

    string Names(CellView v) => string.Join(" ", v.VisibleCells.Select(c => map.Cells[c].Name).Order());

    [Theory]
    // The hall facing the shut main door: the hall alone; opened, the porch and the yard beyond it.
    [InlineData("hall, main door shut", 4, 1.6, 5, 4, 1.2, 0, "", "hall")]
    [InlineData("hall, main door open", 4, 1.6, 5, 4, 1.2, 0, "main", "hall porch yard")]
    // One main leaf ajar is enough to see out.
    [InlineData("hall, one main leaf open", 4, 1.6, 5, 4, 1.2, 0, "mainLeft", "hall porch yard")]
    // The hall facing north: the corridor through its mouth; the open study is off to the side, out of the mouth's sight.
    [InlineData("hall looking into the corridor", 4, 1.6, 3, 4, 1.6, 12, "study", "corridor hall")]
    // The corridor facing the study door: shut, the corridor; open, the study too.
    [InlineData("corridor, study shut", 14.7, 1.6, 11.5, 14.7, 1.4, 18, "", "corridor")]
    [InlineData("corridor, study open", 14.7, 1.6, 11.5, 14.7, 1.4, 18, "study", "corridor study")]
    // Turned away from the open study, the corridor alone (the hall's mouth is behind too).
    [InlineData("corridor, back to the study", 14.7, 1.6, 12, 14.7, 1.6, 0, "study", "corridor")]
    // Through the living room's window to the yard; and from the yard back in through it.
    [InlineData("living room looking out of the window", -6, 1.6, 5, -12, 1.5, 5, "", "living yard")]
    [InlineData("yard looking in at the window", -16, 1.6, 5, -8, 1.5, 5, "", "living porch yard")]
    // The porch sees the yard over its fence, and the hall only through the open main door.
    [InlineData("porch facing the house, door shut", 4, 1.6, -3, 4, 1.6, 5, "", "porch")]
    [InlineData("porch facing the yard", 4, 1.6, -2, 4, 1.2, -12, "", "porch yard")]
    // From the yard through the porch and the open main door into the hall, and on through its mouth to the corridor.
    [InlineData("yard through the main door", 6, 1.6, -8, 6, 1.6, 5, "main", "corridor hall porch yard")]
    // Standing in the open main doorway: both sides at once, whichever way one looks.
    [InlineData("in the main doorway", 4, 1.6, 0.25, 4, 1.6, -3, "main", "hall porch yard")]
    // Through two doors in a row: from the living room over the hall into the corridor only with the living door open.
    [InlineData("living room, its door shut", -3, 1.6, 4.75, 10, 1.6, 11.5, "", "living")]
    [InlineData("living room, its door open", -3, 1.6, 4.75, 10, 1.6, 11.5, "living", "hall living")]
    public void A_view_sees_its_cell_and_what_open_portals_in_sight_show(string view, float ex, float ey, float ez, float ax, float ay, float az, string open, string seen)
    {
        _ = view;
        foreach (var door in open.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (door is "main" or "mainLeft") Open(mainLeft);
            if (door is "main") Open(mainRight);
            if (door is "living") Open(livingLeaf);
            if (door is "study") Open(studyLeaf);
        }
        Assert.Equal(seen, Names(Look(new Vector3(ex, ey, ez), new Vector3(ax, ay, az))));
    }

    static void Open(Transform leaf) => leaf.localEulerAngles = new Vector3(0, 80, 0);

    [Fact]
    public void The_sky_shows_only_while_a_cell_open_to_it_is_seen()
    {
        var eye = new Vector3(4, 1.6f, 5);
        var south = new Vector3(4, 1.2f, 0);
        Assert.False(Look(eye, south).SeesSky);
        Open(mainLeft);
        Assert.True(Look(eye, south).SeesSky);
        Assert.False(Look(eye, new Vector3(4, 1.6f, 12)).SeesSky); // turned away, the corridor's way
        Assert.True(new CellView().SeesSky); // nothing tested yet: everything shows
    }

    [Fact]
    public void A_leaf_barely_ajar_still_hides_the_room_behind()
    {
        var eye = new Vector3(14.7f, 1.6f, 11.5f);
        var at = new Vector3(14.7f, 1.4f, 18);
        studyLeaf.localEulerAngles = new Vector3(0, 1f, 0);
        Assert.DoesNotContain(study, Look(eye, at).VisibleCells);
        studyLeaf.localEulerAngles = new Vector3(0, 3f, 0);
        Assert.Contains(study, Look(eye, at).VisibleCells);
        // A leaf that is gone no longer fills the doorway.
        studyLeaf.localEulerAngles = Vector3.Zero;
        Assert.DoesNotContain(study, Look(eye, at).VisibleCells);
        GameObject.Destroy(studyLeaf.gameObject);
        host.Frames(1);
        Assert.Contains(study, Look(eye, at).VisibleCells);
    }

    [Fact]
    public void The_room_behind_a_door_shows_only_in_the_doorway_rectangle_and_its_zones_follow()
    {
        Open(studyLeaf);
        var eye = new Vector3(14.7f, 1.6f, 11.5f);
        var vp = ViewProjection(eye, new Vector3(14.7f, 1.4f, 18));
        var view = new CellView();
        view.Compute(map, eye, vp, 0.05f);

        Assert.Equal(ScreenRect.Full, view.CellRect(corridor));
        var through = view.CellRect(study);
        var door = CellView.Project(map.Portals[2].Opening, vp);
        Assert.True(door.Contains(through) && !through.IsEmpty, $"{through} inside {door}");
        Assert.True(through.MaxX - through.MinX < 0.6f, $"the study is seen through a narrow door: {through}");
        // A lamp in the study beside the door is out of that rectangle; one straight behind it is in.
        Assert.False(new Frustum(vp, through).Intersects(new Vector3(19, 1.6f, 20), 0.3f));
        Assert.True(new Frustum(vp, through).Intersects(new Vector3(14.7f, 1.2f, 20), 0.3f));
        // The study door's own volume shows with the corridor; the living room's door does not.
        Assert.True(view.IsZoneVisible(map.ZoneOfPortal(2)));
        Assert.False(view.IsZoneVisible(map.ZoneOfPortal(1)));
        Assert.False(view.IsCellVisible(living));
    }

    [Fact]
    public void A_camera_inside_a_wall_or_with_no_map_sees_everything_near_it()
    {
        // Gliding through the hall's east wall: the hall beside it and the outside beyond.
        var inWall = Look(new Vector3(8.25f, 1.6f, 5), new Vector3(4, 1.6f, 5));
        Assert.Contains(hall, inWall.VisibleCells);
        Assert.Contains(yard, inWall.VisibleCells);

        var none = new CellView();
        none.Compute(null, Vector3.Zero, Matrix4x4.Identity, 0.05f);
        Assert.True(none.All);
        Assert.True(none.IsZoneVisible(3));
        Assert.Equal(ScreenRect.Full, none.ZoneRect(3));
    }

    [Fact]
    public void A_box_behind_the_camera_projects_to_nothing_and_one_across_the_near_plane_is_cut_at_it()
    {
        var vp = ViewProjection(new Vector3(0, 1.6f, 0), new Vector3(0, 1.6f, 10));
        Assert.True(CellView.Project(Box(-1, -5, 1, -3, 0, 2), vp).IsEmpty);
        // A doorway the camera is stepping through fills the view.
        Assert.Equal(ScreenRect.Full, CellView.Project(Box(-0.75f, -0.2f, 0.75f, 0.3f, 0, 2.2f), vp));
        // Straight ahead and small: a small rectangle round the middle.
        var ahead = CellView.Project(Box(-0.5f, 9.9f, 0.5f, 10, 1.1f, 2.1f), vp);
        Assert.InRange(ahead.MinX, -0.2f, 0); Assert.InRange(ahead.MaxX, 0, 0.2f);
        Assert.InRange(ahead.MinY, -0.2f, 0); Assert.InRange(ahead.MaxY, 0, 0.2f);
    }

    [Theory]
    // A wall face goes to the room it faces; the doorway's inside to the door's own zone; a face on the outside to the yard.
    [InlineData("hall side of the living wall", 0.05f, 1, 2, 0.05f, 2, 3, "hall")]
    [InlineData("living side of the same wall", -0.55f, 1, 2, -0.55f, 2, 3, "living")]
    [InlineData("inside the living doorway", -0.35f, 0, 4.1f, -0.15f, 2.2f, 4.1f, "door")]
    [InlineData("outer face of the hall's east wall", 8.55f, 0, 2, 8.55f, 3, 5, "yard")]
    [InlineData("a shelf's back against the hall's wall", 8.05f, 0, 2, 8.05f, 2, 3, "hall")]
    [InlineData("a rug reaching from the hall into the corridor's mouth", 3, 0.05f, 9, 5, 0.05f, 11, "corridor door hall")]
    public void Geometry_belongs_to_the_zones_in_front_of_it(string what, float x0, float y0, float z0, float x1, float y1, float z1, string zones)
    {
        _ = what;
        var into = new List<int>();
        map.ZonesOf(Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)), into);
        var names = into.Select(z => z < map.CellCount ? map.Cells[z].Name : "door").Order();
        Assert.Equal(zones, string.Join(" ", names));
    }
}
