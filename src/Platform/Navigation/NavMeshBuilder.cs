using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Bakes the walkable map. Every source is a solid with a footprint on the ground plane and a
/// height span; the spans are rasterised conservatively into a grid of columns. A column's floor
/// is the top of its lowest solid with at least the agent's height free above it. Cells closer
/// than the agent's radius to a blocked cell, or to a neighbour more than a climb higher or lower,
/// are taken off. The cells that are left are merged greedily into rectangles of equal height,
/// which share portals along their common edges.
/// </summary>
internal static class NavMeshBuilder
{
    internal record struct Source
    {
        public bool Round;      // a circle (sphere, capsule) instead of a box
        public Vector2 Centre;
        public Vector2 AxisU;   // box axes on the ground plane, unit length
        public Vector2 AxisV;
        public Vector2 Half;    // box half extents along U and V; circle radius in X
        public float MinY, MaxY;
        public Vector2 Min, Max; // footprint box
    }

    const float MergeGap = 0.01f;
    const float FlatTolerance = 1e-3f;

    /// <summary>Sources from the live non-trigger colliders that stand still.</summary>
    public static List<Source> FromScene(PhysicsWorld world)
    {
        world.SyncAll();
        var list = new List<Source>();
        foreach (var c in world.Colliders)
        {
            if (c.isTrigger || c.navIgnore || c.body is not null || c.proxy is null) continue;
            if (c.owner!.GetComponent<NavMeshAgent>() is not null) continue;
            var p = c.proxy;
            var b = p.Bounds;
            if (p.Shape.Kind == ShapeKind.Box)
            {
                var up = Vector3.Transform(Vector3.UnitY, p.Rotation);
                if (MathF.Abs(up.Y) > 0.999f)
                {
                    var right = Vector3.Transform(Vector3.UnitX, p.Rotation);
                    var fwd = Vector3.Transform(Vector3.UnitZ, p.Rotation);
                    list.Add(Box(p.Position, Vector2.Normalize(new Vector2(right.X, right.Z)), Vector2.Normalize(new Vector2(fwd.X, fwd.Z)),
                        new Vector2(p.Shape.Size.X, p.Shape.Size.Z), b.min.Y, b.max.Y));
                    continue;
                }
            }
            else if (p.Shape.Kind == ShapeKind.Sphere || MathF.Abs(Vector3.Transform(Vector3.UnitY, p.Rotation).Y) > 0.999f)
            {
                list.Add(new Source
                {
                    Round = true, Centre = new Vector2(p.Position.X, p.Position.Z), Half = new Vector2(p.Shape.Size.X, 0),
                    MinY = b.min.Y, MaxY = b.max.Y,
                    Min = new Vector2(b.min.X, b.min.Z), Max = new Vector2(b.max.X, b.max.Z),
                });
                continue;
            }
            // Tilted shapes block their whole ground box.
            list.Add(Box(b.center, Vector2.UnitX, Vector2.UnitY, new Vector2(b.extents.X, b.extents.Z), b.min.Y, b.max.Y));
        }
        return list;
    }

    public static List<Source> FromBoxes(Bounds floor, IEnumerable<NavMeshBox> obstacles)
    {
        var list = new List<Source>
        {
            Box(floor.center, Vector2.UnitX, Vector2.UnitY, new Vector2(floor.extents.X, floor.extents.Z), floor.min.Y, floor.max.Y),
        };
        foreach (var o in obstacles)
        {
            var yaw = o.yawDegrees * MathX.Deg2Rad;
            // Turning by yaw about +Y in this left-handed world takes +X towards -Z.
            var u = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
            var v = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var half = Vector3.Abs(o.size) * 0.5f;
            list.Add(Box(o.center, u, v, new Vector2(half.X, half.Z), o.center.Y - half.Y, o.center.Y + half.Y));
        }
        return list;
    }

