using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Walks its object along paths on the walkable map, in game time. Setting a destination plans a
/// path at once (so <see cref="pathPending"/> is always false); setting one within 0.25 units of
/// the last keeps the current path, so game code may set it every frame. A new bake, or a move of
/// the transform by other code, makes the agent find its place on the map again and re-plan.
/// The agent speeds up with <see cref="acceleration"/>, brakes for the end of its path, and turns
/// in yaw at <see cref="angularSpeed"/> degrees per second.
/// </summary>
public sealed class NavMeshAgent : MonoBehaviour
{
    /// <summary>A destination closer than this to the current one keeps the current path.</summary>
    public const float ReplanDistance = 0.25f;

    public float speed = 3.5f;
    public float acceleration = 8f;
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the floor it walks on.</summary>
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;

    NavMeshData? map;
    bool placed;
    Vector3 floorPosition;
    Vector3 lastWritten;
    bool hasDestination;
    Vector3 requested;
    Vector3 destinationPoint;
    List<Vector3> corners = new();
    int nextCorner;
    float currentSpeed;
    Vector3 velocityValue;
    NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    bool warnedOffMap;

    public bool isOnNavMesh { get { EnsurePlaced(); return placed; } }
    public bool isStopped { get; set; }
    public bool pathPending => false;
    public bool hasPath => placed && nextCorner < corners.Count;
    public NavMeshPathStatus pathStatus => status;
    public Vector3 velocity => velocityValue;
    public Vector3 steeringTarget => hasPath ? corners[nextCorner] : floorPosition;
    public Vector3 nextPosition => floorPosition + new Vector3(0, baseOffset, 0);

    /// <summary>Distance left along the path; 0 when there is none.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var sum = Vector3.Distance(floorPosition, corners[nextCorner]);
            for (var i = nextCorner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>Where the agent is going, on the map; its own place when it has no destination.</summary>
    public Vector3 destination
    {
        get => hasDestination ? destinationPoint : transform.position;
        set => SetDestination(value);
    }

    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath { status = hasPath ? status : NavMeshPathStatus.PathInvalid };
            if (hasPath)
            {
                p.points.Add(floorPosition);
                for (var i = nextCorner; i < corners.Count; i++) p.points.Add(corners[i]);
            }
            return p;
        }
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        corners = new();
        map = null;
        placed = false;
        hasDestination = false;
        nextCorner = 0;
        velocityValue = default;
        currentSpeed = 0f;
    }

    protected override void OnEnable()
    {
        placed = false;
        map = null;
        EnsurePlaced();
    }

    protected override void OnDisable()
    {
        placed = false;
        map = null;
        ClearPath();
        hasDestination = false;
        velocityValue = default;
        currentSpeed = 0f;
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent or the target is off the map.</summary>
    public bool SetDestination(Vector3 target)
    {
        EnsurePlaced();
        if (!placed)
        {
            if (!warnedOffMap)
            {
                warnedOffMap = true;
                gameObject.engine.Log.Warning($"NavMeshAgent on {gameObject.name} is not on the navigation map");
            }
            return false;
        }
        if (hasDestination && Vector3.DistanceSquared(target, requested) <= ReplanDistance * ReplanDistance) return true;
        return Plan(target);
    }

    /// <summary>Path searches run so far; tests read it to see that re-setting a destination is cheap.</summary>
    internal int PlanCount { get; private set; }

    bool Plan(Vector3 target)
    {
        PlanCount++;
        var m = map!;
        var reach = MathF.Max(height, 2f * radius);
        var start = m.RectUnder(floorPosition, m.Settings.agentClimb + 0.01f);
        if (start < 0 && !m.Sample(floorPosition, reach, reach, out floorPosition, out start)) return false;
        if (!m.Sample(target - new Vector3(0, baseOffset, 0), reach, reach, out var end, out var endRect)) return false;
        var s = m.FindPath(floorPosition, start, end, endRect, corners);
        if (s == NavMeshPathStatus.PathInvalid) { ClearPath(); return false; }
        status = s;
        hasDestination = true;
        requested = target;
        destinationPoint = corners[^1];
        nextCorner = 1;
        return true;
    }

    public void ResetPath()
    {
        ClearPath();
        hasDestination = false;
    }

    void ClearPath()
    {
        corners.Clear();
        nextCorner = 0;
    }

    /// <summary>Puts the agent at the map point nearest to <paramref name="position"/>; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        placed = false;
        map = null;
        ResetPath();
        currentSpeed = 0f;
        velocityValue = default;
        EnsurePlaced();
        return placed;
    }

    /// <summary>Finds the agent's place on the map after a bake or an outside move of its transform.</summary>
    void EnsurePlaced()
    {
        if (owner is null || !isActiveAndEnabled) { placed = false; return; }
        var current = NavMesh.DataOf(gameObject.engine);
        var moved = placed && updatePosition && Vector3.DistanceSquared(transform.position, lastWritten) > 1e-8f;
        if (placed && current == map && !moved) return;
        var hadDestination = hasDestination;
        map = current;
        placed = false;
        if (map is null) { ClearPath(); return; }
        var foot = transform.position - new Vector3(0, baseOffset, 0);
        var reach = MathF.Max(2f * radius, 1f);
        if (!map.Sample(foot, reach, MathF.Max(height, 1f), out floorPosition, out _)) { ClearPath(); return; }
        placed = true;
        warnedOffMap = false;
        Write(floorPosition);
        if (hadDestination && !Plan(requested)) ResetPath();
    }

    void Write(Vector3 floor)
    {
        floorPosition = floor;
        if (!updatePosition) return;
        transform.position = floor + new Vector3(0, baseOffset, 0);
        lastWritten = transform.position;
    }

    protected override void Update()
    {
        EnsurePlaced();
        if (!placed) { velocityValue = default; return; }
        var dt = gameObject.engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (!hasPath) { currentSpeed = 0f; velocityValue = default; return; }

        var left = remainingDistance - stoppingDistance;
        var target = isStopped ? 0f : MathF.Max(0f, speed);
        if (autoBraking)
            target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, left)));
        currentSpeed = MathX.MoveTowards(currentSpeed, target, MathF.Max(acceleration, 0f) * dt);
        if (currentSpeed <= 0f && isStopped) { velocityValue = default; return; }

        var step = MathF.Min(currentSpeed * dt, MathF.Max(0f, left));
        var from = floorPosition;
        var pos = from;
        while (step > 0f && nextCorner < corners.Count)
        {
            var c = corners[nextCorner];
            var d = Vector3.Distance(pos, c);
            if (d <= step) { pos = c; step -= d; nextCorner++; }
            else { pos += (c - pos) * (step / d); step = 0f; }
        }
        var arrived = nextCorner >= corners.Count || RemainingFrom(pos) <= stoppingDistance + 1e-4f;
        velocityValue = (pos - from) / dt;
        if (updateRotation) Turn(pos - from, dt);
        Write(pos);
        if (arrived)
        {
            ClearPath();
            currentSpeed = 0f;
        }
    }

    float RemainingFrom(Vector3 pos)
    {
        if (nextCorner >= corners.Count) return 0f;
        var sum = Vector3.Distance(pos, corners[nextCorner]);
        for (var i = nextCorner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    void Turn(Vector3 move, float dt)
    {
        var flat = new Vector3(move.X, 0, move.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var want = MathX.LookRotation(flat, Vector3.UnitY);
        transform.rotation = MathX.RotateTowards(transform.rotation, want, angularSpeed * dt);
    }
}
