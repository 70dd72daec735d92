using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Game.Ui.Shape;

namespace Marbleton.Game.Ui;

/// <summary>
/// The program's own icon, for launchers and file managers: the house black against the moon on a
/// rounded night plate with a bone rim, one window lit amber and one red. Designed on a 256-unit
/// grid with large shapes only, so it still reads at 32 pixels.
/// </summary>
internal static class ArtAppIcon
{
    const float G = 256;
    static readonly Vector2 MoonAt = new(164, 88);
    const float MoonR = 44;

    static readonly Color SkyTop = Color.Hex("#04050B"), SkyLow = Color.Hex("#1E2738");
    static readonly Color Halo = Color.Hex("#7F8CA8");
    static readonly Color Silhouette = Color.Hex("#05060A");
    static readonly Color Rim = Color.Hex("#A89D86");
    static readonly Color Amber = Color.Hex("#E0B040"), Red = Color.Hex("#B0201C"), DarkGlass = Color.Hex("#161B28");

    public static Texture2D Draw(int size)
    {
        var p = new Paint(size, size, size / G);
        var plate = Box(128, 128, 120, 120, 46);
        p.Draw(plate, [MethodImpl(Jit.Hot)] (Vector2 q) =>
        {
            var c = Color.Lerp(SkyTop, SkyLow, Math.Clamp(q.Y / 200, 0, 1));
            var d = Vector2.Distance(q, MoonAt);
            // The halo is folded into the sky so it stays inside the plate.
            if (d < 130) c = Color.Lerp(c, Halo, 0.45f * (1 - d / 130) * (1 - d / 130));
            return c;
        });
        p.Draw(Circle(MoonAt, MoonR), [MethodImpl(Jit.Hot)] (Vector2 q) => ArtScenery.MoonSurface(q, MoonAt, MoonR));

        var house = Ellipse(128, 262, 170, 62)                                   // the mound
            | Box(136, 186, 60, 44)                                               // main block
            | Polygon(new(64, 146), new(208, 146), new(186, 114), new(86, 114))  // mansard
            | Polygon(new(114, 118), new(158, 118), new(136, 84))                // front gable
            | Box(66, 170, 18, 62)                                                // tower
            | Polygon(new(42, 112), new(90, 112), new(66, 40))                   // spire
            | Box(176, 104, 7, 16);                                               // chimney
        p.Draw(house & plate, Silhouette);

        Window(p, 66, 140, 7, 11, Amber, 0.7f);
        Window(p, 110, 182, 9, 13, Red, 0.35f);
        Window(p, 162, 182, 9, 13, DarkGlass, 0);
        p.Draw(Box(136, 214, 10, 16, 2), DarkGlass);

        p.Draw(plate.Outline(4.5f), Rim);
        p.Draw(Box(128, 128, 110, 110, 38).Outline(1.6f), UiTheme.Blood);
        return p.ToTexture("AppIcon");
    }

    static void Window(Paint p, float x, float y, float hw, float hh, Color glass, float glow)
    {
        if (glow > 0) p.Glow(new Vector2(x, y), hh * 3.5f, glass, glow);
        p.Draw(Box(x, y, hw, hh, 1.5f), glass);
        p.Draw(Box(x, y, 1.6f, hh) | Box(x, y, hw, 1.6f), Silhouette);
    }
}
