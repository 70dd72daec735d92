using System.Runtime.CompilerServices;
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Merged static geometry that shares one texture and emissive colour, in world space.</summary>
public sealed class StaticBatch
{
    public required Texture2D? Texture { get; init; }
    public required Color Emission { get; init; }
    /// <summary>The zone of the scene's cell map this geometry belongs to, or -1 when the scene has no map.</summary>
    public int Zone { get; init; } = -1;
    public MeshData Mesh { get; } = new();
    /// <summary>The mesh's size as merged, kept when the host lets the mesh's data go after uploading it.</summary>
    public int TriangleCount { get; internal set; }
    public int VertexCount { get; internal set; }
    public int MemberCount { get; internal set; }
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }
    internal int lastMember = -1;

    /// <summary>Lets the merged triangles go (a host that has copied them to the GPU needs only the counts and bounds).</summary>
    public void ReleaseMesh() => Mesh.Release();
}

/// <summary>
/// The static renderers of a scene merged into a few meshes: one per texture and emissive colour
/// and per zone of the scene's cell map (or, with no map, per floor-plan square), with colours
/// baked into the vertices. With a map every tile of a face goes to the zone it faces, so a wall
/// between two rooms is drawn with either room and a room's geometry can be skipped whole.
/// Transparent materials stay out and are drawn one by one.
/// </summary>
public sealed class StaticBatchSet
{
    static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public IReadOnlyList<StaticBatch> Batches => batches;
    internal readonly List<StaticBatch> batches = new();
    internal int worldVersion;
    /// <summary>The cell map the merge was cut by (null: by floor-plan squares).</summary>
    public CellMap? Cells { get; internal set; }
    /// <summary>True when the merge was made ahead, while the scene was being built.</summary>
    public bool WasPrepared { get; internal set; }

    /// <summary>
    /// True when the merge no longer matches the scene: a static renderer joined, left, moved,
    /// changed material, or was switched on or off, or the cell map changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsStale(RenderWorld world)
    {
        if (world.StaticVersion != worldVersion || world.Cells != Cells) return true;
        foreach (var r in world.renderers)
        {
            if (!r.isStatic) continue;
            var inSet = r.batchSetId == Id;
            if (StaticBatcher.Eligible(r) != inSet) return true;
            if (inSet && (r.transform.version != r.batchedTransformVersion || r.material.Version != r.batchedMaterialVersion)) return true;
        }
        return false;
    }

    /// <summary>True when the renderer is drawn as part of this merge (the host skips it).</summary>
    public bool Contains(MeshRenderer r) => r.batchSetId == Id;
}

public static class StaticBatcher
{
    /// <summary>
    /// Side of the square floor-plan cells that batches are split by when a scene has no cell map:
    /// large enough that a level is a few dozen meshes (every draw costs a software rasteriser a
    /// state check), small enough to cull.
    /// </summary>
    public const float CellSize = 24f;

    /// <summary>
    /// Side of the squares the outside zone (the yard and beyond, far larger than a room) is cut
    /// into, so a view through one window draws the part of the yard behind it.
    /// </summary>
    public const float OutsideSquare = 16f;

    internal static bool Eligible(MeshRenderer r) => r.isStatic && r.isActiveAndEnabled && !r.material.IsTransparent;

    readonly record struct Key(int TextureId, Color Emission, int Zone, int CellX, int CellZ);

    /// <summary>One merge in the making: the open batch of each key and the buffers a face is cut with.</summary>
    sealed class Work
    {
        public Bounds Extent;

        /// <summary>
        /// The key of a zone's part of a renderer; the outside is cut into squares by where the
        /// part lies, and what lies a square or more beyond the map's extent joins the squares at its edge.
        /// </summary>
        public Key For(Key key, int zone, Vector3 at)
        {
            if (Map is null || zone != Map.OutsideCell) return key with { Zone = zone };
            var lo = Extent.min; var hi = Extent.max;
            int Square(float v, float min, float max) => (int)MathF.Floor((Math.Clamp(v, min - OutsideSquare, max + OutsideSquare - 1e-3f) - min) / OutsideSquare);
            return key with { Zone = zone, CellX = Square(at.X, lo.X, hi.X), CellZ = Square(at.Z, lo.Z, hi.Z) };
        }

        public required List<StaticBatch> Batches;
        public required CellMap? Map;
        public readonly Dictionary<Key, StaticBatch> Open = new();
        public readonly List<(Vector3 pos, float range)> Lamps = new();
        public readonly List<int> Zones = new();
        public readonly List<int> AmongZones = new();
        public readonly List<ulong> TileZones = new();
        public readonly List<int> FaceZones = new();
        public readonly List<Vector3> GridPos = new();
        public readonly List<Vector2> GridUv = new();
        public int[] Remap = new int[64];

