using System.Diagnostics;
using System.Numerics;
using Marbleton.Desktop;
using Marbleton.Desktop.Rendering;
using Marbleton.Platform;
using Raylib_cs;

namespace Marbleton.Bench;

/// <summary>
/// Sixty seconds of level 5 in the real 1280x720 window, the walkthrough bot at the controls, at a
/// fixed 1/60 s step with vsync and the frame cap off, so each frame's time is its work. Every frame
/// from the first one of "GamePlay" counts, load hitches included. Then a bare raylib loop draws the
/// level's merged static meshes with the same shader, lights, render scale and camera path.
/// Prints play-p50/p90/p99/max-ms, draw-calls (per frame, every view) and play-ratio (host mean over bare mean).
/// </summary>
public static class PlayBench
{
    const int Level = 5;
    // BENCH_PLAY_FRAMES shortens the run while trying things; the figures to report use the full minute.
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("BENCH_PLAY_FRAMES"), out var f) && f > 0 ? f : 3600;
    const double Step = 1.0 / 60;

    readonly record struct Pose(Matrix4x4 View, Matrix4x4 Proj, Vector3 Eye, Vector3 SpotPos, Vector3 SpotDir);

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
        // BENCH_RENDER_SCALE tries another scale than the renderer's default.
        if (float.TryParse(Environment.GetEnvironmentVariable("BENCH_RENDER_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out var forced))
            engine.Display.RenderScale = forced;
        var warmSw = Stopwatch.StartNew();
        var warmed = GameRun.WaitForWarmup(TimeSpan.FromSeconds(60));
        Console.WriteLine($"play: start-up warm-up {(warmed ? "done" : "not done")} after {warmSw.Elapsed.TotalSeconds:0.0} s");
        run.StartLevel(Level, headless: false);
        var loadFrames = 0;
        var sw = Stopwatch.StartNew();
        while (!run.InGamePlay && loadFrames < 600) { host.BeforeFrame(); engine.Frame(Step); loadFrames++; }
        var loadS = sw.Elapsed.TotalSeconds;
        if (!run.InGamePlay) { Console.Error.WriteLine("play: the level never opened"); Environment.Exit(1); }

        var world = RenderWorld.Of(engine);
        var times = new double[Frames];
        var poses = new Pose[Frames];
        var calls0 = host.Scene.TotalDrawCalls;
        var rebuilds0 = host.Scene.StaticRebuilds;
        var gc0 = GC.CollectionCount(0);
        var gc2 = GC.CollectionCount(2);
        var n = 0;
        var drawMs = new double[Frames];
        var hostDraw = engine.Draw!;
        var dsw = new Stopwatch();
        engine.Draw = () => { dsw.Restart(); hostDraw(); drawMs[n] = dsw.Elapsed.TotalMilliseconds; };
        for (; n < Frames && !engine.QuitRequested; n++)
        {
            sw.Restart();
            host.BeforeFrame();
            engine.Frame(Step);
            times[n] = sw.Elapsed.TotalMilliseconds;
            poses[n] = PoseOf(world);
        }
        engine.Draw = hostDraw;
        var calls = (host.Scene.TotalDrawCalls - calls0) / (double)Math.Max(1, n);
        var collections = (GC.CollectionCount(0) - gc0, GC.CollectionCount(2) - gc2);
        var (_, peak) = GameRun.Rss();
        var scale = engine.Display.RenderScale;
        var (vw, vh) = ViewTarget.SizeFor(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), scale);
        var slowest = Array.IndexOf(times, times.Take(n).Max());

        var bare = Bare(world, poses.AsSpan(0, n).ToArray(), scale);
        var sorted = times.Take(n).Order().ToArray();
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        Console.WriteLine($"play: level {Level}, {n} frames ({n * Step:0.0} s of game time) after {loadFrames} loading frames ({loadS:0.00} s); 3D view {vw}x{vh} (render scale {scale:0.##}) in a {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} window; renderer {GpuInfo.Renderer ?? "unknown"}");
        Console.WriteLine($"play: host mean {times.Take(n).Average():0.00} ms, slowest frame #{slowest}, then {string.Join(", ", times.Take(n).Select((t, i) => (t, i)).OrderByDescending(x => x.t).Skip(1).Take(4).Select(x => $"#{x.i} {x.t:0}"))} ms; bare mean {bare.Average():0.00} ms ({StaticBatcher.Build(world).Batches.Count} merged meshes); {collections.Item1} gen0 and {collections.Item2} gen2 collections; {host.Scene.StaticRebuilds - rebuilds0} static merges during play, {host.Scene.DrawCalls} draws in the last main view; peak rss {peak:0} MB; bot: {BotDoing(engine)}");
        var set = StaticBatcher.Build(world);
        Console.WriteLine($"play: drawing mean {drawMs.Take(n).Average():0.00} ms (first frame {drawMs[0]:0}, frame {slowest} {drawMs[slowest]:0}); static merge {set.Batches.Sum(b => b.Mesh.VertexCount)} vertices, {set.Batches.Sum(b => b.Mesh.TriangleCount)} triangles");
        Console.WriteLine($"play: quality {engine.Display.Quality}, {host.Scene.DustDrawn} dust motes in the last view");
        Console.WriteLine($"play-p50-ms: {P(0.50):0.00}");
        Console.WriteLine($"play-p90-ms: {P(0.90):0.00}");
        Console.WriteLine($"play-p99-ms: {P(0.99):0.00}");
        Console.WriteLine($"play-max-ms: {sorted[^1]:0.00}");
        Console.WriteLine($"draw-calls: {calls:0.0}");
        Console.WriteLine($"play-ratio: {times.Take(n).Average() / bare.Average():0.000}");
    }

    static string BotDoing(Engine engine)
    {
        foreach (var go in engine.LiveObjects)
            if (go.GetComponent<Marbleton.Game.WalkthroughBot>() is { } bot) return bot.Doing;
        return "none";
    }

    static Pose PoseOf(RenderWorld world)
    {
        var cam = world.MainCamera;
        if (cam is null) return new Pose(Matrix4x4.Identity, Matrix4x4.Identity, default, default, Vector3.UnitZ);
        var aspect = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight());
        var spot = world.FlashlightFor(cam);
        return new Pose(cam.ViewMatrix, cam.ProjectionMatrix(aspect), cam.transform.position,
            spot?.transform.position ?? cam.transform.position, spot?.transform.forward ?? cam.transform.forward);
    }

    /// <summary>The level's merged static meshes, drawn with the lighting shader along the recorded camera path.</summary>
    static double[] Bare(RenderWorld world, Pose[] poses, float scale)
    {
        using var gpu = new GpuCache();
        using var lit = new LitShader();
        using var view = new ViewTarget();
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = lit.Shader;
        var set = StaticBatcher.Build(world);
        var statics = set.Batches.Select(b => (mesh: GpuCache.Upload(b.Mesh), tex: gpu.Texture(b.Texture), emission: LitShader.Linear(V(b.Emission)))).ToList();
        var points = world.Lights.Where(l => l.type == LightType.Point && l.isActiveAndEnabled).Take(LitShader.MaxPointLights).ToArray();
        var pointPos = points.Select(l => l.transform.position).ToArray();
        var pointCol = points.Select(l => LitShader.Linear(V(l.color)) * l.intensity).ToArray();
        var pointRange = points.Select(l => l.range).ToArray();
        var spot = world.FlashlightFor(world.MainCamera);
        var s = world.Settings;
        var clear = SceneRenderer.ToRl(world.MainCamera?.clearColor ?? Marbleton.Platform.Color.black);

        const int warm = 60;
        var times = new double[poses.Length];
        var sw = new Stopwatch();
        for (var i = -warm; i < poses.Length; i++)
        {
            var p = poses[Math.Max(0, i)];
            sw.Restart();
            int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            var (_, _, scaled) = view.Begin(ww, wh, scale, clear);
            SceneRenderer.BeginCamera(p.View, p.Proj);
            Rlgl.EnableBackfaceCulling();
            lit.SetFrame(new LitShader.FrameLights(p.Eye, V(s.ambientLight), V(s.fogColor), s.fog ? s.fogDensity : 0,
                spot is not null, p.SpotPos, p.SpotDir, spot is null ? default : LitShader.Linear(V(spot.color)) * spot.intensity, spot?.range ?? 1,
                MathF.Cos((spot?.spotAngle ?? 60) * 0.5f * MathX.Deg2Rad), MathF.Cos((spot?.innerSpotAngle ?? 30) * 0.5f * MathX.Deg2Rad)));
            lit.SetPoints(points.Length, pointPos, pointCol, pointRange);
            foreach (var (mesh, tex, emission) in statics)
            {
                SetAlbedo(ref mat, tex);
                lit.SetDraw(emission, Vector2.One, false);
                Raylib.DrawMesh(mesh, mat, Matrix4x4.Identity);
            }
            SceneRenderer.EndCamera();
            if (scaled) view.End(ww, wh);
            Raylib.EndDrawing();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        foreach (var (mesh, _, _) in statics) Raylib.UnloadMesh(mesh);
        return times;
    }

    static unsafe void SetAlbedo(ref Raylib_cs.Material mat, Raylib_cs.Texture2D tex)
    {
        mat.Maps[0].Texture = tex;
        mat.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
    }

    static Vector3 V(Marbleton.Platform.Color c) => new(c.r, c.g, c.b);
}
