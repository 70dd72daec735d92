using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The clown's two pictures, painted in code once per process: the face, laid out for a sphere's
/// longitude and latitude with the front at u = 0.5, and the costume's cloth, which tiles. Colours
/// are screen tones, as every authored colour is.
/// </summary>
public static class ClownTextures
{
    public const int FaceWidth = 1024, FaceHeight = 512, ClothSize = 256;

    // Light greasepaint, on a figure that fills little of the view but in the catch: kept at 16 bits a texel.
    static readonly Lazy<Texture2D> face = new(() => PaintFace565(), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Texture2D> cloth = new(() => Paint("clown-cloth", ClothSize, ClothSize, PaintCloth), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// White greasepaint, cracked and grubby; black diamonds about the eyes with a run of paint
    /// under one; thin brows painted high; a red grin that runs from the mouth up into the cheeks.
    /// </summary>
    public static Texture2D Face => face.Value;

    /// <summary>Faded red and cream stripes with two sewn-on patches (checks, dots), grimed towards the hem and stained.</summary>
    public static Texture2D Cloth => cloth.Value;

    /// <summary>Paints both now (the start-up warm-up does, off the main thread), so a level's load finds them ready.</summary>
    public static void Prewarm()
    {
        _ = face.Value;
        _ = cloth.Value;
    }

    // ---- the face ----

    // Features are placed in the front view of a unit sphere: x across (the figure's right at +x), y up.
    static readonly Vector2 EyeL = new(-0.41f, 0.18f), EyeR = new(0.41f, 0.18f);

    static Color PaintFace(float u, float v)
    {
        var lon = (u - 0.5f) * MathF.Tau;
        var lat = (0.5f - v) * MathF.PI;
        var x = MathF.Sin(lon) * MathF.Cos(lat);
        var y = MathF.Sin(lat);
        var front = MathF.Cos(lon) * MathF.Cos(lat);

        // Greasepaint over the front, thinning to greyish skin at the back of the head.
        var blotch = Fbm(u, v, 8, 4, 4);
        var paint = new Color(0.93f, 0.91f, 0.86f) * (0.9f + 0.12f * blotch);
        var bare = new Color(0.72f, 0.66f, 0.63f) * (0.85f + 0.2f * blotch);
        var c = Color.Lerp(bare, paint, Smooth(-0.55f, 0.1f, front));
        // Fine cracks in the dried paint.
        var crack = MathF.Abs(Fbm(u * 1f, v, 24, 12, 3) * 2 - 1);
        c = Color.Lerp(c, c * 0.62f, (1 - Smooth(0f, 0.05f, crack)) * 0.7f);
        // Grime about the edges of the face and under the chin.
        c *= 1 - 0.25f * Smooth(0.35f, 0.95f, Fbm(u, v, 5, 3, 3)) * Smooth(0.9f, 0.2f, front);
        if (front <= 0) return c;

        // Blush high on the cheeks.
        var blush = Smooth(0.2f, 0f, MathF.Min(Vector2.Distance(new(x, y), new(-0.52f, -0.18f)), Vector2.Distance(new(x, y), new(0.52f, -0.18f))));
        c = Color.Lerp(c, new Color(0.85f, 0.4f, 0.4f), 0.35f * blush);

        // Black diamonds about the eyes, long up and down, the paint sunk into a bruise-grey round them;
        // a run of paint from each, the left one longer.
        var dark = new Color(0.04f, 0.03f, 0.05f);
        foreach (var eye in new[] { EyeL, EyeR })
        {
            var dx = MathF.Abs(x - eye.X);
            var dy = y - eye.Y;
            var d = dx / 0.22f + MathF.Abs(dy) / (dy > 0 ? 0.42f : 0.5f);
            c = Color.Lerp(c, c * new Color(0.55f, 0.5f, 0.56f), Smooth(1.5f, 1.0f, d));
            c = Color.Lerp(c, dark, Smooth(1.04f, 0.96f, d));
            // A heavy brow painted on a slant, low by the nose and high at the temple: a scowl over the grin.
            var t = MathX.Clamp01((MathF.Abs(x) - 0.12f) / 0.5f);
            var browY = 0.5f + 0.2f * t;
            var thick = 0.045f * (1 - 0.6f * t);
            if (MathF.Abs(x) is > 0.1f and < 0.66f && MathF.Sign(x) == MathF.Sign(eye.X))
                c = Color.Lerp(c, dark, Smooth(thick + 0.01f, thick - 0.005f, MathF.Abs(y - browY)));
            // A run of paint down the cheek, wavering.
            var runX = eye.X + 0.015f * MathF.Sign(eye.X) + 0.012f * MathF.Sin(y * 40 + eye.X * 9);
            var bottom = eye.Y - (eye.X < 0 ? 0.85f : 0.6f);
            if (y < eye.Y - 0.3f && y > bottom)
                c = Color.Lerp(c, dark, Smooth(0.022f, 0.012f, MathF.Abs(x - runX)) * Smooth(bottom, bottom + 0.2f, y));
        }

        // The grin: lips thick at the middle, thinning to points high in the cheeks, round the mouth's own slit.
        const float Half = 0.8f;
        var ax = MathF.Abs(x);
        if (ax < Half + 0.05f)
        {
            var mid = -0.6f + 0.95f * ax * ax;
            var width = 0.15f * MathF.Pow(MathX.Clamp01(1 - ax * ax / (Half * Half)), 0.6f) + 0.01f;
            var off = MathF.Abs(y - mid);
            var lips = Smooth(width + 0.012f, width - 0.008f, off);
            var red = new Color(0.74f, 0.04f, 0.05f) * (0.85f + 0.2f * blotch);
            // A darker rim where the paint was laid on thick.
            var rim = Smooth(width - 0.035f, width, off) * 0.6f;
            c = Color.Lerp(c, Color.Lerp(red, new Color(0.28f, 0f, 0.02f), rim), lips);
            // The painted line of the mouth, carried on past the real one to the grin's ends.
            c = Color.Lerp(c, new Color(0.16f, 0f, 0.02f), Smooth(0.02f, 0.008f, off) * Smooth(Half, Half - 0.1f, ax));
        }
        return c;
    }

    // ---- the cloth ----

    static Color PaintCloth(float u, float v)
    {
        const int Stripes = 8;
        var band = (int)MathF.Floor(u * Stripes) % 2 == 0;
        var red = new Color(0.6f, 0.08f, 0.09f);
        var cream = new Color(0.84f, 0.78f, 0.62f);
        var c = band ? red : cream;

        // Patches: a square of green and yellow checks, and one of dots on blue, both stitched round.
        c = Patch(c, u, v, new Vector2(0.12f, 0.2f), new Vector2(0.09f, 0.11f), (pu, pv) =>
            ((int)MathF.Floor(pu * 6) + (int)MathF.Floor(pv * 6)) % 2 == 0 ? new Color(0.2f, 0.42f, 0.2f) : new Color(0.82f, 0.7f, 0.22f));
        c = Patch(c, u, v, new Vector2(0.66f, 0.62f), new Vector2(0.1f, 0.09f), (pu, pv) =>
        {
            var du = (pu * 5) % 1f - 0.5f;
            var dv = (pv * 5) % 1f - 0.5f;
            return du * du + dv * dv < 0.07f ? new Color(0.9f, 0.88f, 0.8f) : new Color(0.16f, 0.24f, 0.5f);
        });

        // Weave, wear and grime rising from the hem; stains of something dark.
        var weave = 0.92f + 0.08f * MathF.Sin(u * 256 * MathF.PI) * MathF.Sin(v * 256 * MathF.PI);
        c *= weave * (0.85f + 0.2f * Fbm(u, v, 6, 6, 3));
        c *= 1 - 0.35f * Smooth(0.55f, 1f, v) * (0.6f + 0.4f * Fbm(u, v, 4, 4, 2));
        var stain = Smooth(0.62f, 0.7f, Fbm(u + 0.37f, v, 5, 5, 4));
        return Color.Lerp(c, new Color(0.22f, 0.06f, 0.04f), 0.7f * stain);
    }

    static Color Patch(Color c, float u, float v, Vector2 at, Vector2 half, Func<float, float, Color> cloth)
    {
        var du = u - at.X;
        var dv = v - at.Y;
        if (MathF.Abs(du) > half.X || MathF.Abs(dv) > half.Y) return c;
        var pu = (du + half.X) / (2 * half.X);
        var pv = (dv + half.Y) / (2 * half.Y);
        var edge = MathF.Min(MathF.Min(pu, 1 - pu), MathF.Min(pv, 1 - pv));
        // Big dark stitches just inside the edge.
        if (edge is > 0.04f and < 0.08f && ((int)((pu + pv) * 20) % 2 == 0)) return new Color(0.08f, 0.06f, 0.05f);
        return cloth(pu, pv);
    }

    // ---- helpers ----

    static Texture2D PaintFace565()
    {
        var t = Paint("clown-face", FaceWidth, FaceHeight, PaintFace);
        t.Packed565 = true;
        return t;
    }

    /// <summary>Paints a picture; painted again, it comes out the same, so a host may let its pixels go once they are on the GPU.</summary>
    static Texture2D Paint(string name, int w, int h, Func<float, float, Color> f)
        => Texture2D.Remakable(() => PaintOnce(name, w, h, f));

    static Texture2D PaintOnce(string name, int w, int h, Func<float, float, Color> f)
    {
        var t = new Texture2D(name, w, h);
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++) t.SetPixel(x, y, f((x + 0.5f) / w, (y + 0.5f) / h));
        });
        t.Apply();
        return t;
    }

    static float Smooth(float a, float b, float x)
    {
        var t = MathX.Clamp01((x - a) / (b - a));
        return t * t * (3 - 2 * t);
    }

    static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263) ^ 0x5bd1e995u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise in [0, 1] on a lattice of px by py cells that repeats, so the pictures tile.</summary>
    static float ValueNoise(float x, float y, int px, int py)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        static int W(int a, int p) => ((a % p) + p) % p;
        var a00 = Hash(W(x0, px), W(y0, py));
        var a10 = Hash(W(x0 + 1, px), W(y0, py));
        var a01 = Hash(W(x0, px), W(y0 + 1, py));
        var a11 = Hash(W(x0 + 1, px), W(y0 + 1, py));
        return MathX.LerpUnclamped(MathX.LerpUnclamped(a00, a10, fx), MathX.LerpUnclamped(a01, a11, fx), fy);
    }

    static float Fbm(float u, float v, int fx, int fy, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * fx, v * fy, fx, fy);
            norm += amp;
            amp *= 0.5f;
            fx *= 2;
            fy *= 2;
        }
        return sum / norm;
    }
}
