/*
 * Times rendering in three passes that share one engine, one window and one loaded FrameHouse. Run
 * times whole host frames, then engine frames with the Draw hook taken off, and last calls Bare,
 * which reads meshes, lights and camera settings from the live RenderWorld and draws them with
 * direct raylib calls. The warm-up must come first, because the later passes read the built scene,
 * and Bare must run while the host's window is open, because it draws in that window's graphics
 * context.
 */
using System.Diagnostics;
using System.Numerics;
using Marbleton.Desktop;
using Marbleton.Desktop.Rendering;
using Marbleton.Platform;
using Raylib_cs;
using PCamera = Marbleton.Platform.Camera;

namespace Marbleton.Bench;

/// <summary>
/// One 1280x720 frame of the test house through the whole host (engine frame, poses, merged and
/// dynamic draws, UI), against a bare raylib loop drawing the same meshes with the same shader and
/// lights from the same camera path, measured in the same run with vsync off.
/// Prints frame-ratio (host over bare, mean frame times) and frame-p99-ms (host).
/// </summary>
public static class FrameBench
{
    /// <summary>
    /// Frames equals the 600-frame period of FrameHouse.PathAt, so the host and bare passes each
    /// time one whole loop, wherever on it they start. With another value the two means would
    /// average different stretches of the house.
    /// </summary>
    const int Warmup = 90, Frames = 600;

    [Benchmark("frame")]
    static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marbleton-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var engine = new Engine(new EngineOptions { DataDir = dir, Host = new DesktopServices(headless: false), LogToFile = false, EchoLog = false });
        using var host = WindowHost.Open(engine, vsync: false);
        if (host is null) { Console.Error.WriteLine("frame: no window (run under xvfb-run)"); Environment.Exit(1); }
        // Zero lifts raylib's frame cap; with a target set, EndDrawing would wait and the wait
        // would count as frame time.
        Raylib.SetTargetFPS(0);
        engine.Scenes.Register(FrameHouse.SceneName, () => new FrameHouse());
        engine.Scenes.LoadScene(FrameHouse.SceneName);

        const double dt = 1.0 / 60;
        for (var i = 0; i < Warmup; i++) { host.BeforeFrame(); engine.Frame(dt); }
        var hostTimes = new double[Frames];
        var sw = new Stopwatch();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        // Generation 0 takes part in each collection, so this counter covers collections of the
        // older generations too.
        var gc0 = GC.CollectionCount(0);
        for (var i = 0; i < Frames; i++)
        {
            sw.Restart();
            host.BeforeFrame();
            engine.Frame(dt);
            hostTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        var collections = GC.CollectionCount(0) - gc0;
        var hostCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
        // The engine's own share: the same frames with nothing drawn.
        var draw = engine.Draw;
        // The hook is put back after the loop. The clock runs on meanwhile, so these 300 frames
        // also move the characters to the poses that Bare then freezes.
        engine.Draw = null;
        var logic = new double[Frames / 2];
        for (var i = 0; i < logic.Length; i++) { sw.Restart(); engine.Frame(dt); logic[i] = sw.Elapsed.TotalMilliseconds; }
        engine.Draw = draw;
        var world = RenderWorld.Of(engine);
        var prims = FrameHouse.PrimitiveCount(engine);
        var calls = host.Scene.DrawCalls;
        var batches = host.Scene.StaticBatchCount;
        var set0 = StaticBatcher.Build(world);
        var staticTris = set0.Batches.Sum(b => b.Mesh.TriangleCount);
        var dynTris = world.Renderers.Where(r => !set0.Contains(r)).Sum(r => PrimitiveMeshes.Get(r.primitive).TriangleCount);

        var cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        var bareTimes = Bare(world, engine);
        // This span takes in Bare's own warm-up, so the divisor is 600 + 90 = 690; cpu0 was read
        // after the host's warm-up, so there it is 600.
        var bareCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu1).TotalMilliseconds / (Frames + Warmup);

