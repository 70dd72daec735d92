using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// A baked walkable map: a grid of cells merged into rectangles of equal floor height, joined by
/// portals along shared edges. An agent's centre may stand anywhere inside a rectangle. Paths are
/// searched over the rectangles (A*) and pulled tight through their portals.
/// </summary>
public sealed partial class NavMeshData
{
    internal struct Rect
    {
        public int X0, Z0, X1, Z1; // cell range, inclusive
        public float Height;
        public Vector2 Min, Max;   // ground-plane box (x, z)
        public int Component;
        public int LinkStart, LinkCount;
    }

    internal struct Portal
    {
        public int A, B;
        public Vector2 P, Q; // end points on the ground plane (x, z)
    }

    readonly int[] rectOf;
    readonly Rect[] rects;
    readonly Portal[] portals;
    readonly int[] linkOther;
    readonly int[] linkPortal;
    readonly Vector2 origin;

    public NavMeshBuildSettings Settings { get; }
    /// <summary>Bumped by every bake, so agents can tell that their paths are stale.</summary>
    public int Version { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int RectCount => rects.Length;
    public int PortalCount => portals.Length;
    public int ComponentCount { get; }
    public int WalkableCellCount { get; }

    internal NavMeshData(NavMeshBuildSettings settings, int version, Vector2 origin, float cell, int width, int depth,
        int[] rectOf, Rect[] rects, Portal[] portals, List<(int rect, int other, int portal)> links)
    {
        Settings = settings;
        Version = version;
        this.origin = origin;
        CellSize = cell;
        Width = width;
        Depth = depth;
        this.rectOf = rectOf;
        this.rects = rects;
        this.portals = portals;

        links.Sort((a, b) => a.rect != b.rect ? a.rect.CompareTo(b.rect) : a.portal.CompareTo(b.portal));
        linkOther = new int[links.Count];
        linkPortal = new int[links.Count];
        for (var i = 0; i < links.Count; i++)
        {
            var (r, o, p) = links[i];
            if (rects[r].LinkCount == 0) rects[r].LinkStart = i;
            rects[r].LinkCount++;
            linkOther[i] = o;
            linkPortal[i] = p;
        }
        ComponentCount = LabelComponents();
        foreach (var r in rectOf) if (r >= 0) WalkableCellCount++;
        InitSearch();
    }

    /// <summary>The same map under another bake's version, with search state of its own (queries reuse it, so maps are not shared).</summary>
    internal NavMeshData(NavMeshData same, int version)
    {
        Settings = same.Settings;
        Version = version;
        origin = same.origin;
        CellSize = same.CellSize;
        Width = same.Width;
        Depth = same.Depth;
        rectOf = same.rectOf;
        rects = same.rects;
        portals = same.portals;
        linkOther = same.linkOther;
        linkPortal = same.linkPortal;
        ComponentCount = same.ComponentCount;
        WalkableCellCount = same.WalkableCellCount;
        InitSearch();
    }

    internal static NavMeshData Empty(NavMeshBuildSettings s, int version)
        => new(s, version, Vector2.Zero, s.cellSize, 0, 0, Array.Empty<int>(), Array.Empty<Rect>(), Array.Empty<Portal>(), new());

    int LabelComponents()
    {
        for (var i = 0; i < rects.Length; i++) rects[i].Component = -1;
        var count = 0;
        var stack = new Stack<int>();
        for (var i = 0; i < rects.Length; i++)
        {
            if (rects[i].Component >= 0) continue;
            rects[i].Component = count;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var r = stack.Pop();
                for (var k = rects[r].LinkStart; k < rects[r].LinkStart + rects[r].LinkCount; k++)
                {
                    var o = linkOther[k];
                    if (rects[o].Component >= 0) continue;
                    rects[o].Component = count;
                    stack.Push(o);
                }
            }
            count++;
        }
        return count;
    }

    /// <summary>The rectangle under a ground point, or -1.</summary>
    internal int RectAt(float x, float z)
    {
        var cx = (int)MathF.Floor((x - origin.X) / CellSize);
        var cz = (int)MathF.Floor((z - origin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) return -1;
        return rectOf[cz * Width + cx];
    }

    /// <summary>The rectangle a point stands on: under it and within <paramref name="vertical"/> of its floor.</summary>
    internal int RectUnder(Vector3 p, float vertical)
    {
        var r = RectAt(p.X, p.Z);
        return r >= 0 && MathF.Abs(rects[r].Height - p.Y) <= vertical ? r : -1;
    }

    internal float HeightOf(int rect) => rects[rect].Height;

    /// <summary>Points put on the map are kept this far inside its edges, so they look up to the cell they belong to.</summary>
    float Inset => MathF.Min(1e-3f, CellSize * 0.01f);

    /// <summary>
    /// The nearest point on the map to <paramref name="p"/> within <paramref name="horizontal"/> on
    /// the ground plane and <paramref name="vertical"/> in height, nearest in 3D.
    /// </summary>
    internal bool Sample(Vector3 p, float horizontal, float vertical, out Vector3 result, out int rect)
    {
        result = p;
        rect = -1;
        if (rects.Length == 0) return false;
        var cx = (int)MathF.Floor((p.X - origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Z - origin.Y) / CellSize);
        var reach = (int)MathF.Ceiling(horizontal / CellSize) + 1;
        var best = float.PositiveInfinity;
        var h2 = horizontal * horizontal;
        for (var ring = 0; ring <= reach; ring++)
        {
            var ringMin = MathF.Max(0, ring - 1) * CellSize;
            if (ringMin * ringMin > MathF.Min(best, h2)) break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                var onEdge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += onEdge ? 1 : Math.Max(1, 2 * ring))
                {
                    var x = cx + dx;
                    if (x < 0 || x >= Width) continue;
                    var r = rectOf[z * Width + x];
                    if (r < 0) continue;
                    var dy = p.Y - rects[r].Height;
                    if (MathF.Abs(dy) > vertical) continue;
                    var lo = origin + new Vector2(x * CellSize, z * CellSize);
                    // A point in its own cell stays where it is; one outside is drawn just inside the cell.
                    var q = ring == 0 ? new Vector2(p.X, p.Z)
                        : Vector2.Clamp(new Vector2(p.X, p.Z), lo + new Vector2(Inset), lo + new Vector2(CellSize - Inset));
                    var d2 = Vector2.DistanceSquared(q, new Vector2(p.X, p.Z));
                    if (d2 > h2) continue;
                    var d3 = d2 + dy * dy;
                    if (d3 >= best) continue;
                    best = d3;
                    rect = r;
                    result = new Vector3(q.X, rects[r].Height, q.Y);
                }
            }
        }
        return rect >= 0;
    }

    /// <summary>The point of a connected part of the map nearest to a ground point.</summary>
    Vector3 NearestInComponent(int component, Vector3 target, out int rect)
    {
        var best = float.PositiveInfinity;
        rect = -1;
        var result = target;
        var t = new Vector2(target.X, target.Z);
        for (var i = 0; i < rects.Length; i++)
        {
            if (rects[i].Component != component) continue;
            var q = Vector2.Clamp(t, rects[i].Min + new Vector2(Inset), rects[i].Max - new Vector2(Inset));
            var d = Vector2.DistanceSquared(q, t);
            if (d >= best) continue;
            best = d;
            rect = i;
            result = new Vector3(q.X, rects[i].Height, q.Y);
        }
        return result;
    }
}
