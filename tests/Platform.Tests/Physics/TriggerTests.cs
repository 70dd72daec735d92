/*
 * Checks when trigger enter, stay and exit messages are sent, to which objects and in what order.
 * TriggerJournal components write what they receive into a list, and the tests compare that list
 * after stepping the host. Journals on different objects often share one list, so it records the
 * order across objects too. The Room class holds the common setup, a trigger volume and a
 * kinematic mover; tests that need other shapes or timing build their own scene. Small behaviours
 * count steps, deactivate the visitor or throw, to disturb the sending of messages.
 */
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;

namespace Marbleton.Platform.Tests.Physics;

public sealed class FixedCounter : MonoBehaviour
{
    /// <summary>
    /// Goes up once per physics step, which gives the stay count something exact to be compared
    /// with.
    /// </summary>
    public int Steps;
    protected override void FixedUpdate() => Steps++;
}

/// <summary>Deactivates whatever enters it, as an item taken on contact would be.</summary>
public sealed class Swallow : MonoBehaviour
{
    /// <summary>
    /// Takes effect while the step's messages are still being sent, so the visitor can lose its own
    /// enter message.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
}

public sealed class Throws : MonoBehaviour
{
    /// <summary>
    /// The exception leaves the handler uncaught, so the engine has to deal with it.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}

public class TriggerTests
{
    /// <summary>A volume at the origin and a kinematic mover outside it, one fixed step per frame.</summary>
    sealed class Room : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Lines = new();
        public readonly BoxCollider Volume;
        public readonly SphereCollider Mover;