        var hostMean = hostTimes.Average();
        var bareMean = bareTimes.Average();
        var sorted = hostTimes.Order().ToArray();
        // Nearest rank: ceil(0.99 * 600) - 1 = 593, which leaves six entries above it.
        var p99 = sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
        Console.WriteLine($"frame: {prims} primitives ({batches} merged meshes, {calls} draws in the last frame), {Frames} frames at 1280x720; {staticTris} static and {dynTris} dynamic triangles");
        Console.WriteLine($"frame: host mean {hostMean:0.00} ms, median {sorted[Frames / 2]:0.00} ms (engine without drawing {logic.Average():0.00} ms); bare raylib mean {bareMean:0.00} ms");
        Console.WriteLine($"frame: processor time per frame, all threads (the renderer's own work, less shaken by other load): host {hostCpu:0.0} ms, bare {bareCpu:0.0} ms; {collections} garbage collections in the host frames");
        Console.WriteLine($"frame-ratio: {hostMean / bareMean:0.000}");
        Console.WriteLine($"frame-p99-ms: {p99:0.00}");
        engine.Shutdown();
        // The figures are already printed, so a directory that can't be removed because of an
        // IOException is left behind rather than failing the run.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same pictures without the engine: the house's merged meshes and every dynamic primitive
    /// (at its final pose) drawn with the lighting shader and the scene's lights, camera on the same path.
    /// </summary>
    static unsafe double[] Bare(RenderWorld world, Engine engine)
    {
        var gpu = new GpuCache();
        var lit = new LitShader();
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = lit.Shader;
        var set = StaticBatcher.Build(world);
        var statics = set.Batches.Select(b => (mesh: GpuCache.Upload(b.Mesh), tex: gpu.Texture(b.Texture), emission: LitShader.Linear(V(b.Emission)))).ToList();
        // Poses are read once, outside the timed loop. System.Numerics keeps the translation in
        // the last row and raylib in the last column, hence the transpose.
        var dynamics = world.Renderers.Where(r => r.isActiveAndEnabled && !set.Contains(r))
            .Select(r => (mesh: gpu.Primitive(r.primitive), tex: gpu.Texture(r.material.mainTexture), colour: SceneRenderer.ToRl(r.material.color),
                emission: LitShader.Linear(V(r.material.emissionColor)), uv: r.material.mainTextureScale, world: Matrix4x4.Transpose(r.transform.localToWorldMatrix)))
            .ToList();
        var points = world.Lights.Where(l => l.type == LightType.Point && l.isActiveAndEnabled).Take(LitShader.MaxPointLights).ToArray();
        var pointPos = points.Select(l => l.transform.position).ToArray();
        var pointCol = points.Select(l => LitShader.Linear(V(l.color)) * l.intensity).ToArray();
        var pointRange = points.Select(l => l.range).ToArray();
        var cam = world.MainCamera!;
        // The scene must hold a camera and a flashlight for it: the null checks are waived here,
        // and spot is read on each frame below.
        var spot = world.FlashlightFor(cam)!;

        var times = new double[Frames];
        var sw = new Stopwatch();
        // Negative indices are warm-up frames, drawn but not recorded. No engine frame runs here,
        // so FrameCount stands still and i alone moves the camera.
        for (var i = -Warmup; i < Frames; i++)
        {
            sw.Restart();
            var (pos, yaw) = FrameHouse.PathAt(engine.Clock.FrameCount + i);
            // The 8 degree pitch repeats the one in FlyPath; change both together or the two
            // passes see different pictures.
            var rot = MathX.FromEuler(8, yaw, 0);
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), out var view);
            var proj = cam.ProjectionMatrix(Raylib.GetRenderWidth() / (float)Raylib.GetRenderHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRl(cam.clearColor));
            SceneRenderer.BeginCamera(view, proj);
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            // The spot angles are full cone widths, so they are halved before the cosine: 52
            // degrees gives cos 26 = 0.899, and the inner 26 gives cos 13 = 0.974.
            lit.SetFrame(new LitShader.FrameLights(pos, V(world.Settings.ambientLight), V(world.Settings.fogColor), world.Settings.fogDensity,
                true, pos, fwd, LitShader.Linear(V(spot.color)) * spot.intensity, spot.range,
                MathF.Cos(spot.spotAngle * 0.5f * MathX.Deg2Rad), MathF.Cos(spot.innerSpotAngle * 0.5f * MathX.Deg2Rad)));
            lit.SetPoints(points.Length, pointPos, pointCol, pointRange);
            foreach (var (mesh, tex, emission) in statics)
            {
                mat.Maps[0].Texture = tex;
                // Both loops share one material, and the dynamic loop leaves its last colour in
                // it; without this reset that colour would tint the merged meshes on the next
                // frame.
                mat.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                lit.SetDraw(emission, Vector2.One, false);
                Raylib.DrawMesh(mesh, mat, Matrix4x4.Identity);
            }
            foreach (var d in dynamics)
            {
                mat.Maps[0].Texture = d.tex;
                mat.Maps[0].Color = d.colour;
                lit.SetDraw(d.emission, d.uv, false);
                Raylib.DrawMesh(d.mesh, mat, d.world);
            }
            SceneRenderer.EndCamera();
            Raylib.EndDrawing();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // These meshes came from the static Upload and are released by hand; the primitives and
        // textures came through the gpu instance, which is disposed below.
        foreach (var (mesh, _, _) in statics) Raylib.UnloadMesh(mesh);
        lit.Dispose();
        gpu.Dispose();
        return times;
    }

    /// <summary>
    /// Drops alpha and converts nothing; callers wrap the result in LitShader.Linear where they
    /// want linear light.
    /// </summary>
    static Vector3 V(Marbleton.Platform.Color c) => new(c.r, c.g, c.b);
}
