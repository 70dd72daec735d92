using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;
using Marbleton.Platform;
using Raylib_cs;
using PCamera = Marbleton.Platform.Camera;
using RMaterial = Raylib_cs.Material;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// What the quality adds to a view: the flashlight's shadow map (drawn from the lamp before the
/// view, depth only), the bump of the house's surfaces, the dust in the beam, and over every
/// quality a vignette that other code can deepen (<see cref="RenderSettingsData.vignette"/>) and
/// a film grain clocked by the game, so a picture and a replay come out the same.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>The player's Quality option, in force for the next views.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;
    public bool FilmGrain { get; set; } = true;
    /// <summary>The game clock's time, for the grain and the dust: the picture follows the game, not the wall clock.</summary>
    public double GameTime { get; set; }

    /// <summary>Shadow map sides by quality: coarse on Low, one tap on Low and Medium, four on High.</summary>
    public static int ShadowSize(RenderQuality q) => q switch { RenderQuality.High => 1024, RenderQuality.Medium => 512, _ => 256 };
    /// <summary>How far the flashlight's shadows reach: beyond it its light is faint and the fog thick.</summary>
    public const float ShadowReach = 14f;
    /// <summary>The film grain's strength, in screen tone.</summary>
    public const float GrainAmount = 0.045f;

    // Invariant, as in the lit shader: the depth pre-pass must give the lit pass's very depths.
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string DepthFragment = """
        #version 330
        void main() { }
        """;

    Shader depthShader;
    RMaterial depthMaterial;
    bool hasDepth, noShadows, noDepthShader;
    uint shadowFbo, shadowDepth;
    int shadowSide;
    LitShader.FrameEffects effects;
    Vector3 shadowLamp;
    readonly List<(MeshRenderer r, Matrix4x4 world)> casters = new();

    /// <summary>
    /// Draws the flashlight's shadow map for a view (none on Low, for the map's even light, or
    /// without a flashlight), leaving the bound target and viewport as they were.
    /// </summary>
    void RenderShadow(RenderWorld world, PCamera cam, int width, int height)
    {
        shadowDrawn.Clear();
        LastShadowSide = 0;
        var spot = cam.ambientOverride is null ? world.FlashlightFor(cam) : null;
        var side = spot is null ? 0 : ShadowSize(Quality);
        effects = new LitShader.FrameEffects(0, Matrix4x4.Identity, 0, Quality == RenderQuality.High && cam.ambientOverride is null,
            new Vector2(width, height), cam.ambientOverride is null ? Math.Clamp(world.Settings.vignette, 0, 1) : 0,
            FilmGrain && cam.ambientOverride is null ? GrainAmount : 0, (float)(Math.Floor(GameTime * 24) % 4096));
        if (side == 0 || noShadows || !EnsureShadowTarget(side)) return;

        var t = spot!.transform;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position), out var lightView);
        var lightProj = SpotProjection(spot.spotAngle + 6f, MathF.Min(spot.range, ShadowReach));
        var lightVp = lightView * lightProj;
        var frustum = new Frustum(lightVp);

        Rlgl.DrawRenderBatchActive();
        var fbo = Rlgl.GetActiveFramebuffer();
        var viewport = Viewport();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, side, side);
        Rlgl.ClearScreenBuffers();
        BeginCamera(lightView, lightProj);
        Rlgl.EnableBackfaceCulling();
        var cells = world.Cells is { } map && batches?.Cells == map ? map : null;
        shadowCells.Compute(cells, t.position, lightVp, 0.1f);
        for (var i = 0; i < casterMeshes.Count; i++)
        {
            var (mesh, min, max, zone) = casterMeshes[i];
            if (!shadowCells.IsZoneVisible(zone) || !frustum.Intersects((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f)) continue;
            Raylib.DrawMesh(mesh, depthMaterial, Matrix4x4.Identity);
            shadowDrawn.Add(i);
            DrawCalls++;
        }
        DrawMovingCasters(world, frustum, t.position);
        EndCamera();
        if (fbo == 0) Rlgl.DisableFramebuffer(); else Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(viewport.x, viewport.y, viewport.w, viewport.h);

        effects = effects with { ShadowMode = Quality == RenderQuality.High ? 2 : 1, LightViewProj = lightVp, ShadowTexel = 1f / side };
        shadowLamp = t.position;
        LastShadowSide = side; LastLightView = lightView; LastLightProj = lightProj;
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.EnableTexture(shadowDepth);
        Rlgl.ActiveTextureSlot(0);
    }

    // What the last view's shadow pass drew, for the play benchmark's bare loop to draw the same.
    readonly List<int> shadowDrawn = new();
    /// <summary>The shadow map's side in the last view (0: it drew none).</summary>
    public int LastShadowSide { get; private set; }
    public Matrix4x4 LastLightView { get; private set; }
    public Matrix4x4 LastLightProj { get; private set; }
    /// <summary>The static caster meshes the last view's shadow pass drew (the moving ones are merged anew each frame).</summary>
    public IReadOnlyList<int> ShadowCastersDrawn => shadowDrawn;
    public Mesh CasterMesh(int index) => casterMeshes[index].mesh;
    /// <summary>The last view's effects (shadow, bump, vignette, grain) and the lamp its shadow is seen from.</summary>
    public LitShader.FrameEffects LastEffects => effects;
    public Vector3 LastShadowLamp => shadowLamp;
    /// <summary>The depth-only shader the shadow pass draws with.</summary>
    public static Shader LoadDepthShader() => Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);

    /// <summary>The view's effects, once its lights are set.</summary>
    void SetEffects() => lit.SetEffects(effects, shadowLamp);

    /// <summary>A square perspective over a spot's cone, to the shadow's reach.</summary>
    static Matrix4x4 SpotProjection(float fovDegrees, float far)
    {
        const float n = 0.1f;
        var f = MathF.Max(n + 1, far);
        var y = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 170f) * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>The static geometry as the shadow pass draws it: positions only, all looks together, a mesh per floor-plan square.</summary>
    readonly List<(Mesh mesh, Vector3 min, Vector3 max, int zone)> casterMeshes = new();
    /// <summary>The cells the lamp sees through open portals: only their zones can cast into its view.</summary>
    readonly CellView shadowCells = new();

    /// <summary>
    /// Merges a new static merge's triangles again by where they stand, whatever their look, for
    /// the depth-only shadow pass: a few draws where the lit view needs dozens.
    /// </summary>
    void BuildCasters(StaticBatchSet set)
    {
        foreach (var (mesh, _, _, _) in casterMeshes) Raylib.UnloadMesh(mesh);
        casterMeshes.Clear();
        var groups = new Dictionary<(int, int, int), List<StaticBatch>>();
        foreach (var b in set.Batches)
        {
            if (b.Mesh.VertexCount == 0) continue;
            var c = (b.BoundsMin + b.BoundsMax) * 0.5f;
            var key = (b.Zone, (int)MathF.Floor(c.X / StaticBatcher.CellSize), (int)MathF.Floor(c.Z / StaticBatcher.CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<StaticBatch>();
            list.Add(b);
        }
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        var zone = -1;
        void Flush()
        {
            if (indices.Count == 0) return;
            var m = new Mesh { VertexCount = positions.Count, TriangleCount = indices.Count / 3 };
            m.AllocVertices(); m.AllocIndices();
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (var i = 0; i < positions.Count; i++)
            {
                var p = positions[i];
                m.Vertices[3 * i] = p.X; m.Vertices[3 * i + 1] = p.Y; m.Vertices[3 * i + 2] = p.Z;
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            for (var i = 0; i < indices.Count; i++) m.Indices[i] = indices[i];
            Raylib.UploadMesh(ref m, false);
            // Drawn from the GPU's copy; raylib draws by index only while the index array is kept.
            Raylib.MemFree(m.Vertices); m.Vertices = null;
            casterMeshes.Add((m, min, max, zone));
            positions.Clear(); indices.Clear();
        }
        foreach (var ((z, _, _), list) in groups)
        {
            zone = z;
            foreach (var b in list)
            {
                if (positions.Count + b.Mesh.VertexCount > MeshData.MaxVertices) Flush();
                var b0 = positions.Count;
                positions.AddRange(b.Mesh.Positions);
                foreach (var ix in b.Mesh.Indices) indices.Add((ushort)(b0 + ix));
            }
            Flush();
        }
    }

    /// <summary>The moving parts that cast (doors, the characters, what lies about), merged into one depth draw.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DrawMovingCasters(RenderWorld world, Frustum frustum, Vector3 lamp)
    {
        casters.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || r.material.IsTransparent || (batches is not null && batches.Contains(r)) || !RenderWorld.InWorldPass(r)) continue;
            var w = r.transform.localToWorldMatrix;
            var (centre, radius) = Frustum.BoundingSphere(r.primitive, w);
            if (Vector3.DistanceSquared(centre, lamp) > (ShadowReach + radius) * (ShadowReach + radius) || !frustum.Intersects(centre, radius)) continue;
            casters.Add((r, w));
            Record(LastMainParts.Casters, r, w);
        }
        if (casters.Count == 0) return;
        var mesh = NextMovingMesh();
        int nv = 0, ni = 0;
        foreach (var (r, w) in casters)
        {
            var src = PrimitiveMeshes.GetCoarse(r.primitive);
            if (nv + src.VertexCount > MovingMaxVertices || ni + src.Indices.Count > MovingMaxIndices)
            {
                FlushCasters(mesh, nv, ni);
                mesh = NextMovingMesh();
                nv = ni = 0;
            }
            var mirrored = w.GetDeterminant() < 0;
            float* v = mesh.Vertices;
            ushort* ix = mesh.Indices;
            for (var i = 0; i < src.VertexCount; i++)
            {
                var p = Vector3.Transform(src.Positions[i], w);
                var k = nv + i;
                v[3 * k] = p.X; v[3 * k + 1] = p.Y; v[3 * k + 2] = p.Z;
            }
            for (var i = 0; i + 2 < src.Indices.Count; i += 3)
            {
                ix[ni + i] = (ushort)(nv + src.Indices[i]);
                ix[ni + i + 1] = (ushort)(nv + src.Indices[mirrored ? i + 2 : i + 1]);
                ix[ni + i + 2] = (ushort)(nv + src.Indices[mirrored ? i + 1 : i + 2]);
            }
            nv += src.VertexCount;
            ni += src.Indices.Count / 3 * 3;
        }
        FlushCasters(mesh, nv, ni);
    }

    void FlushCasters(Mesh mesh, int nv, int ni)
    {
        if (ni == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, nv * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[6], mesh.Indices, ni * sizeof(ushort), 0);
        var draw = mesh;
        draw.VertexCount = nv;
        draw.TriangleCount = ni / 3;
        Raylib.DrawMesh(draw, depthMaterial, Matrix4x4.Identity);
        DrawCalls++;
    }

    /// <summary>Loads the depth-only shader once; false when the driver refused it (no shadows, no pre-pass).</summary>
    bool EnsureDepthShader()
    {
        if (hasDepth) return true;
        if (noDepthShader) return false;
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(depthShader)) { noDepthShader = noShadows = true; return false; }
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        hasDepth = true;
        return true;
    }

    /// <summary>
    /// Lays down the depth of the static geometry in sight before it is lit: the lit pass then
    /// shades each pixel of it once, where front-to-back order by mesh still shaded what a nearer
    /// mesh later covered. The same triangles, at the same depths (both shaders are invariant),
    /// drawn position-only and without colour, cost far less than the shading they save.
    /// </summary>
    void DrawDepthPrepass()
    {
        prepassDrawn.Clear();
        if (!DepthPrepass || batchOrder.Count == 0 || !EnsureDepthShader()) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        for (var i = 0; i < casterMeshes.Count; i++)
        {
            var (mesh, min, max, zone) = casterMeshes[i];
            if (!ZoneShows(zone, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f)) continue;
            Raylib.DrawMesh(mesh, depthMaterial, Matrix4x4.Identity);
            prepassDrawn.Add(i);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Off, the lit pass alone fills the depth (the benchmark and tests compare the two).</summary>
    public bool DepthPrepass { get; set; } = true;
    readonly List<int> prepassDrawn = new();
    /// <summary>The static caster meshes the last view's depth pre-pass drew, for the bare loop to draw the same.</summary>
    public IReadOnlyList<int> PrepassDrawn => prepassDrawn;

    bool EnsureShadowTarget(int side)
    {
        if (!EnsureDepthShader()) return false;
        if (shadowSide == side) return true;
        UnloadShadowTarget();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(side, side, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            // A driver without depth-only targets draws no shadows rather than a broken picture.
            noShadows = true;
            return false;
        }
        shadowFbo = fbo; shadowDepth = depth; shadowSide = side;
        return true;
    }

    void UnloadShadowTarget()
    {
        if (shadowSide == 0) return;
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowDepth);
        shadowSide = 0;
    }

    void DisposeEffects()
    {
        foreach (var (mesh, _, _, _) in casterMeshes) Raylib.UnloadMesh(mesh);
        casterMeshes.Clear();
        UnloadShadowTarget();
        if (!hasDepth) return;
        Raylib.UnloadShader(depthShader);
        hasDepth = false;
    }

    const int GlViewport = 0x0BA2;

    /// <summary>The bound viewport, to put back after drawing elsewhere; the bound target's size if it cannot be read.</summary>
    static (int x, int y, int w, int h) Viewport()
    {
        try
        {
            var v = stackalloc int[4];
            GlGet.glGetIntegerv(GlViewport, v);
            if (v[2] > 0 && v[3] > 0) return (v[0], v[1], v[2], v[3]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return (0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }
}

static unsafe partial class GlGet
{
    [LibraryImport("libGL.so.1")]
    internal static partial void glGetIntegerv(int name, int* data);
}
