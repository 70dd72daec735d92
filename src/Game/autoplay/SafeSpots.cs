using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Places on the walkable map to fall back to while the clown passes: a grid over the grounds,
/// each point kept only where the map is. Picks the nearest the forecast keeps clear, or, when
/// chased, the one that gets furthest from the clown.
/// </summary>
public sealed class SafeSpots
{
    const float Spacing = 2f;
    const int Candidates = 60;
    readonly List<Vector3> points = new();
    NavMeshData? madeFor;

    IReadOnlyList<Vector3> Points
    {
        get
        {
            var data = NavMesh.data;
            if (!ReferenceEquals(data, madeFor))
            {
                madeFor = data;
                points.Clear();
                for (var x = -4f; x <= 58f; x += Spacing)
                    for (var z = -14f; z <= 30f; z += Spacing)
                        if (NavMesh.SamplePosition(new Vector3(x, 0, z), out var hit, 0.4f)) points.Add(hit.position);
            }
            return points;
        }
    }

    /// <summary>The nearest spot the bot can reach and stay at for a while, all clear of the clown.</summary>
    public Vector3? Retreat(Vector3 from, ClownForecast clown, Doorways doors, bool tolerant, float speed = 4.8f, float stay = 5f)
    {
        var best = (Vector3?)null;
        var bestLength = float.MaxValue;
        foreach (var p in Nearest(from))
        {
            if (ClownForecast.WalkablePath(from, p) is not { } path || doors.Blocking(path) is not null) continue;
            var length = Length(path);
            if (length >= bestLength || length > 30f) continue;
            if (!(tolerant ? clown.Survivable(path, speed, stay) : clown.Safe(path, speed, stay))) continue;
            best = p;
            bestLength = length;
        }
        return best;
    }

    /// <summary>
    /// Running from a chase: of the spots the clown cannot catch the bot on the way to, the one
    /// that ends furthest from it; failing those, the one whose way keeps furthest from it.
    /// </summary>
    public Vector3? Away(Vector3 from, ClownForecast clown, Doorways doors, float speed = 4.8f)
    {
        if (clown.Position is not { } c) return null;
        var best = (Vector3?)null;
        var bestScore = float.MinValue;
        foreach (var p in Points)
        {
            var straight = Flat(p - from);
            if (straight < 4f || straight > 24f) continue;
            if (ClownForecast.WalkablePath(from, p) is not { } path || doors.Blocking(path) is not null) continue;
            var closest = path.Min(q => Flat(q - c));
            var score = clown.Survivable(path, speed, 1f) ? 100f + Flat(p - c) : closest;
            if (score <= bestScore) continue;
            best = p;
            bestScore = score;
        }
        return best;
    }

    IEnumerable<Vector3> Nearest(Vector3 from) => Points.OrderBy(p => Flat(p - from)).Take(Candidates);

    static float Length(Vector3[] path)
    {
        var sum = 0f;
        for (var i = 1; i < path.Length; i++) sum += Vector3.Distance(path[i - 1], path[i]);
        return sum;
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
