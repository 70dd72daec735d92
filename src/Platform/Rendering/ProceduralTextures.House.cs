using System.Numerics;

namespace Marbleton.Platform;

/// <summary>The printed or built pattern of a wall covering.</summary>
public enum WallPattern { Plain, Stripes, Regency, Damask, Flowers, Trellis, Stars, SquareTiles, MetroTiles, Panels, Blocks, Clapboard }

/// <summary>The pattern of a floor covering.</summary>
public enum FloorPattern { Boards, Parquet, Checker, Quarry, Mosaic, Carpet, Concrete, Grass, Plaster }

/// <summary>
/// Wall coverings and floors, each made from a pattern, two colours and a seed. A wall texture is
/// one wall high (<see cref="WallHeight"/>) and <see cref="WallWidth"/> wide, top row at the
/// ceiling, so the dirt and scuffs of its last rows fall along the floor; it repeats across but
/// not down. A floor texture repeats both ways every <see cref="FloorRepeat"/> units. Both keep a
/// height in their alpha channel (grout, gaps and mouldings sunk or raised) for bump detail.
/// </summary>
public static partial class ProceduralTextures
{
    public const float WallWidth = 3f, WallHeight = 3f;
    const int WallPx = 512, FloorPx = 256;

    /// <summary>How many world units one repeat of a floor texture covers.</summary>
    public static float FloorRepeat(FloorPattern p) => p switch
    {
        FloorPattern.Mosaic => 1.2f,
        FloorPattern.Carpet => 4f,
        FloorPattern.Concrete => 4.8f,
        FloorPattern.Grass => 4f,
        FloorPattern.Plaster => 4f,
        _ => 2.4f,
    };

    public static Texture2D Wallpaper(WallPattern pattern, Color ground, Color print, int seed = 0)
        => Cached($"wall-{pattern}-{ground}-{print}-{seed}", () =>
        {
            var g = V(ground); var p = V(print);
            return new Texture2D($"wall-{pattern}", WallPx, WallPx) { HeightInAlpha = true }.Fill((u, v) => WallPixel(pattern, g, p, seed, u, v));
        });

    /// <summary>A floor; boards and parquet run their length along z unless <paramref name="alongX"/>.</summary>
    public static Texture2D Floor(FloorPattern pattern, Color dark, Color light, int seed = 0, bool alongX = false)
        => Cached($"floor-{pattern}-{dark}-{light}-{seed}-{alongX}", () =>
        {
            var a = V(dark); var b = V(light);
            return new Texture2D($"floor-{pattern}", FloorPx, FloorPx) { HeightInAlpha = true }
                .Fill((u, v) => alongX ? FloorPixel(pattern, a, b, seed, v, u) : FloorPixel(pattern, a, b, seed, u, v));
        });

