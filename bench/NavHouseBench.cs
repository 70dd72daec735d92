/*
 * Simulates a busy house and reports the mean cost of a frame. NavHouseBench.Run builds the house,
 * bakes the map, then adds a player steered by held virtual input, a patrolling and a following
 * agent, trigger volumes and a swinging door. The small behaviours above it supply the per-frame
 * load: ray casts, fresh destinations and counted trigger callbacks. Their counters are printed
 * beside the timing, which shows how much ray and trigger work the run really did.
 */
using System.Diagnostics;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Bench;

/// <summary>Casts the look ray every frame, as the crosshair does.</summary>
public sealed class LookRay : MonoBehaviour
{
    public Transform? eye;
    public int Hits;
    protected override void Update()
    {
        // Hits counts frames in which something lies within 4 units ahead, not distinct objects.
        if (eye is not null && Physics.Raycast(eye.position, eye.forward, out _, 4f)) Hits++;
    }
}

/// <summary>Walks between points, setting its destination every frame.</summary>
public sealed class BenchPatrol : MonoBehaviour
{
    /// <summary>
    /// Must be filled before the first Update, which indexes it at once and would throw on this
    /// empty default.
    /// </summary>
    public Vector3[] Points = Array.Empty<Vector3>();
    int current;
    NavMeshAgent? agent;
    protected override void Start() => agent = GetComponent<NavMeshAgent>();
    protected override void Update()
    {
        // Moves on within 0.6 of the goal and wraps after the last point. The clown starts on
        // point 0, so it heads for point 1 from its first Update.
        if (Vector3.Distance(transform.position, Points[current]) < 0.6f) current = (current + 1) % Points.Length;
        agent!.SetDestination(Points[current]);
    }
}

/// <summary>Follows a target, setting its destination every frame, and stands still when close, as the friend does.</summary>
public sealed class BenchFollow : MonoBehaviour
{
    public Transform? target;
    protected override void Update()
    {
        var agent = GetComponent<NavMeshAgent>()!;
        // Within 3 units the agent's own position becomes its destination, which halts it. At the
        // starting places, (3, 0, 20) and (5, 1, 20), the distance is about 2.2, so the friend
        // waits until the player moves away.
        var near = Vector3.Distance(transform.position, target!.position) <= 3f;
        agent.SetDestination(near ? transform.position : target.position);
    }
}

public sealed class StayCounter : MonoBehaviour
{
    public int Events;
    protected override void OnTriggerStay(Collider other) => Events++;
    protected override void OnTriggerEnter(Collider other) => Events++;
}

public static class NavHouseBench
{
    /// <summary>Ten minutes of game time in the generated house: a walking player, two agents, trigger volumes, a swinging door.</summary>
    [Benchmark("nav-house")]
    public static void Run()
    {
        using var host = new HeadlessHost();
        var colliders = NavHousePlan.Build();
        // Baked before the player, agents, volumes and door exist, so the map is made from the
        // house alone.
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });

        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(5, 1, 20);
        player.AddComponent<CharacterController>();
        var eye = new GameObject("Camera");
        eye.transform.SetParent(player.transform, false);
        eye.transform.localPosition = new Vector3(0, 0.6f, 0);
        var fps = player.AddComponent<FirstPersonController>();
        fps.cameraTransform = eye.transform;
        player.AddComponent<LookRay>().eye = eye.transform;

        var clown = new GameObject("Clown") { tag = "Enemy" };
        clown.transform.position = new Vector3(30, 0, 5);
        clown.AddComponent<NavMeshAgent>().speed = 2f;
        clown.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
        clown.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        clown.AddComponent<BenchPatrol>().Points = new[] { new Vector3(30, 0, 5), new Vector3(5, 0, 30), new Vector3(55, 0, 35), new Vector3(55, 0, 5) };

        var friend = new GameObject("Friend") { tag = "Friend" };
        friend.transform.position = new Vector3(3, 0, 20);
        friend.AddComponent<NavMeshAgent>().speed = 3.5f;
        friend.AddComponent<Rigidbody>().isKinematic = true;
        friend.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        friend.AddComponent<BenchFollow>().target = player.transform;

        var counters = new List<StayCounter>();
        for (var i = 0; i < 6; i++)
        {
            var v = new GameObject("Volume" + i);
            // Centres run from x = 5 to 55 along the corridor's middle line. The 3.6 depth covers
            // z = 18.2 to 21.8, nearly wall to wall, so anyone walking along the corridor passes
            // through.
            v.transform.position = new Vector3(5 + i * 10, 1, 20);
            var b = v.AddComponent<BoxCollider>();
            b.size = new Vector3(2, 2, 3.6f);
            b.isTrigger = true;
            counters.Add(v.AddComponent<StayCounter>());
        }
        var hinge = new GameObject("Hinge");
        hinge.transform.position = new Vector3(4.2f, 0, 18);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(hinge.transform, false);
        // Offset by half the leaf's 1.6 width, so one edge sits on the hinge's axis and turning
        // the hinge swings the leaf like a door.
        leaf.transform.localPosition = new Vector3(0.8f, 1.1f, 0);
        var lb = leaf.AddComponent<BoxCollider>();
        lb.size = new Vector3(1.6f, 2.2f, 0.05f);
        Tween.LocalRotate(hinge.transform, new Vector3(0, 90, 0), 2f).SetLoops(-1, LoopType.Yoyo);

        host.Input.Hold(KeyCode.W);
        host.Engine.VirtualInput.SetAxis("Mouse X", 0.15f); // walk in slow circles through the corridor and rooms
        host.Frames(600); // warm up
        const int frames = 36000; // ten minutes at 60 frames a second
        var t0 = Stopwatch.GetTimestamp();
        // Timed as one block, so the result is a mean that hides single slow frames.
        host.Frames(frames);
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        // The 10 added to the house's count are six volumes, the door leaf, the player's
        // controller and the two agents' capsules. Adding a collider above means changing it.
        Console.WriteLine($"nav-house-colliders: {colliders + 10}, moving: {host.Engine.Physics.MovingColliderCount}");
        // Both totals also include the 600 warm-up frames, since the counters are not reset before
        // timing.
        Console.WriteLine($"nav-house-trigger-events: {counters.Sum(c => c.Events)}, look hits: {player.GetComponent<LookRay>()!.Hits}");
        Console.WriteLine($"nav-house-frame-ms: {wall * 1000 / frames:0.0000}");
        Console.WriteLine($"nav-house-10min-s: {wall:0.00}");
    }
}
