/*
 * Measures baking a navigation map of the generated house, then path queries on it. Run builds the
 * colliders, bakes twice and keeps the second bake's map and time, then times 4000 CalculatePath
 * calls one by one. The bake has to precede SpreadPoints, which snaps its random points through
 * NavMesh.
 */
using System.Diagnostics;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Bench;

public static class NavBench
{
    /// <summary>Median time of one path query across the generated house, between random points on its map.</summary>
    [Benchmark("nav")]
    public static void Run()
    {
        using var host = new HeadlessHost();
        var colliders = NavHousePlan.Build();
        var settings = new NavMeshBuildSettings { agentRadius = 0.4f, agentHeight = 2f, cellSize = 0.1f };
        NavMesh.Bake(settings); // warm the JIT
        var t0 = Stopwatch.GetTimestamp();
        var map = NavMesh.Bake(settings);
        var bakeMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var points = NavHousePlan.SpreadPoints(1000, 11);
        var path = new NavMeshPath();
        for (var i = 0; i < 500; i++) NavMesh.CalculatePath(points[i % points.Count], points[(i * 7 + 3) % points.Count], path);

        const int queries = 4000;
        var times = new double[queries];
        var lengths = 0.0;
        var complete = 0;
        for (var i = 0; i < queries; i++)
        {
            // Fixed strides give the same pairs on each run: with 1000 points, i = 100 picks 300
            // and 105. The two indices never meet, because their difference, 18i + 5, is odd and
            // so no multiple of 1000.
            var a = points[(i * 13) % points.Count];
            var b = points[(i * 31 + 5) % points.Count];
            var q0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(a, b, path);
            times[i] = Stopwatch.GetElapsedTime(q0).TotalMilliseconds;
            if (path.status == NavMeshPathStatus.PathComplete) complete++;
            // Incomplete paths add their length too, so the printed mean covers all 4000 queries.
            lengths += path.Length();
        }
        Array.Sort(times);
        Console.WriteLine($"nav-colliders: {colliders}");
        Console.WriteLine($"nav-grid: {map.Width}x{map.Depth} cells, {map.RectCount} rectangles, {map.PortalCount} portals, {map.ComponentCount} parts");
        Console.WriteLine($"nav-bake-ms: {bakeMs:0.0}");
        Console.WriteLine($"nav-complete-paths: {complete}/{queries}, mean length {lengths / queries:0.0}");
        Console.WriteLine($"nav-query-p99-ms: {times[queries * 99 / 100]:0.0000}");
        Console.WriteLine($"nav-query-ms: {times[queries / 2]:0.0000}");
    }
}