        /// <summary>The batch of a key with room for more vertices (a new one when the open one is full).</summary>
        public StaticBatch BatchFor(Key key, Texture2D? texture, int vertices, int member)
        {
            if (!Open.TryGetValue(key, out var batch) || batch.Mesh.VertexCount + vertices > MeshData.MaxVertices)
            {
                batch = new StaticBatch { Texture = texture, Emission = key.Emission, Zone = key.Zone };
                Open[key] = batch;
                Batches.Add(batch);
            }
            if (batch.lastMember != member) { batch.lastMember = member; batch.MemberCount++; }
            return batch;
        }
    }

    /// <summary>What the merge reads of one static renderer, taken on the thread that owns the scene.</summary>
    internal readonly record struct Part(PrimitiveType Primitive, Matrix4x4 World, Texture2D? Texture, Color Colour, Color Emission, Vector2 UvScale, float TilesPerUnit, bool WorldAligned)
    {
        public static Part Of(MeshRenderer r)
        {
            var m = r.material;
            return new Part(r.primitive, r.transform.localToWorldMatrix, m.mainTexture, m.color, m.emissionColor, m.mainTextureScale, m.tilesPerUnit, m.worldAligned);
        }
    }

    /// <summary>Everything a merge depends on: the parts in order, the lamps that set the tiling, and the cell map.</summary>
    internal sealed class Snapshot
    {
        public readonly List<Part> Parts = new();
        public readonly List<(Vector3 pos, float range)> Lamps = new();
        public CellMap? Cells;

