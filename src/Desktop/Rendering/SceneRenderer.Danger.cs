using Raylib_cs;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// The view's edges darkened by the scene's danger (the clown's chase): a frame of shade over the
/// finished 3D view, clear in the middle and darkest at the very edge. It is four flat bands with
/// the shade in their vertex colours, so the middle of the view is not touched at all and no
/// texture is read: on a software rasteriser every blended pixel counts.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>How dark the very edge of the view gets at full danger: a little.</summary>
    public const float DangerShade = 0.55f;
    /// <summary>How far in from each side the shade reaches, as a share of the view's width and height.</summary>
    public const float DangerReach = 0.22f;

    /// <summary>Shades the edges of the bound view of <paramref name="width"/> by <paramref name="height"/> by <paramref name="danger"/> (0 to 1); nothing at 0.</summary>
    public static void DrawDanger(float danger, int width, int height)
    {
        if (danger <= 0.001f) return;
        var a = (byte)Math.Clamp((int)(MathF.Min(danger, 1f) * DangerShade * 255 + 0.5f), 0, 255);
        float w = width, h = height, ix = w * DangerReach, iy = h * DangerReach;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Each band from the outer edge (shaded) to the clear middle.
        Band(0, 0, ix, iy, w - ix, iy, w, 0, a);             // top
        Band(0, h, ix, h - iy, w - ix, h - iy, w, h, a);     // bottom
        Band(0, 0, ix, iy, ix, h - iy, 0, h, a);             // left
        Band(w, 0, w - ix, iy, w - ix, h - iy, w, h, a);     // right
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A quad: two outer corners at full shade, two inner ones clear.</summary>
    static void Band(float ox0, float oy0, float ix0, float iy0, float ix1, float iy1, float ox1, float oy1, byte a)
    {
        Rlgl.Color4ub(0, 0, 0, a); Rlgl.Vertex2f(ox0, oy0);
        Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex2f(ix0, iy0);
        Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex2f(ix1, iy1);
        Rlgl.Color4ub(0, 0, 0, a); Rlgl.Vertex2f(ox1, oy1);
    }
}
