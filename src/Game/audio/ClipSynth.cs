using System.Runtime.CompilerServices;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Small, fast building blocks for the game's clips: a sine table, seeded noise, one-pole filters and
/// additive helpers that write straight into a sample buffer. Everything is deterministic, so a clip
/// is the same sample for sample on every run.
/// </summary>
internal static class ClipSynth
{
    public const int Rate = 44100;
    /// <summary>
    /// A quarter rate for slow, low material (drones, wind), made four times cheaper. A clip with
    /// nothing above it added after is kept at this rate: the mixer reads a clip by linear
    /// interpolation, which plays it back as the same curve as its four-times upsampling, in a quarter of the memory.
    /// </summary>
    public const int LowRate = Rate / 4;
    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    // One guard entry past the end, so interpolation never wraps. 16 KB: stays in the L1 cache.
    static readonly float[] sine = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles, from the table with linear interpolation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double phase)
    {
        var x = (float)((phase - Math.Floor(phase)) * TableSize);
        var i = Math.Min((int)x, TableSize - 1);
        return sine[i] + (sine[i + 1] - sine[i]) * (x - i);
    }

    /// <summary>A clip synthesised once, on first use, on whichever thread asks first (the warm-up or the game); <paramref name="rate"/> is the recipe's own.</summary>
    public static Lazy<AudioClip> LazyClip(string name, Func<float[]> build, int rate = Rate)
        => new(() => new AudioClip(name, build(), rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static int Samples(double seconds, int rate = Rate) => Math.Max(1, (int)Math.Round(seconds * rate));

    /// <summary>Fast sin(2π·x) for x in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float x)
    {
        var p = x * TableSize;
        var i = Math.Min((int)p, TableSize - 1);
        return sine[i] + (sine[i + 1] - sine[i]) * (p - i);
    }

    /// <summary>
    /// Four times the samples by linear interpolation. A loop interpolates its last samples towards
    /// its first, so it still joins; a one-shot holds its last sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Upsample4(float[] low, bool loop)
    {
        var n = low.Length;
        var high = new float[n * 4];
        for (var k = 0; k < n; k++)
        {
            var a = low[k];
            var b = k + 1 < n ? low[k + 1] : loop ? low[0] : a;
            var d = (b - a) * 0.25f;
            var j = 4 * k;
            high[j] = a;
            high[j + 1] = a + d;
            high[j + 2] = a + 2 * d;
            high[j + 3] = a + 3 * d;
        }
        return high;
    }

    /// <summary>Seeded white noise in [-1, 1] (xorshift).</summary>
    public struct Noise
    {
        uint s;
        public Noise(uint seed) { s = seed == 0 ? 0x9E3779B9u : seed; }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return (s >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    /// <summary>One-pole low-pass; <c>Step</c> returns the filtered value.</summary>
    public struct LowPass
    {
        readonly float a;
        float y;
        public LowPass(float cutoffHz, int rate = Rate) { a = 1f - MathF.Exp(-2 * MathF.PI * cutoffHz / rate); y = 0; }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Step(float x) { y += a * (x - y); return y; }
    }

    /// <summary>
    /// A table oscillator with a 32-bit phase: sin(2π(f·i/Rate + phase)) at sample i, about a
    /// few nanoseconds a sample. Over a 16 s loop its phase drifts by under 1e-4 of a cycle.
    /// </summary>
    public struct Osc
    {
        uint phase;
        readonly uint inc;

        public Osc(double freq, double phaseCycles = 0, int rate = Rate)
        {
            inc = (uint)Math.Round((freq / rate - Math.Floor(freq / rate)) * 4294967296.0);
            phase = (uint)Math.Round((phaseCycles - Math.Floor(phaseCycles)) * 4294967296.0);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            var i = (int)(phase >> (32 - TableBits));
            var f = (phase & ((1u << (32 - TableBits)) - 1)) * (1f / (1u << (32 - TableBits)));
            phase += inc;
            return sine[i] + (sine[i + 1] - sine[i]) * f;
        }
    }

    /// <summary>A two-pole resonator: each impulse fed in rings at its frequency and dies away.</summary>
    public struct Resonator
    {
        readonly float b1, b2;
        float y1, y2;

        public Resonator(double freq, double decaySeconds)
        {
            var r = Math.Exp(-1.0 / (decaySeconds * Rate));
            b1 = (float)(2 * r * Math.Cos(2 * Math.PI * freq / Rate));
            b2 = (float)(r * r);
            y1 = y2 = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Step(float x)
        {
            var y = x + b1 * y1 - b2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    /// <summary>
    /// Adds a struck partial: a sine that starts at <paramref name="start"/> with a short attack and
    /// decays exponentially, written until it has died away (about -56 dB). With
    /// <paramref name="wrap"/>, time runs round the buffer, so a note near the end of a loop rings
    /// on into its start and the loop joins without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddStrike(float[] buf, double start, double freq, float amp, double decay, double attack = 0.004, bool wrap = false, int rate = Rate)
    {
        var n = buf.Length;
        var idx = (int)Math.Round(start * rate);
        if (wrap) idx = ((idx % n) + n) % n;
        var length = (int)Math.Min(decay * 6.5 * rate, wrap ? n : n - idx);
        if (length <= 0) return;
        // A damped sine by recursion: y[j] = amp * r^j * sin((j + 1) w).
        var w = 2 * Math.PI * freq / rate;
        var r = Math.Exp(-1.0 / (decay * rate));
        var b1 = (float)(2 * r * Math.Cos(w));
        var b2 = (float)(r * r);
        float y1 = (float)(amp * Math.Sin(w)), y2 = 0;
        var attackSamples = Math.Max(1, (int)(attack * rate));
        var ramp = 1f / attackSamples;
        for (var j = 0; j < length; j++)
        {
            buf[idx] += j < attackSamples ? y1 * j * ramp : y1;
            var y = b1 * y1 - b2 * y2;
            y2 = y1;
            y1 = y;
            if (++idx >= n) idx = 0;
        }
    }

    /// <summary>Scales a buffer so that its peak is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalise(float[] buf, float peak)
    {
        var max = 0f;
        foreach (var s in buf) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return buf;
        var g = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= g;
        return buf;
    }

    /// <summary>Fades the first and last few milliseconds of a one-shot so it starts and stops without a click.</summary>
    public static float[] FadeEdges(float[] buf, double inSeconds = 0.002, double outSeconds = 0.01, int rate = Rate)
    {
        var fi = Math.Min(buf.Length, Samples(inSeconds, rate));
        var fo = Math.Min(buf.Length, Samples(outSeconds, rate));
        for (var i = 0; i < fi; i++) buf[i] *= (float)i / fi;
        for (var i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)i / fo;
        return buf;
    }
}
