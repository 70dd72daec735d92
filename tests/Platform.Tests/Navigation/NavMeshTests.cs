using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;
using P = Marbleton.Platform.Physics;

namespace Marbleton.Platform.Tests.Navigation;

public class NavMeshTests
{
    static readonly NavMeshBuildSettings Agent = new() { agentRadius = 0.5f, agentHeight = 2f, cellSize = 0.1f };

    /// <summary>A 20 x 20 floor with an L of walls: one along z = 2 from the west edge to x = 4, one along x = 4 from z = 2 down to z = -4.</summary>
    static void LRoom()
    {
        Floor(20, 20);
        Box("WallNorth", new Vector3(-3, 1.25f, 2), new Vector3(14.2f, 2.5f, 0.2f));
        Box("WallEast", new Vector3(4, 1.25f, -1), new Vector3(0.2f, 2.5f, 6f));
    }

    /// <summary>No segment of the path comes within (nearly) the agent's radius of a collider.</summary>
    static void AssertClear(NavMeshPath path, float clearance)
    {
        var c = path.corners;
        for (var i = 1; i < c.Length; i++)
        {
            var from = c[i - 1] + Vector3.UnitY;
            var d = c[i] - c[i - 1];
            if (d.Length() < 1e-4f) continue;
            Assert.False(P.SphereCast(from, clearance, d, out var hit, d.Length()), $"segment {i} meets {(hit.collider is null ? "" : hit.gameObject.name)}");
            Assert.False(P.CheckSphere(from, clearance), $"corner {i - 1} touches a wall");
        }
    }

