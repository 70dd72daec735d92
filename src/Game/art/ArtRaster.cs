using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Ui;

/// <summary>
/// A coverage mask (1 inside, 0 outside) drawn from shapes in design units, sampled at pixel
/// centres with a one-pixel ramp at every edge. Icons are masks: white, with the mask as alpha.
/// </summary>
internal sealed class Mask
{
    public readonly int Width, Height;
    public readonly float Scale; // pixels per design unit
    public readonly float[] A;

    public Mask(int width, int height, float scale) { Width = width; Height = height; Scale = scale; A = new float[width * height]; }

    public Mask Add(Shape s) => Apply(s, [MethodImpl(Jit.Hot)] (float a, float c) => MathF.Max(a, c));

    public Mask Cut(Shape s) => Apply(s, [MethodImpl(Jit.Hot)] (float a, float c) => MathF.Min(a, 1f - c));

    Mask Apply(Shape s, Func<float, float, float> op)
    {
        Raster.Visit(s, Width, Height, Scale, [MethodImpl(Jit.Hot)] (int i, float cov) => A[i] = op(A[i], cov));
        return this;
    }

    [MethodImpl(Jit.Hot)]
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(name, Width, Height) { Repeat = false };
        var px = tex.Pixels;
        for (var i = 0; i < A.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)(A[i] * 255f + 0.5f);
        }
        tex.Apply();
        return tex;
    }
}

/// <summary>A premultiplied RGBA picture painted from shapes, gradients and glows in design units.</summary>
internal sealed class Paint
{
    public readonly int Width, Height;
    public readonly float Scale;
    readonly Vector4[] px; // premultiplied

    public Paint(int width, int height, float scale) { Width = width; Height = height; Scale = scale; px = new Vector4[width * height]; }

    /// <summary>Sets every pixel from a function of its design position (opaque or not).</summary>
    [MethodImpl(Jit.Hot)]
    public void Fill(Func<Vector2, Color> f)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                px[y * Width + x] = Premul(f(new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale)));
    }

    /// <summary>Changes the pixels between two design rows with a function of position and premultiplied colour.</summary>
    [MethodImpl(Jit.Hot)]
    public void Filter(float fromY, float toY, Func<Vector2, Vector4, Vector4> f)
    {
        var y0 = Math.Max(0, (int)MathF.Floor(fromY * Scale));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(toY * Scale));
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = y * Width + x;
                px[i] = f(new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale), px[i]);
            }
    }

    public void Draw(Shape s, Color c)
    {
        var src = Premul(c);
        Raster.Visit(s, Width, Height, Scale, [MethodImpl(Jit.Hot)] (int i, float cov) => px[i] = src * cov + px[i] * (1f - c.a * cov));
    }

    /// <summary>Draws a shape whose colour varies with the design position.</summary>
    public void Draw(Shape s, Func<Vector2, Color> shade)
    {
        var w = Width; var sc = Scale;
        Raster.Visit(s, Width, Height, Scale, [MethodImpl(Jit.Hot)] (int i, float cov) =>
        {
            var c = shade(new Vector2((i % w + 0.5f) / sc, (i / w + 0.5f) / sc));
            px[i] = Premul(c) * cov + px[i] * (1f - c.a * cov);
        });
    }

    /// <summary>Adds light falling off smoothly from a point (moon halo, lit windows).</summary>
    [MethodImpl(Jit.Hot)]
    public void Glow(Vector2 c, float radius, Color colour, float strength = 1f)
    {
        var light = new Vector4(colour.r, colour.g, colour.b, colour.a) * strength;
        var x0 = Math.Max(0, (int)((c.X - radius) * Scale)); var x1 = Math.Min(Width, (int)MathF.Ceiling((c.X + radius) * Scale));
        var y0 = Math.Max(0, (int)((c.Y - radius) * Scale)); var y1 = Math.Min(Height, (int)MathF.Ceiling((c.Y + radius) * Scale));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var d = Vector2.Distance(new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale), c) / radius;
                if (d >= 1f) continue;
                var k = (1f - d) * (1f - d);
                var i = y * Width + x;
                var p = px[i] + new Vector4(light.X, light.Y, light.Z, 0) * (k * light.W);
                p.W = MathF.Min(1f, p.W + light.W * k * 0.5f);
                px[i] = Vector4.Min(p, new Vector4(p.W));
            }
    }

    [MethodImpl(Jit.Hot)]
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(name, Width, Height) { Repeat = false };
        var b = tex.Pixels;
        for (var i = 0; i < px.Length; i++)
        {
            var p = px[i];
            var a = Math.Clamp(p.W, 0f, 1f);
            var inv = a > 1e-5f ? 1f / a : 0f;
            b[i * 4] = ToByte(p.X * inv);
            b[i * 4 + 1] = ToByte(p.Y * inv);
            b[i * 4 + 2] = ToByte(p.Z * inv);
            b[i * 4 + 3] = ToByte(a);
        }
        tex.Apply();
        return tex;
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static Vector4 Premul(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
}

