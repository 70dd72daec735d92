using Raylib_cs;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// The 3D view at a fraction of the window's resolution: drawn into an offscreen target of that
/// size and stretched over the window (bilinear), so a software renderer shades fewer pixels while
/// the UI, drawn afterwards, stays at full size. At scale 1 it draws straight into the window.
/// </summary>
public sealed class ViewTarget : IDisposable
{
    RenderTexture2D target;
    bool has, bound;

    /// <summary>Scales at or above this draw straight into the window, with no stretch.</summary>
    public const float FullScale = 0.99f;

    /// <summary>The view's size for a window size and scale (at least 1x1).</summary>
    public static (int w, int h) SizeFor(int windowW, int windowH, float scale)
    {
        if (scale >= FullScale) return (Math.Max(1, windowW), Math.Max(1, windowH));
        scale = Math.Clamp(scale, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(windowW * scale)), Math.Max(1, (int)MathF.Round(windowH * scale)));
    }

    /// <summary>
    /// Makes ready the target for this frame (inside BeginDrawing) and binds it when the view is
    /// scaled. Returns the size to draw the view at and whether <see cref="End"/> must stretch it.
    /// </summary>
    public (int w, int h, bool offscreen) Begin(int windowW, int windowH, float scale, Raylib_cs.Color clear)
    {
        var (w, h) = SizeFor(windowW, windowH, scale);
        if (w == windowW && h == windowH)
        {
            Raylib.ClearBackground(clear);
            return (w, h, false);
        }
        if (!has || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (has) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            has = true;
        }
        Raylib.BeginTextureMode(target);
        bound = true;
        Raylib.ClearBackground(clear);
        return (w, h, true);
    }

    /// <summary>Unbinds the target and stretches it over the whole window (render targets are stored upside down).</summary>
    public void End(int windowW, int windowH)
    {
        if (!bound) return;
        Unbind();
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, windowW, windowH), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>Leaves the offscreen target if a fault interrupted the view, so the UI still reaches the window.</summary>
    public void Unbind()
    {
        if (!bound) return;
        bound = false;
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (has) Raylib.UnloadRenderTexture(target);
        has = false;
    }
}
