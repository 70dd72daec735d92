using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The house's doorways as the bot walks them. The walkable map runs through door leaves (they
/// swing open for the clown and the friend), so a path may brush a doorway's jamb or an open
/// leaf; the bot instead crosses every doorway straight through its middle, from a point in front
/// of it to one behind it, far enough out that a leaf swinging its way clears it.
/// </summary>
public sealed class Doorways
{
    /// <summary>From a doorway's middle to where the bot stands to open it or steps out: past a leaf's swing.</summary>
    public const float Standoff = 1.75f;

    public sealed record Doorway(GameObject Pivot, Vector2 Centre, Vector2 Normal, float HalfWidth, Quaternion Closed)
    {
        public OpenRespectiveDoor? Door => Pivot.IsAlive() ? Pivot.GetComponent<OpenRespectiveDoor>() : null;

        /// <summary>The leaf stands within 20 degrees of where it was when the house was built.</summary>
        public bool Shut => Pivot.IsAlive() && MathX.Angle(Pivot.transform.localRotation, Closed) < 20f;

        public Vector3 Point(float along) => new(Centre.X + Normal.X * along, 0, Centre.Y + Normal.Y * along);
    }

    readonly List<Doorway> doorways = new();

    public IReadOnlyList<Doorway> All => doorways;

    /// <summary>Reads every leaf under the house's "Doors" while they are all shut (the level's first frame).</summary>
    public static Doorways Read()
    {
        var map = new Doorways();
        var root = GameObject.Find(ObjectNames.Doors);
        if (!root.IsAlive()) return map;
        foreach (var pivot in root.transform.Children)
        {
            // A leaf's pivot holds its "Leaf"; lintels and frames sit beside them.
            if (pivot.Find(ObjectNames.Leaf) is null) continue;
            var box = pivot.gameObject.GetComponents<BoxCollider>().FirstOrDefault(b => !b.isTrigger)
                ?? (pivot.childCount > 0 ? pivot.GetChild(0).gameObject.GetComponent<BoxCollider>() : null);
            if (box is null) continue;
            var t = box.transform;
            var c = t.TransformPoint(box.center);
            var n = Vector3.Transform(Vector3.UnitZ, t.rotation);
            var half = box.size.X * MathF.Abs(t.lossyScale.X) * 0.5f;
            var normal = Vector2.Normalize(new Vector2(n.X, n.Z));
            map.doorways.Add(new Doorway(pivot.gameObject, new Vector2(c.X, c.Z), normal, half, pivot.localRotation));
        }
        return map;
    }