        public bool SameAs(Snapshot o)
            => Cells == o.Cells && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Parts).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(o.Parts))
               && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Lamps).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(o.Lamps));
    }

    static void AddLamp(Snapshot s, Light l)
    {
        if (l.type == LightType.Point && l.range > 0) s.Lamps.Add((l.transform.position, MathF.Min(l.range, NearLamp)));
    }


    /// <summary>
    /// Starts merging, on a worker thread, the static parts under a root that a scene being built
    /// has finished with (and its lamps), so that the scene's load finds its merge made: when the
    /// live scene's static parts turn out to be exactly these, <see cref="Build"/> takes it as it is.
    /// The parts are read now, on this thread; nothing under the root may change before the
    /// scene goes live, or the merge is made again then.
    /// </summary>
    public static void Prepare(Transform root, CellMap? cells)
    {
        var world = RenderWorld.Of(root.gameObject.engine);
        if (!world.Drawn) return; // no host draws it: nothing would take the merge
        var snap = new Snapshot { Cells = cells };
        var parts = new List<MeshRenderer>();
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (Eligible(r)) parts.Add(r);
        // The order the scene will wake them in, which is the order a merge of the live scene takes.
        parts.Sort((x, y) => x.gameObject.order.CompareTo(y.gameObject.order));
        foreach (var r in parts) snap.Parts.Add(Part.Of(r));
        var lights = root.gameObject.GetComponentsInChildren<Light>(true).Where(l => l.gameObject.activeInHierarchy).OrderBy(l => l.gameObject.order);
        foreach (var l in lights) AddLamp(snap, l);
        world.prepared = (snap, Task.Run(() => Merge(snap)));
    }

    public static StaticBatchSet Build(RenderWorld world)
    {
        var snap = new Snapshot { Cells = world.Cells };
        var members = new List<MeshRenderer>();
        foreach (var l in world.lights) AddLamp(snap, l);
        foreach (var r in world.renderers)
        {
            if (!Eligible(r)) continue;
            members.Add(r);
            snap.Parts.Add(Part.Of(r));
        }
        // A merge made ahead is taken when it matches; until then it is kept (the loading screen,
        // drawn while the scene is built, merges its own parts in between).
        List<StaticBatch>? batches = null;
        if (world.prepared is { } p && p.snapshot.SameAs(snap))
        {
            world.prepared = null;
            batches = p.merge.Result;
        }
        var set = new StaticBatchSet { worldVersion = world.StaticVersion, Cells = snap.Cells, WasPrepared = batches is not null };
        batches ??= Merge(snap);
        set.batches.AddRange(batches);
        foreach (var r in members)
        {
            r.batchSetId = set.Id;
            r.batchedTransformVersion = r.transform.version;
            r.batchedMaterialVersion = r.material.Version;
        }
        return set;
    }

    // Run once a load, on large data: compiled optimised at once, not first as the quick tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static List<StaticBatch> Merge(Snapshot snap)
    {
        var map = snap.Cells;
        var batches = new List<StaticBatch>();
        var work = new Work { Batches = batches, Map = map, Extent = map?.Extent ?? default };
        work.Lamps.AddRange(snap.Lamps);
        for (var i = 0; i < snap.Parts.Count; i++)
        {
            var part = snap.Parts[i];
            var pos = part.World.Translation;
            var key = map is null
                ? new Key(part.Texture?.Id ?? 0, part.Emission.WithAlpha(1), -1, (int)MathF.Floor(pos.X / CellSize), (int)MathF.Floor(pos.Z / CellSize))
                : new Key(part.Texture?.Id ?? 0, part.Emission.WithAlpha(1), -1, 0, 0);
            Append(work, key, MeshFor(part), part, i);
        }
        foreach (var b in batches)
        {
            var (min, max) = b.Mesh.Bounds();
            b.BoundsMin = min; b.BoundsMax = max;
            b.TriangleCount = b.Mesh.TriangleCount;
            b.VertexCount = b.Mesh.VertexCount;
            b.lastMember = -1;
        }
        return batches;
    }

    /// <summary>Largest side of a tile that flat static faces are cut into, so per-vertex light falls off smoothly.</summary>
    public const float TileSize = 1.5f;
    /// <summary>The tile side on faces no lamp reaches: only the fog, which changes slowly, varies across them.</summary>
    public const float FarTileSize = 3f;

    /// <summary>The tile side for a face: fine near a lamp, coarse elsewhere.</summary>
    // Run once a load, on large data: compiled optimised at once, not first as the quick tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static float TileFor(Vector3 a, Vector3 b, Vector3 c, Vector3 d, List<(Vector3 pos, float range)> lamps)
    {
        var centre = (a + b + c + d) * 0.25f;
        var radius = MathF.Max(MathF.Max(Vector3.Distance(centre, a), Vector3.Distance(centre, b)), MathF.Max(Vector3.Distance(centre, c), Vector3.Distance(centre, d)));
        foreach (var (pos, range) in lamps)
        {
            var reach = range + radius;
            if (Vector3.DistanceSquared(pos, centre) < reach * reach) return TileSize;
        }
        return FarTileSize;
    }

    // Run once a load, on large data: compiled optimised at once, not first as the quick tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Append(Work work, Key key, MeshData src, Part part, int r)
    {
        var world = part.World;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mirrored = world.GetDeterminant() < 0;
        var colour = part.Colour.WithAlpha(1);
        var flat = part.Primitive is PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad;
        var perUnit = part.TilesPerUnit > 0 && flat;
        var faceScale = part.Primitive == PrimitiveType.Plane ? 10f : 1f;
        var map = work.Map;
        var aligned = perUnit && part.WorldAligned;

        Vector2 Uv(Vector2 baseUv, Vector3 n)
        {
            var uv = baseUv * part.UvScale;
            if (!perUnit) return uv;
            // Repeat by the face's size in the world, so textures keep their scale on long walls.
            var (u, v) = PrimitiveMeshes.FaceAxes(n);
            var size = new Vector2(Vector3.TransformNormal(u, world).Length(), Vector3.TransformNormal(v, world).Length());
            return uv * size * faceScale * part.TilesPerUnit;
        }

        Vector3 N(Vector3 n)
        {
            var wn = Vector3.TransformNormal(n, normalMatrix);
            return wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : n;
        }

        if (!flat)
        {
            // Round parts go whole to every zone they reach.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (var i = 0; i < src.VertexCount; i++) { var p = Vector3.Transform(src.Positions[i], world); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var zones = work.Zones;
            if (map is null) { zones.Clear(); zones.Add(-1); }
            else map.ZonesOf(Bounds.FromMinMax(min, max), zones);
            if (zones.Count == 0) zones.Add(-1);
            foreach (var zone in zones)
            {
                var dst = work.BatchFor(work.For(key, zone, (min + max) * 0.5f), part.Texture, src.VertexCount, r).Mesh;
                var b0 = dst.VertexCount;
                for (var i = 0; i < src.VertexCount; i++)
                    dst.AddVertex(Vector3.Transform(src.Positions[i], world), N(src.Normals[i]), Uv(src.Uvs[i], src.Normals[i]), colour);
                for (var i = 0; i + 2 < src.Indices.Count; i += 3)
                {
                    if (mirrored) dst.AddTriangle(b0 + src.Indices[i], b0 + src.Indices[i + 2], b0 + src.Indices[i + 1]);
                    else dst.AddTriangle(b0 + src.Indices[i], b0 + src.Indices[i + 1], b0 + src.Indices[i + 2]);
                }
            }
            return;
        }

        // Flat primitives are four-vertex faces (top-left, top-right, bottom-right, bottom-left):
        // cut each into tiles of about TileSize in the world.
        for (var f = 0; f + 3 < src.VertexCount; f += 4)
        {
            var n = src.Normals[f];
            var wn = N(n);
            Vector3 P(int k) => Vector3.Transform(src.Positions[f + k], world);
            var (tl, tr, br, bl) = (P(0), P(1), P(2), P(3));
            var (uvTl, uvTr, uvBr, uvBl) = aligned
                ? (WorldUv(tl, wn, part), WorldUv(tr, wn, part), WorldUv(br, wn, part), WorldUv(bl, wn, part))
                : (Uv(src.Uvs[f], n), Uv(src.Uvs[f + 1], n), Uv(src.Uvs[f + 2], n), Uv(src.Uvs[f + 3], n));
            var (nu, nv) = Tiles(tl, tr, bl, TileFor(tl, tr, br, bl, work.Lamps));
            var stride = nu + 1;
            work.GridPos.Clear(); work.GridUv.Clear();
            for (var j = 0; j <= nv; j++)
                for (var i = 0; i <= nu; i++)
                {
                    float s = i / (float)nu, t = j / (float)nv;
                    work.GridPos.Add(Vector3.Lerp(Vector3.Lerp(tl, tr, s), Vector3.Lerp(bl, br, s), t));
                    work.GridUv.Add(Vector2.Lerp(Vector2.Lerp(uvTl, uvTr, s), Vector2.Lerp(uvBl, uvBr, s), t));
                }
            // Wind by the world-space face itself, which also covers mirroring scales.
            var flip = Vector3.Dot(Vector3.Cross(tr - tl, br - tl), wn) > 0;

            // The zones of each tile: those of the space just in front of it.
            var faceZones = work.FaceZones;
            faceZones.Clear();
            var tileZones = work.TileZones;
            tileZones.Clear();
            var uniform = true;
            if (map is null) faceZones.Add(-1);
            else if (FaceZones(work, map, tl, tr, br, bl, wn) is { } single) faceZones.Add(single);
            else
            {
                // The face looks into several zones: tile by tile, among the face's own.
                var among = work.AmongZones;
                among.Clear();
                among.AddRange(work.Zones);
                for (var j = 0; j < nv; j++)
                    for (var i = 0; i < nu; i++)
                    {
                        int a = j * stride + i;
                        var pa = work.GridPos[a]; var pb = work.GridPos[a + 1]; var pc = work.GridPos[a + stride + 1]; var pd = work.GridPos[a + stride];
                        var lo = Vector3.Min(Vector3.Min(pa, pb), Vector3.Min(pc, pd)) + wn * CellMap.FaceOffset;
                        var hi = Vector3.Max(Vector3.Max(pa, pb), Vector3.Max(pc, pd)) + wn * CellMap.FaceOffset;
                        // A hair inside its edges, so a tile that only touches a box's side stays out of it.
                        var half = Vector3.Max((hi - lo) * 0.5f - new Vector3(1e-3f), Vector3.Zero);
                        map.ZonesOf(new Bounds((lo + hi) * 0.5f, half * 2), work.Zones, among);
                        if (work.Zones.Count == 0) work.Zones.Add(-1); // in no zone: always drawn
                        var mask = 0UL;
                        foreach (var z in work.Zones)
                        {
                            var k = faceZones.IndexOf(z);
                            if (k < 0) { k = faceZones.Count; faceZones.Add(z); }
                            mask |= k < 64 ? 1UL << k : 0;
                        }
                        tileZones.Add(mask);
                        if (work.Zones.Count != 1 || faceZones.Count != 1) uniform = false;
                    }
            }

            for (var k = 0; k < faceZones.Count; k++)
            {
                var zone = faceZones[k];
                if (uniform && !(map is not null && zone == map.OutsideCell))
                {
                    // The usual case: the whole face looks into one zone, and its grid is shared.
                    var dst = work.BatchFor(key with { Zone = zone }, part.Texture, work.GridPos.Count, r).Mesh;
                    var b0 = dst.VertexCount;
                    for (var v = 0; v < work.GridPos.Count; v++) dst.AddVertex(work.GridPos[v], wn, work.GridUv[v], colour);
                    for (var j = 0; j < nv; j++)
                        for (var i = 0; i < nu; i++)
                            Quad(dst, b0 + j * stride + i, stride, flip);
                    continue;
                }
                if (k >= 64) continue; // more zones than a face ever touches
                // Tile by tile: each into its zone's batch (and, outside, its square's), sharing
                // the grid's vertices within a batch.
                MeshData? mesh = null;
                var meshKey = default(Key);
                if (work.Remap.Length < work.GridPos.Count) work.Remap = new int[work.GridPos.Count * 2];
                int V(int g)
                {
                    if (work.Remap[g] < 0) work.Remap[g] = mesh!.AddVertex(work.GridPos[g], wn, work.GridUv[g], colour);
                    return work.Remap[g];
                }
                for (var j = 0; j < nv; j++)
                    for (var i = 0; i < nu; i++)
                    {
                        if (tileZones.Count > 0 && (tileZones[j * nu + i] & (1UL << k)) == 0) continue;
                        int g = j * stride + i;
                        var tileKey = work.For(key, zone, (work.GridPos[g] + work.GridPos[g + stride + 1]) * 0.5f);
                        if (mesh is null || tileKey != meshKey || mesh.VertexCount + 4 > MeshData.MaxVertices)
                        {
                            mesh = work.BatchFor(tileKey, part.Texture, 4, r).Mesh;
                            meshKey = tileKey;
                            Array.Fill(work.Remap, -1, 0, work.GridPos.Count);
                        }
                        int a = V(g), b = V(g + 1), c = V(g + stride + 1), d = V(g + stride);
                        if (flip) { mesh.AddTriangle(a, c, b); mesh.AddTriangle(a, d, c); }
                        else { mesh.AddTriangle(a, b, c); mesh.AddTriangle(a, c, d); }
                    }
            }
        }
    }

    /// <summary>
    /// The one zone a whole face looks into (then each of its tiles does too), or null when it
    /// looks into several; the zones it reaches are left in the work's list.
    /// </summary>
    // Run once a load, on large data: compiled optimised at once, not first as the quick tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static int? FaceZones(Work work, CellMap map, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector3 n)
    {
        var lo = Vector3.Min(Vector3.Min(tl, tr), Vector3.Min(br, bl)) + n * CellMap.FaceOffset;
        var hi = Vector3.Max(Vector3.Max(tl, tr), Vector3.Max(br, bl)) + n * CellMap.FaceOffset;
        var half = Vector3.Max((hi - lo) * 0.5f - new Vector3(1e-3f), Vector3.Zero);
        map.ZonesOf(new Bounds((lo + hi) * 0.5f, half * 2), work.Zones);
        return work.Zones.Count switch { 0 => -1, 1 => work.Zones[0], _ => null };
    }

    static void Quad(MeshData dst, int a, int stride, bool flip)
    {
        int b = a + 1, c = a + stride + 1, d = a + stride;
        if (flip) { dst.AddTriangle(a, c, b); dst.AddTriangle(a, d, c); }
        else { dst.AddTriangle(a, b, c); dst.AddTriangle(a, c, d); }
    }

    /// <summary>
    /// A world-aligned texture coordinate (<see cref="Material.worldAligned"/>): on an upright face u
    /// runs to the right as one faces it and v down from y = 0; on a floor or ceiling u is x and v is z.
    /// </summary>
    static Vector2 WorldUv(Vector3 p, Vector3 normal, Part part)
    {
        Vector2 uv;
        if (MathF.Abs(normal.Y) > 0.7f) uv = new Vector2(p.X, p.Z);
        else
        {
            var right = Vector3.Normalize(Vector3.Cross(new Vector3(normal.X, 0, normal.Z), Vector3.UnitY));
            uv = new Vector2(Vector3.Dot(p, right), -p.Y);
        }
        return uv * part.UvScale * part.TilesPerUnit;
    }

    static (int nu, int nv) Tiles(Vector3 topLeft, Vector3 topRight, Vector3 bottomLeft, float size)
        => (Math.Clamp((int)MathF.Ceiling(Vector3.Distance(topLeft, topRight) / size - 1e-3f), 1, 32),
            Math.Clamp((int)MathF.Ceiling(Vector3.Distance(topLeft, bottomLeft) / size - 1e-3f), 1, 32));

    /// <summary>Round parts smaller than this (bounding radius, units) are merged at low detail.</summary>
    public const float SmallPartRadius = 0.35f;
    /// <summary>Faces nearer a lamp than this (or its range, if shorter) get fine tiles; further off its light changes slowly.</summary>
    public const float NearLamp = 6f;

    static MeshData MeshFor(Part p)
        => Frustum.BoundingSphere(p.Primitive, p.World).radius < SmallPartRadius
            ? PrimitiveMeshes.GetCoarse(p.Primitive) : PrimitiveMeshes.Get(p.Primitive);
}
