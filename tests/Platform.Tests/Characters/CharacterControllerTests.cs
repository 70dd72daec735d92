/*
 * Drives a CharacterController through small built scenes and checks where it ends up: sliding
 * along walls, rounding corners, stopping at thin barriers, falling, and meeting a door. Tests
 * that call Move directly build boxes under a HeadlessHost and read the transform straight
 * afterwards, without running a frame. Tests on a PlayerRoom hold keys and let host time pass, so
 * the motion comes from the first-person controller. Either way the host exists before the scene
 * objects, and disposing it ends the test's world.
 */
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;

namespace Marbleton.Platform.Tests.Characters;

public class CharacterControllerTests
{
    /// <summary>
    /// The tests start this at y = 1, which the height ranges below treat as standing on the floor;
    /// walls hold its centre 0.5 away.
    /// </summary>
    static CharacterController Capsule(Vector3 at)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        return go.AddComponent<CharacterController>();
    }

    [Fact]
    public void SlidesAlongAWallInsteadOfStopping()
    {
        using var host = new HeadlessHost();
        Floor();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 40));
        var cc = Capsule(new Vector3(0, 1, 0));
        // Sixty steps ask for 6 units on both X and Z: X is held at 1.9 - 0.5 = 1.4 while Z still
        // covers its 6. The small downward part presses the capsule onto the floor, which the
        // isGrounded check needs.
        for (var i = 0; i < 60; i++) cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        var p = cc.transform.position;
        Assert.InRange(p.X, 1.35f, 1.4f); // the wall face is at 1.9, the radius 0.5
        Assert.InRange(p.Z, 5.9f, 6.001f); // the part along the wall is kept whole
        Assert.InRange(p.Y, 1f, 1.05f);
        Assert.True(cc.isGrounded, cc.collisionFlags.ToString());
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0, cc.collisionFlags.ToString());
    }

    /// <summary>
    /// The wall covers z = -2 to 10, so a piece of 0.5 makes 24 boxes and a piece of 2 makes 6.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void SeamsBetweenWallBoxesAndOutsideCornersDoNotCatch(float piece)
    {
        using var host = new HeadlessHost();
        Floor();
        // A wall built from many short boxes, ending at z = 10.
        for (var z = -2f; z < 10f - 1e-3f; z += piece) Box("Wall", new Vector3(2, 1, z + piece / 2), new Vector3(0.2f, 2, piece));
        // Contact is at x = 1.4, so five steps of 0.02 close the gap and the rest of the run
        // presses against the seams.
        var cc = Capsule(new Vector3(1.3f, 1, 0));
        for (var i = 0; i < 150; i++) cc.Move(new Vector3(0.02f, -0.01f, 0.1f));
        var p = cc.transform.position;
        // Slid the whole length and then round the end of the wall.
        Assert.InRange(p.Z, 14.9f, 15.01f);
        // Beside the wall x cannot pass 1.4, so a value above 1.5 is reachable only beyond its
        // end.
        Assert.True(p.X > 1.5f, $"turned the corner at the wall's end, x = {p.X}");
    }

    [Fact]
    public void AnInsideCornerStopsTheCapsuleWithoutShaking()
    {
        using var host = new HeadlessHost();
        Floor();
        Box("East", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 10));
        Box("North", new Vector3(0, 1, 2), new Vector3(10, 2, 0.2f));
        var cc = Capsule(new Vector3(0, 1, 0));
        // Forty steps ask for 4 units on each axis, more than enough to reach both walls at 1.4.
        // The twenty that follow must leave the capsule where it settled.
        for (var i = 0; i < 40; i++) cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        var settled = cc.transform.position;
        for (var i = 0; i < 20; i++) cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        Assert.True(Vector3.Distance(settled, cc.transform.position) < 1e-3f);
        Assert.InRange(settled.X, 1.35f, 1.4f);
        Assert.InRange(settled.Z, 1.35f, 1.4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(500f)]
    public void OneLargeMoveNeverPassesThroughAThinWall(float distance)
    {
        using var host = new HeadlessHost();
        // The floor is large enough to lie under the whole 500-unit move.
        Floor(2000, 2000);
        Box("Wall", new Vector3(0, 1, 0.9f), new Vector3(4, 2, 0.02f));
        var cc = Capsule(new Vector3(0, 1, 0));
        cc.Move(new Vector3(0, 0, distance));
        // The near face is at 0.9 - 0.01 = 0.89, so the centre may reach 0.39. The wall is only
        // 0.02 thick, so testing for overlap just at the end of the move would miss it.
        Assert.InRange(cc.transform.position.Z, 0f, 0.9f - 0.01f - 0.5f + 1e-3f);
    }

    [Fact]
    public void GravityBringsItDownOntoTheFloorAndKeepsItThere()
    {
        using var room = new PlayerRoom(new Vector3(0, 4, 0));
        Assert.False(room.Controller.isGrounded);
        room.Host.RunSeconds(1.5);
        Assert.True(room.Fps.isGrounded);
        Assert.InRange(room.Position.Y, 1f, 1.03f);
        room.Host.Input.Hold(KeyCode.W);
        room.Host.RunSeconds(2);
        Assert.InRange(room.Position.Y, 1f, 1.03f);
        Assert.True(room.Position.Z > 5f);
    }

    [Fact]
    public void AClosedDoorLeafStopsThePlayerUntilItSwingsOpen()
    {
        using var room = new PlayerRoom();
        // A wall across the room at z = 4 with a 1.6-wide doorway; the leaf hangs on a hinge at its left.
        Box("WallLeft", new Vector3(-5.8f, 1.25f, 4), new Vector3(10, 2.5f, 0.2f));
        Box("WallRight", new Vector3(5.8f, 1.25f, 4), new Vector3(10, 2.5f, 0.2f));
        var hinge = new GameObject("Hinge");
        hinge.transform.position = new Vector3(-0.8f, 0, 4);
        // The local centre is half the leaf's width from the hinge, so the leaf spans x = -0.8 to
        // 0.8 and fills the doorway.
        var leaf = Box("Leaf", new Vector3(0.8f, 1.1f, 0), new Vector3(1.6f, 2.2f, 0.05f), parent: hinge.transform);
        leaf.navIgnore = true;

        room.Host.Input.Hold(KeyCode.W);
        room.Host.RunSeconds(3);
        Assert.InRange(room.Position.Z, 3f, 4f - 0.025f - 0.5f + 1e-3f);

        // This yaw swings the leaf from +X round past +Z, away from the player. W is still held,
        // so the player walks on as soon as the way is clear.
        Tween.LocalRotate(hinge.transform, new Vector3(0, -100, 0), 0.5f);
        room.Host.RunSeconds(2.5);
        Assert.True(room.Position.Z > 6f, $"walked through the open doorway, z = {room.Position.Z}");
    }

    [Fact]
    public void ADoorLeafSwingingIntoThePlayerPushesItOut()
    {
        using var room = new PlayerRoom(new Vector3(0.3f, 1, 1.2f)); // where the open leaf ends up
        var hinge = new GameObject("Hinge");
        hinge.transform.position = Vector3.Zero;
        // The closed leaf lies along +X from the hinge; after -90 degrees it lies along +Z at x =
        // 0, within 0.5 of the player's starting x of 0.3.
        var leaf = Box("Leaf", new Vector3(1.2f, 1.1f, 0), new Vector3(2.4f, 2.2f, 0.05f), parent: hinge.transform);
        room.Host.Frames(5);
        Tween.LocalRotate(hinge.transform, new Vector3(0, -90, 0), 1f); // sweeps through the player's spot
        room.Host.RunSeconds(1.5);
        var p = room.Position;
        // The probe is slimmer than the body, 0.45 against 0.5, so merely touching the leaf does
        // not count as being inside it.
        var inside = Marbleton.Platform.Physics.OverlapCapsule(p - new Vector3(0, 0.45f, 0), p + new Vector3(0, 0.45f, 0), 0.45f);
        Assert.DoesNotContain(leaf, inside);
    }

    [Fact]
    public void SwitchedOffItGoesWhereItIsToldWithoutColliding()
    {
        using var host = new HeadlessHost();
        Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f));
        var cc = Capsule(new Vector3(0, 1, 0));
        cc.enabled = false;
        cc.Move(new Vector3(0, 0, 5));
        Assert.Equal(5f, cc.transform.position.Z, 4);
        cc.enabled = true;
        cc.Move(new Vector3(0, 0, -5));
        // Colliding again, the return trip from z = 5 is held by the wall's far side instead of
        // ending at 0.
        Assert.True(cc.transform.position.Z > 2f);
    }
}