        public Room()
        {
            // Makes the physics step equal to the frame length, so Frames(n) runs n steps and the
            // tests can list the exact messages expected.
            Host.Engine.Clock.FixedDeltaTime = (float)HeadlessHost.Step;
            Volume = Box("V", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var vj = Volume.gameObject.AddComponent<TriggerJournal>();
            // Both journals write to the same list, so the order between volume and mover can be
            // asserted.
            vj.Id = "V"; vj.Lines = Lines;
            Mover = Scenery.Mover("M", new Vector3(5, 0, 0));
            var mj = Mover.gameObject.AddComponent<TriggerJournal>();
            mj.Id = "M"; mj.Lines = Lines;
        }

        /// <summary>
        /// The mover's radius is 0.25, so at x = 0.5 it lies wholly inside the volume, which
        /// reaches x = 1. At x = 5 it is well clear. The new position is only noticed at the next
        /// step.
        /// </summary>
        public void Inside() => Mover.transform.position = new Vector3(0.5f, 0, 0);
        public void Outside() => Mover.transform.position = new Vector3(5, 0, 0);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EnterThenStayEveryStepThenExitOnBothObjects()
    {
        using var room = new Room();
        room.Host.Frames(2);
        Assert.Empty(room.Lines);
        room.Inside();
        room.Host.Frames(3);
        // Three steps inside give one enter and two stays for each object. The volume's message
        // comes before the mover's in every pair.
        Assert.Equal(new[] { "V enter M", "M enter V", "V stay M", "M stay V", "V stay M", "M stay V" }, room.Lines);
        room.Lines.Clear();
        room.Outside();
        room.Host.Frames(3);
        Assert.Equal(new[] { "V exit M", "M exit V" }, room.Lines);
    }

    /// <summary>
    /// The expected lines depend on who can still receive. An object that was deactivated or
    /// destroyed gets no exit, but the other side does; if only a component was switched off, or
    /// the volume became solid, both objects are still active and both are told.
    /// </summary>
    public static TheoryData<string, string[]> Leaving => new()
    {
        { "mover deactivated", new[] { "V exit M" } },
        // Destroy lands at the end of the next frame, after that frame's step.
        { "mover destroyed", new[] { "V stay M", "M stay V", "V exit M" } },
        { "mover collider disabled", new[] { "V exit M", "M exit V" } },
        { "mover body disabled", new[] { "V exit M", "M exit V" } },
        { "volume deactivated", new[] { "M exit V" } },
        { "volume made solid", new[] { "V exit M", "M exit V" } },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void LeavingTheWorldInsideAVolumeSendsOneExitAndNoMoreStays(string how, string[] expected)
    {
        using var room = new Room();
        room.Inside();
        // Two steps put the pair past its enter and into stay; the lines are then cleared so that
        // only what the change causes is compared.
        room.Host.Frames(2);
        room.Lines.Clear();
        switch (how)
        {
            case "mover deactivated": room.Mover.gameObject.SetActive(false); break;
            case "mover destroyed": EngineObject.Destroy(room.Mover.gameObject); break;
            case "mover collider disabled": room.Mover.enabled = false; break;
            case "mover body disabled": room.Mover.GetComponent<Rigidbody>()!.enabled = false; break;
            case "volume deactivated": room.Volume.gameObject.SetActive(false); break;
            case "volume made solid": room.Volume.isTrigger = false; break;
        }
        // Runs more steps than the exit needs, so a second exit or a late stay would show up as an
        // extra line.
        room.Host.Frames(4);
        Assert.Equal(expected, room.Lines);
    }

    [Fact]
    public void ComingBackAfterDeactivationEntersAgain()
    {
        using var room = new Room();
        room.Inside();
        room.Host.Frames(1);
        room.Mover.gameObject.SetActive(false);
        room.Mover.gameObject.SetActive(true); // within one frame: still an exit and a new enter
        room.Host.Frames(1);
        // Nothing is sent at the moment of switching; the exit and the new enter both come in the
        // next step. Both objects are active again by then, so the mover gets its exit too, unlike
        // when it stays deactivated.
        Assert.Equal(new[] { "V enter M", "M enter V", "V exit M", "M exit V", "V enter M", "M enter V" }, room.Lines);
    }

    [Fact]
    public void StayRunsOnEveryPhysicsStepNotEveryFrame()
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.FixedDeltaTime = 0.02f; // 50 steps a second against 60 frames
        var lines = new List<string>();
        var volume = Box("V", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var counter = volume.gameObject.AddComponent<FixedCounter>();
        volume.gameObject.AddComponent<TriggerJournal>().Lines = lines;
        Mover("M", Vector3.Zero);
        host.RunSeconds(1);
        // One step of slack either way allows for rounding when frame time is divided into steps.
        // The checks below use the real count instead of 50.
        Assert.InRange(counter.Steps, 49, 51);
        Assert.Equal(1, lines.Count(l => l.Contains("enter")));
        // The mover starts inside the volume, so the first step sends the enter and every later
        // one a stay.
        Assert.Equal(counter.Steps - 1, lines.Count(l => l.Contains("stay")));
    }

    [Fact]
    public void OnlyATriggerMeetingAMovingBodyReports()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        var volume = Box("V", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        volume.gameObject.AddComponent<TriggerJournal>().Lines = lines;
        Box("Crate", Vector3.Zero, Vector3.One); // static, solid, inside the volume
        // The ball starts inside the wall, so a moving body does meet a solid collider; with
        // neither a trigger, the wall's journal must stay empty.
        var solidMover = Mover("Ball", new Vector3(5, 0, 0));
        var wall = Box("Wall", new Vector3(5, 0, 0), new Vector3(0.2f, 2, 2)); // solid meets solid: no trigger message
        wall.gameObject.AddComponent<TriggerJournal>().Lines = lines;
        host.Frames(5);
        Assert.Empty(lines);
        solidMover.transform.position = Vector3.Zero;
        host.Frames(2);
        // The ball then enters the volume and is reported, which proves the silence before came
        // from the rules and not from a journal that doesn't work. The leading space is the empty
        // Id.
        Assert.Contains(" enter Ball", lines);
    }

    [Fact]
    public void AChildColliderMovesWithItsParentsBodyAndReportsToItsOwnObject()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        var volume = Box("V", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var vj = volume.gameObject.AddComponent<TriggerJournal>();
        vj.Id = "V"; vj.Lines = lines;
        var cart = new GameObject("Cart");
        cart.AddComponent<Rigidbody>().isKinematic = true;
        var cj = cart.AddComponent<TriggerJournal>();
        cj.Id = "Cart"; cj.Lines = lines;
        var hand = new GameObject("Hand");
        hand.transform.SetParent(cart.transform, false);
        // With the cart at the origin the hand is at z = 1, short of the volume, which begins at z
        // = 4. Moving the cart to z = 4 puts the hand at z = 5, the volume's centre.
        hand.transform.localPosition = new Vector3(0, 0, 1);
        hand.AddComponent<SphereCollider>().radius = 0.2f;
        var hj = hand.AddComponent<TriggerJournal>();
        hj.Id = "Hand"; hj.Lines = lines;
        host.Frames(2);
        cart.transform.position = new Vector3(0, 0, 4); // the hand reaches into the volume
        host.Frames(1);
        Assert.Equal(new[] { "V enter Hand", "Hand enter V" }, lines.Take(2));
        // The cart owns the body but has no collider, so its journal must get nothing: messages go
        // to the object that holds the collider, and the volume is told of Hand, not Cart.
        Assert.DoesNotContain(lines, l => l.StartsWith("Cart"));
    }

    [Fact]
    public void ACharacterControllerIsAMovingBody()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        var volume = Box("Goal", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
        var j = volume.gameObject.AddComponent<TriggerJournal>();
        j.Id = "Goal"; j.Lines = lines;
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0, 1, 0);
        var cc = player.AddComponent<CharacterController>();
        host.Frames(3);
        Assert.Empty(lines);
        // The goal spans z = 2.5 to 3.5, so moving 3 along z takes the player into it. No
        // Rigidbody is added; the controller alone must count as a moving body.
        cc.Move(new Vector3(0, 0, 3));
        host.Frames(3);
        Assert.Equal("Goal enter Player", lines[0]);
        Assert.Contains("Goal stay Player", lines);
    }

    [Fact]
    public void AnObjectDeactivatedByAnEnterHandlerExitsInTheSameStep()
    {
        using var room = new Room();
        room.Volume.gameObject.AddComponent<Swallow>();
        room.Inside();
        room.Host.Frames(3);
        // The volume's journal was added before Swallow and so records the enter first. The mover
        // is inactive before its own enter is due, so it receives neither message, and the volume
        // still gets its exit.
        Assert.Equal(new[] { "V enter M", "V exit M" }, room.Lines);
        Assert.False(room.Mover.gameObject.activeSelf);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var room = new Room();
        room.Volume.gameObject.AddComponent<Throws>();
        room.Inside();
        room.Host.Frames(2);
        // The list is the same as without the throwing component: the mover still gets its enter,
        // and the stays of the second step show that the pair is still tracked.
        Assert.Equal(new[] { "V enter M", "M enter V", "V stay M", "M stay V" }, room.Lines);
        // The log entry names the component, the method and the object, so a failing handler can
        // be found.
        Assert.Contains(room.Host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Throws.OnTriggerEnter on V"));
    }
}
