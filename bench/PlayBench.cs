using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Marbleton.Desktop;
using Marbleton.Desktop.Rendering;
using Marbleton.Platform;
using Raylib_cs;

namespace Marbleton.Bench;

/// <summary>
/// Sixty seconds of level 5 in the real 1280x720 window, the walkthrough bot at the controls, at a
/// fixed 1/60 s step with vsync and the frame cap off, so each frame's time is its work. Every frame
/// from the first one of "GamePlay" counts, load hitches included. Then a bare raylib loop draws,
/// frame by frame, the meshes the game's main view drew: the merged static meshes (the cells it
/// saw), the moving parts, the sky, the see-through parts and the hands, with the same shader,
/// lights chosen the same way, render scale and camera path, after the flashlight's shadow map
/// from the static and moving casters the game's shadow pass drew, with the view's effects as the
/// game set them (so at a quality with shadows both sides pay for the shadow pass and its taps);
/// every second frame it also draws the depth pre-pass the game drew before its lit meshes.
/// Prints play-p50/p90/p99/max-ms and play-max-after-first-ms, draw-calls (per frame, every view),
/// visible-triangles (main view, per frame), peak-rss-mb and managed-mb, play-ratio (host mean over
/// the plain loop's mean), play-ratio-same-passes (over the mean of the frames with the pre-pass)
/// and cull-ratio (triangles drawn over those the frustum alone would have let through).
/// </summary>
public static class PlayBench
{
    const int Level = 5;
    // BENCH_PLAY_FRAMES shortens the run while trying things; the figures to report use the full minute.
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("BENCH_PLAY_FRAMES"), out var f) && f > 0 ? f : 3600;
    const double Step = 1.0 / 60;

    readonly record struct Pose(Matrix4x4 View, Matrix4x4 Proj, Vector3 Eye, Vector3 SpotPos, Vector3 SpotDir, int First, int Count, Shadow Shadow, int PreFirst = 0, int PreCount = 0);

    /// <summary>A frame's shadow pass: the lamp's view, the map's side (0 for none), the static casters drawn, and the view's effects.</summary>
    readonly record struct Shadow(Matrix4x4 LightView, Matrix4x4 LightProj, int Side, int First, int Count, LitShader.FrameEffects Effects, Vector3 Lamp);

    /// <summary>How many of each kind of part a frame drew, and the sky's and the hands' matrices.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct FrameParts
    {
        public int Opaque, Transparent, FirstPerson, Casters, Sky;
        public Matrix4x4 SkyWorld, FirstPersonProj;
    }

    /// <summary>A part as the frame drew it: its shape, look and place.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct PartRecord
    {
        public Matrix4x4 World;
        public Vector4 Colour;
        public Vector3 Emission;
        public Vector2 UvScale;
        public int Primitive, Texture, LowDetail, HeightAlpha, Transparent;
    }

    [Benchmark("play")]
    static void Run()
    {
        using var run = GameRun.Create(headless: false);
        var engine = run.Engine;
        using var host = WindowHost.Open(engine, vsync: false);
        if (host is null) { Console.Error.WriteLine("play: no window (run under xvfb-run)"); Environment.Exit(1); }
        Raylib.SetTargetFPS(0);
        // What the start-up screen's time gives the game before a level: the driver's one-off work
        // and the code compiled ahead by the warm-up.
        SceneRenderer.WarmDriver();
        var warmSw = Stopwatch.StartNew();
        var warmed = GameRun.WaitForWarmup(TimeSpan.FromSeconds(60));
        Console.WriteLine($"play: start-up warm-up {(warmed ? "done" : "not done")} after {warmSw.Elapsed.TotalSeconds:0.0} s");
        run.StartLevel(Level, headless: false);
        // BENCH_RENDER_SCALE tries another scale than the player's option (full by default); set after the options are applied.
        var forced = float.TryParse(Environment.GetEnvironmentVariable("BENCH_RENDER_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out var fs) ? fs : (float?)null;
        var loadFrames = 0;
        var sw = Stopwatch.StartNew();
        while (!run.InGamePlay && loadFrames < 600)
        {
            if (forced is { } scale0) engine.Display.RenderScale = scale0;
            host.BeforeFrame(); engine.Frame(Step); loadFrames++;
        }
        var loadS = sw.Elapsed.TotalSeconds;
        if (!run.InGamePlay) { Console.Error.WriteLine("play: the level never opened"); Environment.Exit(1); }

        var world = RenderWorld.Of(engine);
        var scene = host.Scene;
        scene.CountUnculled = true;
        scene.RecordParts = true;
        // Each frame's parts, and its camera with the meshes it drew, go to files, not memory, so the
        // recording does not swell the run's resident memory; they are read back once it is measured.
        var partsPath = Path.Combine(Path.GetTempPath(), $"marbleton-play-parts-{Environment.ProcessId}.bin");
        var partsOut = new FileStream(partsPath, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
        using var posesOut = new FileStream(Path.Combine(Path.GetTempPath(), $"marbleton-play-poses-{Environment.ProcessId}.bin"),
            FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
        var textures = new List<Marbleton.Platform.Texture2D>();
        var textureIndex = new Dictionary<Marbleton.Platform.Texture2D, int>();
        var partBuffer = new List<PartRecord>();
        long movingParts = 0;
        var times = new double[Frames];
        var (drawnCount, casterCount) = (0, 0);
        // BENCH_PLAY_CSV names a file for one line a frame (time, drawing, triangles, draws, cells seen), to find what a slow frame was.
        using var csv = Environment.GetEnvironmentVariable("BENCH_PLAY_CSV") is { Length: > 0 } csvPath ? new StreamWriter(csvPath) : null;
        csv?.WriteLine("frame,ms,draw_ms,triangles,draws,cells,eye");
        var calls0 = scene.TotalDrawCalls;
        var rebuilds0 = scene.StaticRebuilds;
        var unculled0 = scene.TotalUnculledTriangles;
        long triangles = 0;
        var gc0 = GC.CollectionCount(0);
        var gc2 = GC.CollectionCount(2);
        var n = 0;
        var drawMs = new double[Frames];
        var hostDraw = engine.Draw!;
        var dsw = new Stopwatch();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        engine.Draw = () => { dsw.Restart(); hostDraw(); drawMs[n] = dsw.Elapsed.TotalMilliseconds; };
        for (; n < Frames && !engine.QuitRequested; n++)
        {
            if (forced is { } scale1) engine.Display.RenderScale = scale1;
            sw.Restart();
            host.BeforeFrame();
            engine.Frame(Step);
            times[n] = sw.Elapsed.TotalMilliseconds;
            var (statics, shadowCasters, prepass) = (scene.StaticBatchesDrawn, scene.ShadowCastersDrawn, scene.PrepassDrawn);
            var pose = PoseOf(world, drawnCount, statics.Count,
                new Shadow(scene.LastLightView, scene.LastLightProj, scene.LastShadowSide, casterCount, shadowCasters.Count, scene.LastEffects, scene.LastShadowLamp))
                with { PreFirst = casterCount + shadowCasters.Count, PreCount = prepass.Count };
            WritePose(posesOut, pose, statics, shadowCasters, prepass);
            drawnCount += statics.Count;
            casterCount += shadowCasters.Count + prepass.Count;
            triangles += scene.Triangles;
            movingParts += WriteParts(partsOut, scene.LastMainParts, partBuffer, textures, textureIndex);
            csv?.WriteLine($"{n},{times[n]:0.00},{drawMs[n]:0.00},{scene.Triangles},{scene.DrawCalls},{string.Join(' ', scene.VisibleCells.Select(c => world.Cells?.Cells[c].Name))},{pose.Eye.X:0.0} {pose.Eye.Y:0.0} {pose.Eye.Z:0.0}");
        }
        engine.Draw = hostDraw;
        var hostCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / Math.Max(1, n);
        var calls = (scene.TotalDrawCalls - calls0) / (double)Math.Max(1, n);
        var unculled = scene.TotalUnculledTriangles - unculled0;
        var collections = (GC.CollectionCount(0) - gc0, GC.CollectionCount(2) - gc2);
        var (_, peak) = GameRun.Rss();
        var managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
        var scale = engine.Display.RenderScale;
        var (vw, vh) = ViewTarget.SizeFor(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), scale);
        var slowest = Array.IndexOf(times, times.Take(n).Max());
        var set = scene.StaticBatches!;
        var merges = scene.StaticRebuilds - rebuilds0;

        var (poses, drawn, casters) = ReadPoses(posesOut, n, drawnCount, casterCount);
        var cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        partsOut.Flush();
        partsOut.Position = 0;
        var check = new PrepassCheck();
        var bareTimes = Bare(world, scene, set, poses, drawn, casters, scale, partsOut, textures, check);
        // Even frames: the plain loop; odd ones: with the pre-pass the game drew.
        var bare = bareTimes.Where((_, i) => (i & 1) == 0).ToArray();
        var bareSame = bareTimes.Where((_, i) => (i & 1) == 1).DefaultIfEmpty(0).ToArray();
        partsOut.Dispose();
        var bareCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu1).TotalMilliseconds / (n + 60 + 2 * check.Frames);
        var sorted = times.Take(n).Order().ToArray();
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        Console.WriteLine($"play: level {Level}, {n} frames ({n * Step:0.0} s of game time) after {loadFrames} loading frames ({loadS:0.00} s); 3D view {vw}x{vh} (render scale {scale:0.##}) in a {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} window; renderer {GpuInfo.Renderer ?? "unknown"}");
        Console.WriteLine($"play: host mean {times.Take(n).Average():0.00} ms, slowest frame #{slowest}, then {string.Join(", ", times.Take(n).Select((t, i) => (t, i)).OrderByDescending(x => x.t).Skip(1).Take(4).Select(x => $"#{x.i} {x.t:0}"))} ms; bare mean {bare.Average():0.00} ms as a plain raylib loop draws it, {bareSame.Average():0.00} ms with the game's depth pre-pass too; {collections.Item1} gen0 and {collections.Item2} gen2 collections; {merges} static merges during play, {scene.DrawCalls} draws in the last main view; bot: {BotDoing(engine)}");
        Console.WriteLine($"play: drawing mean {drawMs.Take(n).Average():0.00} ms (first frame {drawMs[0]:0}, frame {slowest} {drawMs[slowest]:0}); static merge {set.Batches.Count} meshes, {set.Batches.Sum(b => b.VertexCount)} vertices, {set.Batches.Sum(b => b.TriangleCount)} triangles, cut by {(set.Cells is { } c ? $"{c.CellCount} cells and {c.Portals.Count} portals" : "floor-plan squares")}{(set.WasPrepared ? ", made while the scene was built" : "")}; {drawn.Count / (double)Math.Max(1, n):0.0} merged meshes drawn per frame");
        Console.WriteLine($"play: processor time per frame, all threads (the work itself, less shaken by the machine's other load): host {hostCpu:0.0} ms, bare {bareCpu:0.0} ms, ratio {hostCpu / Math.Max(1e-9, bareCpu):0.00}");
        Console.WriteLine($"play: quality {engine.Display.Quality}, {host.Scene.DustDrawn} dust motes in the last view");
        Console.WriteLine($"play: the bare loop draws the meshes the main view drew: the static meshes seen, the moving parts ({movingParts / (double)Math.Max(1, n):0.0} per frame, one draw each where the game merges them), the sky, the see-through parts and the hands, every second frame after the depth pre-pass of the same static meshes ({poses.Take(n).Sum(p => p.PreCount) / (double)Math.Max(1, n):0.0} per frame), and the flashlight's shadow map from the same static and moving casters ({poses.Take(n).Sum(p => p.Shadow.Count) / (double)Math.Max(1, n):0.0} static per frame, {poses.Take(n).Count(p => p.Shadow.Side > 0)} of {n} frames with a shadow map), with the view's effects; the game's frame also runs its update and draws dust, particles, the mini-map (into the window, every frame) and the HUD");
        Console.WriteLine($"play: depth pre-pass check, {check.Frames} frames drawn with and without it: {check.Differing} of {check.Pixels} pixels differ");
        Console.WriteLine($"play-p50-ms: {P(0.50):0.00}");
        Console.WriteLine($"play-p90-ms: {P(0.90):0.00}");
        Console.WriteLine($"play-p99-ms: {P(0.99):0.00}");
        Console.WriteLine($"play-max-ms: {sorted[^1]:0.00}");
        Console.WriteLine($"play-max-after-first-ms: {times.Skip(1).Take(n - 1).DefaultIfEmpty(0).Max():0.00}");
        Console.WriteLine($"draw-calls: {calls:0.0}");
        Console.WriteLine($"visible-triangles: {triangles / (double)Math.Max(1, n):0}");
        Console.WriteLine($"peak-rss-mb: {peak:0.0}");
        Console.WriteLine($"managed-mb: {managed:0.0}");
        Console.WriteLine($"play-ratio: {times.Take(n).Average() / bare.Average():0.000}");
        Console.WriteLine($"play-ratio-same-passes: {times.Take(n).Average() / Math.Max(1e-9, bareSame.Average()):0.000}");
        Console.WriteLine($"cull-ratio: {(unculled > 0 ? triangles / (double)unculled : 1):0.000}");
    }

    /// <summary>Writes a frame's camera and the indices of the static meshes, shadow casters and pre-pass meshes it drew.</summary>
    static void WritePose(Stream to, Pose pose, IReadOnlyList<int> statics, IReadOnlyList<int> shadowCasters, IReadOnlyList<int> prepass)
    {
        to.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Pose>(in pose)));
        Write(statics); Write(shadowCasters); Write(prepass);
        void Write(IReadOnlyList<int> list)
        {
            for (var k = 0; k < list.Count; k++) { var i = list[k]; to.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<int>(in i))); }
        }
    }

    /// <summary>The frames written by <see cref="WritePose"/>: their poses, and the static and caster indices their ranges point into.</summary>
    static (Pose[] poses, List<int> drawn, List<int> casters) ReadPoses(Stream from, int frames, int drawnCount, int casterCount)
    {
        from.Flush();
        from.Position = 0;
        var poses = new Pose[frames];
        var drawn = new List<int>(drawnCount);
        var casters = new List<int>(casterCount);
        var word = new int[1];
        void Read(List<int> into, int count)
        {
            for (var k = 0; k < count; k++) { from.ReadExactly(MemoryMarshal.AsBytes(word.AsSpan())); into.Add(word[0]); }
        }
        for (var i = 0; i < frames; i++)
        {
            from.ReadExactly(MemoryMarshal.AsBytes(poses.AsSpan(i, 1)));
            Read(drawn, poses[i].Count);
            Read(casters, poses[i].Shadow.Count);
            Read(casters, poses[i].PreCount);
        }
        return (poses, drawn, casters);
    }

    /// <summary>Writes a frame's parts with their looks as they are now, straight after the frame drew them; returns the moving parts drawn.</summary>
    static int WriteParts(Stream to, SceneRenderer.ViewParts parts, List<PartRecord> buffer, List<Marbleton.Platform.Texture2D> textures, Dictionary<Marbleton.Platform.Texture2D, int> index)
    {
        var head = new FrameParts
        {
            Opaque = parts.Opaque.Count, Transparent = parts.Transparent.Count, FirstPerson = parts.FirstPerson.Count, Casters = parts.Casters.Count,
            Sky = parts.Sky ? 1 : 0, SkyWorld = parts.SkyWorld, FirstPersonProj = parts.FirstPersonProj,
        };
        to.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<FrameParts>(ref head)));
        buffer.Clear();
        foreach (var list in new[] { parts.Opaque, parts.Transparent, parts.FirstPerson, parts.Casters })
            foreach (var (r, w) in list)
            {
                var m = r.material;
                var tex = -1;
                if (m.mainTexture is { } t && !index.TryGetValue(t, out tex)) { tex = index[t] = textures.Count; textures.Add(t); }
                buffer.Add(new PartRecord
                {
                    World = w, Colour = new Vector4(m.color.r, m.color.g, m.color.b, m.color.a), Emission = V(m.emissionColor), UvScale = m.mainTextureScale,
                    Primitive = (int)r.primitive, Texture = tex, LowDetail = r.lowDetail ? 1 : 0,
                    HeightAlpha = m.mainTexture?.HeightInAlpha == true ? 1 : 0, Transparent = m.IsTransparent ? 1 : 0,
                });
            }
        to.Write(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(buffer)));
        return parts.Opaque.Count + parts.Transparent.Count;
    }

    static void ReadParts(Stream from, ref FrameParts head, List<PartRecord> into)
    {
        from.ReadExactly(MemoryMarshal.AsBytes(new Span<FrameParts>(ref head)));
        var count = head.Opaque + head.Transparent + head.FirstPerson + head.Casters;
        into.Clear();
        CollectionsMarshal.SetCount(into, count);
        from.ReadExactly(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(into)));
    }

    static string BotDoing(Engine engine)
    {
        foreach (var go in engine.LiveObjects)
            if (go.GetComponent<Marbleton.Game.WalkthroughBot>() is { } bot) return bot.Doing;
        return "none";
    }

    static Pose PoseOf(RenderWorld world, int first, int count, Shadow shadow)
    {
        var cam = world.MainCamera;
        if (cam is null) return new Pose(Matrix4x4.Identity, Matrix4x4.Identity, default, default, Vector3.UnitZ, first, count, default);
        var aspect = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight());
        var spot = world.FlashlightFor(cam);
        return new Pose(cam.ViewMatrix, cam.ProjectionMatrix(aspect), cam.transform.position,
            spot?.transform.position ?? cam.transform.position, spot?.transform.forward ?? cam.transform.forward, first, count, shadow);
    }

    /// <summary>
    /// The meshes the game's main view drew in each frame, drawn again in its order with the
    /// lighting shader along the recorded camera path, each with the point lights that reach it:
    /// the merged static meshes, then the moving parts one draw each (a plain raylib loop does not
    /// merge them as the game does), the sky where the game drew it, the see-through parts and the
    /// hands with their own projection. Before them, the flashlight's shadow map from the static
    /// and moving casters the game's shadow pass drew, at its size, then the depth pre-pass of the
    /// static meshes the game's pre-pass drew, and the view's effects (the
    /// shadow's taps, bump, vignette and grain) as the game set them. Not drawn here: dust,
    /// particles, the mini-map, the HUD; nor is the game's own update run.
    /// </summary>
    static double[] Bare(RenderWorld world, SceneRenderer scene, StaticBatchSet set, Pose[] poses, List<int> drawn, List<int> casters, float scale,
        Stream parts, List<Marbleton.Platform.Texture2D> textures, PrepassCheck check)
    {
        using var gpu = new GpuCache();
        using var lit = new LitShader();
        using var view = new ViewTarget();
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = lit.Shader;
        var depthShader = SceneRenderer.LoadDepthShader();
        var depthMat = Raylib.LoadMaterialDefault();
        depthMat.Shader = depthShader;
        uint shadowFbo = 0, shadowDepth = 0;
        var shadowSide = 0;
        // The game let its copy of the merged triangles go once they were on the GPU: merge again (the same scene merges the same way).
        var again = StaticBatcher.Build(world);
        if (again.Batches.Count != set.Batches.Count || again.Batches.Where((b, i) => b.TriangleCount != set.Batches[i].TriangleCount).Any())
            throw new InvalidOperationException("the scene merged differently the second time");
        var statics = again.Batches.Select(b => (mesh: GpuCache.Upload(b.Mesh), tex: gpu.Texture(b.Texture), emission: LitShader.Linear(V(b.Emission)),
            centre: (b.BoundsMin + b.BoundsMax) * 0.5f, radius: Vector3.Distance(b.BoundsMin, b.BoundsMax) * 0.5f, height: b.Texture?.HeightInAlpha == true)).ToList();
        var lamps = world.Lights.Where(l => l.type == LightType.Point && l.isActiveAndEnabled && l.intensity > 0 && l.range > 0)
            .Select(l => (pos: l.transform.position, colour: LitShader.Linear(V(l.color)) * l.intensity, range: l.range)).ToArray();
        var pointPos = new Vector3[LitShader.MaxPointLights];
        var pointCol = new Vector3[LitShader.MaxPointLights];
        var pointRange = new float[LitShader.MaxPointLights];
        var spot = world.FlashlightFor(world.MainCamera);
        var s = world.Settings;
        var clear = SceneRenderer.ToRl(world.MainCamera?.clearColor ?? Marbleton.Platform.Color.black);
        // The parts' shapes, in full and coarse, and their textures, on the GPU before the first timed frame.
        var shapes = new Dictionary<(int, bool), Mesh>();
        foreach (var type in Enum.GetValues<PrimitiveType>())
        {
            shapes[((int)type, false)] = GpuCache.Upload(PrimitiveMeshes.Get(type));
            shapes[((int)type, true)] = GpuCache.Upload(PrimitiveMeshes.GetCoarse(type));
        }
        var partTextures = textures.Select(t => gpu.Texture(t)).ToArray();
        var sky = world.Sky;
        var skyTexture = sky is null ? gpu.White : gpu.Texture(sky.Texture);
        var head = new FrameParts();
        var partList = new List<PartRecord>();
        ReadParts(parts, ref head, partList);
        var warmHead = head;
        var warmParts = partList.ToArray();
        parts.Position = 0;

        void Lights((Vector3 pos, Vector3 colour, float range)[] order, Vector3 centre, float radius)
        {
            var count = 0;
            foreach (var l in order)
            {
                if (count == LitShader.MaxPointLights) break;
                var reach = l.range + radius;
                if (Vector3.DistanceSquared(l.pos, centre) >= reach * reach) continue;
                pointPos[count] = l.pos; pointCol[count] = l.colour; pointRange[count] = l.range; count++;
            }
            lit.SetPoints(count, pointPos, pointCol, pointRange);
        }

        void DrawPart((Vector3 pos, Vector3 colour, float range)[] order, in PartRecord part)
        {
            var (centre, radius) = Frustum.BoundingSphere((PrimitiveType)part.Primitive, part.World);
            Lights(order, centre, radius);
            SetAlbedo(ref mat, part.Texture >= 0 ? partTextures[part.Texture] : gpu.White,
                SceneRenderer.ToRl(new Marbleton.Platform.Color(part.Colour.X, part.Colour.Y, part.Colour.Z, part.Colour.W)));
            lit.SetDraw(LitShader.Linear(part.Emission), part.UvScale, false, part.HeightAlpha == 1);
            Raylib.DrawMesh(shapes[(part.Primitive, part.LowDetail == 1)], mat, Matrix4x4.Transpose(part.World));
        }

        const int warm = 60;
        var times = new double[poses.Length];
        var sw = new Stopwatch();
        // A few frames are drawn again with and without the depth pre-pass, outside the timing: the
        // pre-pass must leave every pixel as the lit pass alone draws it.
        var checkEvery = Math.Max(1, poses.Length / 8);
        for (var i = -warm; i < poses.Length; i++)
        {
            var p = poses[Math.Max(0, i)];
            if (i >= 0) ReadParts(parts, ref head, partList);
            else { head = warmHead; partList.Clear(); partList.AddRange(warmParts); }
            sw.Restart();
            // Frames in turn as a plain raylib loop draws them and with the game's depth pre-pass,
            // so both means see the same path and the same moments of the machine's load.
            DrawFrame(p, p.PreCount > 0 && (i & 1) == 1);
            Raylib.EndDrawing();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
            if (i >= 0 && i % checkEvery == 0 && p.PreCount > 0)
            {
                DrawFrame(p, false);
                var without = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                DrawFrame(p, true);
                var with = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                check.Frames++;
                check.Pixels += with.Width * with.Height;
                check.Differing += DifferingPixels(without, with);
                Raylib.UnloadImage(without);
                Raylib.UnloadImage(with);
            }
        }

        void DrawFrame(Pose p, bool prepass)
        {
            var firstPerson = head.Opaque + head.Transparent;
            var firstCaster = firstPerson + head.FirstPerson;
            int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            var sh = p.Shadow;
            if (sh.Side > 0)
            {
                if (sh.Side != shadowSide)
                {
                    if (shadowSide != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowDepth); }
                    shadowFbo = Rlgl.LoadFramebuffer();
                    Rlgl.EnableFramebuffer(shadowFbo);
                    shadowDepth = Rlgl.LoadTextureDepth(sh.Side, sh.Side, false);
                    Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                    Rlgl.DisableFramebuffer();
                    shadowSide = sh.Side;
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(shadowFbo);
                Rlgl.Viewport(0, 0, sh.Side, sh.Side);
                Rlgl.ClearScreenBuffers();
                SceneRenderer.BeginCamera(sh.LightView, sh.LightProj);
                Rlgl.EnableBackfaceCulling();
                for (var k = sh.First; k < sh.First + sh.Count; k++) Raylib.DrawMesh(scene.CasterMesh(casters[k]), depthMat, Matrix4x4.Identity);
                for (var k = firstCaster; k < firstCaster + head.Casters; k++)
                    Raylib.DrawMesh(shapes[(partList[k].Primitive, true)], depthMat, Matrix4x4.Transpose(partList[k].World));
                SceneRenderer.EndCamera();
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport(0, 0, ww, wh);
                Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
                Rlgl.EnableTexture(shadowDepth);
                Rlgl.ActiveTextureSlot(0);
            }
            var (_, _, scaled) = view.Begin(ww, wh, scale, clear);
            SceneRenderer.BeginCamera(p.View, p.Proj);
            Rlgl.EnableBackfaceCulling();
            lit.SetFrame(new LitShader.FrameLights(p.Eye, V(s.ambientLight), V(s.fogColor), s.fog ? s.fogDensity : 0,
                spot is not null, p.SpotPos, p.SpotDir, spot is null ? default : LitShader.Linear(V(spot.color)) * spot.intensity, spot?.range ?? 1,
                MathF.Cos((spot?.spotAngle ?? 60) * 0.5f * MathX.Deg2Rad), MathF.Cos((spot?.innerSpotAngle ?? 30) * 0.5f * MathX.Deg2Rad)));
            lit.SetEffects(sh.Effects, sh.Lamp);
            if (prepass)
            {
                Rlgl.ColorMask(false, false, false, false);
                for (var k = p.PreFirst; k < p.PreFirst + p.PreCount; k++) Raylib.DrawMesh(scene.CasterMesh(casters[k]), depthMat, Matrix4x4.Identity);
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(true, true, true, true);
            }
            // Nearest reach first, as the game orders them.
            var order = lamps.OrderBy(l => Vector3.Distance(l.pos, p.Eye) - l.range).ToArray();
            for (var k = p.First; k < p.First + p.Count; k++)
            {
                var (mesh, tex, emission, centre, radius, height) = statics[drawn[k]];
                Lights(order, centre, radius);
                SetAlbedo(ref mat, tex, new Raylib_cs.Color(255, 255, 255, 255));
                lit.SetDraw(emission, Vector2.One, false, height);
                Raylib.DrawMesh(mesh, mat, Matrix4x4.Identity);
            }
            for (var k = 0; k < head.Opaque; k++) DrawPart(order, partList[k]);
            if (head.Sky == 1 && sky is not null)
            {
                SetAlbedo(ref mat, skyTexture, SceneRenderer.ToRl(sky.tint));
                lit.SetDraw(Vector3.Zero, Vector2.One, true);
                Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(shapes[((int)PrimitiveType.Sphere, false)], mat, Matrix4x4.Transpose(head.SkyWorld));
                Rlgl.EnableBackfaceCulling();
                lit.SetDraw(Vector3.Zero, Vector2.One, false);
            }
            if (head.Transparent > 0)
            {
                Rlgl.DisableDepthMask();
                for (var k = head.Opaque; k < firstPerson; k++) DrawPart(order, partList[k]);
                Rlgl.EnableDepthMask();
            }
            if (head.FirstPerson > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(head.FirstPersonProj));
                for (var k = firstPerson; k < firstCaster; k++)
                {
                    var see = partList[k].Transparent == 1;
                    if (see) Rlgl.DisableDepthMask();
                    DrawPart(order, partList[k]);
                    if (see) Rlgl.EnableDepthMask();
                }
                Rlgl.DrawRenderBatchActive();
            }
            SceneRenderer.EndCamera();
            if (scaled) view.End(ww, wh);
        }
        foreach (var st in statics) Raylib.UnloadMesh(st.mesh);
        foreach (var m in shapes.Values) Raylib.UnloadMesh(m);
        if (shadowSide != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowDepth); }
        Raylib.UnloadShader(depthShader);
        return times;
    }

    /// <summary>What the pre-pass check found: frames drawn both ways, their pixels, and the pixels that differed.</summary>
    sealed class PrepassCheck { public int Frames; public long Pixels, Differing; }

    static unsafe long DifferingPixels(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (long)a.Width * a.Height;
        var pa = (uint*)a.Data; var pb = (uint*)b.Data;
        long n = 0;
        for (long k = 0, count = (long)a.Width * a.Height; k < count; k++) if (pa[k] != pb[k]) n++;
        return n;
    }

    static unsafe void SetAlbedo(ref Raylib_cs.Material mat, Raylib_cs.Texture2D tex, Raylib_cs.Color colour)
    {
        mat.Maps[0].Texture = tex;
        mat.Maps[0].Color = colour;
    }

    static Vector3 V(Marbleton.Platform.Color c) => new(c.r, c.g, c.b);
}
