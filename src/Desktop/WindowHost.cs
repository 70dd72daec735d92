using System.Diagnostics;
using Marbleton.Desktop.Rendering;
using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Replay;
using Raylib_cs;

namespace Marbleton.Desktop;

/// <summary>
/// The windowed run: a 1280x720 resizable window at 60 frames a second with vsync (F11 toggles
/// fullscreen), one engine frame per window frame with the measured real delta, the 3D view from
/// the active camera, the UI on top, sound through the audio device. Closing the window saves.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly Engine engine;
    readonly RenderWorld world;
    readonly GpuCache gpu = new();
    readonly FontSet fonts;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly ViewTarget view = new();
    readonly TimingMarks? marks = TimingMarks.FromEnvironment();
    bool cursorLocked;
    bool vsyncOn = true;
    int frameCap = 60;
    string? lastDrawError;
    bool driverWarmed;
    bool trimPending;
    int shownFrames;

    /// <summary>Called after the frame is drawn and before it is shown, to read the picture.</summary>
    public Action? AfterDraw { get; set; }

    WindowHost(Engine engine)
    {
        this.engine = engine;
        world = RenderWorld.Of(engine);
        world.Drawn = true;
        fonts = new FontSet(engine.Log);
        scene = new SceneRenderer(gpu);
        ui = new UiRenderer(fonts, gpu) { DrawView = DrawViewInWindow };
        engine.Ui.Fonts = fonts;
        var input = new RaylibInput();
        engine.Input.Source = input;
        if (input.ShortClicksUnheard is { } why) engine.Log.Info($"clicks shorter than a frame are not heard: {why}");
        engine.Scenes.SceneLoaded += SceneLoaded;
        engine.Draw = Draw;
    }

    public SceneRenderer Scene => scene;

    /// <summary>
    /// A new scene: its geometry merged and uploaded, and everything it shows (the 3D view, the
    /// map, its UI) drawn once into the back buffer, which the next frame clears, so the first
    /// frame of the scene finds the driver's work for it done.
    /// </summary>
    void SceneLoaded(Scene s)
    {
        try
        {
            var roots = s.GetRootGameObjects();
            scene.SceneChanged(world, roots.SelectMany(g => g.GetComponentsInChildren<Marbleton.Platform.Camera>(true)),
                roots.SelectMany(g => g.GetComponentsInChildren<MeshRenderer>(true)));
            // The UI's pictures, on panels shown later too (the play HUD after the opening shot), go up now.
            foreach (var image in roots.SelectMany(g => g.GetComponentsInChildren<Marbleton.Platform.Image>(true)))
                if (image.sprite?.texture is { } t) gpu.Texture(t);
            foreach (var raw in roots.SelectMany(g => g.GetComponentsInChildren<RawImage>(true)))
                if (raw.texture is { } t) gpu.Texture(t);
            ui.Draw(engine.Ui.BuildDrawList());
            Rlgl.DrawRenderBatchActive();
            GpuInfo.Finish();
            // What the driver freed by now (the copies of the merged geometry, the map picture's
            // depth buffer, the warm-up drawing's scratch) goes back before the load's later
            // handlers (the walkable map's bake) ask for more.
            HeapUpkeep.TrimNative();
            trimPending = true;
        }
        catch (Exception e) { Report(e); }
    }

    /// <summary>Opens the window; null (with a message on standard error) when no window can open.</summary>
    public static WindowHost? Open(Engine engine, bool vsync, int width = 1280, int height = 720)
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine(CommandLine.NoDisplayMessage);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, "Marbleton House");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(CommandLine.NoDisplayMessage);
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetWindowMinSize(640, 360);
        engine.ScreenWidth = Raylib.GetScreenWidth();
        engine.ScreenHeight = Raylib.GetScreenHeight();
        // Read once for diagnostics; the render scale is the player's option, full by default on every renderer.
        GpuInfo.Probe();
        // What a first start saves as the Quality option.
        engine.Display.SuggestedQuality = GpuInfo.SuggestedQuality(GpuInfo.Renderer);
        return new WindowHost(engine);
    }

    /// <summary>
    /// Runs the game in the window until it quits, the window closes or the time is up. With a
    /// recorder, the run is recorded; with a replayer, the recorded frames are played instead of the
    /// window's own time and devices.
    /// </summary>
    public static int Run(Engine engine, RunOptions o, BootOptions boot, RunRecorder? recorder = null, RunReplayer? replayer = null)
    {
        using var host = replayer is null ? Open(engine, vsync: true) : Open(engine, vsync: true, replayer.Header.ScreenWidth, replayer.Header.ScreenHeight);
        if (host is null) { engine.Shutdown(); return CommandLine.ExitNoDisplay; }
        host.recorder = recorder;
        host.replaying = replayer is not null;
        if (engine.Host is DesktopServices services)
        {
            services.Capture = host.CaptureNextFrame;
            services.Clipboard = Raylib.SetClipboardText;
        }
        Raylib.SetTargetFPS(60);
        using var audio = DesktopAudio.TryOpen(engine);
        var interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // A TERM (from a script, or a session ending) ends the run as Ctrl+C does: its recording gets its end.
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref interrupted, true); });

        // Straight into a level there are no menus to give the warm-up its time: painted and compiled
        // beside the level's load, the two held about 35 MB more at once (a resident peak of 291
        // against 255 MB). The level waits for it; --seconds and --at count from then.
        if (boot.Level is not null) host.AwaitWarmup(() => Raylib.WindowShouldClose() || Volatile.Read(ref interrupted));
        var wall = Stopwatch.StartNew();
        string? shotError = null;
        var shotTaken = false;
        if (o.ScreenshotPath is { } shotPath)
        {
            // A staged picture's --at counts from the frame the stage lets the picture go, so a catch can be shot seconds into it.
            double? countFrom = boot.Stage is null ? 0 : null;
            var held = false;
            host.AfterDraw = () =>
            {
                if (shotTaken) return;
                if (engine.Display.HoldScreenshot) { held = true; return; }
                if (countFrom is null && held) countFrom = wall.Elapsed.TotalSeconds;
                if (countFrom is null || wall.Elapsed.TotalSeconds - countFrom < o.ScreenshotAt) return;
                shotTaken = true;
                shotError = Screenshot.Save(shotPath);
                if (shotError is null) engine.Log.Info($"screenshot written to {shotPath}");
            };
        }

        GameBoot.Start(engine, boot);
        var cutShort = false;
        var last = wall.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Volatile.Read(ref interrupted)) break;
            if (engine.QuitRequested || shotTaken) break;
            if (o.Seconds is { } limit && engine.Clock.UnscaledTime >= limit - 1e-9) { cutShort = true; break; }
            if (replayer is not null)
            {
                if (replayer.Diverged is not null || !replayer.Next(out var recorded)) break;
                host.BeforeFrame();
                engine.Frame(recorded);
                continue;
            }
            host.BeforeFrame();
            var now = wall.Elapsed.TotalSeconds;
            // Whole microseconds: a recording keeps them in a few bytes and gives back the very same delta.
            engine.Frame(Math.Round((now - last) * 1e6) / 1e6);
            last = now;
        }
        Console.CancelKeyPress -= onCancel;
        // A run that ends before its screenshot has not done what was asked of it.
        if (o.ScreenshotPath is not null && !shotTaken)
            shotError = $"the game ended after {wall.Elapsed.TotalSeconds:0.0} s, before the screenshot at {o.ScreenshotAt:0.0} s";
        var code = shotError is not null ? ReportShotError(shotError) : shotTaken ? CommandLine.ExitOk : Program.ExitCodeFor(engine, o, cutShort);
        recorder?.End(code, engine.QuitRequested);
        engine.Shutdown();
        if (replayer is not null && shotError is null && !shotTaken) code = ReplayRun.Outcome(replayer, Console.Error);
        return code;
    }

    static int ReportShotError(string error)
    {
        Console.Error.WriteLine("error: " + error);
        return CommandLine.ExitScreenshotFailed;
    }

    bool texturesUp;

    /// <summary>
    /// The textures the warm-up made go up to the GPU while the menus are up, and their pixels
    /// (some twenty megabytes) are let go and collected then: a level's load finds them uploaded,
    /// and never holds the CPU's and the GPU's copies side by side with its own work. The
    /// warm-up's own leftovers (its sound buffers, its painting's garbage) are collected first, so
    /// they are not held beside the driver's copies either; that collection makes the one after
    /// the uploads the shorter by about as much as it takes.
    /// </summary>
    void UploadWarmTextures()
    {
        texturesUp = true;
        // Those a level that started first has up already are left.
        var waiting = ProceduralTextures.Made().Append(ClownTextures.Face).Append(ClownTextures.Cloth).Where(t => !gpu.Holds(t)).ToList();
        if (waiting.Count == 0) return;
        HeapUpkeep.TrimAfterLoad();
        foreach (var t in waiting) gpu.Texture(t);
        GpuInfo.Finish();
        trimPending = true;
    }

    /// <summary>Keeps the window drawn (black) and answering until the warm-up is done, then puts its textures up.</summary>
    void AwaitWarmup(Func<bool> stop)
    {
        while (!Warmup.Wait(TimeSpan.Zero) && !stop())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        if (!texturesUp && Warmup.TexturesMade) UploadWarmTextures();
    }

    RunRecorder? recorder;
    bool replaying;
    readonly List<Action<byte[]?>> captures = new();

    /// <summary>
    /// Window bookkeeping before an engine frame: the display options, size, focus, cursor capture.
    /// In a replay the size, the focus and the fullscreen key come from the recording instead.
    /// </summary>
    public void BeforeFrame()
    {
        if (!texturesUp && Warmup.TexturesMade) UploadWarmTextures();
        if (trimPending)
        {
            // Once every handler of the load has run (the walkable map's bake among them).
            trimPending = false;
            HeapUpkeep.TrimAfterLoad();
        }
        if (!replaying && Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            HostEvents.ToggleFullscreen(engine);
            recorder?.HostEvent(HostEvents.FullscreenKey);
        }
        ApplyDisplay(engine.Display);
        if (!replaying)
        {
            engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            engine.SetFocus(Raylib.IsWindowFocused());
        }
        var want = engine.Input.CursorLocked && engine.HasFocus;
        if (want != cursorLocked)
        {
            cursorLocked = want;
            if (want) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
    }

    /// <summary>Puts the display settings the game asked for into effect, touching the window only on a change.</summary>
    void ApplyDisplay(DisplaySettings d)
    {
        if (d.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (d.VSync != vsyncOn)
        {
            vsyncOn = d.VSync;
            if (vsyncOn) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var cap = Math.Max(0, d.FrameCap);
        if (cap != frameCap)
        {
            frameCap = cap;
            Raylib.SetTargetFPS(cap); // 0: no cap
        }
        scene.Gamma = Math.Clamp(d.Gamma, 0.25f, 4f);
        scene.Quality = d.Quality;
        scene.FilmGrain = d.FilmGrain;
    }

    void Draw()
    {
        scene.GameTime = engine.Clock.Time;
        try
        {
            foreach (var cam in world.TextureCameras)
                if (!SceneRenderer.DrawsInWindow(cam)) scene.RenderInto(world, cam, gpu.Target(cam.targetTexture!));
        }
        catch (Exception e) { Report(e); }

        Raylib.BeginDrawing();
        try
        {
            var main = world.MainCamera;
            int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
            var (w, h, scaled) = view.Begin(ww, wh, engine.Display.RenderScale, SceneRenderer.ToRl(main?.clearColor ?? Marbleton.Platform.Color.black));
            if (main is not null) scene.Render(world, main, w, h);
            // Into the 3D view at its own size, before it is stretched: fewer pixels to shade.
            if (main is not null) SceneRenderer.DrawDanger(world.Settings.danger, w, h);
            if (scaled) view.End(ww, wh);
            ui.Draw(engine.Ui.BuildDrawList());
            Rlgl.DrawRenderBatchActive();
            AfterDraw?.Invoke();
            TakeCaptures();
        }
        catch (Exception e) { view.Unbind(); Report(e); }
        Raylib.EndDrawing();
        HeapUpkeep.AfterFrame();
        // After the first shown frame, so the window opens as fast as before.
        if (!driverWarmed && ++shownFrames >= 2) { driverWarmed = true; SceneRenderer.WarmDriver(); }
        marks?.AfterFrame(engine.Scenes.ActiveSceneName);
    }

    /// <summary>The UI shows a camera's texture: a camera drawn straight into the window draws there now.</summary>
    bool DrawViewInWindow(RenderTexture rt, Rectangle rect, Raylib_cs.Color tint)
    {
        foreach (var cam in world.TextureCameras)
        {
            if (cam.targetTexture != rt || !SceneRenderer.DrawsInWindow(cam)) continue;
            scene.RenderInWindow(world, cam, rect, tint);
            return true;
        }
        return false;
    }

    void CaptureNextFrame(Action<byte[]?> done) => captures.Add(done);

    /// <summary>Hands the frame just drawn, as a PNG, to whoever asked for a picture of it.</summary>
    unsafe void TakeCaptures()
    {
        if (captures.Count == 0) return;
        var waiting = captures.ToArray();
        captures.Clear();
        byte[]? png = null;
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format == PixelFormat.UncompressedR8G8B8A8 && img.Data is not null)
                png = Marbleton.Game.Ui.PngWriter.Encode(img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
        }
        finally { Raylib.UnloadImage(img); }
        foreach (var done in waiting)
        {
            try { done(png); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>A drawing fault is logged once (not every frame) and the game goes on.</summary>
    void Report(Exception e)
    {
        var msg = $"{e.GetType().Name}: {e.Message}";
        if (msg == lastDrawError) return;
        lastDrawError = msg;
        engine.Log.Exception(e, "drawing the frame");
    }

    public void Dispose()
    {
        engine.Draw = null;
        view.Dispose();
        scene.Dispose();
        ui.Dispose();
        fonts.Dispose();
        gpu.Dispose();
        Raylib.CloseWindow();
    }
}
