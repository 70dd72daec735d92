using System.Numerics;
using Raylib_cs;

namespace Marbleton.Desktop.Rendering;

/// <summary>The view's edges darkened by the scene's danger (the clown's chase): a soft oval of shade over the finished 3D view.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>How dark the very edge of the view gets at full danger: a little, the middle stays clear.</summary>
    public const float DangerShade = 0.55f;

    Raylib_cs.Texture2D dangerTexture;
    bool hasDangerTexture;

    /// <summary>Shades the edges of a view of <paramref name="width"/> by <paramref name="height"/> by <paramref name="danger"/> (0 to 1); nothing at 0.</summary>
    public void DrawDanger(float danger, int width, int height)
    {
        if (danger <= 0.001f) return;
        if (!hasDangerTexture)
        {
            var img = Raylib.GenImageGradientRadial(256, 256, 0.3f, new Color(0, 0, 0, 0), new Color(0, 0, 0, 255));
            dangerTexture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(dangerTexture, TextureFilter.Bilinear);
            hasDangerTexture = true;
        }
        var a = (byte)Math.Clamp((int)(MathF.Min(danger, 1f) * DangerShade * 255 + 0.5f), 0, 255);
        Raylib.DrawTexturePro(dangerTexture, new Rectangle(0, 0, dangerTexture.Width, dangerTexture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, a));
    }

    void DisposeDanger()
    {
        if (hasDangerTexture) Raylib.UnloadTexture(dangerTexture);
        hasDangerTexture = false;
    }
}