    /// <summary>
    /// The path with each doorway it crosses replaced by a straight crossing: in front, then
    /// behind. Returns also which corner stands in front of which doorway.
    /// </summary>
    public (Vector3[] Corners, Dictionary<int, Doorway> Before) Route(IReadOnlyList<Vector3> path)
    {
        var corners = new List<Vector3>();
        var before = new Dictionary<int, Doorway>();
        if (path.Count == 0) return ([], before);
        corners.Add(path[0]);
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var crossings = new List<(float T, Doorway D, float Side)>();
            foreach (var d in doorways)
                if (Crosses(a, b, d, out var t, out var side)) crossings.Add((t, d, side));
            var last = (Vector2?)null;
            foreach (var (_, d, side) in crossings.OrderBy(c => c.T))
            {
                // The two leaves of the main door are one doorway.
                if (last is { } l && Vector2.Distance(l, d.Centre) < 2f) continue;
                last = d.Centre;
                before[corners.Count] = d;
                corners.Add(d.Point(side * Standoff));
                corners.Add(d.Point(-side * Standoff));
            }
            corners.Add(b);
        }
        return (AroundOpenLeaves(corners, before), before);
    }

    /// <summary>
    /// An open leaf stands out of its doorway into a room or the corridor, where the map does not
    /// see it: a leg that runs into one goes round its free end instead.
    /// </summary>
    Vector3[] AroundOpenLeaves(List<Vector3> corners, Dictionary<int, Doorway> before)
    {
        var open = doorways.Where(d => !d.Shut).Select(Leaf).ToList();
        if (open.Count == 0) return corners.ToArray();
        var result = new List<Vector3> { corners[0] };
        var moved = new Dictionary<int, Doorway>();
        for (var i = 1; i < corners.Count; i++)
        {
            var a = new Vector2(corners[i - 1].X, corners[i - 1].Z);
            var b = new Vector2(corners[i].X, corners[i].Z);
            foreach (var (hinge, end) in open)
            {
                if (SegmentGap(a, b, hinge, end) > 0.45f) continue;
                var u = Vector2.Normalize(end - hinge);
                var round = end + u * 0.8f;
                result.Add(new Vector3(round.X, 0, round.Y));
                break;
            }
            if (before.TryGetValue(i, out var d)) moved[result.Count] = d;
            result.Add(corners[i]);
        }
        before.Clear();
        foreach (var (k, v) in moved) before[k] = v;
        return result.ToArray();
    }

    /// <summary>The leaf on the ground as it stands now: hinge to free end.</summary>
    static (Vector2 Hinge, Vector2 End) Leaf(Doorway d)
    {
        var t = d.Pivot.transform;
        var box = d.Pivot.GetComponents<BoxCollider>().FirstOrDefault(b => !b.isTrigger);
        var hinge = new Vector2(t.position.X, t.position.Z);
        if (box is null) return (hinge, hinge);
        var c = box.transform.TransformPoint(box.center);
        return (hinge, hinge + 2f * (new Vector2(c.X, c.Z) - hinge));
    }

    static float SegmentGap(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Intersect(a, b, c, d)) return 0f;
        return MathF.Min(MathF.Min(PointGap(a, c, d), PointGap(b, c, d)), MathF.Min(PointGap(c, a, b), PointGap(d, a, b)));
    }

    static bool Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        var d1 = Cross(c, d, a);
        var d2 = Cross(c, d, b);
        var d3 = Cross(a, b, c);
        var d4 = Cross(a, b, d);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }

    static float PointGap(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A shut door no button opens (a key, keypad, padlocked or locked door) that the path goes through.</summary>
    public Doorway? Blocking(IReadOnlyList<Vector3> path)
    {
        for (var i = 1; i < path.Count; i++)
            foreach (var d in doorways)
                if (d.Door is null && d.Shut && Crosses(path[i - 1], path[i], d, out _, out _)) return d;
        return null;
    }

    /// <summary>
    /// The walkable path, or where it goes through a door that will not open for the button, the
    /// shortest way round through another doorway; null when there is none.
    /// </summary>
    public Vector3[]? Walkable(Vector3 from, Vector3 to)
    {
        if (ClownForecast.WalkablePath(from, to) is not { } direct) return null;
        if (Blocking(direct) is null) return direct;
        Vector3[]? best = null;
        var bestLength = float.MaxValue;
        foreach (var d in doorways)
        {
            if (d.Door is null && d.Shut) continue;
            foreach (var side in new[] { 1f, -1f })
            {
                if (ClownForecast.WalkablePath(from, d.Point(side * Standoff)) is not { } a || Blocking(a) is not null) continue;
                if (ClownForecast.WalkablePath(d.Point(-side * Standoff), to) is not { } b || Blocking(b) is not null) continue;
                var path = a.Concat(b).ToArray();
                var length = 0f;
                for (var i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
                if (length < bestLength) { best = path; bestLength = length; }
            }
        }
        return best;
    }

    static bool Crosses(Vector3 a3, Vector3 b3, Doorway d, out float t, out float side)
    {
        var a = new Vector2(a3.X, a3.Z) - d.Centre;
        var b = new Vector2(b3.X, b3.Z) - d.Centre;
        var da = Vector2.Dot(a, d.Normal);
        var db = Vector2.Dot(b, d.Normal);
        t = 0f;
        side = MathF.Sign(da);
        // Both ends clearly on opposite sides; an end in the doorway itself (a key door's volume) is no crossing.
        if (MathF.Abs(da) < 0.3f || MathF.Abs(db) < 0.3f || MathF.Sign(da) == MathF.Sign(db)) return false;
        t = da / (da - db);
        var hit = Vector2.Lerp(a, b, t);
        var wall = new Vector2(-d.Normal.Y, d.Normal.X);
        return MathF.Abs(Vector2.Dot(hit, wall)) <= d.HalfWidth + 0.6f;
    }
}
