using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Where the clown will be: it walks its patrol points in order at patrol speed along the walkable
/// map, so from where it is and the point it walks to the bot can tell where it stands at any
/// later second and keep every leg of its route out of the chase radius.
/// </summary>
public sealed class ClownForecast
{
    /// <summary>Kept between the bot and the chase radius on top of the radius itself.</summary>
    public const float Margin = 1.5f;
    /// <summary>The forecast drifts (turns, braking at points): the margin grows this much a second.</summary>
    public const float DriftPerSecond = 0.06f;
    const float SampleStep = 0.2f;

    readonly Dictionary<int, Vector3[]> legs = new();
    EnemyScript? clown;

    /// <summary>The clown of the running level, or null when this level has none awake.</summary>
    public EnemyScript? Clown
    {
        get
        {
            if (!clown.IsAlive())
            {
                var boy = GamePlayHandler.instance?.BoyEnemy;
                clown = boy.IsAlive() ? boy.GetComponent<EnemyScript>() : null;
                legs.Clear();
            }
            return clown.IsAlive() && clown.gameObject.activeInHierarchy && clown.EnemyAlive && !clown.PlayerCaptured ? clown : null;
        }
    }

    /// <summary>The live chase radius (a difficulty option may scale it).</summary>
    public float Radius => Clown?.AreaToChase ?? 0f;
    public bool Chasing => Clown is { } c && c.CurrentState == EnemyStates.Chasing;
    public Vector3? Position => Clown?.transform.position;

    /// <summary>Seconds ahead the forecast reaches; later times stay where it ends.</summary>
    public const float Horizon = 60f;

    Vector3[] track = [];
    int trackFrame = -1;

    /// <summary>Where the patrol puts the clown after <paramref name="seconds"/>.</summary>
    public Vector3 At(float seconds)
    {
        Refresh();
        if (track.Length == 0) return new Vector3(float.MaxValue, 0, float.MaxValue);
        var k = Math.Clamp(seconds / SampleStep, 0f, track.Length - 1);
        var i = (int)k;
        return i >= track.Length - 1 ? track[^1] : Vector3.Lerp(track[i], track[i + 1], k - i);
    }

    /// <summary>Walks the patrol ahead once a frame: one point every sample step up to the horizon.</summary>
    void Refresh()
    {
        var frame = Time.frameCount;
        if (frame == trackFrame) return;
        trackFrame = frame;
        var c = Clown;
        if (c is null) { track = []; return; }
        var count = (int)(Horizon / SampleStep) + 1;
        var points = new Vector3[count];
        var at = c.transform.position;
        points[0] = at;
        if (c.waypoints.Length == 0) { Array.Fill(points, at); track = points; return; }
        var index = Math.Clamp(c.currentWaypoint, 0, c.waypoints.Length - 1);
        var route = PathBetween(at, Point(c, index));
        var corner = 1;
        var step = EnemyScript.PatrolSpeed * SampleStep;
        for (var k = 1; k < count; k++)
        {
            var left = step;
            var guard = 0;
            while (left > 0f && guard++ < 64)
            {
                if (corner >= route.Length)
                {
                    var next = (index + 1) % c.waypoints.Length;
                    route = Leg(c, index, next);
                    index = next;
                    corner = 1;
                    if (route.Length < 2) break;
                    continue;
                }
                var to = route[corner];
                var d = Vector3.Distance(at, to);
                // The clown turns for the next point once within reach of this one.
                var shortBy = corner == route.Length - 1 ? MathF.Min(EnemyScript.WaypointReach * 0.9f, d) : 0f;
                if (d - shortBy > left) { at += (to - at) / d * left; left = 0f; }
                else
                {
                    if (d > 1e-4f) at += (to - at) / d * (d - shortBy);
                    left -= d - shortBy;
                    corner++;
                }
            }
            points[k] = at;
        }
        track = points;
    }

    /// <summary>How far the clown is from a point at a time, less what the bot must keep; below zero is too close.</summary>
    public float Clearance(Vector3 point, float seconds)
    {
        var c = At(seconds);
        var d = new Vector2(c.X - point.X, c.Z - point.Z).Length();
        return d - (Radius + Margin + DriftPerSecond * seconds);
    }

