using System.Runtime.CompilerServices;
using Marbleton.Platform;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>What the player's feet land on, from the room's floor.</summary>
public enum StepSurface { Wood, Tile, Carpet, Concrete, Grass }

/// <summary>
/// The player's own footsteps: three takes for each kind of floor, so that steps in a row never
/// repeat one sample. They are lighter and shorter than the clown's heavy tread, so the two are
/// never heard as one.
/// </summary>
public static class StepSounds
{
    public const int Takes = 3;

    static readonly Lazy<AudioClip>[][] clips = Enum.GetValues<StepSurface>()
        .Select(s => Enumerable.Range(0, Takes).Select(t => LazyClip($"player step {s.ToString().ToLowerInvariant()} {t + 1}", () => Step(s, t))).ToArray())
        .ToArray();

    public static AudioClip Of(StepSurface surface, int take) => clips[(int)surface][Math.Abs(take) % Takes].Value;

    /// <summary>Every step clip, for the warm-up and the tests.</summary>
    public static IEnumerable<AudioClip> All() => clips.SelectMany(c => c).Select(c => c.Value);

    /// <summary>The surface of a floor pattern of the house.</summary>
    public static StepSurface SurfaceOf(FloorPattern floor) => floor switch
    {
        FloorPattern.Boards or FloorPattern.Parquet => StepSurface.Wood,
        FloorPattern.Checker or FloorPattern.Quarry or FloorPattern.Mosaic => StepSurface.Tile,
        FloorPattern.Carpet => StepSurface.Carpet,
        FloorPattern.Grass => StepSurface.Grass,
        _ => StepSurface.Concrete,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Step(StepSurface surface, int take)
    {
        var buf = new float[Samples(0.26)];
        // Each take a little apart in pitch and weight, as no two steps land alike.
        var k = 1.0 + (take - 1) * 0.07;
        var noise = new Noise((uint)(0x5EB1 + 977 * (int)surface + 131 * take));
        switch (surface)
        {
            case StepSurface.Wood:
                // The heel's thump, the board's hollow knock, a dry scrape of the sole.
                AddStrike(buf, 0.0, 88 * k, 0.7f, 0.035, attack: 0.002);
                AddStrike(buf, 0.004, 340 * k, 0.28f, 0.022, attack: 0.001);
                AddStrike(buf, 0.006, 610 * k, 0.1f, 0.012, attack: 0.001);
                Burst(buf, ref noise, 0.0, 0.25f, 0.015, 1800);
                if (take == 2) AddStrike(buf, 0.05, 230, 0.08f, 0.05, attack: 0.02); // a board that gives a little
                return FadeEdges(Normalise(buf, 0.55f));
            case StepSurface.Tile:
                // A hard heel click over a short, bright ring of the tile.
                AddStrike(buf, 0.0, 120 * k, 0.45f, 0.02, attack: 0.001);
                AddStrike(buf, 0.0, 1900 * k, 0.22f, 0.006, attack: 0.0003);
                AddStrike(buf, 0.001, 3100 * k, 0.12f, 0.004, attack: 0.0003);
                Burst(buf, ref noise, 0.0, 0.3f, 0.006, 6000);
                return FadeEdges(Normalise(buf, 0.5f));
            case StepSurface.Carpet:
                // Muffled: a soft thump and the pile brushing.
                AddStrike(buf, 0.0, 70 * k, 0.5f, 0.03, attack: 0.008);
                Burst(buf, ref noise, 0.0, 0.3f, 0.04, 700);
                return FadeEdges(Normalise(buf, 0.32f));
            case StepSurface.Concrete:
                // A flat slap and grit under the sole.
                AddStrike(buf, 0.0, 95 * k, 0.5f, 0.022, attack: 0.0015);
                Burst(buf, ref noise, 0.0, 0.45f, 0.03, 3500);
                Grit(buf, ref noise, 0.01, 0.07, 0.18f);
                return FadeEdges(Normalise(buf, 0.5f));
            default:
                // Grass: a rustle that swells and fades, with little weight under it.
                AddStrike(buf, 0.0, 60 * k, 0.25f, 0.03, attack: 0.01);
                Rustle(buf, ref noise, 0.12 * k);
                return FadeEdges(Normalise(buf, 0.4f));
        }
    }

    /// <summary>Low-passed noise that starts at once and dies away.</summary>
    static void Burst(float[] buf, ref Noise noise, double start, float amp, double decay, float cutoff)
    {
        var lp = new LowPass(cutoff);
        var k = MathF.Exp(-1f / (float)(decay * Rate));
        var e = amp;
        for (var i = Samples(start); i < buf.Length && e > 1e-4f; i++, e *= k) buf[i] += e * lp.Step(noise.Next());
    }

    /// <summary>Sparse clicks of grit for a while after the heel.</summary>
    static void Grit(float[] buf, ref Noise noise, double from, double seconds, float amp)
    {
        var end = Math.Min(buf.Length, Samples(from + seconds));
        for (var i = Samples(from); i < end; i++)
            if (noise.Next() > 0.985f) buf[i] += amp * noise.Next() * (1f - (i - Samples(from)) / (float)(end - Samples(from)));
    }

    /// <summary>High noise (noise less its low part) under a rise-and-fall envelope.</summary>
    static void Rustle(float[] buf, ref Noise noise, double seconds)
    {
        var lp = new LowPass(1200);
        var n = Math.Min(buf.Length, Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            var x = noise.Next();
            var u = i / (float)n;
            buf[i] += 0.5f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 3f)) * (1f - u) * (x - lp.Step(x));
        }
    }
}