    static Source Box(Vector3 centre, Vector2 u, Vector2 v, Vector2 half, float minY, float maxY)
    {
        var ext = new Vector2(MathF.Abs(u.X) * half.X + MathF.Abs(v.X) * half.Y, MathF.Abs(u.Y) * half.X + MathF.Abs(v.Y) * half.Y);
        var c = new Vector2(centre.X, centre.Z);
        return new Source { Centre = c, AxisU = u, AxisV = v, Half = half, MinY = minY, MaxY = maxY, Min = c - ext, Max = c + ext };
    }

    public static NavMeshData Build(List<Source> sources, NavMeshBuildSettings s, int version)
    {
        if (!(s.cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(s), "cell size must be positive");
        if (sources.Count == 0) return NavMeshData.Empty(s, version);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var src in sources) { min = Vector2.Min(min, src.Min); max = Vector2.Max(max, src.Max); }
        if (s.bounds is { } limit)
        {
            min = Vector2.Max(min, new Vector2(limit.min.X, limit.min.Z));
            max = Vector2.Min(max, new Vector2(limit.max.X, limit.max.Z));
            if (min.X >= max.X || min.Y >= max.Y) return NavMeshData.Empty(s, version);
        }
        var cell = s.cellSize;
        var pad = (int)MathF.Ceiling(s.agentRadius / cell) + 1;
        int width, depth;
        while (true)
        {
            width = (int)MathF.Ceiling((max.X - min.X) / cell) + 2 * pad;
            depth = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 2 * pad;
            if ((long)width * depth <= s.maxCells) break;
            cell *= 1.5f;
            pad = (int)MathF.Ceiling(s.agentRadius / cell) + 1;
        }
        var origin = min - new Vector2(pad * cell);

        var height = FloorHeights(sources, origin, cell, width, depth, s.agentHeight);
        var walk = Erode(height, width, depth, cell, s.agentRadius, s.agentClimb);
        return Rectangles(walk, height, width, depth, origin, cell, s, version);
    }

    /// <summary>Whether a source's footprint touches the square cell of half side h around c.</summary>
    static bool Touches(in Source s, Vector2 c, float h)
    {
        if (s.Round)
        {
            var q = Vector2.Clamp(s.Centre, c - new Vector2(h), c + new Vector2(h));
            return Vector2.DistanceSquared(q, s.Centre) <= s.Half.X * s.Half.X;
        }
        // The grid axes are covered by the footprint box; test the box's own two axes.
        var d = c - s.Centre;
        var ru = h * (MathF.Abs(s.AxisU.X) + MathF.Abs(s.AxisU.Y));
        if (MathF.Abs(Vector2.Dot(d, s.AxisU)) > s.Half.X + ru) return false;
        var rv = h * (MathF.Abs(s.AxisV.X) + MathF.Abs(s.AxisV.Y));
        return MathF.Abs(Vector2.Dot(d, s.AxisV)) <= s.Half.Y + rv;
    }

