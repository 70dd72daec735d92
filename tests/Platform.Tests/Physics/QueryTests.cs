/*
 * Checks the physics queries (rays, sphere casts, overlap and check calls) against small scenes
 * whose hit distances can be worked out by hand. Each test opens its own HeadlessHost first,
 * places colliders with Scenery.Box, then calls the static queries, which take no engine argument.
 * Most ask straight after building the scene, without running a frame; the host is stepped only
 * where a destroy or a tween has to take effect. Expected distances come from box faces, that is
 * centre minus half the size along the ray.
 */
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;
using P = Marbleton.Platform.Physics;

namespace Marbleton.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastReportsTheNearestSolidColliderWithItsLayerPointAndNormal()
    {
        using var host = new HeadlessHost();
        var far = Box("Far", new Vector3(0, 1, 10), new Vector3(2, 2, 0.2f));
        var near = Box("Near", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f), layer: LayerMask.NameToLayer("Interactable"));
        // The volume spans z = 1 to 3, in front of both boxes, so a query that counted triggers
        // would report it at distance 1 instead of the near box.
        Box("Volume", new Vector3(0, 1, 2), new Vector3(2, 2, 2), trigger: true);

        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Equal("Interactable", LayerMask.LayerToName(hit.gameObject.layer));
        // The near box is 0.2 thick and centred at z = 5, so its front face is at 5 - 0.1 = 4.9.
        // The 4.8 limit further down stops just short of that face.
        Assert.Equal(4.9f, hit.distance, 3);
        Assert.Equal(4.9f, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);

        // Limited by distance, then by layer mask.
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4.8f));
        // The far box was made on layer 0, the default of Box, so this mask leaves out the nearer
        // box and the ray goes on to the far one.
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100f, LayerMask.GetMask("Default")));
        Assert.Same(far, hit.collider);
    }

    [Fact]
    public void TriggersAreSkippedUnlessTheQueryAsksForThem()
    {
        using var host = new HeadlessHost();
        var volume = Box("Volume", new Vector3(0, 1, 3), new Vector3(2, 2, 2), trigger: true);
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f));
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, P.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(volume, hit.collider);
        // The sphere's centre is the centre of the volume, so only the trigger rule can make this
        // result empty; the next call, with Collide, finds the same volume.
        Assert.Empty(P.OverlapSphere(new Vector3(0, 1, 3), 0.5f));
        Assert.Single(P.OverlapSphere(new Vector3(0, 1, 3), 0.5f, P.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void RayStartingInsideACapsuleDoesNotReportIt()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0, 1, 0);
        player.AddComponent<CharacterController>();
        var door = Box("Door", new Vector3(0, 1, 3), new Vector3(1, 2, 0.1f));
        // The ray starts 0.6 above the player's centre and goes out through its capsule. The hit
        // must be the door, whose face is at z = 2.95, so a character can cast from its own eyes
        // without masking itself out.
        Assert.True(P.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(door, hit.collider);
    }

    [Fact]
    public void InactiveObjectsAndDisabledCollidersTakeNoPart()
    {
        using var host = new HeadlessHost();
        var wall = Box("Wall", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f));
        // Casts afresh on each call, so every assertion below sees the state left by the line
        // before it. No frame runs between them: switching an object or a collider on or off must
        // show in the very next query.
        bool Blocked() => P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f);
        Assert.True(Blocked());
        wall.gameObject.SetActive(false);
        Assert.False(Blocked());
        wall.gameObject.SetActive(true);
        Assert.True(Blocked());
        wall.enabled = false;
        Assert.False(Blocked());
        wall.enabled = true;
        Assert.True(Blocked());
        EngineObject.Destroy(wall.gameObject);
        // Destroy is deferred, unlike SetActive and enabled, so a frame has to pass before the
        // wall is gone from queries.
        host.Frames(1);
        Assert.False(Blocked());
    }

    [Fact]
    public void ColliderFollowsADoorLeafUnderARotationTween()
    {
        using var host = new HeadlessHost();
        var hinge = new GameObject("Hinge");
        hinge.transform.position = new Vector3(-1, 0, 5);
        // The position is local to the hinge at (-1, 0, 5), so the closed leaf is centred at (0,
        // 1, 5) and spans x = -1 to 1, across the ray.
        var leaf = Box("Leaf", new Vector3(1, 1, 0), new Vector3(2, 2, 0.1f), parent: hinge.transform);
        bool Blocked() => P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 10f);
        Assert.True(Blocked());
        Tween.LocalRotate(hinge.transform, new Vector3(0, -90, 0), 0.5f);
        // Runs a little past the 0.5 s tween so that the leaf has reached its final angle.
        host.RunSeconds(0.6);
        Assert.False(Blocked()); // swung open, out of the ray
        // The leaf now stands along Z from the hinge: a ray along X at z = 5.5 meets it.
        Assert.True(P.Raycast(new Vector3(-3, 1, 5.5f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(leaf, hit.collider);
        // The open leaf is centred on x = -1 and is 0.1 thick, so its face is at -1.05, which is
        // 1.95 from the ray's start at -3.
        Assert.Equal(1.95f, hit.distance, 2);
    }

    [Fact]
    public void TurnedBoxIsHitOnItsOwnFaces()
    {
        using var host = new HeadlessHost();
        // A unit cube turned 45 degrees shows an edge to the ray, sqrt(0.5) from its centre.
        Box("Crate", new Vector3(0, 0, 5), Vector3.One, yaw: 45f);
        Assert.True(P.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 10f));
        // 5 - 0.707 = 4.293; the same cube unturned would be hit at 4.5.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void RaycastAllListsEverySolidHitNearestFirst()
    {
        using var host = new HeadlessHost();
        // Made out of order, C before A and B, so the sorted result can't come from creation
        // order. C's face at 8.5 lies beyond the 7 limit, and T is a trigger between A and B that
        // must not be listed.
        Box("C", new Vector3(0, 0, 9), Vector3.One);
        Box("A", new Vector3(0, 0, 3), Vector3.One);
        Box("B", new Vector3(0, 0, 6), Vector3.One);
        Box("T", new Vector3(0, 0, 4.5f), Vector3.One, trigger: true);
        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f);
        Assert.Equal(new[] { "A", "B" }, hits.Select(h => h.gameObject.name));
        Assert.Equal(new[] { 2.5f, 5.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    /// <summary>
    /// Each label must match an arm of the switch in the test below, which throws on a label it
    /// doesn't know.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "sphere touching", true },
        { "sphere clear", false },
        { "box touching", true },
        { "box clear", false },
        { "turned box clear", false },
        { "capsule touching", true },
        { "capsule clear", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OverlapQueriesTestTheShapesNotTheirBoxes(string shape, bool expected)
    {
        using var host = new HeadlessHost();
        // A pillar turned 45 degrees: its world box reaches corners the pillar itself does not fill.
        var pillar = Box("Pillar", new Vector3(0, 1, 0), new Vector3(1, 2, 1), yaw: 45f);
        // Lies inside the pillar's world box, which reaches 0.707 on x and z, but outside the
        // pillar: it is 0.849 from the axis along the diagonal, where the face is at 0.5. That
        // leaves a gap of 0.349, more than the 0.15 radii and the 0.1 half-width tried here.
        var corner = new Vector3(0.6f, 1, 0.6f);
        // The near misses are narrow. The touching sphere is 1.1 - 0.707 = 0.393 from the pillar's
        // edge, under its 0.45 radius. Boxes are given by half extents: the bottom is at 2.2 -
        // 0.25 = 1.95, below the pillar's top at 2, while 2.3 puts it at 2.05. The touching
        // capsule has both ends outside the pillar and only its middle passes through.
        bool got = shape switch
        {
            "sphere touching" => P.OverlapSphere(new Vector3(1.1f, 1, 0), 0.45f).Contains(pillar),
            "sphere clear" => P.OverlapSphere(corner, 0.15f).Length > 0,
            "box touching" => P.OverlapBox(new Vector3(0, 2.2f, 0), new Vector3(0.5f, 0.25f, 0.5f), Quaternion.Identity).Length > 0,
            "box clear" => P.CheckBox(new Vector3(0, 2.3f, 0), new Vector3(0.5f, 0.25f, 0.5f), Quaternion.Identity),
            "turned box clear" => P.CheckBox(corner, new Vector3(0.1f), MathX.FromEuler(0, 45, 0)),
            "capsule touching" => P.CheckCapsule(new Vector3(-2, 1, 0.2f), new Vector3(2, 1, 0.2f), 0.1f),
            "capsule clear" => P.CheckCapsule(corner, corner + new Vector3(0, 0.5f, 0), 0.15f),
            _ => throw new ArgumentException(shape),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void SphereCastStopsAtTheFirstSurface()
    {
        using var host = new HeadlessHost();
        Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f));
        // Distance is how far the sphere's centre travels, 4.9 - 0.5 = 4.4, while the hit point
        // lies on the wall's face at 4.9. A limit of 4 therefore misses.
        Assert.Equal(4.4f, hit.distance, 2);
        Assert.Equal(4.9f, hit.point.Z, 2);
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 4f));
    }
}
