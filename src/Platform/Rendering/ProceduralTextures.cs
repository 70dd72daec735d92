using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marbleton.Platform;

/// <summary>
/// The house's textures, generated in code and made once per process: wood, wallpaper, floorboards,
/// tiles, noise and the night sky. Every one tiles seamlessly.
/// </summary>
public static partial class ProceduralTextures
{
    // One entry per texture, each made at most once, so several can be made at the same time.
    static readonly ConcurrentDictionary<string, Lazy<Texture2D>> cache = new();

    /// <summary>
    /// A texture made once per process. Every generator here paints the same pixels each time, so
    /// the texture may let its pixels go once a host has them on its GPU, and makes them again should another host ask.
    /// </summary>
    static Texture2D Cached(string name, Func<Texture2D> make)
        => cache.GetOrAdd(name, _ => new Lazy<Texture2D>(() => Texture2D.Remakable(make), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The textures made so far (by the warm-up, or by a level asking for them).</summary>
    public static IEnumerable<Texture2D> Made()
    {
        foreach (var lazy in cache.Values)
            if (lazy.IsValueCreated) yield return lazy.Value;
    }

    /// <summary>Makes the house's shared textures side by side on worker threads, so a level's load finds them ready.</summary>
    public static void Prewarm() => Parallel.Invoke(() => Wood(), () => Floorboards(), () => Wallpaper(), () => Tiles(), () => Noise(), () => Fabric(), () => Brushed(), () => NightSky());

    /// <summary>Starts <see cref="Prewarm"/> in the background; a texture asked for meanwhile waits only for its own making.</summary>
    public static Task PrewarmInBackground() => Task.Run(Prewarm);

    public static Texture2D Wood() => Cached("wood", () => new Texture2D("wood", 256, 256).Fill((u, v) =>
    {
        // Grain along v: long streaks, and growth rings bent by a slow warp.
        var g = WoodGrain(u * (5f / 2.2f), u, v, 3); // five rings across, so it tiles
        return Mix(new Color(0.22f, 0.12f, 0.06f), new Color(0.48f, 0.30f, 0.16f), 0.25f + 0.7f * g);
    }));

    /// <summary>A woven cloth: threads over and under, with a little unevenness.</summary>
    public static Texture2D Fabric() => Cached("fabric", () => new Texture2D("fabric", 128, 128).Fill((u, v) =>
    {
        const int threads = 32;
        float x = u * threads, y = v * threads;
        var over = (((int)MathF.Floor(x) + (int)MathF.Floor(y)) & 1) == 0;
        var fx = x - MathF.Floor(x); var fy = y - MathF.Floor(y);
        var thread = over ? MathF.Sin(fy * MathF.PI) : MathF.Sin(fx * MathF.PI);
        var g = 0.72f + 0.2f * thread + 0.16f * (Fbm(u, v, 8, 8, 3, 5) - 0.5f);
        return new Color(g, g, g);
    }));

    /// <summary>Brushed metal: fine scratches all one way.</summary>
    public static Texture2D Brushed() => Cached("brushed", () => new Texture2D("brushed", 128, 128).Fill((u, v) =>
    {
        var g = 0.72f + 0.22f * (Fbm(u, v, 128, 4, 2, 7) - 0.5f) + 0.12f * (Fbm(u, v, 4, 4, 3, 8) - 0.5f);
        return new Color(g, g, g);
    }));

    public static Texture2D Floorboards() => Cached("floorboards", () => new Texture2D("floorboards", 256, 256).Fill((u, v) =>
    {
        // Six planks across, each row staggered, with dark seams and per-plank tone.
        const int planks = 6;
        var row = (int)(u * planks);
        var along = v + Hash(row, 7) * 0.5f;
        var piece = (int)MathF.Floor(along * 2);
        var inU = u * planks - row;
        var inV = along * 2 - piece;
        var seam = inU < 0.04f || inV < 0.012f ? 0.35f : 1f;
        var tone = 0.8f + 0.35f * Hash(row * 31 + piece % 2, 3); // two pieces a row, so it tiles
        var grain = 0.5f + 0.5f * MathF.Sin((inU * 9 + Fbm(u, v, 8, 2, 2) * 2.5f) * MathF.PI * 2);
        var c = Mix(new Color(0.24f, 0.14f, 0.08f), new Color(0.44f, 0.28f, 0.16f), 0.4f + 0.3f * grain) * (tone * seam);
        return c;
    }));

    public static Texture2D Wallpaper() => Cached("wallpaper", () => new Texture2D("wallpaper", 256, 256).Fill((u, v) =>
    {
        // Faded stripes with a diamond motif, stained by damp.
        var stripe = MathF.Abs(MathF.Sin(u * MathF.PI * 8)) > 0.92f ? 1f : 0f;
        var du = MathF.Abs(((u * 4) % 1f) - 0.5f);
        var dv = MathF.Abs(((v * 4) % 1f) - 0.5f);
        var diamond = du + dv < 0.18f ? 1f : (du + dv < 0.22f ? 0.5f : 0f);
        var stain = Fbm(u, v, 3, 3, 4);
        var baseC = new Color(0.42f, 0.46f, 0.36f);
        var c = Mix(baseC, new Color(0.55f, 0.5f, 0.34f), 0.5f * diamond + 0.35f * stripe);
        return c * (0.75f + 0.35f * stain);
    }));

    public static Texture2D Tiles() => Cached("tiles", () => new Texture2D("tiles", 256, 256).Fill((u, v) =>
    {
        const int n = 4;
        int x = (int)(u * n), y = (int)(v * n);
        var fu = u * n - x; var fv = v * n - y;
        var grout = fu < 0.05f || fv < 0.05f;
        var check = (x + y) % 2 == 0;
        var dirt = 0.8f + 0.25f * Fbm(u, v, 6, 6, 3);
        if (grout) return new Color(0.25f, 0.24f, 0.22f) * dirt;
        return (check ? new Color(0.78f, 0.76f, 0.7f) : new Color(0.2f, 0.22f, 0.24f)) * dirt;
    }));

    /// <summary>Bands of two colours across v (rings round a limb), slightly worn.</summary>
    public static Texture2D Stripes(Color a, Color b, int bands = 6) => Cached($"stripes-{a}-{b}-{bands}", () =>
        new Texture2D("stripes", 64, 128).Fill((u, v) =>
        {
            var band = (int)(v * bands * 2) % 2 == 0;
            var wear = 0.85f + 0.15f * Fbm(u, v, 4, 8, 2);
            return (band ? a : b) * wear;
        }));

    public static Texture2D Noise() => Cached("noise", () => new Texture2D("noise", 128, 128).Fill((u, v) =>
    {
        var g = 0.6f + 0.4f * Fbm(u, v, 8, 8, 4);
        return new Color(g, g, g);
    }));

    /// <summary>A dark blue night with stars and a pale moon, laid out by longitude and latitude.</summary>
    public static Texture2D NightSky() => Cached("nightsky", MakeNightSky);

    static Texture2D MakeNightSky()
    {
        const int w = 1024, h = 512;
        // About three texels a degree, seen at ten or more pixels a degree: always magnified.
        var t = new Texture2D("nightsky", w, h) { Mipmapped = false };
        var moon = new Vector2(0.18f, 0.3f);
        t.Fill((u, v) =>
        {
            var up = 1f - v; // 1 at the zenith
            var c = Mix(new Color(0.01f, 0.012f, 0.03f), new Color(0.04f, 0.05f, 0.1f), MathF.Pow(1f - MathF.Abs(up - 0.5f) * 2f, 2f));
            c = c * (0.85f + 0.3f * Fbm(u, v, 6, 3, 3));
            var md = Vector2.Distance(new Vector2(u * 2, v), new Vector2(moon.X * 2, moon.Y));
            if (md < 0.03f)
            {
                var crater = 0.85f + 0.15f * Fbm(u, v, 90, 45, 2);
                return new Color(0.9f, 0.9f, 0.82f) * crater;
            }
            if (md < 0.09f) c = Color.Lerp(new Color(0.25f, 0.26f, 0.3f), c, (md - 0.03f) / 0.06f);
            return c;
        });
        // Stars: sharp single pixels with a faint halo, fewer towards the horizon.
        var rng = new Random(4242);
        for (var i = 0; i < 1400; i++)
        {
            var x = rng.Next(w); var y = rng.Next(h / 2 + 40);
            var b = 0.5f + 0.5f * (float)rng.NextDouble();
            t.SetPixel(x, y, new Color(b, b, b * 0.95f));
            if (b > 0.9f)
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    t.SetPixel((x + dx + w) % w, Math.Clamp(y + dy, 0, h - 1), new Color(b * 0.4f, b * 0.4f, b * 0.45f));
        }
        t.Apply();
        return t;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise in [0, 1] on a lattice that repeats every px by py cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float ValueNoise(float x, float y, int px, int py, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        static int W(int a, int p) => ((a % p) + p) % p;
        // The seed moves the lattice's hashes after the wrap, so a seeded noise still tiles.
        var s = seed * 7919;
        var a00 = Hash(W(x0, px) + s, W(y0, py)); var a10 = Hash(W(x0 + 1, px) + s, W(y0, py));
        var a01 = Hash(W(x0, px) + s, W(y0 + 1, py)); var a11 = Hash(W(x0 + 1, px) + s, W(y0 + 1, py));
        return MathX.LerpUnclamped(MathX.LerpUnclamped(a00, a10, fx), MathX.LerpUnclamped(a01, a11, fx), fy);
    }

    /// <summary>Octaves of value noise over (u, v) in [0, 1) with fx by fy cells: it tiles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Fbm(float u, float v, int fx, int fy, int octaves, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * fx, v * fy, fx, fy, seed);
            norm += amp;
            amp *= 0.5f; fx *= 2; fy *= 2;
        }
        return sum / norm;
    }
}
