using System.Numerics;

namespace Marbleton.Platform;

/// <summary>How a walkable map is baked: the agent it is made for and the grid it is sampled on.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Walls are kept at least this far from the centre of an agent.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Free height an agent needs above the floor.</summary>
    public float agentHeight = 2f;
    /// <summary>Highest step between neighbouring floor areas that an agent walks up.</summary>
    public float agentClimb = 0.4f;
    /// <summary>Side of one grid cell in world units.</summary>
    public float cellSize = 0.1f;
    /// <summary>Limits the bake to this box; by default the box around every source.</summary>
    public Bounds? bounds;
    /// <summary>Largest grid allowed; a bigger area is baked with coarser cells.</summary>
    public int maxCells = 4_000_000;
}

/// <summary>A solid box for an explicit bake: a wall or a piece of furniture, turned about Y.</summary>
public readonly record struct NavMeshBox(Vector3 center, Vector3 size, float yawDegrees = 0f);

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A path as corner points, from the start to the destination or the nearest reachable point.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = new();

    public Vector3[] corners => points.ToArray();
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        points.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, points.Count);
        for (var i = 0; i < n; i++) results[i] = points[i];
        return n;
    }

    /// <summary>Length of the path along its corners.</summary>
    public float Length()
    {
        var sum = 0f;
        for (var i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }
}

/// <summary>The result of a sample on the walkable map.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
    public Vector3 normal;
}
