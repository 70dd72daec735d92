/*
 * Checks NavMeshAgent on baked floors: travel times, planning, refusal off the map, stopping,
 * warping, turning and re-planning. The usual path is to open a host with a floor, bake the map,
 * create an agent, give it a destination and let frames move it. The map has to be baked before an
 * agent can accept a destination, and geometry added later counts only after another bake.
 * Expected times follow from distance, speed and the default acceleration of 8.
 */
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;

namespace Marbleton.Platform.Tests.Navigation;

/// <summary>Walks a loop of points, moving on when within 0.6 of the current one, and notes when it reached each.</summary>
public sealed class Patrol : MonoBehaviour
{
    /// <summary>
    /// Must be filled before the first Update, which indexes it without checking for an empty
    /// array.
    /// </summary>
    public Vector3[] Points = Array.Empty<Vector3>();
    public int Current;
    public readonly List<(int point, double time)> Reached = new();
    NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        var here = transform.position;
        if (Vector3.Distance(here, Points[Current]) < 0.6f)
        {
            Reached.Add((Current, gameObject.engine.Clock.Time));
            // Wraps from the last point to the first; the destination set below already uses the
            // new point in the same frame.
            Current = (Current + 1) % Points.Length;
        }
        agent!.SetDestination(Points[Current]); // every frame, as game code does
    }
}

public class NavMeshAgentTests
{
    static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    /// <summary>
    /// The floor must exist before the bake, and the bake comes before the caller adds agents, so
    /// they find a map when created. The floor is centred on the origin: size 30 reaches 15 each
    /// way.
    /// </summary>
    static HeadlessHost Open(float size = 30)
    {
        var host = new HeadlessHost();
        Floor(size, size);
        NavMesh.Bake(new NavMeshBuildSettings());
        return host;
    }

