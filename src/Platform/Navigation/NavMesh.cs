using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marbleton.Platform;

/// <summary>
/// The walkable map of the running engine and its queries. The map is a grid baked on request
/// from the current scene (the non-trigger colliders of objects that stand still, less those
/// marked <see cref="Collider.navIgnore"/>) or from an explicit floor and boxes, with the agent's
/// radius taken off. Baking again replaces it; agents re-plan on their next frame.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    sealed class State
    {
        public NavMeshData? Data;
        public int Version;
    }

    static readonly ConditionalWeakTable<Engine, State> states = new();

    static State StateOf(Engine e) => states.GetOrCreateValue(e);

    /// <summary>The map the agents of an engine walk on, or null before the first bake.</summary>
    public static NavMeshData? DataOf(Engine engine) => StateOf(engine).Data;

    public static NavMeshData? data => DataOf(Engine.Current);

    /// <summary>
    /// Bakes the map from the static colliders taking part now, so call it once the scene is live
    /// (from a Start, say): objects still being authored have no colliders in the world yet.
    /// </summary>
    public static NavMeshData Bake(NavMeshBuildSettings? settings = null)
    {
        var engine = Engine.Current;
        var s = settings ?? new NavMeshBuildSettings();
        var sources = NavMeshBuilder.FromScene(engine.Physics);
        var version = NextVersion(engine);
        return Install(engine, Baked.Find(sources, s) is { } same ? new NavMeshData(same, version) : Baked.Keep(sources, s, NavMeshBuilder.Build(sources, s, version)));
    }

    /// <summary>
    /// The last few maps baked in this process with what they were baked from: a level that loads
    /// the same house again (every level does) gets its map without baking it again.
    /// </summary>
    static class Baked
    {
        const int Kept = 2;
        static readonly List<(NavMeshBuilder.Source[] sources, (float, float, float, float, Bounds?, int) settings, NavMeshData data)> maps = new();

        static (float, float, float, float, Bounds?, int) Key(NavMeshBuildSettings s) => (s.agentRadius, s.agentHeight, s.agentClimb, s.cellSize, s.bounds, s.maxCells);

        public static NavMeshData? Find(List<NavMeshBuilder.Source> sources, NavMeshBuildSettings s)
        {
            var key = Key(s);
            lock (maps)
                foreach (var m in maps)
                    if (m.settings == key && m.sources.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources))) return m.data;
            return null;
        }

        public static NavMeshData Keep(List<NavMeshBuilder.Source> sources, NavMeshBuildSettings s, NavMeshData data)
        {
            lock (maps)
            {
                if (maps.Count == Kept) maps.RemoveAt(0);
                // A copy of its own, so the engine that queries the one returned never shares search state with a later one.
                maps.Add((sources.ToArray(), Key(s), new NavMeshData(data, data.Version)));
            }
            return data;
        }
    }

    /// <summary>Bakes the map from a floor box (walked on at its top) and solid boxes standing on it.</summary>
    public static NavMeshData Bake(Bounds floor, IEnumerable<NavMeshBox> obstacles, NavMeshBuildSettings? settings = null)
    {
        var engine = Engine.Current;
        var s = settings ?? new NavMeshBuildSettings();
        return Install(engine, NavMeshBuilder.Build(NavMeshBuilder.FromBoxes(floor, obstacles), s, NextVersion(engine)));
    }

    /// <summary>Removes the map; agents are off it until the next bake.</summary>
    public static void Clear()
    {
        var st = StateOf(Engine.Current);
        st.Data = null;
        st.Version++;
    }

    static int NextVersion(Engine e) => ++StateOf(e).Version;

    static NavMeshData Install(Engine e, NavMeshData d)
    {
        StateOf(e).Data = d;
        return d;
    }

    /// <summary>The nearest point of the map within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var d = data;
        if (d is null || !d.Sample(sourcePosition, maxDistance, maxDistance, out var p, out _)) return false;
        var dist = Vector3.Distance(p, sourcePosition);
        if (dist > maxDistance) return false;
        hit = new NavMeshHit { position = p, distance = dist, hit = true, normal = Vector3.UnitY };
        return true;
    }

    /// <summary>
    /// Plans a path between two points near the map. False when either end is off the map; a
    /// destination the start cannot reach gives a partial path to the nearest reachable point.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var d = data;
        if (d is null) return false;
        var reach = d.Settings.agentHeight;
        if (!d.Sample(sourcePosition, reach, reach, out var a, out var ra)) return false;
        if (!d.Sample(targetPosition, reach, reach, out var b, out var rb)) return false;
        path.status = d.FindPath(a, ra, b, rb, path.points);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
        => CalculatePath(sourcePosition, targetPosition, AllAreas, path);
}