    [Fact]
    public void A_bake_holds_one_row_of_spans_at_a_time_not_the_whole_grid()
    {
        // A 40 x 40 house of seven storeys: every column has seven spans over 160,000 columns.
        var floor = new Bounds(new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
        var storeys = Enumerable.Range(1, 6).Select(k => new NavMeshBox(new Vector3(0, 3f * k, 0), new Vector3(40, 0.2f, 40))).ToList();
        var sources = NavMeshBuilder.FromBoxes(floor, storeys);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var data = NavMeshBuilder.Build(sources, Agent, 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var cells = 400 * 400;
        // The grid's own per-column arrays take about ten bytes a column; every span held at once would take twelve bytes each, seven a column.
        Assert.True(allocated < 30L * cells, $"the bake allocated {allocated / 1048576.0:0.0} MB for {cells} columns");
        var r = data.RectAt(5, 5);
        Assert.True(r >= 0);
        Assert.Equal(0f, data.HeightOf(r), 3); // the ground floor, with a storey's height free above it
    }

    [Fact]
    public void PathGoesAroundTheLShapedWall()
    {
        using var host = new HeadlessHost();
        LRoom();
        NavMesh.Bake(Agent);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(0, 0, 6), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        // Round the south end of the east wall (x 3.9 to 4.1, z down to -4), keeping the radius...
        var south = c.Where(p => p.Z < -4f).ToArray();
        Assert.NotEmpty(south);
        Assert.All(south, p => Assert.InRange(p.Z, -4.6f, -4f));
        Assert.Contains(c, p => p.X > 4.5f && p.Z < -4f);
        // ...then up its east side and round its north end, over the end of the north wall.
        Assert.Contains(c, p => p.X > 4.5f && p.Z > 2.5f);
        Assert.All(c, p => Assert.InRange(p.X, -0.01f, 4.75f));
        Assert.Equal(new Vector3(0, 0, 6), c[^1]);
        Assert.InRange(path.Length(), 18.8f, 19.8f);
        AssertClear(path, 0.4f);
    }

    [Fact]
    public void ADestinationInASealedRoomGivesAPartialPathToTheNearestReachablePoint()
    {
        using var host = new HeadlessHost();
        Floor(20, 20);
        Box("N", new Vector3(5, 1.25f, 2), new Vector3(4.2f, 2.5f, 0.2f));
        Box("S", new Vector3(5, 1.25f, -2), new Vector3(4.2f, 2.5f, 0.2f));
        Box("E", new Vector3(7, 1.25f, 0), new Vector3(0.2f, 2.5f, 4.2f));
        Box("W", new Vector3(3, 1.25f, 0), new Vector3(0.2f, 2.5f, 4.2f));
        NavMesh.Bake(Agent);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(4, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        Assert.InRange(end.X, 2.3f, 2.45f); // outside the west wall (face at 2.9) by the radius
        Assert.InRange(end.Z, -0.1f, 0.1f);
        AssertClear(path, 0.4f);
    }

    [Fact]
    public void PointsOffTheMapOrInsideWallsAreNotOnIt()
    {
        using var host = new HeadlessHost();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f)); // nothing baked yet
        LRoom();
        NavMesh.Bake(Agent);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.5f, 0), out var hit, 1f));
        Assert.Equal(new Vector3(0, 0, 0), hit.position);
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 30), out _, 2f));
        // Inside the north wall: the nearest point is the radius away from its face.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 2), out hit, 1f));
        Assert.InRange(MathF.Abs(hit.position.Z - 2f), 0.6f - 0.05f, 0.7f);
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, new Vector3(40, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DoorLeavesMarkedNavIgnoreDoNotBlockAgents(bool ignore)
    {
        using var host = new HeadlessHost();
        Floor(20, 20);
        // A wall across the whole floor at z = 0 with a 2-wide doorway at x = 0.
        Box("WallW", new Vector3(-5.5f, 1.25f, 0), new Vector3(9, 2.5f, 0.2f));
        Box("WallE", new Vector3(5.5f, 1.25f, 0), new Vector3(9, 2.5f, 0.2f));
        var leaf = Box("Leaf", new Vector3(0, 1.1f, 0), new Vector3(2, 2.2f, 0.05f));
        leaf.navIgnore = ignore;
        NavMesh.Bake(Agent);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.Equal(ignore ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        if (ignore) Assert.Equal(10f, path.Length(), 2);
    }

    [Fact]
    public void TriggersMovingBodiesAndInactiveObjectsAreNotBakedIn()
    {
        using var host = new HeadlessHost();
        Floor(20, 20);
        Box("Volume", new Vector3(0, 1, 0), new Vector3(20, 2, 1), trigger: true);
        Box("Hidden", new Vector3(0, 1, 2), new Vector3(20, 2, 1)).gameObject.SetActive(false);
        var crate = Box("Crate", new Vector3(0, 1, -2), new Vector3(20, 2, 1));
        crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        NavMesh.Bake(Agent);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2, path.corners.Length);
    }

    [Fact]
    public void RebakingAfterTheLevelChangesReroutes()
    {
        using var host = new HeadlessHost();
        Floor(20, 20);
        NavMesh.Bake(Agent);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path);
        Assert.Equal(10f, path.Length(), 2);
        Box("NewWall", new Vector3(-2, 1.25f, 0), new Vector3(16, 2.5f, 0.2f)); // leaves a way round at its east end
        NavMesh.Bake(Agent);
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path);
        Assert.True(path.Length() > 16f);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertClear(path, 0.4f);
    }

    [Fact]
    public void BakingTheSameSceneAgainGivesTheSameMapAsANewOneOfItsOwn()
    {
        var paths = new List<float>();
        var maps = new List<NavMeshData>();
        for (var i = 0; i < 2; i++)
        {
            using var host = new HeadlessHost();
            LRoom();
            maps.Add(NavMesh.Bake(Agent));
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(0, 0, 6), path));
            paths.Add(path.Length());
        }
        // The second is the first one's map kept from before: equal, yet not shared, so two engines never share a search.
        Assert.NotSame(maps[0], maps[1]);
        Assert.Equal((maps[0].RectCount, maps[0].PortalCount, maps[0].WalkableCellCount), (maps[1].RectCount, maps[1].PortalCount, maps[1].WalkableCellCount));
        Assert.Equal(paths[0], paths[1], 4);
    }

    [Fact]
    public void AnExplicitFloorAndTurnedBoxesBakeLikeTheScene()
    {
        using var host = new HeadlessHost();
        var floor = new Bounds(new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
        // A long bar turned 90 degrees stands along Z; the way from west to east goes round it.
        var bar = new NavMeshBox(new Vector3(0, 1, -2), new Vector3(12, 2, 0.4f), yawDegrees: 90f);
        var data = NavMesh.Bake(floor, new[] { bar }, Agent);
        Assert.Equal(1, data.ComponentCount);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.corners.Skip(1).SkipLast(1).All(c => c.Z > 3.9f), "goes round the north end of the bar");
    }

    [Fact]
    public void AStepWithinTheClimbJoinsTheFloorAndAHigherOneDoesNot()
    {
        using var host = new HeadlessHost();
        Floor(20, 20);
        Box("Low", new Vector3(5, 0.15f, 0), new Vector3(6, 0.3f, 6));
        Box("High", new Vector3(-5, 0.5f, 0), new Vector3(6, 1f, 6));
        NavMesh.Bake(Agent);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0, 0, -8), new Vector3(5, 0.3f, 0), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(0.3f, path.corners[^1].Y, 3);
        NavMesh.CalculatePath(new Vector3(0, 0, -8), new Vector3(-5, 1f, 0), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
    }
}