    [Fact]
    public void AStraightWalkTakesTheTimeItsSpeedAccelerationAndBrakingGive()
    {
        using var host = Open();
        var a = Agent(new Vector3(-5, 0, 0), speed: 2f);
        Assert.True(a.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(10f, a.remainingDistance, 3);
        // 0.25 s to reach 2 at the default 8 per second squared, the same to stop: 10 / 2 + 0.25 s.
        host.RunSeconds(4.9);
        // Braking starts 0.25 s before arrival, at about 5.0 s, so at 4.9 s the agent is still at
        // full speed.
        Assert.Equal(2f, a.velocity.Length(), 3);
        var frames = 0;
        // The cap of 100 frames makes an agent that never arrives fail the range check instead of
        // hanging the test.
        while (a.hasPath && frames < 100) { host.Frames(1); frames++; }
        Assert.InRange(4.9 + frames * HeadlessHost.Step, 5.17, 5.3); // within a few frames of 5.25
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
        Assert.Equal(0f, a.remainingDistance);
        host.Frames(1);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void AWaypointLoopAtSpeedTwoTakesItsExpectedLapTime()
    {
        using var host = Open();
        var a = Agent(new Vector3(-3, 0, -3), speed: 2f);
        var patrol = a.gameObject.AddComponent<Patrol>();
        patrol.Points = new[] { new Vector3(-3, 0, -3), new Vector3(3, 0, -3), new Vector3(3, 0, 3), new Vector3(-3, 0, 3) };
        host.RunSeconds(30);
        var order = patrol.Reached.Select(r => r.point).ToArray();
        // The recorded points must run 0, 1, 2, 3, 0 and so on, with none skipped or noted twice.
        Assert.Equal(Enumerable.Range(0, order.Length).Select(i => i % 4), order);
        // A 6 x 6 square whose corners are cut from 0.6 before each: the legs settle at 5.37 units,
        // so a lap is 21.48 units, 10.74 s at speed 2, plus at most a frame per point for the check.
        var laps = patrol.Reached.Where(r => r.point == 0).Select(r => r.time).ToArray();
        Assert.True(laps.Length >= 3);
        // The first lap is left out because it begins from rest exactly on point 0, unlike the
        // later ones with their cut corners.
        var lap = laps[2] - laps[1];
        Assert.InRange(lap, 10.72, 10.74 + 4 * HeadlessHost.Step);
        // The agent starts on point 0, so that point counts as reached at once, and once only.
        Assert.Equal(1, patrol.Reached.Count(r => r.point == 0 && r.time < 0.1));
    }

    [Fact]
    public void SettingTheSameDestinationEveryFramePlansOnce()
    {
        using var host = Open();
        var a = Agent(new Vector3(-8, 0, 0));
        for (var i = 0; i < 30; i++)
        {
            a.destination = new Vector3(8, 0, 0.2f * (i % 2)); // jitters by less than 0.25
            host.Frames(1);
        }
        Assert.Equal(1, a.PlanCount);
        a.SetDestination(new Vector3(8, 0, 2));
        // A shift of 2 units is a new target, and the plan is made within the call: no frame has
        // run since.
        Assert.Equal(2, a.PlanCount);
        Assert.Equal(new Vector3(8, 0, 2), a.destination);
    }

    [Fact]
    public void OffTheMapTheAgentIsNotOnItAndTakesNoDestination()
    {
        using var host = Open(10);
        var far = Agent(new Vector3(40, 0, 40));
        host.Frames(1);
        Assert.False(far.isOnNavMesh);
        Assert.False(far.SetDestination(Vector3.Zero));
        Assert.False(far.SetDestination(Vector3.Zero));
        // Two destinations were refused, but the message may appear only once, so a call made each
        // frame does not flood the log.
        Assert.Single(host.LogTexts, t => t == "NavMeshAgent on Agent is not on the navigation map");
        host.RunSeconds(1);
        Assert.Equal(new Vector3(40, 0, 40), far.transform.position);

        var near = Agent(new Vector3(1, 0.4f, 1)); // a little above the floor snaps down onto it
        Assert.True(near.isOnNavMesh);
        Assert.Equal(new Vector3(1, 0, 1), near.transform.position);
        Assert.False(near.SetDestination(new Vector3(40, 0, 0))); // a target far off the map is refused
        NavMesh.Clear();
        // Clearing the map takes effect at once, without waiting for a frame.
        Assert.False(near.isOnNavMesh);
    }

    [Fact]
    public void AFrozenBodyDoesNotStopTheAgentThatMovesItsObject()
    {
        using var host = Open();
        var a = Agent(new Vector3(-5, 0, 0), speed: 3.5f);
        var body = a.gameObject.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeAll;
        var capsule = a.gameObject.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        a.SetDestination(new Vector3(5, 0, 0));
        // Ten units at 3.5 take about 2.86 s plus 0.44 s for speeding up and braking, so four
        // seconds are enough.
        host.RunSeconds(4);
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
    }

    [Fact]
    public void MovingTheTransformByHandPlacesTheAgentThereAndItReplans()
    {
        using var host = Open();
        var a = Agent(new Vector3(-5, 0, 0));
        a.SetDestination(new Vector3(5, 0, 0));
        host.Frames(10);
        a.transform.position = new Vector3(0, 0, 8); // the level director puts it elsewhere
        // The position was written past the agent, which picks up the change in the next frame;
        // the destination is kept and planned again from there.
        host.Frames(1);
        Assert.True(a.isOnNavMesh);
        Assert.True(a.hasPath);
        var first = a.path.corners[0];
        Assert.True(Vector3.Distance(first, new Vector3(0, 0, 8)) < 0.2f);
        host.RunSeconds(4);
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
    }

    [Fact]
    public void StoppingResettingWarpingAndTheStoppingDistance()
    {
        using var host = Open();
        var a = Agent(new Vector3(-5, 0, 0), speed: 2f);
        a.SetDestination(new Vector3(5, 0, 0));
        host.RunSeconds(1);
        a.isStopped = true;
        // This second is for braking; the position is recorded after it and must then hold
        // exactly.
        host.RunSeconds(1);
        var stoppedAt = a.transform.position;
        host.RunSeconds(1);
        Assert.Equal(stoppedAt, a.transform.position);
        Assert.True(a.hasPath);
        a.isStopped = false;
        a.stoppingDistance = 2f;
        host.RunSeconds(6);
        // Stopping 2 short of the target at x = 5 leaves the agent at 3, and that counts as
        // arrival, so the path is dropped.
        Assert.Equal(3f, a.transform.position.X, 2);
        Assert.False(a.hasPath);

        a.SetDestination(new Vector3(-5, 0, 0));
        // Clearing the path before a frame runs means that the agent must not take a step towards
        // the new target.
        a.ResetPath();
        host.RunSeconds(1);
        Assert.Equal(3f, a.transform.position.X, 2);

        Assert.True(a.Warp(new Vector3(0, 0, 5)));
        Assert.Equal(new Vector3(0, 0, 5), a.transform.position);
        Assert.False(a.Warp(new Vector3(100, 0, 0)));
        // A failed warp leaves the agent off the map, although it stood on it before.
        Assert.False(a.isOnNavMesh);
    }

    [Fact]
    public void TheAgentTurnsTowardsWhereItWalksAtItsAngularSpeed()
    {
        using var host = Open();
        var a = Agent(new Vector3(0, 0, 0), speed: 1f);
        a.angularSpeed = 90f;
        a.SetDestination(new Vector3(10, 0, 0)); // +X: a yaw of 90 degrees from facing +Z
        host.RunSeconds(0.5);
        Assert.Equal(45f, a.transform.eulerAngles.Y, 0);
        host.RunSeconds(1);
        // At 90 degrees a second another full second could reach 135, so this shows that turning
        // ends at the walking direction.
        Assert.Equal(90f, a.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void BakingAgainMakesWalkingAgentsReplanAroundTheChange()
    {
        using var host = Open();
        var a = Agent(new Vector3(0, 0, -8));
        a.SetDestination(new Vector3(0, 0, 8));
        host.Frames(5);
        // The wall spans x = -13 to 7 on a floor from -15 to 15. From x = 0 the east end is the
        // nearer way round, which is why a corner beyond 7 is expected.
        Box("NewWall", new Vector3(-3, 1.25f, 0), new Vector3(20, 2.5f, 0.2f));
        NavMesh.Bake(new NavMeshBuildSettings());
        // Agents notice the new map when a frame runs, so the path is read only after one.
        host.Frames(1);
        Assert.True(a.path.corners.Any(c => c.X > 7f), "re-planned round the east end of the new wall");
        host.RunSeconds(10);
        Assert.Equal(new Vector3(0, 0, 8), a.transform.position);
    }
}
