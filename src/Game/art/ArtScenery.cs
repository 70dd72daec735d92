/*
 * Paints the menu's night scene from back to front into one Paint, and a separate moon picture for
 * use on its own. Backdrop fills the sky first, then adds stars, hills, trees, haze, house and
 * fence, so each layer covers those behind it. Sky, moon surface, cloud and haze are functions of
 * design position, while random details come from generators with fixed seeds. Stars and sky read
 * the same cloud grid, built on first use, so stars fade where cloud is painted. Positions are in
 * design units, and Paint's scale turns them into pixels.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Game.Ui.Shape;

namespace Marbleton.Game.Ui;

/// <summary>
/// The moonlit scene behind the menus: a night sky with stars, the moon behind thin cloud, a
/// dark house on a mound between two bare trees, fog on the hills and a fence in front. Drawn on a
/// 1280x720 design grid at any pixel size.
/// </summary>
internal static class ArtScenery
{
    const float W = 1280, H = 720;
    static readonly Vector2 MoonAt = new(968, 150);
    const float MoonR = 60;

    static readonly Color Silhouette = Color.Hex("#06070C");
    static readonly Color Foreground = Color.Hex("#020203");
    static readonly Color Hills = Color.Hex("#0C1019");
    static readonly Color FarHills = Color.Hex("#121826");
    static readonly Color DarkGlass = Color.Hex("#151A26");
    static readonly Color AmberLight = Color.Hex("#D6A93C");
    static readonly Color RedLight = Color.Hex("#9E1A1A");
    static readonly Color Door = Color.Hex("#0A0B10");
    static readonly Color SkyTop = Color.Hex("#030409"), SkyMid = Color.Hex("#0B111D"), SkyLow = Color.Hex("#1A2232");
    static readonly Color MoonShadow = Color.Hex("#8E8C82"), MoonLit = Color.Hex("#ECE6D0");

    public static Texture2D Backdrop(int width, int height)
    {
        // The scale follows the width only, so the height should keep the 1280 to 720 ratio for
        // the whole scene to fit.
        var p = new Paint(width, height, width / W);
        // Sky, moon, halo, cloud and vignette in one pass: each is cheap, but a pass over every pixel is not.
        var pixel = 1 / p.Scale;
        // Must come first, because Fill overwrites every pixel instead of blending.
        p.Fill([MethodImpl(Jit.Hot)] (Vector2 q) => Sky(q, pixel));
        Stars(p);
        p.Draw(Ridge(600, 520, 18, 0.0026f, 1.3f, 5), FarHills);
        FarTrees(p);
        p.Draw(Ridge(600, 566, 14, 0.0041f, 4.1f, 9), Hills);
        // Applied before the house and near trees, so this fog veils only the hills and far trees
        // and sets them back in the distance.
        p.Filter(540, 640, [MethodImpl(Jit.Hot)] (Vector2 q, Vector4 c) => Haze(q, c, 588, 34, 0.42f));
        House(p);
        // The roots lie at y = 730, below the picture's bottom edge, so the cut ends of the trunks
        // stay out of sight.
        Tree(p, new Vector2(150, 730), 0, 26, 190, 8, 101, false);
        Tree(p, new Vector2(1170, 730), 0, 22, 170, 8, 202, true);
        p.Draw(Ridge(720, 664, 10, 0.0052f, 0.7f, 13), Foreground);
        Fence(p);
        p.Filter(640, 720, [MethodImpl(Jit.Hot)] (Vector2 q, Vector4 c) => Haze(q, c, 690, 26, 0.22f));
        return p.ToTexture("MenuBackground");
    }

    public static Texture2D Moon(int size)
    {
        var s = size / 256f;
        var p = new Paint(size, size, s);
        var c = new Vector2(128, 128);
        // Both glows go down before the disc, which then covers their bright centres. The wider
        // one fades to nothing at radius 128, just where the square picture ends, so no hard edge
        // shows.
        p.Glow(c, 128, Color.Hex("#7F8CA8"), 0.9f);
        p.Glow(c, 100, Color.Hex("#D4DBE6"), 0.5f);
        p.Draw(Circle(c, 74), [MethodImpl(Jit.Hot)] (Vector2 q) => MoonSurface(q, c, 74));
        return p.ToTexture("Moon");
    }

    static readonly Vector3 HaloWide = Rgb("#4E5C78") * 0.55f, HaloNear = Rgb("#C9D2E0") * 0.35f;

    [MethodImpl(Jit.Hot)]
    static Color Sky(Vector2 q, float pixel)
    {
        var t = q.Y / H;
        // Two gradients meet at 0.6 of the height, y = 432, where both give SkyMid.
        var g = t < 0.6f ? Color.Lerp(SkyTop, SkyMid, t / 0.6f) : Color.Lerp(SkyMid, SkyLow, (t - 0.6f) / 0.4f);
        var c = new Vector3(g.r, g.g, g.b);
        var d = Vector2.Distance(q, MoonAt);
        // Squaring makes the halo fade out gently, with no visible ring at its limit. Halfway out,
        // at 235 units, it adds a quarter of its full colour.
        if (d < 470) { var k = 1 - d / 470; c += HaloWide * (k * k); }
        if (d < 150) { var k = 1 - d / 150; c += HaloNear * (k * k); }
        // Coverage ramps over one pixel around the rim and is one half exactly on it, which
        // smooths the edge without a separate drawing pass.
        var disc = Math.Clamp(0.5f - (d - MoonR) / pixel, 0f, 1f);
        if (disc > 0)
        {
            var m = MoonSurface(q, MoonAt, MoonR);
            c = Vector3.Lerp(c, new Vector3(m.r, m.g, m.b), disc);
        }
        var cloud = CloudDensity(q);
        if (cloud > 0)
        {
            // Cloud near the moon takes the light colour, fading to the dark one by 300 units
            // away. The cloud goes over the moon and hides at most 70 percent of it.
            var lit = 1 - Smooth(40, 300, d);
            c = Vector3.Lerp(c, Vector3.Lerp(CloudDark3, CloudLit3, lit * 0.85f), cloud * 0.7f);
        }
        c *= Vignette(q);
        // Noise of up to 1.25 colour steps either way, fixed per pixel, breaks up the bands that
        // 8-bit colour would show in such a dark gradient. It is added after the vignette so that
        // it is not dimmed.
        c += new Vector3((Noise.Hash((int)(q.X / pixel), (int)(q.Y / pixel), 99) - 0.5f) * (2.5f / 255f));
        return new Color(c.X, c.Y, c.Z);
    }

    static readonly Vector3 CloudDark3 = Rgb("#1C2230"), CloudLit3 = Rgb("#7E889C");

    static Vector3 Rgb(string hex) { var c = Color.Hex(hex); return new Vector3(c.r, c.g, c.b); }

    /// <summary>Darker towards the corners, centred a little above the middle.</summary>
    [MethodImpl(Jit.Hot)]
    static float Vignette(Vector2 q)
    {
        // Scales the offset so that 1 is the side edge across and 446 units up or down. The top
        // corners come out near 1.24 and keep about 43 percent of their light; the bottom ones
        // keep about 40.
        var d = new Vector2((q.X - W / 2) / (W / 2), (q.Y - H * 0.45f) / (H * 0.62f)).Length();
        return 1 - 0.6f * Smooth(0.55f, 1.35f, d);
    }

    static void Stars(Paint p)
    {
        var rng = new Random(7);
        for (var i = 0; i < 320; i++)
        {
            // The power crowds the stars towards the top of the sky and keeps them above y = 470.
            var at = new Vector2((float)rng.NextDouble() * W, (float)Math.Pow(rng.NextDouble(), 1.4) * 470);
            var moonFade = Math.Clamp((Vector2.Distance(at, MoonAt) - 120) / 220, 0, 1);
            // Cubing makes most stars dim and a few bright. The other factors remove stars within
            // 120 units of the moon and fade them lower down and behind cloud.
            var bright = (0.25f + 0.75f * (float)Math.Pow(rng.NextDouble(), 3)) * moonFade * (1 - at.Y / 560) * (1 - CloudDensity(at));
            // Skipping happens before the size is drawn from the generator, so a change to the
            // brightness rules also moves the stars that follow.
            if (bright < 0.04f) continue;
            var r = 0.55f + (float)rng.NextDouble() * 0.9f;
            p.Draw(Circle(at, r), new Color(0.86f, 0.88f, 0.95f, bright));
        }
    }

    /// <summary>A pale, slightly sickly moon with darker seas, dimmer at its rim.</summary>
    [MethodImpl(Jit.Hot)]
    internal static Color MoonSurface(Vector2 q, Vector2 c, float r)
    {
        // Positions are taken relative to the disc, so the same seas and craters appear whatever
        // the centre and radius.
        var d = (q - c) / r;
        // The height of a unit sphere above the disc: 1 in the middle, 0 at the rim. The Max
        // covers edge pixels whose centres lie just outside, where the root would give NaN.
        var z = MathF.Sqrt(MathF.Max(0, 1 - d.LengthSquared()));
        // The power keeps most of the face bright and drops quickly near the rim: at 0.8 of the
        // radius the height is 0.6, and the light is still about 0.8.
        var lit = Color.Lerp(MoonShadow, MoonLit, MathF.Pow(z, 0.45f));
        var sea = Noise.Fbm(d.X * 1.7f + 5, d.Y * 1.7f + 3, 11, 4);
        var dark = 1 - 0.26f * Smooth(0.45f, 0.66f, sea);
        var crater = Noise.Fbm(d.X * 7f, d.Y * 7f, 23, 2);
        dark *= 1 - 0.1f * Smooth(0.58f, 0.82f, crater);
        return lit * dark;
    }

    /// <summary>How much thin cloud covers a point, 0 to 1, in a band across the upper sky.</summary>
    [MethodImpl(Jit.Hot)]
    static float CloudDensity(Vector2 q)
    {
        if (q.Y >= CloudBottom || q.Y <= CloudTop) return 0;
        // Cloud is soft enough to read its noise from a coarse grid; the edge is shaped after blending.
        var gx = q.X / CloudCell; var gy = (q.Y - CloudTop) / CloudCell;
        // Stops one short of the last column and row, so the neighbours read below exist even at
        // the right edge.
        var ix = Math.Clamp((int)gx, 0, CloudCols - 2); var iy = Math.Clamp((int)gy, 0, CloudRows - 2);
        var fx = gx - ix; var fy = gy - iy;
        var g = CloudGrid.Value;
        // Blends the four grid samples around the point, first along the two rows and then between
        // them.
        var top = g[iy * CloudCols + ix] + (g[iy * CloudCols + ix + 1] - g[iy * CloudCols + ix]) * fx;
        var bottom = g[(iy + 1) * CloudCols + ix] + (g[(iy + 1) * CloudCols + ix + 1] - g[(iy + 1) * CloudCols + ix]) * fx;
        // Fades to zero at y = 40 and y = 470, the same limits as the early return above, so the
        // cloud has no hard edge there. Change both together.
        var band = Smooth(40, 150, q.Y) * (1 - Smooth(300, 470, q.Y));
        return Smooth(0.5f, 0.74f, top + (bottom - top) * fy) * band;
    }

    const float CloudTop = 40, CloudBottom = 470, CloudCell = 4;
    /// <summary>
    /// The extra two give room for a cell's far corner and for a partly filled last cell, making
    /// 322 by 109 samples.
    /// </summary>
    const int CloudCols = (int)(W / CloudCell) + 2, CloudRows = (int)((CloudBottom - CloudTop) / CloudCell) + 2;

    /// <summary>
    /// Built once, on first use, and then only read. Its contents depend on design units, so one
    /// grid serves pictures of any size.
    /// </summary>
    static readonly Lazy<float[]> CloudGrid = new(MakeCloudGrid);

    [MethodImpl(Jit.Hot)]
    static float[] MakeCloudGrid()
    {
        var g = new float[CloudCols * CloudRows];
        for (var r = 0; r < CloudRows; r++)
            for (var c = 0; c < CloudCols; c++)
            {
                float x = c * CloudCell, y = CloudTop + r * CloudCell;
                // The lower frequency across than down stretches the noise sideways into long
                // streaks.
                g[r * CloudCols + c] = Noise.Fbm(x * 0.0032f, y * 0.011f, 3, 4);
            }
        return g;
    }

    /// <summary>Ground below a wavy line, as a shape (its distance is vertical, which suits gentle slopes).</summary>
    static Shape Ridge(float bottom, float baseY, float amp, float freq, float phase, int seed)
    {
        // The height depends on x alone, so it is worked out once per design unit, not per pixel.
        var heights = new float[(int)W + 2];
        // The wave and the noise together move the line by at most 1.7 times amp, inside the 2.5
        // times amp allowed by the bounds below. Raising either share needs larger bounds, or
        // crests are clipped.
        for (var x = 0; x < heights.Length; x++)
            heights[x] = baseY + amp * MathF.Sin(x * freq + phase) + amp * 1.4f * (Noise.Fbm(x * 0.006f, 0.5f, seed, 3) - 0.5f);
        [MethodImpl(Jit.Hot)] float Height(float x)
        {
            var i = Math.Clamp((int)x, 0, heights.Length - 2);
            var f = Math.Clamp(x - i, 0f, 1f);
            return heights[i] + (heights[i + 1] - heights[i]) * f;
        }
        // Positive above the line and negative below it. The vertical gap overstates the true
        // distance on slopes, so steep ridges could mislead the pixel skipping in Raster.Visit.
        return new Shape([MethodImpl(Jit.Hot)] (Vector2 q) => Height(q.X) - q.Y, new Box2(0, baseY - amp * 2.5f, W, bottom));
    }

    [MethodImpl(Jit.Hot)]
    static Vector4 Haze(Vector2 q, Vector4 c, float y, float spread, float strength)
    {
        // A bell curve around row y: full strength there and about 37 percent one spread away.
        // Rows with almost no fog return early and skip the noise.
        var g = MathF.Exp(-MathF.Pow((q.Y - y) / spread, 2));
        if (g < 0.01f) return c;
        var n = Noise.Fbm(q.X * 0.005f, q.Y * 0.02f, 41, 3);
        var a = g * strength * (0.55f + 0.9f * n);
        // The fog is dimmed by the same vignette as the sky, so it does not light up the dark
        // corners. With alpha 1 it is already in the premultiplied form that Filter works on.
        var fog = new Vector4(new Vector3(0.17f, 0.2f, 0.26f) * Vignette(q), 1f);
        return fog * a + c * (1 - a);
    }

    static void FarTrees(Paint p)
    {
        // This generator sets each tree's lean, length and mirroring, while the tree's own seed
        // comes from its x, so the trees differ but repeat on every run.
        var rng = new Random(5);
        foreach (var x in new[] { 60f, 250f, 330f, 920f, 1010f, 1090f, 1230f })
            Tree(p, new Vector2(x, 560), (float)(rng.NextDouble() - 0.5) * 8, 2.6f, 26 + (float)rng.NextDouble() * 14, 6, 300 + (int)x, rng.Next(2) == 0, FarHills);
    }

    /// <summary>A bare tree grown by recursive forking from its base.</summary>
    static void Tree(Paint p, Vector2 root, float lean, float radius, float length, int depth, int seed, bool mirror, Color? colour = null)
    {
        var rng = new Random(seed);
        var ink = colour ?? Silhouette;
        var minRadius = 0.3f / p.Scale; // twigs thinner than a third of a pixel add nothing but time
        void Grow(Vector2 from, float angle, float len, float r, int level)
        {
            // Each limb bends once on its way, so the tree reads as wood rather than wire.
            var bend = angle + (float)(rng.NextDouble() - 0.5) * 22;
            var mid = from + Dir(angle) * len * 0.5f;
            var end = mid + Dir(bend) * len * 0.5f;
            // Each limb thins to 0.72 of its starting radius, and the midpoint uses the average so
            // that its two halves meet at equal width.
            var rEnd = r * 0.72f;
            p.Draw(Segment(from, mid, r, (r + rEnd) / 2), ink);
            p.Draw(Segment(mid, end, (r + rEnd) / 2, rEnd), ink);
            // Stopping at thin twigs also skips their random draws, and branches grow one after
            // another from one generator, so the tree's later branches can differ between output
            // sizes.
            if (level == 0 || rEnd < minRadius) return;
            var forks = rng.NextDouble() < 0.3 ? 3 : 2;
            for (var k = 0; k < forks; k++)
            {
                // Two forks go left and right; with three, the middle one carries straight on
                // apart from the drift.
                var spread = forks == 2 ? (k == 0 ? -1 : 1) : k - 1;
                // Side forks turn 16 to 38 degrees. The constant 6 makes the whole tree sweep to
                // one side, and mirror picks which.
                var a = bend + spread * (16 + (float)rng.NextDouble() * 22) + (mirror ? -6 : 6);
                Grow(end, a, len * (0.66f + (float)rng.NextDouble() * 0.16f), rEnd * (forks == 3 ? 0.8f : 0.88f), level - 1);
            }
        }
        Grow(root, lean, length, radius, depth);
    }

    /// <summary>A direction at degrees from straight up, clockwise, in y-down units.</summary>
    static Vector2 Dir(float deg) { var (s, c) = MathF.SinCos(deg * MathF.PI / 180f); return new Vector2(s, -c); }

    static void House(Paint p)
    {
        var parts = new List<Shape>
        {
            Ellipse(660, 694, 500, 110),
            Box(660, 492, 160, 112),                                                  // main block
            Polygon(new(486, 384), new(834, 384), new(804, 330), new(516, 330)),   // mansard
            Polygon(new(604, 334), new(716, 334), new(660, 262)),                   // front gable
            Box(470, 452, 40, 152),                                                   // tower
            Polygon(new(418, 306), new(522, 306), new(470, 162)),                   // spire
            Segment(470, 166, 470, 140, 1.6f), Circle(470, 146, 3.2f),
            Box(880, 522, 58, 82),                                                    // wing
            Polygon(new(812, 446), new(948, 446), new(880, 394)),
            Box(566, 312, 10, 30), Box(566, 283, 14, 4),                              // chimneys
            Box(768, 306, 11, 34), Box(768, 273, 15, 4),
            Polygon(new(606, 546), new(714, 546), new(700, 528), new(620, 528)),   // porch roof
            Box(610, 574, 4, 28), Box(710, 574, 4, 28),
            Box(660, 600, 44, 6), Box(660, 610, 52, 6),
        };
        // Iron cresting along the roof ridge.
        for (var x = 522f; x <= 798f; x += 12) parts.Add(Segment(x, 330, x, (x - 522) % 24 == 0 ? 314 : 321, 1.2f));
        // One opaque colour hides the seams where parts overlap. Drawing them singly limits each
        // pass to that part's own bounds.
        foreach (var part in parts) p.Draw(part, Silhouette);

        var dark = new List<(float x, float y, float w, float h)>
        {
            (540, 418, 14, 24), (592, 418, 14, 24), (728, 418, 14, 24), (780, 418, 14, 24),
            (540, 486, 14, 26), (780, 486, 14, 26), (728, 486, 14, 26), (880, 508, 14, 24),
            (470, 440, 8, 22),
        };
        foreach (var (x, y, w, h) in dark) Window(p, x, y, w, h, DarkGlass, 0);
        // Glow applies strength to both colour and weight, so its effect goes with the square:
        // 0.55 for the amber window adds at most about 30 percent of its colour, and this red one
        // about 3.
        Window(p, 592, 486, 14, 26, RedLight.WithAlpha(0.8f), 0.2f);
        Window(p, 470, 356, 9, 20, AmberLight, 0.55f);
        p.Draw(Circle(660, 306, 11), DarkGlass);
        p.Draw(Box(660, 306, 11, 1.4f) | Box(660, 306, 1.4f, 11), Silhouette);
        p.Draw(Box(660, 575, 14, 25, 2), Door);
    }

    /// <summary>A sash window with a cross of glazing bars; a lit one spills light around it.</summary>
    static void Window(Paint p, float x, float y, float hw, float hh, Color glass, float glow)
    {
        // Light goes down first, so the glass and then the bars stay crisp on top of it.
        if (glow > 0) p.Glow(new Vector2(x, y), hh * 4.5f, glass, glow);
        // The circle centred on the top edge, as wide as the pane, gives the window its arched
        // head.
        p.Draw(Box(x, y, hw, hh, 1) | Circle(x, y - hh, hw), glass);
        p.Draw(Box(x, y, 1.5f, hh) | Box(x, y - hh * 0.1f, hw, 1.5f), Silhouette);
    }

    static void Fence(Paint p)
    {
        var rng = new Random(17);
        // Starts left of the picture and runs past the right edge, so tilted pickets leave no gap
        // at the sides.
        for (var x = -10f; x < W + 20; x += 30)
        {
            if (rng.NextDouble() < 0.12) continue; // missing pickets
            var tilt = (float)(rng.NextDouble() - 0.5) * 10;
            var top = 632 + (float)rng.NextDouble() * 12;
            // Turning about the foot, on the bottom edge, leans the picket up to 5 degrees while
            // its base stays in place.
            var picket = Polygon(new(x - 5, 720), new(x + 5, 720), new(x + 5, top), new(x, top - 10), new(x - 5, top)).Rotate(new Vector2(x, 720), tilt);
            p.Draw(picket, Foreground);
        }
        // The rails reach 20 units past both sides, so this one's slight tilt never brings an end
        // into view.
        p.Draw(Box(W / 2, 664, W / 2 + 20, 3.5f).Rotate(new Vector2(W / 2, 664), 0.6f), Foreground);
        p.Draw(Box(W / 2, 694, W / 2 + 20, 3.5f), Foreground);
    }

    [MethodImpl(Jit.Hot)]
    internal static float Smooth(float e0, float e1, float x)
    {
        // The clamp holds the result at 0 below e0 and at 1 above e1; the two must differ. Halfway
        // gives one half, as in Smooth(40, 150, 95) = 0.5, and the curve is flat at both ends.
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
