using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;
using Raylib_cs;
using PCamera = Marbleton.Platform.Camera;
using PColor = Marbleton.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from a camera with the lighting shader. Static renderers are merged once per
/// scene (rebuilt only when the merge goes stale) and drawn as a few meshes; dynamic ones are drawn
/// one by one, culled by their bounding spheres. The engine's world is left-handed; the view and
/// projection matrices keep it so (+X is on the right of the picture), and the primitives wind
/// their front faces to match, so nothing is mirrored and the usual back faces are culled.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly GpuCache gpu;
    readonly LitShader lit;
    /// <summary>The player's brightness as a display gamma for the lit view.</summary>
    public float Gamma { get => lit.Gamma; set => lit.Gamma = value; }
    RMaterial material;
    readonly Raylib_cs.Texture2D particleTexture;
    StaticBatchSet? batches;
    readonly List<(StaticBatch batch, Mesh mesh)> batchMeshes = new();
    bool batchesDirty = true;
    RenderTexture2D warmTarget;
    bool hasWarmTarget;
    readonly Vector3[] pointPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] pointRange = new float[LitShader.MaxPointLights];
    // Point lights of this view, nearest reach first; each draw gets those whose range reaches it.
    readonly List<(Vector3 pos, Vector3 colour, float range, float score)> candidates = new();
    readonly int[] chosen = new int[LitShader.MaxPointLights];
    readonly int[] lastChosen = new int[LitShader.MaxPointLights];
    int lastChosenCount = -1;
    readonly List<(MeshRenderer r, float dist)> transparent = new();
    readonly List<(int index, float dist)> batchOrder = new();
    readonly List<(MeshRenderer r, Matrix4x4 world, Vector3 centre, float radius)> opaque = new();
    readonly List<MeshRenderer> firstPerson = new();


    /// <summary>Meshes sent to the GPU in the last view, for the benchmark and diagnostics.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Meshes sent to the GPU since the renderer was made, over every view (the minimap's too).</summary>
    public long TotalDrawCalls { get; private set; }
    public int StaticBatchCount => batchMeshes.Count;
    public int StaticRebuilds { get; private set; }

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        lit = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;

        var img = Raylib.GenImageGradientRadial(32, 32, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
    }

    public Shader Shader => lit.Shader;

    /// <summary>
    /// A new scene: merge its static geometry and upload its textures and meshes now, while the
    /// load is under way, so its first frames do not stall on them.
    /// </summary>
    /// <param name="sceneCameras">The scene's cameras, those on inactive objects too (a map switched on later).</param>
    /// <param name="sceneRenderers">The scene's renderers, those on inactive objects too (the player's arms, shown when the opening shot ends).</param>
    public void SceneChanged(RenderWorld world, IEnumerable<PCamera> sceneCameras, IEnumerable<MeshRenderer> sceneRenderers)
    {
        batchesDirty = true;
        EnsureBatches(world);
        var sleeping = new List<MeshRenderer>();
        foreach (var r in world.Renderers.Concat(sceneRenderers))
        {
            gpu.Texture(r.material.mainTexture);
            gpu.Primitive(r.primitive);
            if (!r.isActiveAndEnabled) sleeping.Add(r);
        }
        if (world.Sky is { } sky) gpu.Texture(sky.Texture);
        gpu.Primitive(PrimitiveType.Sphere);
        var cams = sceneCameras.ToList();
        foreach (var cam in cams)
        {
            if (cam.targetTexture is not { } rt) continue;
            // The map's picture is made now, and any other camera's view drawn once, so their first frame is an ordinary one.
            if (DrawsInWindow(cam)) PrepareMap(world, cam);
            else RenderInto(world, cam, gpu.Target(rt));
        }
        Prewarm(world, world.MainCamera ?? cams.FirstOrDefault(c => c.targetTexture is null && !c.orthographic), sleeping);
    }

    /// <summary>
    /// Work a driver does once, on its first mipmapped texture (a software one builds its mipmap
    /// code then): done while the start-up screen is up, not in the first level's load.
    /// </summary>
    public static void WarmDriver()
    {
        var img = Raylib.GenImageColor(8, 8, new RColor(128, 128, 128, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.UnloadTexture(tex);
    }

    /// <summary>
    /// Draws the whole new scene once, small, into an offscreen target and into a corner of the
    /// window's back buffer (which the next frame clears), so the driver builds its shader variants
    /// for every texture and state during the load. The camera may be one not yet switched on
    /// (the opening shot's, before the level starts it).
    /// </summary>
    void Prewarm(RenderWorld world, PCamera? cam, List<MeshRenderer> sleeping)
    {
        if (cam is null) return;
        if (!hasWarmTarget)
        {
            warmTarget = Raylib.LoadRenderTexture(64, 36);
            hasWarmTarget = true;
        }
        var culling = CellCulling;
        CellCulling = false;
        prewarming = true;
        finishEvery = WholeLevelFinishEvery;
        try
        {
            Raylib.BeginTextureMode(warmTarget);
            Raylib.ClearBackground(ToRl(cam.clearColor));
            try { Render(world, cam, 64, 36); DrawSleeping(cam, sleeping); }
            finally { Raylib.EndTextureMode(); }
            Rlgl.Viewport(0, 0, 64, 36);
            try { Render(world, cam, 64, 36); DrawSleeping(cam, sleeping); }
            finally { Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()); }
        }
        finally { CellCulling = culling; prewarming = false; finishEvery = 0; }
    }

    /// <summary>While warming up, after a view: one draw of each look of the renderers not yet switched on that the view did not draw.</summary>
    void DrawSleeping(PCamera cam, List<MeshRenderer> sleeping)
    {
        if (sleeping.Count == 0) return;
        BeginCamera(cam.ViewMatrix, cam.ProjectionMatrix(64f / 36f));
        Rlgl.EnableBackfaceCulling();
        foreach (var r in sleeping)
        {
            var m = r.material;
            if (WarmSkip(m.mainTexture, m.IsTransparent ? new PColor(-1, -1, -1) : m.emissionColor)) continue;
            if (m.IsTransparent) Rlgl.DisableDepthMask();
            DrawOne(r, r.transform.localToWorldMatrix);
            if (m.IsTransparent) Rlgl.EnableDepthMask();
        }
        EndCamera();
    }

    // While warming up: one draw of each look (texture and glow), wherever it is, in view or not:
    // the driver's shader work depends on the look, and drawing it all would only fill memory.
    bool prewarming;
    readonly HashSet<(int, PColor)> warmLooks = new();

    bool WarmSkip(Marbleton.Platform.Texture2D? texture, PColor emission) => prewarming && !warmLooks.Add((texture?.Id ?? 0, emission));

    /// <summary>Draws the world into the bound target (already cleared) from a camera.</summary>
    public void Render(RenderWorld world, PCamera cam, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        movingUsed = 0;
        EnsureBatches(world);
        BeginRecording(world, cam);
        RenderShadow(world, cam, width, height);
        var aspect = width / (float)Math.Max(1, height);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var frustum = new Frustum(view * proj);
        var eye = cam.transform.position;

        BeginCamera(view, proj);
        Rlgl.EnableBackfaceCulling();

        SetLights(world, cam, eye);
        SetEffects();
        BeginCells(world, cam, view * proj, frustum, test: true);
        try
        {
            CollectVisible(world, frustum, eye);
            DrawDepthPrepass();
            DrawOpaque();
            // Indoors with no window or door open to the yard in sight, the sky would only fail the depth test.
            if (cellView.SeesSky) DrawSky(world, cam, eye);
            DrawTransparent(eye);
            DrawParticles(world, cam);
            DrawDust(world, cam);
        }
        finally { EndCells(); }
        // The hands are the player's own: drawn over whatever cell they stand in.
        DrawFirstPerson(world, cam, aspect);
        recording = false;

        EndCamera();
        TotalDrawCalls += DrawCalls;
    }

    /// <summary>
    /// What the camera carries (the hands), drawn after the whole world into the nearest sliver of
    /// the depth range: nothing of the world can cover it, and its parts still hide each other.
    /// </summary>
    void DrawFirstPerson(RenderWorld world, PCamera cam, float aspect)
    {
        firstPerson.Clear();
        world.FirstPersonOf(cam, firstPerson);
        if (firstPerson.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var fpProj = cam.FirstPersonProjectionMatrix(aspect);
        if (recording) LastMainParts.FirstPersonProj = fpProj;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fpProj));
        // Opaque parts first, then any see-through ones over them without writing depth.
        foreach (var transparentPass in new[] { false, true })
        {
            if (transparentPass) Rlgl.DisableDepthMask();
            foreach (var r in firstPerson)
            {
                if (r.material.IsTransparent != transparentPass) continue;
                var w = r.transform.localToWorldMatrix;
                var (centre, radius) = Frustum.BoundingSphere(r.primitive, w);
                LightsFor(centre, radius);
                DrawOne(r, w);
                Record(LastMainParts.FirstPerson, r, w);
            }
            if (transparentPass) Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Flushes 2D work and loads a camera's matrices (engine row-vector form) for 3D drawing.</summary>
    public static void BeginCamera(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Flushes the 3D batch and restores the matrices for 2D drawing.</summary>
    public static void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void EnsureBatches(RenderWorld world)
    {
        if (!batchesDirty && batches is not null && !batches.IsStale(world)) return;
        batchesDirty = false;
        foreach (var (_, mesh) in batchMeshes) Raylib.UnloadMesh(mesh);
        batchMeshes.Clear();
        batches = StaticBatcher.Build(world);
        BuildCasters(batches);
        foreach (var b in batches.Batches)
        {
            batchMeshes.Add((b, GpuCache.Upload(b.Mesh, keepCpuCopy: false)));
            b.ReleaseMesh();
        }
        StaticRebuilds++;
    }

    void SetLights(RenderWorld world, PCamera cam, Vector3 eye)
    {
        var s = world.Settings;
        // A camera with its own ambient light (the minimap) is lit evenly by it alone: no lamps,
        // no flashlight and no fog, and so no light loop in its shading.
        var even = cam.ambientOverride is not null;
        var spot = even ? null : world.FlashlightFor(cam);
        candidates.Clear();
        foreach (var l in world.Lights)
        {
            if (even) break;
            if (l.type != LightType.Point || !l.isActiveAndEnabled || l.intensity <= 0 || l.range <= 0) continue;
            var p = l.transform.position;
            candidates.Add((p, LitShader.Linear(Rgb(l.color)) * l.intensity, l.range, Vector3.Distance(p, eye) - l.range));
        }
        candidates.Sort((a, b) => a.score.CompareTo(b.score));
        lastChosenCount = -1;
        lit.SetFrame(new LitShader.FrameLights(
            eye, Rgb(cam.ambientOverride ?? s.ambientLight), Rgb(s.fogColor), s.fog && !even ? s.fogDensity : 0,
            spot is not null, spot?.transform.position ?? default, spot?.transform.forward ?? Vector3.UnitZ,
            spot is null ? default : LitShader.Linear(Rgb(spot.color)) * spot.intensity, spot?.range ?? 1,
            MathF.Cos((spot?.spotAngle ?? 60) * 0.5f * MathX.Deg2Rad),
            MathF.Cos(MathF.Min(spot?.innerSpotAngle ?? 30, (spot?.spotAngle ?? 60) - 0.5f) * 0.5f * MathX.Deg2Rad)));
    }

    /// <summary>Sends the (up to eight) point lights that reach a sphere, nearest the camera first.</summary>
    void LightsFor(Vector3 centre, float radius)
    {
        var n = 0;
        for (var i = 0; i < candidates.Count && n < LitShader.MaxPointLights; i++)
        {
            var c = candidates[i];
            var reach = c.range + radius;
            if (Vector3.DistanceSquared(c.pos, centre) < reach * reach) chosen[n++] = i;
        }
        if (n == lastChosenCount && chosen.AsSpan(0, n).SequenceEqual(lastChosen.AsSpan(0, n))) return;
        for (var i = 0; i < n; i++)
        {
            var c = candidates[chosen[i]];
            pointPos[i] = c.pos; pointColor[i] = c.colour; pointRange[i] = c.range;
            lastChosen[i] = chosen[i];
        }
        lastChosenCount = n;
        lit.SetPoints(n, pointPos, pointColor, pointRange);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CollectVisible(RenderWorld world, Frustum frustum, Vector3 eye, Parts parts = Parts.All)
    {
        // Static batches front to back, so hidden pixels fail the depth test before they are shaded.
        batchOrder.Clear();
        // Only the main view's batches are reported; the map's picture and its moving parts leave them.
        if (parts == Parts.All) staticDrawn.Clear();
        warmLooks.Clear();
        var unculled = CountUnculled && activeCells is not null;
        for (var i = 0; i < batchMeshes.Count && parts != Parts.Moving; i++)
        {
            var b = batchMeshes[i].batch;
            var centre = (b.BoundsMin + b.BoundsMax) * 0.5f;
            var radius = Vector3.Distance(b.BoundsMin, b.BoundsMax) * 0.5f;
            if (unculled && frustum.Intersects(centre, radius)) TotalUnculledTriangles += b.TriangleCount;
            if (prewarming ? WarmSkip(b.Texture, b.Emission) : !ZoneShows(b.Zone, centre, radius)) continue;
            batchOrder.Add((i, MathF.Max(0, Vector3.Distance(centre, eye) - radius)));
        }
        batchOrder.Sort((a, b) => a.dist.CompareTo(b.dist));
        if (parts == Parts.All) foreach (var (i, _) in batchOrder) staticDrawn.Add(i);

        opaque.Clear();
        transparent.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || (batches is not null && batches.Contains(r)) || (parts == Parts.Moving && r.isStatic) || (parts == Parts.Static && !r.isStatic)) continue;
            if (!RenderWorld.InWorldPass(r)) continue; // the first-person pass draws it, for its own camera only
            var w = r.transform.localToWorldMatrix;
            var (centre, radius) = Frustum.BoundingSphere(r.primitive, w);
            if (unculled && frustum.Intersects(centre, radius)) TotalUnculledTriangles += PrimitiveMeshes.Get(r.primitive).TriangleCount;
            if (prewarming ? WarmSkip(r.material.mainTexture, r.material.IsTransparent ? new PColor(-1, -1, -1) : r.material.emissionColor) : !MovingShows(centre, radius)) continue;
            if (r.material.IsTransparent) transparent.Add((r, Vector3.DistanceSquared(centre, eye)));
            else opaque.Add((r, w, centre, radius));
        }
    }

    /// <summary>
    /// Static meshes drawn between waits for the rasteriser while the whole level is drawn at once
    /// (the map's picture, the load's warm-up of the driver). A deferring one (llvmpipe) keeps every
    /// triangle given it until it draws them: the map's 62,000 held about 12 MB at the load's
    /// resident peak, which a wait every 32 meshes took from 254 to 242 MB. None in play, where a
    /// wait would stall the frame.
    /// </summary>
    const int WholeLevelFinishEvery = 32;
    int finishEvery;

    void DrawOpaque()
    {
        foreach (var (i, _) in batchOrder)
        {
            var (b, mesh) = batchMeshes[i];
            LightsFor((b.BoundsMin + b.BoundsMax) * 0.5f, Vector3.Distance(b.BoundsMin, b.BoundsMax) * 0.5f);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(b.Texture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(255, 255, 255, 255);
            lit.SetDraw(LitShader.Linear(Rgb(b.Emission)), Vector2.One, false, b.Texture?.HeightInAlpha == true);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawCalls++;
            CountTriangles(b.TriangleCount);
            if (finishEvery > 0 && DrawCalls % finishEvery == 0) GpuInfo.Finish();
        }
        RecordOpaque();
        DrawMoving();
    }

    void DrawOne(MeshRenderer r, Matrix4x4 world)
    {
        var m = r.material;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(m.mainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        lit.SetDraw(LitShader.Linear(Rgb(m.emissionColor)), m.mainTextureScale, false, m.mainTexture?.HeightInAlpha == true);
        Raylib.DrawMesh(gpu.Primitive(r.primitive), material, Matrix4x4.Transpose(world));
        DrawCalls++;
        CountTriangles(PrimitiveMeshes.Get(r.primitive).TriangleCount);
    }

    void DrawTransparent(Vector3 eye)
    {
        if (transparent.Count == 0) return;
        transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in transparent)
        {
            var w = r.transform.localToWorldMatrix;
            var (centre, radius) = Frustum.BoundingSphere(r.primitive, w);
            LightsFor(centre, radius);
            DrawOne(r, w);
            Record(LastMainParts.Transparent, r, w);
        }
        Rlgl.EnableDepthMask();
    }

    void DrawSky(RenderWorld world, PCamera cam, Vector3 eye)
    {
        var sky = world.Sky;
        if (sky is null) return;
        var radius = MathF.Max(1, cam.farClipPlane * 0.5f);
        var w = Matrix4x4.CreateScale(radius * 2) * Matrix4x4.CreateRotationY(sky.rotation * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(eye);
        if (recording) { LastMainParts.Sky = true; LastMainParts.SkyWorld = w; }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(sky.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(sky.tint);
        lit.SetDraw(Vector3.Zero, Vector2.One, true);
        Rlgl.DisableBackfaceCulling(); // seen from inside
        Raylib.DrawMesh(gpu.Primitive(PrimitiveType.Sphere), material, Matrix4x4.Transpose(w));
        Rlgl.EnableBackfaceCulling();
        lit.SetDraw(Vector3.Zero, Vector2.One, false);
        DrawCalls++;
    }

    void DrawParticles(RenderWorld world, PCamera cam)
    {
        var any = false;
        foreach (var ps in world.ParticleSystems) if (ps.isActiveAndEnabled && ps.particleCount > 0) { any = true; break; }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = cam.transform.right;
        var up = cam.transform.up;
        foreach (var ps in world.ParticleSystems)
        {
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            Raylib.BeginBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in ps.Particles)
            {
                var c = ToRl(p.color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * p.size; var u = up * p.size;
                Corner(p.position - r + u, 0, 0);
                Corner(p.position - r - u, 0, 1);
                Corner(p.position + r - u, 1, 1);
                Corner(p.position + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    public static RColor ToRl(PColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255 + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var (_, mesh) in batchMeshes) Raylib.UnloadMesh(mesh);
        batchMeshes.Clear();
        Raylib.UnloadTexture(particleTexture);
        if (hasWarmTarget) Raylib.UnloadRenderTexture(warmTarget);
        if (hasMapCache) Raylib.UnloadTexture(mapCache);
        DisposeMoving();
        DisposeEffects();
        lit.Dispose();
    }
}