/// <summary>
/// The art is drawn once at start-up, when the runtime would still run these loops unoptimised
/// (tiered compilation waits for start-up to settle), so the per-pixel code asks for full
/// optimisation from the first call.
/// </summary>
internal static class Jit
{
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
}

internal static class Raster
{
    /// <summary>
    /// Calls back with the coverage of every pixel the shape touches. Distances change by at most
    /// one unit per unit moved, so a pixel far inside or outside vouches for its neighbours along
    /// the row: big shapes cost about their outline, not their area.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static void Visit(Shape s, int width, int height, float scale, Action<int, float> hit)
    {
        var b = s.Bounds.Grow(1.5f / scale);
        var x0 = Math.Max(0, (int)MathF.Floor(b.X0 * scale)); var x1 = Math.Min(width, (int)MathF.Ceiling(b.X1 * scale));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y0 * scale)); var y1 = Math.Min(height, (int)MathF.Ceiling(b.Y1 * scale));
        for (var y = y0; y < y1; y++)
        {
            var py = (y + 0.5f) / scale;
            var row = y * width;
            for (var x = x0; x < x1;)
            {
                var d = s.Distance(new Vector2((x + 0.5f) / scale, py)) * scale;
                // Some shapes' distances are estimates, so only trust most of the stride.
                var run = (int)((MathF.Abs(d) - 0.5f) * SkipTrust);
                if (d >= 0.5f) { x += Math.Max(1, run + 1); continue; }
                if (d <= -0.5f)
                {
                    var end = Math.Min(x1, x + Math.Max(1, run + 1));
                    for (; x < end; x++) hit(row + x, 1f);
                    continue;
                }
                hit(row + x, 0.5f - d);
                x++;
            }
        }
    }

    const float SkipTrust = 0.8f;
}

/// <summary>Smooth value noise for clouds, fog and wear; the same seed always gives the same picture.</summary>
internal static class Noise
{
    [MethodImpl(Jit.Hot)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // Murmur's finaliser: every input bit reaches every output bit, so no lattice shows.
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 16; h *= 0x85EBCA6Bu;
            h ^= h >> 13; h *= 0xC2B2AE35u;
            h ^= h >> 16;
            return (h >> 8) / 16777216f;
        }
    }

    [MethodImpl(Jit.Hot)]
    public static float Value(float x, float y, int seed)
    {
        var xi = (int)MathF.Floor(x); var yi = (int)MathF.Floor(y);
        var fx = x - xi; var fy = y - yi;
        var u = fx * fx * (3 - 2 * fx); var v = fy * fy * (3 - 2 * fy);
        var a = Hash(xi, yi, seed); var b = Hash(xi + 1, yi, seed);
        var c = Hash(xi, yi + 1, seed); var d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal noise in [0, 1) of a few octaves.</summary>
    [MethodImpl(Jit.Hot)]
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 31) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}
