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
    /// <summary>Side of the square floor-plan cells that batches are split by.</summary>
    public const float CellSize = 12f;

    internal static bool Eligible(MeshRenderer r) => r.isStatic && r.isActiveAndEnabled && !r.material.IsTransparent;

    readonly record struct Key(int TextureId, Color Emission, int CellX, int CellZ);

    public static StaticBatchSet Build(RenderWorld world)
    {
        var set = new StaticBatchSet { worldVersion = world.StaticVersion };
        var open = new Dictionary<Key, StaticBatch>();
        foreach (var r in world.renderers)
        {
            if (!Eligible(r)) continue;
            var mat = r.material;
            var world4 = r.transform.localToWorldMatrix;
            var pos = world4.Translation;
            var key = new Key(mat.mainTexture?.Id ?? 0, mat.emissionColor.WithAlpha(1),
                (int)MathF.Floor(pos.X / CellSize), (int)MathF.Floor(pos.Z / CellSize));
            var src = PrimitiveMeshes.Get(r.primitive);
            if (!open.TryGetValue(key, out var batch) || batch.Mesh.VertexCount + src.VertexCount > MeshData.MaxVertices)
            {
                batch = new StaticBatch { Texture = mat.mainTexture, Emission = key.Emission };
                open[key] = batch;
                set.batches.Add(batch);
            }
            Append(batch.Mesh, src, r, world4);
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

    static void Append(MeshData dst, MeshData src, MeshRenderer r, Matrix4x4 world)
    {
        var mat = r.material;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mirrored = world.GetDeterminant() < 0;
        var colour = mat.color.WithAlpha(1);
        var perUnit = mat.tilesPerUnit > 0 && r.primitive is PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad;
        var faceScale = r.primitive == PrimitiveType.Plane ? 10f : 1f;
        var b0 = dst.VertexCount;
        for (var i = 0; i < src.VertexCount; i++)
        {
            var n = src.Normals[i];
            var uv = src.Uvs[i] * mat.mainTextureScale;
            if (perUnit)
            {
                // Repeat by the face's size in the world, so textures keep their scale on long walls.
                var (u, v) = PrimitiveMeshes.FaceAxes(n);
                var size = new Vector2(Vector3.TransformNormal(u, world).Length(), Vector3.TransformNormal(v, world).Length());
                uv *= size * faceScale * mat.tilesPerUnit;
            }
            var wn = Vector3.TransformNormal(n, normalMatrix);
            wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : n;
            dst.AddVertex(Vector3.Transform(src.Positions[i], world), wn, uv, colour);
        }
        for (var i = 0; i + 2 < src.Indices.Count; i += 3)
        {
            int a = b0 + src.Indices[i], b = b0 + src.Indices[i + 1], c = b0 + src.Indices[i + 2];
            if (mirrored) dst.AddTriangle(a, c, b); else dst.AddTriangle(a, b, c);
        }
    }
}
