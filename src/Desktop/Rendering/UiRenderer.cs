using System.Numerics;
using Marbleton.Platform;
using Raylib_cs;
using PColor = Marbleton.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI draw list over the 3D view: shaped and filled images, textures, raw
/// images (camera render textures included), texts with alignment and a shadow, the caret of a
/// focused field, and hover, press, selection and disabled tints on buttons.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly FontSet fonts;
    readonly GpuCache gpu;
    readonly UiRetainedLayer layer = new();
    RenderTexture2D picture;
    bool hasPicture;

    /// <summary>
    /// Whether what stays the same is drawn from a picture kept between frames (see
    /// <see cref="UiRetainedLayer"/>); off, every item is drawn every frame. MARBLETON_UI_CACHE=0 starts it off.
    /// </summary>
    public bool Retained { get; set; } = Environment.GetEnvironmentVariable("MARBLETON_UI_CACHE") != "0";
    /// <summary>Frames the picture was drawn again, for the benchmarks.</summary>
    public int PictureRedraws { get; private set; }
    /// <summary>Items drawn in the last frame: live ones, and those drawn into the picture when it was drawn again.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// Draws a camera's view straight into the window's rectangle (window pixels) where a raw image
    /// shows its texture, and says whether it did; if not, the texture the camera drew into is shown.
    /// </summary>
    public Func<RenderTexture, Rectangle, RColor, bool>? DrawView { get; set; }

    public UiRenderer(FontSet fonts, GpuCache gpu) { this.fonts = fonts; this.gpu = gpu; }

    /// <summary>Draws the list over what the window holds, in window pixels.</summary>
    public void Draw(List<UiDrawItem> items)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        ItemsDrawn = 0;
        // A window whose pixels are not its units (a high-density screen) draws straight: the picture would be at the wrong density.
        if (!Retained || sw != Raylib.GetRenderWidth() || sh != Raylib.GetRenderHeight() || !EnsurePicture(sw, sh))
        {
            foreach (var item in items)
                if (UiRetainedLayer.Drawable(item) && !BoundsOf(item).Clip(sw, sh).IsEmpty) DrawItem(item);
            return;
        }
        layer.Plan(items, BoundsOf, sw, sh);
        if (layer.Redraw) DrawPicture(items, sw, sh);
        if (layer.Composite.Count > 0) LayPicture(sw, sh);
        foreach (var i in layer.Live) DrawItem(items[i]);
    }

    /// <summary>The picture's target at the window's size: colour only, nothing in it is depth tested.</summary>
    unsafe bool EnsurePicture(int w, int h)
    {
        if (hasPicture && picture.Texture.Width == w && picture.Texture.Height == h) return true;
        FreePicture();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = tex != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Retained = false;
            return false;
        }
        picture = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // Laid over the window texel for pixel.
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
        hasPicture = true;
        layer.Invalidate();
        return true;
    }

    void FreePicture()
    {
        if (!hasPicture) return;
        Rlgl.UnloadFramebuffer(picture.Id);
        Rlgl.UnloadTexture(picture.Texture.Id);
        hasPicture = false;
    }

    // GL blend factors and equation.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws the held items into the picture with their alpha kept premultiplied (colour blended
    /// as on the window, coverage accumulated), so laying it over the view gives what drawing them
    /// there would.
    /// </summary>
    void DrawPicture(List<UiDrawItem> items, int w, int h)
    {
        PictureRedraws++;
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try { foreach (var i in layer.Cached) DrawItem(items[i]); }
        finally
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The picture over the window, in its rectangles that hold anything: one draw.</summary>
    void LayPicture(int w, int h)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in layer.Composite)
        {
            // The target is stored bottom row first.
            float u0 = r.X0 / (float)w, u1 = r.X1 / (float)w, v0 = 1 - r.Y0 / (float)h, v1 = 1 - r.Y1 / (float)h;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X0, r.Y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X0, r.Y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.X1, r.Y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.X1, r.Y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Every pixel an item can touch: its quad, with room for outlines and the focus frame, text
    /// lines wider or taller than their box, glyphs' overhang and shadows, and a radial fill's circle.
    /// </summary>
    UiRetainedLayer.PixelRect BoundsOf(UiDrawItem item)
    {
        var q = item.Quad;
        var c = q.Center;
        var hw = q.Width / 2; var hh = q.Height / 2;
        var pad = 2f;
        switch (item.Kind)
        {
            case UiDrawKind.Image when item.Image is { } img:
                pad += img.outline * item.Scale + (item.State == SelectableState.Selected ? 6 : 0);
                if (img.sprite?.texture is null && img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && img.shape == ImageShape.Rectangle)
                    hw = hh = MathF.Sqrt(hw * hw + hh * hh);
                break;
            case UiDrawKind.Text or UiDrawKind.Caret when item.Lines is { Count: > 0 } lines:
            {
                // The block of lines, from the first's top to the last's foot, widest line either side.
                var (x0, y0) = LineOrigin(item, 0, q.Width, q.Height, out _);
                var (_, yl) = LineOrigin(item, lines.Count - 1, q.Width, q.Height, out _);
                var wide = 0f;
                for (var i = 0; i < lines.Count; i++)
                {
                    var (x, _) = LineOrigin(item, i, q.Width, q.Height, out var lw);
                    wide = MathF.Max(wide, MathF.Max(MathF.Abs(x), MathF.Abs(x + lw)));
                }
                hw = MathF.Max(hw, wide + item.FontPx / 14 + 2);
                hh = MathF.Max(hh, MathF.Max(MathF.Abs(y0), MathF.Abs(yl + item.FontPx)));
                pad += item.FontPx * 0.35f + 6 + MathF.Max(1, item.FontPx / 18);
                break;
            }
            case UiDrawKind.Caret:
                pad += item.FontPx + 4; // a caret in an empty field
                break;
        }
        hw += pad; hh += pad;
        if (MathF.Abs(item.Rotation) > 0.01f) hw = hh = MathF.Sqrt(hw * hw + hh * hh);
        return UiRetainedLayer.PixelRect.Around(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
    }

    void DrawItem(UiDrawItem item)
    {
        ItemsDrawn++;
        var q = item.Quad;
        var w = q.Width; var h = q.Height;
        var c = q.Center;
        // Outside the item's own transform: a view sets the matrices itself, and rlgl's stack is shared.
        if (item.Kind == UiDrawKind.RawImage && DrawLiveView(item)) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0);
        if (MathF.Abs(item.Rotation) > 0.01f) Rlgl.Rotatef(item.Rotation, 0, 0, 1);
        switch (item.Kind)
        {
            case UiDrawKind.Image: DrawImage(item, w, h); break;
            case UiDrawKind.RawImage: DrawRaw(item, w, h); break;
            case UiDrawKind.Text: DrawText(item, w, h); break;
            case UiDrawKind.Caret: DrawCaret(item, w, h); break;
        }
        Rlgl.PopMatrix();
    }

    public void Dispose() => FreePicture();

    static PColor Tint(PColor c, SelectableState s) => s switch
    {
        SelectableState.Highlighted => PColor.Lerp(c, PColor.white.WithAlpha(c.a), 0.16f),
        SelectableState.Pressed => new PColor(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f, c.a),
        SelectableState.Selected => PColor.Lerp(c, PColor.white.WithAlpha(c.a), 0.08f),
        SelectableState.Disabled => UiSystem.DisabledTint(c),
        _ => c,
    };

    void DrawImage(UiDrawItem item, float w, float h)
    {
        var img = item.Image!;
        var col = Tint(item.Color, item.State);
        var rc = SceneRenderer.ToRl(col);
        var fill = img.type == ImageType.Filled ? Math.Clamp(img.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0) return;
        var rect = new Rectangle(-w / 2, -h / 2, w, h);

        if (img.sprite?.texture is { } tex)
        {
            var t = gpu.Texture(tex);
            var dest = rect;
            if (img.preserveAspect)
            {
                var k = MathF.Min(w / tex.width, h / tex.height);
                dest = new Rectangle(-tex.width * k / 2, -tex.height * k / 2, tex.width * k, tex.height * k);
            }
            var src = new Rectangle(0, 0, tex.width, tex.height);
            if (fill < 1 && img.fillMethod == FillMethod.Horizontal) { src.Width *= fill; dest.Width *= fill; }
            else if (fill < 1 && img.fillMethod == FillMethod.Vertical)
            {
                src.Y += src.Height * (1 - fill); src.Height *= fill;
                dest.Y += dest.Height * (1 - fill); dest.Height *= fill;
            }
            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, rc);
            return;
        }

        var shape = img.shape;
        var radiusPx = shape == ImageShape.RoundedRectangle ? img.cornerRadius * item.Scale : (img.sprite?.CornerRadius ?? 0) * item.Scale;
        if (shape == ImageShape.Rectangle && radiusPx > 0) shape = ImageShape.RoundedRectangle;
        var outlinePx = img.outline * item.Scale;
        var oc = SceneRenderer.ToRl(img.outlineColor.WithAlpha(img.outlineColor.a * item.Color.a));

        if (fill < 1 && img.fillMethod != FillMethod.Radial360 && shape is ImageShape.Rectangle or ImageShape.RoundedRectangle)
        {
            rect = img.fillMethod == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, w * fill, h)
                : new Rectangle(rect.X, rect.Y + h * (1 - fill), w, h * fill);
        }
        var sweep = fill < 1 && img.fillMethod == FillMethod.Radial360 ? 360f * fill : 360f;

        switch (shape)
        {
            case ImageShape.Rectangle:
                if (sweep < 360f) Raylib.DrawCircleSector(Vector2.Zero, MathF.Sqrt(w * w + h * h) / 2, -90, -90 + sweep, 48, rc);
                else Raylib.DrawRectangleRec(rect, rc);
                if (outlinePx > 0) Raylib.DrawRectangleLinesEx(rect, outlinePx, oc);
                break;
            case ImageShape.RoundedRectangle:
            {
                var roundness = Math.Clamp(2 * radiusPx / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(rect, roundness, 8, rc);
                if (outlinePx > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, outlinePx, oc);
                break;
            }
            case ImageShape.Circle:
            {
                // Ellipses are circles in a stretched frame.
                var r = h / 2;
                Rlgl.PushMatrix();
                Rlgl.Scalef(w / h, 1, 1);
                Raylib.DrawCircleSector(Vector2.Zero, r, -90, -90 + sweep, 48, rc);
                if (outlinePx > 0) Raylib.DrawRing(Vector2.Zero, r - outlinePx, r, 0, 360, 48, oc);
                Rlgl.PopMatrix();
                break;
            }
            case ImageShape.Ring:
            {
                var outer = MathF.Min(w, h) / 2;
                var thick = outlinePx > 0 ? outlinePx : MathF.Max(2, outer * 0.2f);
                Raylib.DrawRing(Vector2.Zero, MathF.Max(0, outer - thick), outer, -90, -90 + sweep, 48, rc);
                break;
            }
            case ImageShape.Triangle or ImageShape.Pointer:
            {
                var corners = ShapeOutline.Of(shape);
                Vector2 At(int i) => new((corners[i].X - 0.5f) * w, (corners[i].Y - 0.5f) * h);
                for (var i = 1; i + 1 < corners.Count; i++) Raylib.DrawTriangle(At(0), At(i), At(i + 1), rc);
                if (outlinePx > 0)
                    for (var i = 0; i < corners.Count; i++) Raylib.DrawLineEx(At(i), At((i + 1) % corners.Count), outlinePx, oc);
                break;
            }
        }

        if (item.State == SelectableState.Selected)
        {
            // The keyboard's focus: a thin bright frame just outside the element.
            var ring = new Rectangle(-w / 2 - 3, -h / 2 - 3, w + 6, h + 6);
            var roundness = shape == ImageShape.RoundedRectangle ? Math.Clamp(2 * (radiusPx + 3) / MathF.Max(1, MathF.Min(ring.Width, ring.Height)), 0f, 1f) : 0f;
            Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, 2, new RColor(255, 240, 200, (int)(200 * item.Color.a)));
        }
    }

    /// <summary>A raw image showing a camera drawn straight into the window: that camera draws now, in the image's rectangle.</summary>
    bool DrawLiveView(UiDrawItem item)
    {
        // Only an upright view can be laid in a window rectangle.
        if (item.Raw?.renderTexture is not { } rt || DrawView is not { } drawView || MathF.Abs(item.Rotation) > 0.01f) return false;
        var q = item.Quad;
        var k = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var rect = new Rectangle((q.Center.X - q.Width / 2) * k, (q.Center.Y - q.Height / 2) * k, q.Width * k, q.Height * k);
        return drawView(rt, rect, SceneRenderer.ToRl(item.Color));
    }

    void DrawRaw(UiDrawItem item, float w, float h)
    {
        var raw = item.Raw!;
        var col = SceneRenderer.ToRl(item.Color);
        var dest = new Rectangle(-w / 2, -h / 2, w, h);
        if (raw.renderTexture is { } rt)
        {
            if (!gpu.TryGetTarget(rt, out var target)) return; // its camera has not drawn yet
            // Render targets are stored bottom row first.
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, src, dest, Vector2.Zero, 0, col);
        }
        else if (raw.texture is { } tex)
        {
            Raylib.DrawTexturePro(gpu.Texture(tex), new Rectangle(0, 0, tex.width, tex.height), dest, Vector2.Zero, 0, col);
        }
        else Raylib.DrawRectangleRec(dest, col);
    }

    /// <summary>Where each line starts, left to right and top to bottom, in the element's frame.</summary>
    (float x, float y) LineOrigin(UiDrawItem item, int line, float w, float h, out float lineWidth)
    {
        var t = item.Text!;
        var lines = item.Lines!;
        var bold = t.fontStyle == Marbleton.Platform.FontStyle.Bold;
        lineWidth = fonts.Measure(lines[line], item.FontPx, bold);
        var blockH = lines.Count * item.LineHeightPx;
        var (hAlign, vAlign) = ((int)t.alignment % 3, (int)t.alignment / 3);
        var top = vAlign switch { 0 => -h / 2, 1 => -blockH / 2, _ => h / 2 - blockH };
        var x = hAlign switch { 0 => -w / 2, 1 => -lineWidth / 2, _ => w / 2 - lineWidth };
        var y = top + line * item.LineHeightPx + (item.LineHeightPx - item.FontPx) / 2;
        return (x, y);
    }

    void DrawText(UiDrawItem item, float w, float h)
    {
        var t = item.Text!;
        if (item.Lines is null || item.Lines.Count == 0) return;
        var bold = t.fontStyle == Marbleton.Platform.FontStyle.Bold;
        var font = fonts.Pick(item.FontPx, bold, out _);
        var col = SceneRenderer.ToRl(item.Color);
        var shadow = new RColor(0, 0, 0, (int)(150 * item.Color.a));
        var off = MathF.Max(1, item.FontPx / 18);
        for (var i = 0; i < item.Lines.Count; i++)
        {
            if (item.Lines[i].Length == 0) continue;
            var (x, y) = LineOrigin(item, i, w, h, out _);
            if (t.shadow) Raylib.DrawTextEx(font, item.Lines[i], new Vector2(x + off, y + off), item.FontPx, 0, shadow);
            Raylib.DrawTextEx(font, item.Lines[i], new Vector2(x, y), item.FontPx, 0, col);
        }
    }

    void DrawCaret(UiDrawItem item, float w, float h)
    {
        var lines = item.Lines;
        if (lines is null) return;
        if (lines.Count == 0) lines.Add("");
        var last = lines.Count - 1;
        var (x, y) = LineOrigin(item, last, w, h, out var lw);
        var col = SceneRenderer.ToRl(item.Color);
        Raylib.DrawRectangleRec(new Rectangle(x + lw + 1, y, MathF.Max(2, item.FontPx / 14), item.FontPx), col);
    }
}