    static Vector3 V(Color c) => new(c.r, c.g, c.b);
    static Color C(Vector3 c, float height) => new(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), Math.Clamp(height, 0, 1));
    static float Frac(float x) => x - MathF.Floor(x);
    static float Step(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
    /// <summary>1 inside [a, b] of a coordinate, softened over <paramref name="aa"/> at each edge.</summary>
    static float Band(float s, float a, float b, float aa) => Step(a - aa, a + aa, s) * (1 - Step(b - aa, b + aa, s));
    static float Fill(float d, float aa) => 1 - Step(-aa, aa, d);
    static Vector2 Rot(Vector2 q, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * q.X - s * q.Y, s * q.X + c * q.Y);
    }
    static float Ellipse(Vector2 q, Vector2 r) => ((q / r).Length() - 1) * MathF.Min(r.X, r.Y);
    static float Circle(Vector2 q, Vector2 c, float r) => (q - c).Length() - r;
    static float Ring(Vector2 q, Vector2 c, float r, float w) => MathF.Abs((q - c).Length() - r) - w;

    /// <summary>A five-pointed star of outer radius r.</summary>
    static float Star(Vector2 p, float r)
    {
        // The star's edge as a function of angle: a point every 72 degrees, the valleys at 0.45 r.
        var a = MathF.Atan2(p.X, -p.Y);
        var k = MathF.Abs(Frac(a / (MathF.PI * 2 / 5) + 0.5f) - 0.5f) * 2; // 0 at a point, 1 at a valley
        var edge = r * (1 - 0.55f * k);
        return (p.Length() - edge) * 0.6f;
    }

    /// <summary>Local coordinates in [-1, 1] of a grid cell, every other column dropped half a cell (as wallpaper is printed).</summary>
    static (Vector2 q, int cx, int cy) HalfDrop(float u, float v, int across, int down)
    {
        var cx = (int)MathF.Floor(u * across);
        var shift = (cx & 1) == 1 ? 0.5f : 0f;
        var vv = v * down + shift;
        var cy = (int)MathF.Floor(vv);
        return (new Vector2((Frac(u * across) - 0.5f) * 2, (Frac(vv) - 0.5f) * 2), cx, ((cy % down) + down) % down);
    }

    static Color WallPixel(WallPattern pattern, Vector3 g, Vector3 p, int seed, float u, float v)
    {
        var x = u * WallWidth;
        var h = WallHeight - v * WallHeight; // height above the floor
        var (col, height, paper) = pattern switch
        {
            WallPattern.Stripes => Stripes(g, p, u),
            WallPattern.Regency => Regency(g, p, u),
            WallPattern.Damask => Damask(g, p, u, v),
            WallPattern.Flowers => Flowers(g, p, u, v),
            WallPattern.Trellis => Trellis(g, p, x, h),
            WallPattern.Stars => Stars(g, p, u, v, h, seed),
            WallPattern.SquareTiles => Tiles(g, p, u, v, 20, 20, bond: false, seed),
            WallPattern.MetroTiles => Tiles(g, p, u, v, 20, 40, bond: true, seed),
            WallPattern.Panels => Panels(g, p, u, v, x, h),
            WallPattern.Blocks => Blocks(g, p, u, v, seed),
            WallPattern.Clapboard => Clapboard(g, p, u, v, seed),
            _ => (g, 0.5f, true),
        };
        return Wear(col, height, paper, pattern, u, v, x, h, seed);
    }

    static (Vector3, float, bool) Stripes(Vector3 g, Vector3 p, float u)
    {
        var s = Frac(u * 12);
        const float aa = 12f / WallPx;
        var band = Band(s, 0.04f, 0.3f, aa);
        var pin = Band(s, 0.62f, 0.655f, aa);
        var c = Vector3.Lerp(g, p, band);
        c = Vector3.Lerp(c, Vector3.Lerp(p, g, 0.35f), pin);
        return (c, 0.5f + 0.04f * band, true);
    }

    static (Vector3, float, bool) Regency(Vector3 g, Vector3 p, float u)
    {
        var s = Frac(u * 8);
        const float aa = 8f / WallPx;
        var gold = Vector3.Lerp(p, new Vector3(0.78f, 0.62f, 0.3f), 0.65f);
        var wide = Band(s, 0.05f, 0.45f, aa);
        var edges = Band(s, 0.02f, 0.045f, aa) + Band(s, 0.455f, 0.48f, aa);
        var mid = Band(s, 0.72f, 0.735f, aa);
        var c = Vector3.Lerp(g, p, wide);
        c = Vector3.Lerp(c, gold, MathF.Min(1, edges + mid * 0.7f));
        return (c, 0.5f + 0.05f * edges, true);
    }

    static float DamaskMotif(Vector2 q)
    {
        var a = new Vector2(MathF.Abs(q.X), q.Y);
        // A stem with a bud and a crown, leaves and curls either side, in an ogee frame.
        var d = Ellipse(a - new Vector2(0, 0.08f), new Vector2(0.07f, 0.42f));
        d = MathF.Min(d, Circle(a, new Vector2(0, -0.5f), 0.09f));
        d = MathF.Min(d, Ellipse(Rot(a - new Vector2(0.1f, -0.62f), 30), new Vector2(0.12f, 0.04f)));
        d = MathF.Min(d, Ellipse(Rot(a - new Vector2(0.24f, -0.2f), 42), new Vector2(0.26f, 0.075f)));
        d = MathF.Min(d, Ellipse(Rot(a - new Vector2(0.22f, 0.18f), -38), new Vector2(0.2f, 0.06f)));
        d = MathF.Min(d, Ring(a, new Vector2(0.44f, 0.02f), 0.12f, 0.028f));
        d = MathF.Min(d, Circle(a, new Vector2(0.44f, 0.02f), 0.035f));
        d = MathF.Min(d, Ellipse(Rot(a - new Vector2(0.16f, 0.55f), -60), new Vector2(0.16f, 0.05f)));
        // The frame: a thin line whose sides bow out at the middle and meet above and below.
        var frame = MathF.Abs(a.X - (0.12f + 0.72f * MathF.Cos(a.Y * MathF.PI * 0.5f))) * 0.7f - 0.018f;
        d = MathF.Min(d, frame);
        d = MathF.Min(d, MathF.Abs(a.X) + MathF.Abs(MathF.Abs(a.Y) - 1) - 0.1f);
        return d;
    }

    static (Vector3, float, bool) Damask(Vector3 g, Vector3 p, float u, float v)
    {
        var (q, _, _) = HalfDrop(u, v, 6, 6);
        var d = DamaskMotif(q);
        var f = Fill(d, 0.025f);
        // A flocked print: the motif with a thin lighter rim inside its edge.
        var rim = Fill(d, 0.025f) * (1 - Fill(d + 0.04f, 0.025f));
        var c = Vector3.Lerp(g, p, f);
        c = Vector3.Lerp(c, Vector3.Lerp(p, Vector3.One, 0.2f), rim * 0.5f);
        return (c, 0.45f + 0.3f * f, true);
    }

    static (Vector3, float, bool) Flowers(Vector3 g, Vector3 p, float u, float v)
    {
        var (q, cx, cy) = HalfDrop(u, v, 8, 8);
        var leaf = Vector3.Lerp(new Vector3(0.26f, 0.38f, 0.22f), g, 0.35f);
        var heart = Vector3.Lerp(p, new Vector3(0.92f, 0.78f, 0.35f), 0.7f);
        var c = g;
        float raised = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            var l = Fill(Ellipse(Rot(q - new Vector2(side * 0.36f, 0.48f), side * 40), new Vector2(0.24f, 0.08f)), 0.03f);
            c = Vector3.Lerp(c, leaf, l);
            raised = MathF.Max(raised, l);
        }
        var r = Rot(q, Hash(cx, cy * 13) * 72);
        var theta = MathF.Atan2(r.Y, r.X);
        var petals = r.Length() - 0.42f * (0.55f + 0.45f * MathF.Abs(MathF.Cos(2.5f * theta)));
        var pf = Fill(petals, 0.03f);
        c = Vector3.Lerp(c, p, pf);
        c = Vector3.Lerp(c, Vector3.Lerp(p, g, 0.45f), Fill(MathF.Abs(petals + 0.1f) - 0.012f, 0.02f) * pf * 0.6f);
        var hf = Fill(r.Length() - 0.11f, 0.03f);
        c = Vector3.Lerp(c, heart, hf);
        var dot = Fill(MathF.Abs(q.X) + MathF.Abs(MathF.Abs(q.Y) - 1) - 0.09f, 0.03f);
        c = Vector3.Lerp(c, p, dot * 0.8f);
        return (c, 0.45f + 0.2f * MathF.Max(raised, MathF.Max(pf, dot)), true);
    }

    static (Vector3, float, bool) Trellis(Vector3 g, Vector3 p, float x, float h)
    {
        // Lines at 45 degrees every half unit, a small four-dot flower in each diamond.
        float s1 = Frac((x + h) / 0.5f), s2 = Frac((x - h) / 0.5f);
        const float aa = 0.035f;
        float l1 = 1 - Step(0.018f - aa * 0.5f, 0.018f + aa * 0.5f, MathF.Min(s1, 1 - s1));
        float l2 = 1 - Step(0.018f - aa * 0.5f, 0.018f + aa * 0.5f, MathF.Min(s2, 1 - s2));
        var line = MathF.Max(l1, l2);
        var q = new Vector2(s1 - 0.5f, s2 - 0.5f);
        var flower = 0f;
        foreach (var o in new[] { new Vector2(0.07f, 0), new Vector2(-0.07f, 0), new Vector2(0, 0.07f), new Vector2(0, -0.07f) })
            flower = MathF.Max(flower, Fill(Circle(q, o, 0.05f), 0.03f));
        var knot = Fill(MathF.Min(MathF.Min(s1, 1 - s1), 0.5f) + MathF.Min(MathF.Min(s2, 1 - s2), 0.5f) - 0.07f, 0.03f);
        var c = Vector3.Lerp(g, p, MathF.Max(line * 0.85f, knot));
        c = Vector3.Lerp(c, Vector3.Lerp(p, new Vector3(0.85f, 0.7f, 0.7f), 0.5f), flower);
        return (c, 0.5f + 0.08f * MathF.Max(line, flower), true);
    }

    static (Vector3, float, bool) Stars(Vector3 g, Vector3 p, float u, float v, float h, int seed)
    {
        var (q, cx, cy) = HalfDrop(u, v, 8, 8);
        var k = Hash(cx + seed * 31, cy);
        var jitter = new Vector2(Hash(cx, cy + 91) - 0.5f, Hash(cx + 7, cy) - 0.5f) * 0.5f;
        var local = Rot(q - jitter, k * 360);
        var c = g;
        float raised = 0;
        if (k < 0.55f)
        {
            var f = Fill(Star(local, 0.32f + 0.2f * Hash(cy, cx)), 0.03f);
            c = Vector3.Lerp(c, p, f); raised = f;
        }
        else if (k < 0.8f)
        {
            // A crescent moon.
            var f = Fill(MathF.Max(Circle(local, Vector2.Zero, 0.34f), -Circle(local, new Vector2(0.16f, -0.08f), 0.3f)), 0.03f);
            c = Vector3.Lerp(c, Vector3.Lerp(p, new Vector3(0.95f, 0.9f, 0.6f), 0.6f), f); raised = f;
        }
        var dots = Fill(Circle(q, new Vector2(0.75f, 0.75f), 0.07f), 0.04f) + Fill(Circle(q, new Vector2(-0.7f, -0.8f), 0.05f), 0.04f);
        c = Vector3.Lerp(c, Vector3.Lerp(p, Vector3.One, 0.55f), MathF.Min(1, dots));
        // A frieze at chair height: a band with bunting.
        if (h is > 1.0f and < 1.24f)
        {
            var band = Band(h, 1.02f, 1.22f, 0.006f);
            var fx = Frac(u * 16);
            var tri = (1.2f - h) / 0.14f - MathF.Abs(fx - 0.5f) * 2;
            var flag = h > 1.06f ? Fill(-tri, 0.05f) : 0;
            var flagColour = (((int)MathF.Floor(u * 16)) % 3) switch { 0 => new Vector3(0.85f, 0.3f, 0.25f), 1 => new Vector3(0.95f, 0.8f, 0.3f), _ => new Vector3(0.3f, 0.55f, 0.8f) };
            c = Vector3.Lerp(c, Vector3.Lerp(g, Vector3.One, 0.55f), band);
            c = Vector3.Lerp(c, flagColour, flag * band);
            c = Vector3.Lerp(c, p * 0.6f, Band(h, 1.195f, 1.22f, 0.004f) + Band(h, 1.02f, 1.035f, 0.004f));
        }
        return (c, 0.45f + 0.1f * raised, true);
    }

    /// <summary>Glazed tiles with grout, square or laid like bricks (every other row half a tile on).</summary>
    static (Vector3, float, bool) Tiles(Vector3 glaze, Vector3 grout, float u, float v, int across, int down, bool bond, int seed)
    {
        var row = (int)MathF.Floor(v * down);
        var uu = u * across + (bond && (row & 1) == 1 ? 0.5f : 0f);
        var col = (int)MathF.Floor(uu);
        float fu = Frac(uu), fv = Frac(v * down);
        // Distances to the tile's edges in world units, so the grout is as wide both ways.
        var e = MathF.Min(MathF.Min(fu, 1 - fu) * (WallWidth / across), MathF.Min(fv, 1 - fv) * (WallHeight / down));
        var inGrout = Step(0.0065f, 0.0035f, e);
        var bevel = Step(0.004f, 0.022f, e);
        var tone = 0.93f + 0.1f * Hash(col * 7 + seed, row);
        // Each tile's glaze pools a little darker towards its foot, and catches light at its bevel.
        var sheen = 1 + 0.05f * (fu - 0.5f) - 0.05f * (fv - 0.5f);
        var c = glaze * tone * sheen;
        c = Vector3.Lerp(c, c * 1.1f, (1 - bevel) * 0.6f);
        var craze = MathF.Abs(Fbm(u, v, across * 2, down * 2, 3, seed + 5) - 0.5f) < 0.005f ? 1f : 0f;
        c *= 1 - 0.07f * craze;
        var gc = grout * (0.85f + 0.3f * Fbm(u, v, across * 4, down * 4, 2, seed));
        c = Vector3.Lerp(c, gc, inGrout);
        return (c, 0.15f + 0.7f * bevel * (1 - inGrout), false);
    }

    /// <summary>
    /// Wood in [0, 1] (dark latewood lines low): long streaks along the grain and growth rings
    /// bent by a slow warp. <paramref name="across"/> runs across the grain in board widths;
    /// the grain runs along v unless <paramref name="alongU"/>.
    /// </summary>
    static float WoodGrain(float across, float u, float v, int seed, bool alongU = false)
    {
        var streak = alongU ? Fbm(u, v, 6, 96, 3, seed) : Fbm(u, v, 96, 6, 3, seed);
        var warp = Fbm(u, v, 3, 3, 3, seed + 1) * 2.5f;
        var t = Frac(across * 2.2f + warp);
        var late = Step(0.02f, 0.1f, t) * (1 - Step(0.22f, 0.4f, t));
        return Math.Clamp(0.55f + 0.8f * (streak - 0.5f) - 0.3f * late, 0, 1);
    }

    static (Vector3, float, bool) Panels(Vector3 paper, Vector3 wood, float u, float v, float x, float h)
    {
        const float railTop = 1.1f, railBottom = 0.98f;
        if (h > railTop + 0.02f)
        {
            // Above the chair rail: dark paper with a thin gilt pinstripe.
            var s = Frac(u * 12);
            var pin = Band(s, 0.49f, 0.51f, 12f / WallPx);
            var c = Vector3.Lerp(paper, new Vector3(0.6f, 0.5f, 0.28f), pin * 0.7f);
            return (c, 0.5f, true);
        }
        var grain = WoodGrain(x / 0.5f, u, v, 11);
        var w = wood * (0.7f + 0.45f * grain);
        if (h > railBottom)
        {
            // The chair rail: a rounded moulding with a shadow under it.
            var t = (h - railBottom) / (railTop + 0.02f - railBottom);
            var round = MathF.Sin(MathF.Min(1, t) * MathF.PI);
            return (w * (0.7f + 0.45f * round), 0.5f + 0.45f * round, false);
        }
        // Below: three raised-and-fielded panels across, between stiles and rails.
        var px = Frac(x / 0.5f) * 0.5f;
        var edge = MathF.Min(MathF.Min(px - 0.06f, 0.44f - px), MathF.Min(h - 0.2f, 0.9f - h));
        if (edge < 0) return (w * 0.95f, 0.75f, false);
        var bevel = Step(0, 0.04f, edge);
        var lit = (px < 0.25f ? 1.08f : 0.92f);
        var c2 = w * (edge < 0.04f ? lit : 1f) * 0.9f;
        return (c2, 0.35f + 0.35f * bevel, false);
    }

    static (Vector3, float, bool) Blocks(Vector3 paint, Vector3 raw, float u, float v, int seed)
    {
        const int across = 8, down = 16;
        var row = (int)MathF.Floor(v * down);
        var uu = u * across + ((row & 1) == 1 ? 0.5f : 0f);
        float fu = Frac(uu), fv = Frac(v * down);
        var e = MathF.Min(MathF.Min(fu, 1 - fu) * (WallWidth / across), MathF.Min(fv, 1 - fv) * (WallHeight / down));
        var mortar = Step(0.009f, 0.005f, e);
        var pores = Fbm(u, v, 128, 128, 2, seed);
        var peel = Step(0.7f, 0.73f, Fbm(u, v, 8, 8, 4, seed + 3));
        var c = Vector3.Lerp(paint * (0.9f + 0.2f * pores), raw * (0.8f + 0.4f * pores), peel);
        c = Vector3.Lerp(c, raw * 0.6f, mortar);
        return (c, 0.25f + 0.45f * Step(0.005f, 0.02f, e) + 0.15f * pores - 0.1f * peel, false);
    }

    static (Vector3, float, bool) Clapboard(Vector3 paint, Vector3 wood, float u, float v, int seed)
    {
        // Overlapping boards 0.2 high: each darker under the lip of the one above.
        const int boards = 15;
        var row = (int)MathF.Floor(v * boards);
        var fv = Frac(v * boards);
        var shade = 0.65f + 0.35f * Step(0, 0.25f, fv);
        var grain = WoodGrain(v * boards, u, v, seed + row, alongU: true);
        var peel = Step(0.76f, 0.78f, Fbm(u, v, 8, 8, 4, seed + 9));
        var c = Vector3.Lerp(paint * (0.92f + 0.12f * grain), wood * (0.7f + 0.5f * grain), peel) * shade;
        return (c, 0.2f + 0.7f * fv, false);
    }

    /// <summary>Fading, damp, torn seams, and the grime and scuffs a wall gathers near the floor.</summary>
    static Color Wear(Vector3 c, float height, bool paper, WallPattern pattern, float u, float v, float x, float h, int seed)
    {
        var fade = Fbm(u, v, 4, 4, 4, seed);
        c = Vector3.Lerp(c, c * 0.85f + new Vector3(0.1f, 0.095f, 0.08f), 0.55f * Step(0.45f, 0.75f, fade));
        var damp = Fbm(u, v, 3, 3, 4, seed + 1);
        var low = 0.35f + 0.65f * Step(1.8f, 0.2f, h);
        var stain = Step(0.6f, 0.7f, damp) * low;
        var tide = Band(damp, 0.6f, 0.625f, 0.01f) * low;
        c *= new Vector3(1 - 0.2f * stain, 1 - 0.24f * stain, 1 - 0.32f * stain);
        c *= 1 - 0.3f * tide;
        if (paper)
        {
            // The joins between the strips of paper, half a unit apart, some lifting at the foot.
            var sx = Frac(x / 0.5f);
            var seam = MathF.Min(sx, 1 - sx) * 0.5f;
            c *= 1 - 0.14f * Step(0.006f, 0.002f, seam);
            var lift = Step(0.004f, 0.0f, MathF.Abs(seam - 0.006f)) * Step(0.6f, 0.1f, h) * Step(0.45f, 0.6f, Fbm(u, v, 6, 24, 2, seed + 6));
            c = Vector3.Lerp(c, c * 1.3f + new Vector3(0.05f), lift);
            // A torn patch, down to the plaster.
            var tear = Fbm(u, v, 5, 5, 4, seed + 2);
            var plaster = new Vector3(0.52f, 0.51f, 0.48f) * (0.85f + 0.3f * Fbm(u, v, 64, 64, 2, seed + 7));
            var torn = Step(0.84f, 0.845f, tear);
            var edge = Band(tear, 0.828f, 0.842f, 0.004f);
            c *= 1 - 0.35f * edge;
            c = Vector3.Lerp(c, plaster, torn);
            height = MathF.Max(0, height - 0.25f * torn);
            var fibre = Fbm(u, v, 128, 128, 2, seed + 8);
            c *= 0.97f + 0.06f * fibre;
            height += (fibre - 0.5f) * 0.08f;
        }
        // Grime and scuffs along the floor, soot under the ceiling.
        var foot = Step(0.45f, 0.0f, h);
        var grime = Fbm(u, v, 24, 24, 3, seed + 3);
        c *= 1 - foot * foot * (0.35f + 0.25f * grime);
        var scuffs = Fbm(u, v, 12, 160, 2, seed + 4);
        c *= 1 - 0.3f * Step(0.66f, 0.8f, scuffs) * Step(0.7f, 0.15f, h);
        c *= 1 - 0.15f * Step(2.55f, 3f, h);
        return C(c, height);
    }

    static Color FloorPixel(FloorPattern pattern, Vector3 a, Vector3 b, int seed, float u, float v) => pattern switch
    {
        FloorPattern.Boards => Boards(a, b, u, v, seed),
        FloorPattern.Parquet => Parquet(a, b, u, v, seed),
        FloorPattern.Checker => Checker(a, b, u, v, seed),
        FloorPattern.Quarry => FloorTiles(a, b, u, v, 12, 0.05f, seed, mixTiles: true),
        FloorPattern.Mosaic => FloorTiles(a, b, u, v, 24, 0.08f, seed, mixTiles: false),
        FloorPattern.Carpet => Carpet(a, b, u, v, seed),
        FloorPattern.Grass => Grass(a, b, u, v, seed),
        FloorPattern.Plaster => Plaster(a, b, u, v, seed),
        _ => Concrete(a, b, u, v, seed),
    };

    /// <summary>Six planks across, each one joint a repeat at its own place, with grain, knots, nails and dark gaps.</summary>
    static Color Boards(Vector3 dark, Vector3 light, float u, float v, int seed)
    {
        const int planks = 12;
        var row = (int)MathF.Floor(u * planks);
        var offset = Hash(row, 7 + seed);
        var along = Frac(v + offset);
        var across = Frac(u * planks);
        var tone = 0.78f + 0.4f * Hash(row * 31 + seed, 3);
        var grain = WoodGrain(across + row * 0.37f, u, v, seed + row);
        var c = Vector3.Lerp(dark, light, 0.25f + 0.55f * grain) * tone;
        // A knot on some planks.
        if (Hash(row, 41 + seed) < 0.5f)
        {
            var k = new Vector2((across - (0.3f + 0.4f * Hash(row, 5))) * 0.2f, (along - Hash(row, 9)) * 2.4f);
            var d = (k * new Vector2(1f, 0.45f)).Length();
            c *= 1 - 0.55f * Step(0.014f, 0.004f, d) - 0.15f * Band(d, 0.02f, 0.026f, 0.003f);
        }
        // Nail heads at both ends of every plank.
        foreach (var nx in new[] { 0.22f, 0.78f })
        {
            var d = new Vector2((across - nx) * 0.2f, MathF.Min(MathF.Abs(along - 0.012f), MathF.Abs(along - 0.988f)) * 2.4f).Length();
            c *= 1 - 0.6f * Step(0.005f, 0.003f, d);
        }
        var scratches = Step(0.7f, 0.85f, Fbm(u, v, 128, 6, 2, seed + 4));
        c *= 1 - 0.1f * scratches;
        var wear = Fbm(u, v, 3, 3, 3, seed + 5);
        c = Vector3.Lerp(c, c * 1.15f + new Vector3(0.02f), Step(0.55f, 0.8f, wear) * 0.6f);
        var eu = MathF.Min(across, 1 - across) * 0.2f; // to the side gap, in units
        var ev = MathF.Min(along, 1 - along) * 2.4f;   // to the end joint
        var gap = MathF.Max(Step(0.005f, 0.002f, eu), Step(0.004f, 0.0015f, ev));
        var bevel = Step(0.002f, 0.02f, MathF.Min(eu, ev));
        c = Vector3.Lerp(c, dark * 0.2f, gap);
        return C(c, 0.15f + 0.7f * bevel * (1 - gap));
    }

    /// <summary>Basket-weave parquet: squares of four slats, the slats of neighbouring squares crossing.</summary>
    static Color Parquet(Vector3 dark, Vector3 light, float u, float v, int seed)
    {
        const int squares = 8;
        int sx = (int)MathF.Floor(u * squares), sy = (int)MathF.Floor(v * squares);
        float fu = Frac(u * squares), fv = Frac(v * squares);
        var turned = ((sx + sy) & 1) == 1;
        var across = turned ? fv : fu;
        var along = turned ? fu : fv;
        var slat = (int)MathF.Floor(across * 4);
        var inSlat = Frac(across * 4);
        var tone = 0.8f + 0.35f * Hash(sx * 17 + slat + seed, sy * 5);
        var grain = WoodGrain(inSlat + slat * 0.31f, u, v, seed + slat, alongU: turned);
        var c = Vector3.Lerp(dark, light, 0.2f + 0.6f * grain) * tone;
        var e = MathF.Min(MathF.Min(inSlat, 1 - inSlat) * 0.075f, MathF.Min(along, 1 - along) * 0.3f);
        var gap = Step(0.0025f, 0.001f, e);
        c = Vector3.Lerp(c, dark * 0.25f, gap);
        var wear = Fbm(u, v, 4, 4, 3, seed + 3);
        c = Vector3.Lerp(c, c * 1.12f + new Vector3(0.02f), Step(0.55f, 0.8f, wear) * 0.5f);
        return C(c, 0.2f + 0.6f * Step(0.001f, 0.012f, e) * (1 - gap));
    }

    /// <summary>Black and white marble squares with veins and thin grout.</summary>
    static Color Checker(Vector3 dark, Vector3 light, float u, float v, int seed)
    {
        const int n = 8;
        int tx = (int)MathF.Floor(u * n), ty = (int)MathF.Floor(v * n);
        float fu = Frac(u * n), fv = Frac(v * n);
        var baseC = ((tx + ty) & 1) == 0 ? light : dark;
        var turn = Hash(tx + seed, ty) > 0.5f;
        var warp = Fbm(u, v, 4, 4, 4, seed + tx * 3 + ty);
        var vein = MathF.Abs(MathF.Sin(((turn ? fu : fv) * 2.3f + warp * 4) * MathF.PI));
        var veinLine = Step(0.1f, 0.0f, vein);
        var cloud = Fbm(u, v, 8, 8, 3, seed + 2);
        var veinColour = ((tx + ty) & 1) == 0 ? light * 0.55f : dark + new Vector3(0.25f);
        var c = baseC * (0.9f + 0.18f * cloud);
        c = Vector3.Lerp(c, veinColour, veinLine * 0.6f);
        var e = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv)) * (FloorRepeat(FloorPattern.Checker) / n);
        var grout = Step(0.003f, 0.0015f, e);
        c = Vector3.Lerp(c, new Vector3(0.22f, 0.21f, 0.2f), grout);
        var grime = Fbm(u, v, 6, 6, 3, seed + 4);
        c *= 1 - 0.12f * Step(0.55f, 0.8f, grime);
        return C(c, 0.3f + 0.5f * (1 - grout));
    }

    /// <summary>Square floor tiles: terracotta of mixed tones, or a small mosaic with a few coloured ones.</summary>
    static Color FloorTiles(Vector3 a, Vector3 b, float u, float v, int n, float groutShare, int seed, bool mixTiles)
    {
        int tx = (int)MathF.Floor(u * n), ty = (int)MathF.Floor(v * n);
        float fu = Frac(u * n), fv = Frac(v * n);
        var k = Hash(tx * 13 + seed, ty * 7 + 1);
        var tile = mixTiles ? Vector3.Lerp(a, b, k) : (k < 0.14f ? a : b);
        var mottle = Fbm(u, v, n * 2, n * 2, 3, seed + 1);
        tile *= 0.88f + 0.22f * mottle;
        var e = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv));
        var grout = Step(groutShare * 0.5f + 0.01f, groutShare * 0.5f - 0.01f, e);
        var bevel = Step(groutShare * 0.5f, groutShare * 0.5f + 0.12f, e);
        var groutC = new Vector3(0.3f, 0.28f, 0.25f) * (0.8f + 0.4f * Fbm(u, v, n * 4, n * 4, 2, seed + 2));
        var c = Vector3.Lerp(tile * (0.92f + 0.08f * bevel), groutC, grout);
        var grime = Fbm(u, v, 5, 5, 3, seed + 3);
        c *= 1 - 0.18f * Step(0.55f, 0.8f, grime);
        return C(c, 0.15f + 0.7f * bevel * (1 - grout));
    }

    static Color Carpet(Vector3 a, Vector3 b, float u, float v, int seed)
    {
        var pile = Fbm(u, v, 128, 128, 2, seed);
        var cloud = Fbm(u, v, 5, 5, 4, seed + 1);
        var c = Vector3.Lerp(a, b, 0.3f + 0.5f * cloud) * (0.82f + 0.3f * pile);
        // A faint woven lattice.
        var s1 = Frac((u + v) * 8); var s2 = Frac((u - v) * 8);
        var lattice = MathF.Max(Band(s1, 0.47f, 0.53f, 0.02f), Band(s2, 0.47f, 0.53f, 0.02f));
        c *= 1 - 0.08f * lattice;
        var stains = Step(0.66f, 0.74f, Fbm(u, v, 3, 3, 4, seed + 2));
        c *= 1 - 0.22f * stains;
        var worn = Step(0.6f, 0.85f, Fbm(u, v, 2, 2, 3, seed + 3));
        c = Vector3.Lerp(c, c * 1.1f + new Vector3(0.03f), worn * 0.5f);
        return C(c, 0.4f + 0.4f * pile);
    }

    static Color Concrete(Vector3 a, Vector3 b, float u, float v, int seed)
    {
        var mottle = Fbm(u, v, 8, 8, 5, seed);
        var trowel = 0.5f + 0.5f * MathF.Sin((u * 3 + Fbm(u, v, 3, 3, 3, seed + 1) * 2) * MathF.PI * 2);
        var c = Vector3.Lerp(a, b, 0.35f + 0.5f * mottle) * (0.95f + 0.06f * trowel);
        var pits = Step(0.72f, 0.78f, Fbm(u, v, 96, 96, 2, seed + 2));
        c *= 1 - 0.2f * pits;
        var oil = Fbm(u, v, 3, 3, 4, seed + 3);
        var stain = Step(0.64f, 0.72f, oil);
        c = Vector3.Lerp(c, c * 0.35f, stain * 0.8f);
        c *= 1 - 0.2f * Band(oil, 0.63f, 0.645f, 0.005f);
        var crack = MathF.Abs(Fbm(u, v, 4, 4, 5, seed + 4) - 0.5f);
        var cracked = Step(0.006f, 0.001f, crack) * Step(0.45f, 0.6f, Fbm(u, v, 2, 2, 2, seed + 5));
        c *= 1 - 0.5f * cracked;
        // The expansion joint along the repeat's edges.
        var e = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) * FloorRepeat(FloorPattern.Concrete);
        var joint = Step(0.006f, 0.003f, e);
        c = Vector3.Lerp(c, a * 0.35f, joint);
        return C(c, 0.5f + 0.15f * mottle - 0.3f * pits - 0.4f * MathF.Max(joint, cracked));
    }

    static Color Grass(Vector3 a, Vector3 b, float u, float v, int seed)
    {
        // Tufts and blades over patches of bare earth.
        var patches = Fbm(u, v, 4, 4, 4, seed);
        var blades = Fbm(u, v, 160, 48, 2, seed + 1);
        var tufts = Fbm(u, v, 24, 24, 3, seed + 2);
        var c = Vector3.Lerp(a, b, Step(0.3f, 0.8f, tufts * 0.6f + blades * 0.4f));
        var earth = new Vector3(0.16f, 0.12f, 0.08f) * (0.8f + 0.4f * blades);
        c = Vector3.Lerp(c, earth, Step(0.62f, 0.72f, patches) * 0.8f);
        return C(c, 0.3f + 0.5f * blades);
    }

    /// <summary>A ceiling's old plaster: a fine trowelled grain, hairline cracks and a few water stains.</summary>
    static Color Plaster(Vector3 a, Vector3 b, float u, float v, int seed)
    {
        var grain = Fbm(u, v, 96, 96, 3, seed);
        var c = Vector3.Lerp(a, b, 0.45f + 0.35f * (grain - 0.5f) * 2);
        var crack = MathF.Abs(Fbm(u, v, 5, 5, 5, seed + 1) - 0.5f);
        var cracked = Step(0.004f, 0.001f, crack) * Step(0.5f, 0.62f, Fbm(u, v, 3, 3, 2, seed + 2));
        c *= 1 - 0.35f * cracked;
        var damp = Fbm(u, v, 3, 3, 4, seed + 3);
        c *= new Vector3(1, 0.97f, 0.9f) * (1 - 0.12f * Step(0.64f, 0.72f, damp)) - new Vector3(0.15f) * Band(damp, 0.63f, 0.65f, 0.006f);
        return C(c, 0.5f + 0.2f * (grain - 0.5f) - 0.3f * cracked);
    }
}
