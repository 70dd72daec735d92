/*
 * Turns the opaque list that CollectVisible filled into few draws: DrawMoving sorts its entries
 * into groups, sends a lone entry to DrawOne and a larger group to DrawMerged, which fills a
 * pooled mesh on the CPU and hands it to FlushMoving. The groups hold indices into that list, so
 * it must not change until DrawMoving returns. Pooled meshes are handed out in order through
 * movingUsed, which Render resets to zero; RenderMap does not, so the map takes buffers after
 * those of the view before it.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;
using Raylib_cs;
using PColor = Marbleton.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Moving opaque parts (doors, items, the characters' limbs) that share a texture and glow and
/// stand in the same floor-plan cell are drawn as one mesh: each frame their primitives are put
/// into world space on the CPU, colours into the vertices, and sent in one buffer. A software
/// rasteriser pays a state check per draw, and a few thousand vertices cost far less than that.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Vertex numbers must stay below 65536, because the indices are stored as ushort.
    /// </summary>
    const int MovingMaxVertices = 8192;
    const int MovingMaxIndices = MovingMaxVertices * 6;

    readonly record struct MovingKey(int TextureId, PColor Emission, int CellX, int CellZ);

    readonly Dictionary<MovingKey, List<int>> movingGroups = new();
    readonly Stack<List<int>> spareLists = new();
    readonly List<Mesh> movingMeshes = new();
    int movingUsed;

    void DrawMoving()
    {
        // Last call's lists are emptied and kept for reuse, so a steady scene allocates no new
        // ones.
        foreach (var list in movingGroups.Values) { list.Clear(); spareLists.Push(list); }
        movingGroups.Clear();
        for (var i = 0; i < opaque.Count; i++)
        {
            var (r, w, _, _) = opaque[i];
            // The part's origin alone picks its cell, even when its body reaches into a
            // neighbouring one.
            var p = w.Translation;
            // Floor keeps cells equal in width across zero: -0.5 of a cell gives -1, where a plain
            // cast would give 0 and join it with +0.5.
            var key = new MovingKey(r.material.mainTexture?.Id ?? 0, r.material.emissionColor.WithAlpha(1),
                (int)MathF.Floor(p.X / StaticBatcher.CellSize), (int)MathF.Floor(p.Z / StaticBatcher.CellSize));
            if (!movingGroups.TryGetValue(key, out var list))
                movingGroups[key] = list = spareLists.Count > 0 ? spareLists.Pop() : new List<int>();
            list.Add(i);
        }
        foreach (var list in movingGroups.Values)
        {
            if (list.Count == 1)
            {
                var (r, w, centre, radius) = opaque[list[0]];
                LightsFor(centre, radius);
                DrawOne(r, w);
                continue;
            }
            DrawMerged(list);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DrawMerged(List<int> members)
    {
        var mesh = NextMovingMesh();
        int nv = 0, ni = 0;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        // Any member's material serves for texture and glow, as the key made them equal; colour
        // and texture scale may differ, so they are written per vertex.
        var first = opaque[members[0]].r.material;
        foreach (var index in members)
        {
            var (r, w, centre, radius) = opaque[index];
            var src = r.lowDetail ? PrimitiveMeshes.GetCoarse(r.primitive) : PrimitiveMeshes.Get(r.primitive);
            // A part is never split between buffers: with 8100 vertices filled, one of 92 still
            // fits, while one of 93 sends the buffer and starts the next.
            if (nv + src.VertexCount > MovingMaxVertices || ni + src.Indices.Count > MovingMaxIndices)
            {
                FlushMoving(mesh, nv, ni, min, max, first);
                mesh = NextMovingMesh();
                nv = ni = 0;
                min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
            }
            min = Vector3.Min(min, centre - new Vector3(radius)); max = Vector3.Max(max, centre + new Vector3(radius));
            var mat = r.material;
            Matrix4x4.Invert(w, out var inv);
            // The inverse transpose keeps normals perpendicular to their surfaces under uneven
            // scale.
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mirrored = w.GetDeterminant() < 0;
            var c = ToRl(mat.color);
            var uvScale = mat.mainTextureScale;
            float* v = mesh.Vertices, n = mesh.Normals, uv = mesh.TexCoords;
            byte* col = mesh.Colors;
            ushort* ix = mesh.Indices;
            for (var i = 0; i < src.VertexCount; i++)
            {
                var p = Vector3.Transform(src.Positions[i], w);
                var wn = Vector3.TransformNormal(src.Normals[i], normalMatrix);
                // A matrix that cannot be inverted gives NaN, which fails this comparison too, so
                // the untransformed normal is used.
                wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : src.Normals[i];
                var t = src.Uvs[i] * uvScale;
                var k = nv + i;
                v[3 * k] = p.X; v[3 * k + 1] = p.Y; v[3 * k + 2] = p.Z;
                n[3 * k] = wn.X; n[3 * k + 1] = wn.Y; n[3 * k + 2] = wn.Z;
                uv[2 * k] = t.X; uv[2 * k + 1] = t.Y;
                col[4 * k] = c.R; col[4 * k + 1] = c.G; col[4 * k + 2] = c.B; col[4 * k + 3] = c.A;
            }
            for (var i = 0; i + 2 < src.Indices.Count; i += 3)
            {
                ix[ni + i] = (ushort)(nv + src.Indices[i]);
                // Mirroring reverses the winding, so two corners are swapped or culling would drop
                // the front faces: with nv at 24, triangle 0, 1, 2 becomes 24, 26, 25.
                ix[ni + i + 1] = (ushort)(nv + src.Indices[mirrored ? i + 2 : i + 1]);
                ix[ni + i + 2] = (ushort)(nv + src.Indices[mirrored ? i + 1 : i + 2]);
            }
            nv += src.VertexCount;
            ni += src.Indices.Count / 3 * 3;
        }
        FlushMoving(mesh, nv, ni, min, max, first);
    }

    void FlushMoving(Mesh mesh, int nv, int ni, Vector3 min, Vector3 max, Marbleton.Platform.Material shared)
    {
        if (ni == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, nv * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, nv * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, nv * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, nv * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[6], mesh.Indices, ni * sizeof(ushort), 0);
        // One light choice serves the whole buffer, made for the sphere around its members' joint
        // bounds.
        LightsFor((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(shared.mainTexture);
        // White, unit scale and the identity matrix below, since colour, texture scale and
        // placement are already in the vertices.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(255, 255, 255, 255);
        lit.SetDraw(LitShader.Linear(Rgb(shared.emissionColor)), Vector2.One, false, shared.mainTexture?.HeightInAlpha == true);
        // The struct copy limits the draw to the filled part; anything beyond it is left from
        // earlier use.
        var draw = mesh;
        draw.VertexCount = nv;
        draw.TriangleCount = ni / 3;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        DrawCalls++;
        CountTriangles(ni / 3);
    }

    /// <summary>The next of this view's merge buffers, made (empty, for updates) the first time it is needed.</summary>
    Mesh NextMovingMesh()
    {
        if (movingUsed < movingMeshes.Count) return movingMeshes[movingUsed++];
        var m = new Mesh { VertexCount = MovingMaxVertices, TriangleCount = MovingMaxIndices / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        Raylib.UploadMesh(ref m, true);
        movingMeshes.Add(m);
        movingUsed++;
        return m;
    }

    void DisposeMoving()
    {
        foreach (var m in movingMeshes) Raylib.UnloadMesh(m);
        movingMeshes.Clear();
    }
}
