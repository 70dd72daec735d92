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
        return Install(engine, NavMeshBuilder.Build(NavMeshBuilder.FromScene(engine.Physics), s, NextVersion(engine)));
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
