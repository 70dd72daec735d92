using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Merged static geometry that shares one texture and emissive colour, in world space.</summary>
public sealed class StaticBatch
{
    public required Texture2D? Texture { get; init; }
    public required Color Emission { get; init; }
    public MeshData Mesh { get; } = new();
    public int MemberCount { get; internal set; }
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }
}

/// <summary>
/// The static renderers of a scene merged into a few meshes: one per texture and emissive colour
/// and per floor-plan cell (so whole cells can be culled), with colours baked into the vertices.
/// Transparent materials stay out and are drawn one by one.
/// </summary>
public sealed class StaticBatchSet
{
    static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public IReadOnlyList<StaticBatch> Batches => batches;
    internal readonly List<StaticBatch> batches = new();
    internal int worldVersion;

    /// <summary>
    /// True when the merge no longer matches the scene: a static renderer joined, left, moved,
    /// changed material, or was switched on or off.
    /// </summary>
    public bool IsStale(RenderWorld world)
    {
        if (world.StaticVersion != worldVersion) return true;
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
    /// Side of the square floor-plan cells that batches are split by: large enough that a level is a
    /// few dozen meshes (every draw costs a software rasteriser a state check), small enough to cull.
    /// </summary>
    public const float CellSize = 24f;

    internal static bool Eligible(MeshRenderer r) => r.isStatic && r.isActiveAndEnabled && !r.material.IsTransparent;

    readonly record struct Key(int TextureId, Color Emission, int CellX, int CellZ);

    public static StaticBatchSet Build(RenderWorld world)
    {
        var set = new StaticBatchSet { worldVersion = world.StaticVersion };
        var open = new Dictionary<Key, StaticBatch>();
        var lamps = new List<(Vector3 pos, float range)>();
        foreach (var l in world.lights)
            if (l.type == LightType.Point && l.range > 0) lamps.Add((l.transform.position, MathF.Min(l.range, NearLamp)));
        foreach (var r in world.renderers)
        {
            if (!Eligible(r)) continue;
            var mat = r.material;
            var world4 = r.transform.localToWorldMatrix;
            var pos = world4.Translation;
            var key = new Key(mat.mainTexture?.Id ?? 0, mat.emissionColor.WithAlpha(1),
                (int)MathF.Floor(pos.X / CellSize), (int)MathF.Floor(pos.Z / CellSize));
            var src = MeshFor(r);
            if (!open.TryGetValue(key, out var batch) || batch.Mesh.VertexCount + VertexCountOf(r, lamps) > MeshData.MaxVertices)
            {
                batch = new StaticBatch { Texture = mat.mainTexture, Emission = key.Emission };
                open[key] = batch;
                set.batches.Add(batch);
            }
            Append(batch.Mesh, src, r, world4, lamps);
            batch.MemberCount++;
            r.batchSetId = set.Id;
            r.batchedTransformVersion = r.transform.version;
            r.batchedMaterialVersion = mat.Version;
        }
        foreach (var b in set.batches)
        {
            var (min, max) = b.Mesh.Bounds();
            b.BoundsMin = min; b.BoundsMax = max;
        }
        return set;
    }

    /// <summary>Largest side of a tile that flat static faces are cut into, so per-vertex light falls off smoothly.</summary>
    public const float TileSize = 1.5f;
    /// <summary>The tile side on faces no lamp reaches: only the fog, which changes slowly, varies across them.</summary>
    public const float FarTileSize = 3f;

    /// <summary>The tile side for a face: fine near a lamp, coarse elsewhere.</summary>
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

    static void Append(MeshData dst, MeshData src, MeshRenderer r, Matrix4x4 world, List<(Vector3 pos, float range)> lamps)
    {
        var mat = r.material;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mirrored = world.GetDeterminant() < 0;
        var colour = mat.color.WithAlpha(1);
        var flat = r.primitive is PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad;
        var perUnit = mat.tilesPerUnit > 0 && flat;
        var faceScale = r.primitive == PrimitiveType.Plane ? 10f : 1f;

        var aligned = perUnit && mat.worldAligned;

        Vector2 Uv(Vector2 baseUv, Vector3 n)
        {
            var uv = baseUv * mat.mainTextureScale;
            if (!perUnit) return uv;
            // Repeat by the face's size in the world, so textures keep their scale on long walls.
            var (u, v) = PrimitiveMeshes.FaceAxes(n);
            var size = new Vector2(Vector3.TransformNormal(u, world).Length(), Vector3.TransformNormal(v, world).Length());
            return uv * size * faceScale * mat.tilesPerUnit;
        }

        Vector3 N(Vector3 n)
        {
            var wn = Vector3.TransformNormal(n, normalMatrix);
            return wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : n;
        }

        void Tri(int a, int b, int c) { if (mirrored) dst.AddTriangle(a, c, b); else dst.AddTriangle(a, b, c); }

        if (!flat)
        {
            var b0 = dst.VertexCount;
            for (var i = 0; i < src.VertexCount; i++)
                dst.AddVertex(Vector3.Transform(src.Positions[i], world), N(src.Normals[i]), Uv(src.Uvs[i], src.Normals[i]), colour);
            for (var i = 0; i + 2 < src.Indices.Count; i += 3)
                Tri(b0 + src.Indices[i], b0 + src.Indices[i + 1], b0 + src.Indices[i + 2]);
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
                ? (WorldUv(tl, wn, mat), WorldUv(tr, wn, mat), WorldUv(br, wn, mat), WorldUv(bl, wn, mat))
                : (Uv(src.Uvs[f], n), Uv(src.Uvs[f + 1], n), Uv(src.Uvs[f + 2], n), Uv(src.Uvs[f + 3], n));
            var (nu, nv) = Tiles(tl, tr, bl, TileFor(tl, tr, br, bl, lamps));
            var b0 = dst.VertexCount;
            for (var j = 0; j <= nv; j++)
                for (var i = 0; i <= nu; i++)
                {
                    float s = i / (float)nu, t = j / (float)nv;
                    var p = Vector3.Lerp(Vector3.Lerp(tl, tr, s), Vector3.Lerp(bl, br, s), t);
                    var uv = Vector2.Lerp(Vector2.Lerp(uvTl, uvTr, s), Vector2.Lerp(uvBl, uvBr, s), t);
                    dst.AddVertex(p, wn, uv, colour);
                }
            // Wind by the world-space face itself, which also covers mirroring scales.
            var flip = Vector3.Dot(Vector3.Cross(tr - tl, br - tl), wn) > 0;
            var stride = nu + 1;
            for (var j = 0; j < nv; j++)
                for (var i = 0; i < nu; i++)
                {
                    int a = b0 + j * stride + i, b = a + 1, c = a + stride + 1, d = a + stride;
                    if (flip) { dst.AddTriangle(a, c, b); dst.AddTriangle(a, d, c); }
                    else { dst.AddTriangle(a, b, c); dst.AddTriangle(a, c, d); }
                }
        }
    }

    /// <summary>
    /// A world-aligned texture coordinate (<see cref="Material.worldAligned"/>): on an upright face u
    /// runs to the right as one faces it and v down from y = 0; on a floor or ceiling u is x and v is z.
    /// </summary>
    internal static Vector2 WorldUv(Vector3 p, Vector3 normal, Material mat)
    {
        Vector2 uv;
        if (MathF.Abs(normal.Y) > 0.7f) uv = new Vector2(p.X, p.Z);
        else
        {
            var right = Vector3.Normalize(Vector3.Cross(new Vector3(normal.X, 0, normal.Z), Vector3.UnitY));
            uv = new Vector2(Vector3.Dot(p, right), -p.Y);
        }
        return uv * mat.mainTextureScale * mat.tilesPerUnit;
    }

    static (int nu, int nv) Tiles(Vector3 topLeft, Vector3 topRight, Vector3 bottomLeft, float size)
        => (Math.Clamp((int)MathF.Ceiling(Vector3.Distance(topLeft, topRight) / size - 1e-3f), 1, 32),
            Math.Clamp((int)MathF.Ceiling(Vector3.Distance(topLeft, bottomLeft) / size - 1e-3f), 1, 32));

    /// <summary>Round parts smaller than this (bounding radius, units) are merged at low detail.</summary>
    public const float SmallPartRadius = 0.35f;
    /// <summary>Faces nearer a lamp than this (or its range, if shorter) get fine tiles; further off its light changes slowly.</summary>
    public const float NearLamp = 6f;

    static MeshData MeshFor(MeshRenderer r)
        => Frustum.BoundingSphere(r.primitive, r.transform.localToWorldMatrix).radius < SmallPartRadius
            ? PrimitiveMeshes.GetCoarse(r.primitive) : PrimitiveMeshes.Get(r.primitive);

    /// <summary>Vertices a renderer adds to a merge, tiles included.</summary>
    static int VertexCountOf(MeshRenderer r, List<(Vector3 pos, float range)> lamps)
    {
        var src = MeshFor(r);
        if (r.primitive is not (PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad)) return src.VertexCount;
        var world = r.transform.localToWorldMatrix;
        var total = 0;
        for (var f = 0; f + 3 < src.VertexCount; f += 4)
        {
            Vector3 P(int k) => Vector3.Transform(src.Positions[f + k], world);
            var (nu, nv) = Tiles(P(0), P(1), P(3), TileFor(P(0), P(1), P(2), P(3), lamps));
            total += (nu + 1) * (nv + 1);
        }
        return total;
    }
}
