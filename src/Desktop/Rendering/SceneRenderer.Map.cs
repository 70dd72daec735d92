using System.Numerics;
using Marbleton.Platform;
using Raylib_cs;
using PCamera = Marbleton.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// The top-down map: a camera looking straight down, lit evenly by its own ambient light, sees
/// the same static picture wherever it is. So the static geometry of the whole level is drawn once
/// into a texture (again only when the merge or the camera's settings change), and each frame the
/// map is that texture as one quad under the moving parts (doors, the characters).
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    enum Parts { All, Static, Moving }

    /// <summary>Cache texels per map texel (more keeps a sub-texel move sharper, but costs the load its drawing).</summary>
    const float MapOversample = 1f;
    const int MapCacheMaxSide = 4096;
    /// <summary>Static parts reaching further than this from their centre (the ground) do not set the map's extent.</summary>
    const float MapLargePart = 30f;

    /// <summary>The picture: the colour texture of the target it was drawn in (the target and its depth buffer are let go once drawn).</summary>
    Raylib_cs.Texture2D mapCache;
    bool hasMapCache;
    (int rebuilds, float y, Quaternion rotation, float size, int height, Vector3 ambient, Vector3 clear, float gamma, float far) mapKey;
    Vector3 mapCentre;
    float mapHalfW, mapHalfH;

    /// <summary>Map cameras: orthographic, straight down, with their own ambient light (so no lamp or flashlight reaches them).</summary>
    static bool IsTopDownMap(PCamera cam)
        => cam.orthographic && cam.ambientOverride is not null && Vector3.Dot(cam.transform.forward, -Vector3.UnitY) > 0.9999f;

    /// <summary>
    /// Whether a camera is drawn straight into the window where the UI shows its texture (see
    /// <see cref="RenderInWindow"/>) rather than into a render target of its own first.
    /// </summary>
    public static bool DrawsInWindow(PCamera cam) => IsTopDownMap(cam);

    /// <summary>Draws a camera that is not drawn in the window (see <see cref="DrawsInWindow"/>) into its own target, in full.</summary>
    public void RenderInto(RenderWorld world, PCamera cam, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(cam.clearColor));
        try { Render(world, cam, target.Texture.Width, target.Texture.Height); }
        finally { Raylib.EndTextureMode(); }
    }

    /// <summary>
    /// Makes a map camera's picture ahead, so the first frame that shows the map does not draw the
    /// whole level.
    /// </summary>
    public void PrepareMap(RenderWorld world, PCamera cam)
    {
        if (IsTopDownMap(cam) && cam.targetTexture is { } rt) EnsureMapCache(world, cam, MapPixels(rt));
    }

    /// <summary>
    /// The height in window pixels a map shown in the window is drawn at, and its picture made at:
    /// its texture's height is in the HUD's units, so this is that times the HUD's scale for the
    /// window. Known before the HUD is up, so the picture made at load is the one the HUD shows.
    /// </summary>
    static int MapPixels(RenderTexture rt)
    {
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var density = Raylib.GetRenderHeight() / (float)sh;
        return Math.Max(16, (int)MathF.Round(rt.height * UiLayout.ScaleFor(sw, sh) * density));
    }

    /// <summary>
    /// Draws the map camera's view straight into the window's rectangle <paramref name="rect"/>
    /// (window pixels, top left first), while the UI is being drawn: on a software rasteriser a
    /// render target of its own costs a switch of framebuffer and a clear of its own, and its
    /// picture a texture as large again. The picture is made at the size it is shown (see <see cref="MapPixels"/>).
    /// The UI's 2D state is given back: the screen's viewport and projection, no scissor, no depth test.
    /// </summary>
    public void RenderInWindow(RenderWorld world, PCamera cam, Rectangle rect, RColor tint)
    {
        if (!IsTopDownMap(cam) || cam.targetTexture is not { } rt) return;
        EnsureMapCache(world, cam, MapPixels(rt));
        if (!hasMapCache) return;
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y);
        int w = Math.Min((int)MathF.Round(rect.X + rect.Width), rw) - Math.Max(x, 0);
        int h = Math.Min((int)MathF.Round(rect.Y + rect.Height), rh) - Math.Max(y, 0);
        x = Math.Max(x, 0); y = Math.Max(y, 0);
        if (w <= 0 || h <= 0) return;
        Rlgl.DrawRenderBatchActive();
        // GL counts rows from the bottom.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, rh - y - h, w, h);
        Rlgl.Viewport(x, rh - y - h, w, h);
        var clear = ToRl(cam.clearColor);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        // Colour and depth, in the scissor's rectangle only.
        Rlgl.ClearScreenBuffers();
        try { RenderMap(world, cam, w, h, tint); }
        finally
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, rw, rh);
        }
    }

    /// <summary>Makes the map's picture if it is missing or stale.</summary>
    void EnsureMapCache(RenderWorld world, PCamera cam, int height)
    {
        EnsureBatches(world);
        var key = (StaticRebuilds, cam.transform.position.Y, cam.transform.rotation, cam.orthographicSize, height,
            Rgb(cam.ambientOverride!.Value), Rgb(cam.clearColor), lit.Gamma, cam.farClipPlane);
        if (hasMapCache && key == mapKey) return;
        mapKey = key;

        // The level's extent along the picture's axes.
        var right = cam.transform.right; var up = cam.transform.up;
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue;
        void Extend(Vector3 p)
        {
            var r = Vector3.Dot(p, right); var u = Vector3.Dot(p, up);
            minR = MathF.Min(minR, r); maxR = MathF.Max(maxR, r); minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
        }
        // The house and what stands in it, not the ground round it, which can be ten times as wide:
        // the map shows the ground beyond as its clear colour, and a margin of a view keeps that
        // out of sight while the player is in or near the house.
        for (var pass = 0; pass < 2 && minR > maxR; pass++)
            foreach (var r in world.Renderers)
            {
                if (!r.isStatic || !r.isActiveAndEnabled) continue;
                var (centre, radius) = Frustum.BoundingSphere(r.primitive, r.transform.localToWorldMatrix);
                if (pass == 0 && radius > MapLargePart) continue;
                Extend(centre - right * radius - up * radius);
                Extend(centre + right * radius + up * radius);
            }
        if (minR > maxR) { minR = maxR = minU = maxU = 0; }
        var margin = cam.orthographicSize * 1.5f;
        minR -= margin; maxR += margin; minU -= margin; maxU += margin;

        var perUnit = height / (2 * MathF.Max(1e-3f, cam.orthographicSize)) * MapOversample;
        perUnit = MathF.Min(perUnit, MapCacheMaxSide / MathF.Max(maxR - minR, maxU - minU));
        var w = Math.Clamp((int)MathF.Ceiling((maxR - minR) * perUnit), 1, MapCacheMaxSide);
        var h = Math.Clamp((int)MathF.Ceiling((maxU - minU) * perUnit), 1, MapCacheMaxSide);
        mapHalfW = w / perUnit * 0.5f; mapHalfH = h / perUnit * 0.5f;
        var y = cam.transform.position.Y;
        var centre2 = right * ((minR + maxR) * 0.5f) + up * ((minU + maxU) * 0.5f);
        mapCentre = new Vector3(centre2.X, y, centre2.Z);

        if (hasMapCache) { Raylib.UnloadTexture(mapCache); hasMapCache = false; }
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        var camWorld = Matrix4x4.CreateFromQuaternion(cam.transform.rotation) * Matrix4x4.CreateTranslation(mapCentre);
        Matrix4x4.Invert(camWorld, out var view);
        var proj = MapProjection(cam, mapHalfW, mapHalfH);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(cam.clearColor));
        try
        {
            DrawCalls = 0;
            BeginCamera(view, proj);
            Rlgl.EnableBackfaceCulling();
            SetLights(world, cam, mapCentre);
            // The picture shows every room, seen or not.
            BeginCells(world, cam, view * proj, new Frustum(view * proj), test: false);
            CollectVisible(world, new Frustum(view * proj), mapCentre, Parts.Static);
            finishEvery = WholeLevelFinishEvery;
            DrawOpaque();
            DrawTransparent(mapCentre);
            EndCamera();
            TotalDrawCalls += DrawCalls;
        }
        finally { Raylib.EndTextureMode(); finishEvery = 0; }
        // A deferring rasteriser draws it now, during the load, not in the first frame of play.
        GpuInfo.Finish();
        // Only the colour is kept: the depth buffer (as large again) and the framebuffer go.
        Rlgl.UnloadFramebuffer(target.Id);
        mapCache = target.Texture;
        hasMapCache = true;
    }

    /// <summary>An orthographic projection of the given half extents with the camera's depth range.</summary>
    static Matrix4x4 MapProjection(PCamera cam, float halfW, float halfH)
    {
        var n = MathF.Max(1e-4f, cam.nearClipPlane);
        var f = MathF.Max(n + 1e-3f, cam.farClipPlane);
        return new Matrix4x4(
            1f / halfW, 0, 0, 0,
            0, 1f / halfH, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
    }

    /// <summary>
    /// The map's view: its picture, then what moves over it. It leaves the main view's figures
    /// (<see cref="DrawCalls"/>, <see cref="Triangles"/>, the cells and batches it saw) as they were,
    /// since it is drawn after that view, in the HUD; its draws still count in the totals.
    /// </summary>
    void RenderMap(RenderWorld world, PCamera cam, int width, int height, RColor tint)
    {
        var (mainCalls, mainTriangles) = (DrawCalls, Triangles);
        DrawCalls = 0;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(width / (float)Math.Max(1, height));
        var eye = cam.transform.position;
        BeginCamera(view, proj);

        // The cached picture on a quad just inside the far plane, under everything that moves.
        var right = cam.transform.right * mapHalfW; var up = cam.transform.up * mapHalfH;
        var c = mapCentre + cam.transform.forward * (cam.farClipPlane * 0.99f);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(mapCache.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(c - right - up, 0, 0);
        Corner(c + right - up, 1, 0);
        Corner(c + right + up, 1, 1);
        Corner(c - right + up, 0, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        DrawCalls++;

        Rlgl.EnableBackfaceCulling();
        SetLights(world, cam, eye);
        // No shadow, bump, vignette or grain on the map; the main view's own stay recorded as the last view's.
        lit.SetEffects(new LitShader.FrameEffects(0, Matrix4x4.Identity, 0, false, new Vector2(width, height), 0, 0, 0), shadowLamp);
        BeginUncut(view * proj, new Frustum(view * proj));
        CollectVisible(world, new Frustum(view * proj), eye, Parts.Moving);
        DrawOpaque();
        DrawTransparent(eye);
        DrawParticles(world, cam);
        EndCamera();
        TotalDrawCalls += DrawCalls;
        (DrawCalls, Triangles) = (mainCalls, mainTriangles);
    }
}
