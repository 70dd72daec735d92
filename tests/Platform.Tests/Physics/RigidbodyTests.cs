/*
 * Checks how bodies move and how they enter and leave the physics world. Each test opens a
 * HeadlessHost, builds its scene, advances simulated time with RunSeconds or Frames, and then
 * reads positions, collider counts or trigger lines. The Crate helper makes the body used
 * throughout, a 0.5 cube whose centre rests 0.25 above a floor.
 */
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;

namespace Marbleton.Platform.Tests.Physics;

public class RigidbodyTests
{
    static Rigidbody Crate(Vector3 at, RigidbodyConstraints constraints = RigidbodyConstraints.None, bool kinematic = false)
    {
        var go = new GameObject("Crate");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = go.AddComponent<Rigidbody>();
        // Set before the caller runs any frame, so the body never takes a step without its
        // constraints.
        rb.constraints = constraints;
        rb.isKinematic = kinematic;
        return rb;
    }

    [Fact]
    public void ADynamicBodyFallsAndComesToRestOnTheFloor()
    {
        using var host = new HeadlessHost();
        Floor();
        var rb = Crate(new Vector3(0, 3, 0));
        host.RunSeconds(0.3);
        Assert.InRange(rb.position.Y, 2.4f, 2.7f); // about g t^2 / 2 = 0.44 down
        host.RunSeconds(2);
        // Half the crate's height is 0.25, and the floor's top is at y = 0; the extra 0.02 is the
        // resting gap the test allows.
        Assert.InRange(rb.position.Y, 0.25f, 0.27f);
        Assert.Equal(0f, rb.velocity.Y, 3);
        host.RunSeconds(2);
        Assert.InRange(rb.position.Y, 0.25f, 0.27f); // stays, neither sinking nor bouncing
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false)]
    [InlineData(RigidbodyConstraints.None, true)]
    public void FrozenOrKinematicBodiesDoNotFall(RigidbodyConstraints constraints, bool kinematic)
    {
        using var host = new HeadlessHost();
        var rb = Crate(new Vector3(0, 3, 0), constraints, kinematic);
        // A sideways push tells the cases apart: at 1 unit a second for 1 second, a body frozen
        // only in Y slides to x = 1, while the fully frozen and the kinematic one stay at 0.
        rb.velocity = new Vector3(1, 0, 0);
        host.RunSeconds(1);
        Assert.Equal(3f, rb.position.Y, 4);
        var slid = constraints == RigidbodyConstraints.FreezePositionY;
        Assert.Equal(slid ? 1f : 0f, rb.position.X, 1);
    }

    [Fact]
    public void RemovingTheBodyAloneTurnsItsCollidersBackIntoScenery()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        var volume = Box("V", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        volume.gameObject.AddComponent<TriggerJournal>().Lines = lines;
        var rb = Crate(Vector3.Zero, kinematic: true);
        host.Frames(2);
        // Only the crate's collider counts as moving; the volume has no body.
        Assert.Equal(1, host.Engine.Physics.MovingColliderCount);
        EngineObject.Destroy(rb);
        // Destroying the body is deferred, so frames must run before the count drops and the exit
        // is sent.
        host.Frames(3);
        Assert.Equal(0, host.Engine.Physics.MovingColliderCount);
        // The journal's Id is left empty, hence the leading space. The exit being the last line
        // also shows that no stay follows it, though the crate's collider is still inside the
        // volume.
        Assert.Equal(" exit Crate", lines[^1]);
    }

    [Fact]
    public void LoadingAnotherSceneTakesTheOldCollidersOut()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Room", () => new DelegateScene("Room", () => { Floor(); Crate(new Vector3(0, 1, 0)); }));
        host.Engine.Scenes.Register("Empty", () => new DelegateScene("Empty", () => { }));
        host.LoadScene("Room");
        // One collider for the floor and one for the crate.
        Assert.Equal(2, host.Engine.Physics.ColliderCount);
        host.LoadScene("Empty");
        Assert.Equal(0, host.Engine.Physics.ColliderCount);
        Assert.False(Marbleton.Platform.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
    }
}