    /// <summary>
    /// Per column, the top of the lowest solid with the agent's height free above it, or NaN. The
    /// spans are rasterised a row of columns at a time, from the sources that reach the row, so
    /// only one row's spans are ever held (a whole house's are tens of megabytes).
    /// </summary>
    static float[] FloorHeights(List<Source> sources, Vector2 origin, float cell, int width, int depth, float agentHeight)
    {
        var heights = new float[width * depth];
        Array.Fill(heights, float.NaN);
        // Each source's rectangle of cells, in the order of its first row.
        var reach = new List<(int z0, int z1, int x0, int x1, int src)>(sources.Count);
        for (var k = 0; k < sources.Count; k++)
        {
            var src = sources[k];
            var x0 = Math.Max(0, (int)MathF.Floor((src.Min.X - origin.X) / cell));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((src.Max.X - origin.X) / cell));
            var z0 = Math.Max(0, (int)MathF.Floor((src.Min.Y - origin.Y) / cell));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((src.Max.Y - origin.Y) / cell));
            if (x0 <= x1 && z0 <= z1) reach.Add((z0, z1, x0, x1, k));
        }
        reach.Sort((p, q) => p.z0 != q.z0 ? p.z0.CompareTo(q.z0) : p.src.CompareTo(q.src));

        var halfCell = cell * 0.5f;
        var active = new List<(int z0, int z1, int x0, int x1, int src)>();
        var head = new int[width];
        var next = new List<int>();
        var spanLo = new List<float>();
        var spanHi = new List<float>();
        var lo = new List<float>();
        var hi = new List<float>();
        var order = new List<int>();
        Comparison<int> byLo = (a, b) => spanLo[a].CompareTo(spanLo[b]);
        var added = 0;
        for (var z = 0; z < depth; z++)
        {
            active.RemoveAll(r => r.z1 < z);
            while (added < reach.Count && reach[added].z0 == z) active.Add(reach[added++]);
            if (active.Count == 0) continue;
            Array.Fill(head, -1);
            next.Clear(); spanLo.Clear(); spanHi.Clear();
            foreach (var (_, _, x0, x1, k) in active)
            {
                var src = sources[k];
                for (var x = x0; x <= x1; x++)
                {
                    var c = origin + new Vector2((x + 0.5f) * cell, (z + 0.5f) * cell);
                    if (!Touches(src, c, halfCell)) continue;
                    next.Add(head[x]);
                    spanLo.Add(src.MinY);
                    spanHi.Add(src.MaxY);
                    head[x] = spanLo.Count - 1;
                }
            }
            for (var x = 0; x < width; x++)
            {
                if (head[x] < 0) continue;
                order.Clear();
                for (var k = head[x]; k >= 0; k = next[k]) order.Add(k);
                order.Sort(byLo);
                lo.Clear(); hi.Clear();
                foreach (var k in order)
                {
                    if (hi.Count > 0 && spanLo[k] <= hi[^1] + MergeGap) { hi[^1] = MathF.Max(hi[^1], spanHi[k]); continue; }
                    lo.Add(spanLo[k]); hi.Add(spanHi[k]);
                }
                for (var j = 0; j < lo.Count; j++)
                {
                    var free = j + 1 < lo.Count ? lo[j + 1] - hi[j] : float.PositiveInfinity;
                    if (free >= agentHeight) { heights[z * width + x] = hi[j]; break; }
                }
            }
        }
        return heights;
    }

    /// <summary>Keeps the cells whose centre is at least the agent's radius from every cell that blocks it.</summary>
    static bool[] Erode(float[] height, int width, int depth, float cell, float radius, float climb)
    {
        var walk = new bool[height.Length];
        for (var i = 0; i < height.Length; i++) walk[i] = !float.IsNaN(height[i]);
        // The grid's own border blocks, so a bake clipped by its bounds keeps clear of the cut.
        for (var x = 0; x < width; x++) { walk[x] = false; walk[(depth - 1) * width + x] = false; }
        for (var z = 0; z < depth; z++) { walk[z * width] = false; walk[z * width + width - 1] = false; }
        if (radius <= 0f) return walk;
        var eroded = (bool[])walk.Clone();
        var reach = (int)MathF.Ceiling(radius / cell + 0.5f);
        var r2 = radius * radius;

        bool Blocks(int from, int to) => !walk[from] || MathF.Abs(height[from] - height[to]) > climb;

        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var b = z * width + x;
                // Only cells on an edge of the walkable area can take anything off.
                var edge = false;
                if (x > 0 && walk[b - 1] && Blocks(b, b - 1)) edge = true;
                else if (x + 1 < width && walk[b + 1] && Blocks(b, b + 1)) edge = true;
                else if (z > 0 && walk[b - width] && Blocks(b, b - width)) edge = true;
                else if (z + 1 < depth && walk[b + width] && Blocks(b, b + width)) edge = true;
                if (!edge) continue;
                for (var dz = -reach; dz <= reach; dz++)
                {
                    var zz = z + dz;
                    if (zz < 0 || zz >= depth) continue;
                    var gz = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * cell;
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        var xx = x + dx;
                        if (xx < 0 || xx >= width) continue;
                        var gx = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * cell;
                        if (gx * gx + gz * gz >= r2) continue;
                        var t = zz * width + xx;
                        if (eroded[t] && Blocks(b, t)) eroded[t] = false;
                    }
                }
            }
        }
        return eroded;
    }

    static NavMeshData Rectangles(bool[] walk, float[] height, int width, int depth, Vector2 origin, float cell, NavMeshBuildSettings s, int version)
    {
        var rectOf = new int[walk.Length];
        Array.Fill(rectOf, -1);
        var rects = new List<NavMeshData.Rect>();

        bool Free(int x, int z, float h)
        {
            var i = z * width + x;
            return walk[i] && rectOf[i] < 0 && MathF.Abs(height[i] - h) <= FlatTolerance;
        }

        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = z * width + x;
                if (!walk[i] || rectOf[i] >= 0) continue;
                var h = height[i];
                var x1 = x;
                while (x1 + 1 < width && Free(x1 + 1, z, h)) x1++;
                var z1 = z;
                while (z1 + 1 < depth)
                {
                    var ok = true;
                    for (var xx = x; xx <= x1 && ok; xx++) ok = Free(xx, z1 + 1, h);
                    if (!ok) break;
                    z1++;
                }
                var id = rects.Count;
                for (var zz = z; zz <= z1; zz++)
                    for (var xx = x; xx <= x1; xx++) rectOf[zz * width + xx] = id;
                rects.Add(new NavMeshData.Rect
                {
                    X0 = x, Z0 = z, X1 = x1, Z1 = z1, Height = h,
                    Min = origin + new Vector2(x * cell, z * cell),
                    Max = origin + new Vector2((x1 + 1) * cell, (z1 + 1) * cell),
                });
            }
        }

        var portals = new List<NavMeshData.Portal>();
        var links = new List<(int rect, int other, int portal)>();
        void AddPortal(int a, int b, Vector2 p, Vector2 q)
        {
            if (MathF.Abs(rects[a].Height - rects[b].Height) > s.agentClimb) return;
            var id = portals.Count;
            portals.Add(new NavMeshData.Portal { A = a, B = b, P = p, Q = q });
            links.Add((a, b, id));
            links.Add((b, a, id));
        }

        for (var r = 0; r < rects.Count; r++)
        {
            var rc = rects[r];
            if (rc.X1 + 1 < width)
            {
                var xLine = origin.X + (rc.X1 + 1) * cell;
                var zz = rc.Z0;
                while (zz <= rc.Z1)
                {
                    var n = rectOf[zz * width + rc.X1 + 1];
                    var start = zz;
                    while (zz <= rc.Z1 && rectOf[zz * width + rc.X1 + 1] == n) zz++;
                    if (n >= 0) AddPortal(r, n, new Vector2(xLine, origin.Y + start * cell), new Vector2(xLine, origin.Y + zz * cell));
                }
            }
            if (rc.Z1 + 1 < depth)
            {
                var zLine = origin.Y + (rc.Z1 + 1) * cell;
                var xx = rc.X0;
                while (xx <= rc.X1)
                {
                    var n = rectOf[(rc.Z1 + 1) * width + xx];
                    var start = xx;
                    while (xx <= rc.X1 && rectOf[(rc.Z1 + 1) * width + xx] == n) xx++;
                    if (n >= 0) AddPortal(r, n, new Vector2(origin.X + start * cell, zLine), new Vector2(origin.X + xx * cell, zLine));
                }
            }
        }

        return new NavMeshData(s, version, origin, cell, width, depth, rectOf, rects.ToArray(), portals.ToArray(), links);
    }
}
