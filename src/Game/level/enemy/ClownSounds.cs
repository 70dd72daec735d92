using Marbleton.Platform;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>The clown's own clips, each synthesised once when first asked for.</summary>
public static class ClownSounds
{
    static readonly Lazy<AudioClip> laugh = LazyClip("clown laugh", Laugh);
    static readonly Lazy<AudioClip> step = LazyClip("clown footstep", Footstep);

    /// <summary>A low "ha-ha-ha-haa", falling in pitch, played when the chase begins.</summary>
    public static AudioClip LaughClip => laugh.Value;
    /// <summary>One heavy step on floorboards.</summary>
    public static AudioClip FootstepClip => step.Value;

    static float[] Laugh()
    {
        const double Length = 2.1;
        var buf = new float[Samples(Length)];
        // Five syllables, the last drawn out; each a voiced "ha" with a breathy onset.
        var syllables = new (double start, double length, double pitch)[]
        {
            (0.00, 0.22, 118), (0.27, 0.22, 112), (0.54, 0.22, 106), (0.81, 0.24, 99), (1.12, 0.85, 88),
        };
        var noise = new Noise(0xC10Fu);
        // "ah": formants near 700 and 1150 Hz, with a low chest resonance.
        Resonator f1 = new(700, 0.006), f2 = new(1150, 0.004), f0 = new(260, 0.01);
        var breath = new LowPass(2500);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var env = 0.0;
            var pitch = 90.0;
            var aspiration = 0.0;
            foreach (var (start, length, p) in syllables)
            {
                var u = (t - start) / length;
                if (u < 0 || u > 1) continue;
                // The "h" leads, the vowel swells and dies; the pitch sags through each syllable.
                env = Math.Sin(Math.PI * Math.Min(1, u * 1.6)) * (1 - 0.55 * u);
                aspiration = u < 0.18 ? 1 - u / 0.18 : 0;
                pitch = p * (1 - 0.12 * u);
            }
            phase += pitch / Rate;
            phase -= Math.Floor(phase);
            // A glottal pulse train: a sharp saw softened by the formants.
            var glottal = (float)(1 - 2 * phase);
            var voiced = f1.Step(glottal) * 0.5f + f2.Step(glottal) * 0.3f + f0.Step(glottal) * 0.35f;
            var h = breath.Step(noise.Next()) * (float)aspiration * 3f;
            buf[i] = (float)(env * (voiced * 0.02 + h * 0.6 + glottal * 0.15));
        }
        // A slow tremble over the whole laugh.
        for (var i = 0; i < buf.Length; i++) buf[i] *= 0.85f + 0.15f * Sin(i * 6.5 / Rate);
        var low = new LowPass(1800);
        for (var i = 0; i < buf.Length; i++) buf[i] = low.Step(buf[i]);
        return FadeEdges(Normalise(buf, 0.8f));
    }

    static float[] Footstep()
    {
        var buf = new float[Samples(0.32)];
        // The heel: a low thump; the board answers with a short knock.
        AddStrike(buf, 0.0, 62, 1f, 0.06, attack: 0.003);
        AddStrike(buf, 0.0, 118, 0.45f, 0.035, attack: 0.002);
        AddStrike(buf, 0.012, 410, 0.12f, 0.02);
        var noise = new Noise(0x57E9u);
        var lp = new LowPass(900);
        var e = 0.5f;
        var k = MathF.Exp(-1f / (0.018f * Rate));
        for (var i = 0; i < buf.Length; i++, e *= k) buf[i] += e * lp.Step(noise.Next());
        return FadeEdges(Normalise(buf, 0.7f));
    }
}