    /// <summary>
    /// True when walking the path at the speed, then staying at its end for <paramref name="dwell"/>
    /// seconds, never comes within the chase radius and margin of the forecast clown.
    /// </summary>
    public bool Safe(IReadOnlyList<Vector3> path, float speed, float dwell, float start = 0f)
    {
        if (Clown is null) return true;
        if (Chasing) return false;
        var t = start;
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var len = Vector3.Distance(a, b);
            for (var s = 0f; s < len; s += speed * SampleStep, t += SampleStep)
                if (Clearance(Vector3.Lerp(a, b, len < 1e-4f ? 1f : s / len), t) < 0f) return false;
        }
        var end = path.Count > 0 ? path[^1] : Vector3.Zero;
        for (var w = 0f; w <= dwell; w += SampleStep)
            if (Clearance(end, t + w) < 0f) return false;
        return true;
    }

    /// <summary>Kept from the catch distance when a leg lets the clown give chase.</summary>
    public const float CatchMargin = 1.5f;

    /// <summary>
    /// The looser test, for legs no patrol window keeps clear: the clown may give chase (at chase
    /// speed along the walkable map toward where the bot is, new every second as the clown's own
    /// decisions are) but must never come within the catch distance and margin before the leg and
    /// the stay are done.
    /// </summary>
    public bool Survivable(IReadOnlyList<Vector3> path, float speed, float dwell, float start = 0f)
    {
        var c = Clown;
        if (c is null) return true;
        var chasing = Chasing && start <= 0f;
        var clownAt = chasing ? c.transform.position : At(start);
        var t = start;
        Vector3[] chase = [];
        Vector3? lostAt = null;
        var corner = 1;
        var repath = 0f;
        bool Step(Vector3 bot)
        {
            if (!chasing)
            {
                // A clown that lost the bot is taken to stand where it lost it.
                clownAt = lostAt ?? At(t);
                chasing = Flat(clownAt - bot) <= Radius;
            }
            else
            {
                repath -= SampleStep;
                if (repath <= 0f)
                {
                    chase = PathBetween(clownAt, bot);
                    corner = 1;
                    repath = 1f;
                }
                var left = EnemyScript.ChaseSpeed * SampleStep;
                while (left > 0f && corner < chase.Length)
                {
                    var d = Vector3.Distance(clownAt, chase[corner]);
                    if (d > left) { clownAt += (chase[corner] - clownAt) / d * left; left = 0f; }
                    else { clownAt = chase[corner]; left -= d; corner++; }
                }
                // Out of its reach again, it gives up the chase.
                if (Flat(clownAt - bot) > Radius) { chasing = false; lostAt = clownAt; }
            }
            t += SampleStep;
            return Flat(clownAt - bot) >= EnemyScript.CatchDistance + CatchMargin;
        }
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var len = Vector3.Distance(a, b);
            for (var s = 0f; s < len; s += speed * SampleStep)
                if (!Step(Vector3.Lerp(a, b, len < 1e-4f ? 1f : s / len))) return false;
        }
        var end = path.Count > 0 ? path[^1] : Vector3.Zero;
        for (var w = 0f; w <= dwell; w += SampleStep)
            if (!Step(end)) return false;
        return true;
    }

    /// <summary>The first delay, in half seconds up to <paramref name="within"/>, after which a test passes; null if none.</summary>
    public static float? FirstWindow(Func<float, bool> ok, float within)
    {
        for (var d = 0f; d <= within; d += 0.5f)
            if (ok(d)) return d;
        return null;
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    static Vector3 Point(EnemyScript c, int i) => c.waypoints[i].IsAlive() ? c.waypoints[i].transform.position : c.transform.position;

    Vector3[] Leg(EnemyScript c, int from, int to)
    {
        var key = from * 1000 + to;
        if (!legs.TryGetValue(key, out var route)) legs[key] = route = PathBetween(Point(c, from), Point(c, to));
        return route;
    }

    /// <summary>The walkable path between two points, or null when the map joins them by none.</summary>
    public static Vector3[]? WalkablePath(Vector3 a, Vector3 b)
    {
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(a, b, path) || path.status != NavMeshPathStatus.PathComplete || path.corners.Length == 0) return null;
        var corners = path.corners;
        return corners[0] == a ? corners : [a, .. corners];
    }

    /// <summary>The walkable path, or the straight line where the map has none.</summary>
    public static Vector3[] PathBetween(Vector3 a, Vector3 b)
    {
        var path = new NavMeshPath();
        if (NavMesh.CalculatePath(a, b, path) && path.corners.Length > 0)
        {
            var corners = path.corners;
            return corners[0] == a ? corners : [a, .. corners];
        }
        return [a, b];
    }
}
