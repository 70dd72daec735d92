using System.Numerics;
using Marbleton.Desktop;
using Marbleton.Desktop.Rendering;
using Marbleton.Game;
using Marbleton.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Marbleton.Bench;

/// <summary>
/// That drawing only what the cells show hides nothing that should be seen: levels 2, 5 and 9 in
/// the 1280x720 window with the walkthrough bot at the fixed 1/60 s step, and every half second
/// the frame's 3D view drawn again, with the cell test and without it (every zone the frustum
/// holds), each pair once as lit and once in even light (no lamps, no fog), and compared pixel by
/// pixel. Per level it says the most pixels left empty (the clear colour with the test, something
/// without it, in even light: what would be missing), the lit pair that differs most (written to
/// the temporary folder, with the first faces a ray through the difference meets, to look at),
/// and whether the scene's merge was made while it was built.
/// Prints cull-check-holes-max-px (empty pixels over all levels; should be 0) and
/// cull-check-max-px (lit pixels that differ: where coplanar faces fight, and where a face held by
/// two zones' meshes is lit by each mesh's own nearest lamps and the two draws show another copy).
/// The diagnostics merge the scene again, which the renderer then follows.
/// </summary>
public static class CullCheck
{
    static readonly int[] Levels = { 2, 5, 9 };
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("BENCH_CULL_FRAMES"), out var f) && f > 0 ? f : 3600;
    const int Every = 30;
    /// <summary>A channel differing by more than this counts the pixel as different (the two draws order some faces differently).</summary>
    const int Tolerance = 24;

    [Benchmark("cull-check")]
    static unsafe void Run()
    {
        using var run = GameRun.Create(headless: false);
        var engine = run.Engine;
        using var host = WindowHost.Open(engine, vsync: false);
        if (host is null) { Console.Error.WriteLine("cull-check: no window (run under xvfb-run)"); Environment.Exit(1); }
        Raylib.SetTargetFPS(0);
        GameRun.WaitForWarmup(TimeSpan.FromSeconds(60));
        var world = RenderWorld.Of(engine);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        var worst = 0;
        var worstHoles = 0;
        var started = false;
        var gamePlayLoads = 0;
        engine.Scenes.SceneLoaded += s => { if (s.name == SceneNames.GamePlay) gamePlayLoads++; };
        foreach (var level in Levels)
        {
            if (!started) { run.StartLevel(level, headless: false); started = true; }
            else
            {
                var gm = GameManager.instance!;
                gm.isGamePaused(false);
                gm.LevelSelected = level;
                gm.ChangeScene(SceneNames.Loading);
            }
            var loads = gamePlayLoads;
            for (var i = 0; i < 1200 && gamePlayLoads == loads; i++) { host.BeforeFrame(); engine.Frame(1.0 / 60); }
            foreach (var go in engine.LiveObjects)
                if (go.GetComponent<WalkthroughBot>() is { } bot) bot.QuitAtEnd = false;
            // Read now: the diagnostics below merge the scene again, which the renderer then follows.
            var prepared = host.Scene.StaticBatches?.WasPrepared;

            var levelHoles = 0; var holesWhere = "";
            var compared = 0; var levelWorst = -1; var worstFrame = -1; long sum = 0; var worstWhere = "";
            Image worstOn = default, worstOff = default;
            for (var n = 0; n < Frames && run.InGamePlay; n++)
            {
                host.BeforeFrame();
                engine.Frame(1.0 / 60);
                if (n % Every != 0 || world.MainCamera is not { } cam) continue;
                var on = Draw(host.Scene, world, cam, target, true);
                var seen = string.Join(" ", host.Scene.VisibleCells.Select(c => world.Cells?.Cells[c].Name));
                var off = Draw(host.Scene, world, cam, target, false);
                var (diff, box) = Differing(on, off);
                // Holes are judged in even light (no lamps, no fog): a face that two zones' meshes both
                // hold is lit by each mesh's own nearest lamps, and the copy drawn first shows.
                var evenOn = Draw(host.Scene, world, cam, target, true, even: true);
                var evenOff = Draw(host.Scene, world, cam, target, false, even: true);
                var holes = Holes(evenOn, evenOff, SceneRenderer.ToRl(cam.clearColor));
                worstHoles = Math.Max(worstHoles, holes);
                if (holes > levelHoles)
                {
                    levelHoles = holes;
                    var stemH = Path.Combine(Path.GetTempPath(), $"cull-holes-level{level}");
                    var a = Raylib.ImageCopy(evenOn); var b = Raylib.ImageCopy(evenOff);
                    Raylib.ImageFlipVertical(ref a); Raylib.ImageFlipVertical(ref b);
                    Raylib.ExportImage(a, stemH + "-cells.png"); Raylib.ExportImage(b, stemH + "-all.png");
                    Raylib.UnloadImage(a); Raylib.UnloadImage(b);
                    Holes(evenOn, evenOff, SceneRenderer.ToRl(cam.clearColor), out var hp);
                    var hvp = cam.ViewMatrix * cam.ProjectionMatrix(w / (float)h);
                    holesWhere = $"pixel {hp} meets {FirstHits(StaticBatcher.Build(world), world.Cells, hvp, hp.x, hp.y, w, h)}; frame {n}, camera at ({cam.transform.position.X:0.0}, {cam.transform.position.Y:0.0}, {cam.transform.position.Z:0.0}), cells seen: {seen}";
                }
                Raylib.UnloadImage(evenOn); Raylib.UnloadImage(evenOff);
                compared++; sum += diff;
                if (diff > levelWorst)
                {
                    if (levelWorst >= 0) { Raylib.UnloadImage(worstOn); Raylib.UnloadImage(worstOff); }
                    levelWorst = diff; worstFrame = n; worstOn = on; worstOff = off;
                    var e = cam.transform.position; var fw = cam.transform.forward;
                    var vp = cam.ViewMatrix * cam.ProjectionMatrix(w / (float)h);
                    var map = world.Cells;
                    var ray = FirstHits(StaticBatcher.Build(world), map, vp, (box.x0 + box.x1) / 2, (box.y0 + box.y1) / 2, w, h);
                    worstWhere = $"the ray at the difference's middle meets {ray}; camera at ({e.X:0.0}, {e.Y:0.0}, {e.Z:0.0}) looking ({fw.X:0.00}, {fw.Y:0.00}, {fw.Z:0.00}), cells seen: {seen}";
                }
                else { Raylib.UnloadImage(on); Raylib.UnloadImage(off); }
            }
            if (levelWorst >= 0)
            {
                var stem = Path.Combine(Path.GetTempPath(), $"cull-check-level{level}-frame{worstFrame}");
                Raylib.ImageFlipVertical(ref worstOn); Raylib.ImageFlipVertical(ref worstOff);
                Raylib.ExportImage(worstOn, stem + "-cells.png");
                Raylib.ExportImage(worstOff, stem + "-all.png");
                Raylib.UnloadImage(worstOn); Raylib.UnloadImage(worstOff);
                Console.WriteLine($"cull-check: level {level} (merge made while the scene was built: {prepared}), {compared} frames compared, at most {levelHoles} px left empty that the full draw covers ({holesWhere}); mean {sum / (double)Math.Max(1, compared):0} px differing, most {levelWorst} px at frame {worstFrame}, {worstWhere} ({stem}-cells.png and -all.png)");
                worst = Math.Max(worst, levelWorst);
            }
        }
        Raylib.UnloadRenderTexture(target);
        Console.WriteLine($"cull-check-max-px: {worst}");
        Console.WriteLine($"cull-check-holes-max-px: {worstHoles}");
    }

    static Image Draw(SceneRenderer scene, RenderWorld world, Marbleton.Platform.Camera cam, RenderTexture2D target, bool cells, bool even = false)
    {
        var was = scene.CellCulling;
        var ambient = cam.ambientOverride;
        if (even) cam.ambientOverride = Marbleton.Platform.Color.white;
        scene.CellCulling = cells;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(SceneRenderer.ToRl(cam.clearColor));
        scene.Render(world, cam, target.Texture.Width, target.Texture.Height);
        Raylib.EndTextureMode();
        scene.CellCulling = was;
        cam.ambientOverride = ambient;
        return Raylib.LoadImageFromTexture(target.Texture);
    }

    /// <summary>Pixels that differ, and the box round them (x0, y0, x1, y1 from the top left).</summary>
    static unsafe (int count, (int x0, int y0, int x1, int y1) box) Differing(Image a, Image b)
    {
        var pa = (byte*)a.Data; var pb = (byte*)b.Data;
        var count = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var k = 4 * (y * a.Width + x);
                if (Math.Abs(pa[k] - pb[k]) <= Tolerance && Math.Abs(pa[k + 1] - pb[k + 1]) <= Tolerance && Math.Abs(pa[k + 2] - pb[k + 2]) <= Tolerance) continue;
                count++;
                // Render targets are stored bottom row first.
                var top = a.Height - 1 - y;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, top); y1 = Math.Max(y1, top);
            }
        return (count, (x0, y0, x1, y1));
    }

    /// <summary>The first static faces (front faces) a pixel's ray meets, with the zones their merges belong to.</summary>
    static string FirstHits(StaticBatchSet set, CellMap? map, Matrix4x4 vp, int px, int py, int w, int h)
    {
        if (px < 0) return "nothing";
        string Z(int z) => map is null || z < 0 ? "-" : z < map.CellCount ? map.Cells[z].Name : $"portal {z - map.CellCount}";
        Matrix4x4.Invert(vp, out var inv);
        float nx = (px + 0.5f) / w * 2 - 1, ny = 1 - (py + 0.5f) / h * 2;
        var a = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv); var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var p0 = new Vector3(a.X, a.Y, a.Z) / a.W; var dir = Vector3.Normalize(new Vector3(b.X, b.Y, b.Z) / b.W - p0);
        var hits = new List<(float t, string what)>();
        foreach (var batch in set.Batches)
        {
            var m = batch.Mesh;
            for (var i = 0; i < m.Indices.Count; i += 3)
            {
                var v0 = m.Positions[m.Indices[i]]; var e1 = m.Positions[m.Indices[i + 1]] - v0; var e2 = m.Positions[m.Indices[i + 2]] - v0;
                var pv = Vector3.Cross(dir, e2); var det = Vector3.Dot(e1, pv);
                if (MathF.Abs(det) < 1e-9f || Vector3.Dot(m.Normals[m.Indices[i]], dir) > 0) continue;
                var tv = p0 - v0; var u = Vector3.Dot(tv, pv) / det; if (u < 0 || u > 1) continue;
                var q = Vector3.Cross(tv, e1); var v = Vector3.Dot(dir, q) / det; if (v < 0 || u + v > 1) continue;
                var t = Vector3.Dot(e2, q) / det; if (t <= 0) continue;
                var at = p0 + dir * t;
                hits.Add((t, $"{Z(batch.Zone)}:{batch.Texture?.name ?? "plain"} at ({at.X:0.00}, {at.Y:0.00}, {at.Z:0.00})"));
            }
        }
        return hits.Count == 0 ? "nothing" : string.Join(", then ", hits.OrderBy(x => x.t).Take(3).Select(x => x.what));
    }

    /// <summary>Pixels at the clear colour in the first picture but not in the second.</summary>
    static unsafe int Holes(Image withCells, Image all, Raylib_cs.Color clear) => Holes(withCells, all, clear, out _);

    static unsafe int Holes(Image withCells, Image all, Raylib_cs.Color clear, out (int x, int y) sample)
    {
        var pa = (byte*)withCells.Data; var pb = (byte*)all.Data;
        var count = 0;
        sample = (-1, -1);
        for (var i = 0; i < withCells.Width * withCells.Height; i++)
        {
            var k = 4 * i;
            bool Clear(byte* p) => p[k] == clear.R && p[k + 1] == clear.G && p[k + 2] == clear.B;
            if (!Clear(pa) || Clear(pb)) continue;
            count++;
            if (count == 1 || (count % 97) == 0) sample = (i % withCells.Width, withCells.Height - 1 - i / withCells.Width);
        }
        return count;
    }

}
