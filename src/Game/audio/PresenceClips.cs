using Marbleton.Platform;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>
/// What the player hears of a clown that is near and out of sight: a thin, high giggle and a slow,
/// rasping breath. Each is synthesised once, when first asked for.
/// </summary>
public static class PresenceClips
{
    public const string GiggleName = "clown giggle", BreathName = "clown breathing";

    static readonly Lazy<AudioClip> giggle = LazyClip(GiggleName, Giggle);
    static readonly Lazy<AudioClip> breath = LazyClip(BreathName, Breath);

    public static AudioClip GiggleClip => giggle.Value;
    public static AudioClip BreathClip => breath.Value;

    /// <summary>"Hee-hee-hee-hee-hee", quick and high in the throat, each syllable breathed in at its start, trailing off.</summary>
    static float[] Giggle()
    {
        var buf = new float[Samples(1.35)];
        var noise = new Noise(0x61661Eu);
        // "ee": a low first formant, a high second one.
        Resonator f1 = new(320, 0.004), f2 = new(2250, 0.0025), f3 = new(3000, 0.002);
        var hiss = new LowPass(5000);
        var phase = 0.0;
        const int Syllables = 6;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // Syllables 0.16 s apart, a little quicker as it goes, the last one longest.
            var k = Math.Min(Syllables - 1, (int)(t / 0.16));
            var u = (t - k * 0.16) / (k == Syllables - 1 ? 0.5 : 0.13);
            var env = u is >= 0 and <= 1 ? Math.Sin(Math.PI * Math.Min(1, u * 2.2)) * (1 - 0.6 * u) : 0;
            env *= 1 - 0.1 * k;
            // A falsetto wobbling round 300 Hz, rising into each syllable and sagging out of it.
            var pitch = 290 + 40 * Math.Sin(Math.PI * Math.Clamp(u, 0, 1)) - 6 * k + 8 * Sin(t * 7);
            phase += pitch / Rate;
            phase -= Math.Floor(phase);
            var glottal = (float)(1 - 2 * phase);
            var voiced = f1.Step(glottal) * 0.5f + f2.Step(glottal) * 0.35f + f3.Step(glottal) * 0.2f;
            var h = hiss.Step(noise.Next()) * (u is >= 0 and < 0.25 ? 1.5f : 0.45f);
            buf[i] = (float)(env * (voiced * 0.03 + h * 0.35));
        }
        var low = new LowPass(4500);
        for (var i = 0; i < buf.Length; i++) buf[i] = low.Step(buf[i]);
        return FadeEdges(Normalise(buf, 0.75f));
    }

    /// <summary>A long breath in through the teeth and a slower one out, with a wet rattle low in the chest.</summary>
    static float[] Breath()
    {
        var buf = new float[Samples(2.6)];
        var noise = new Noise(0xB4EA7Bu);
        // The mouth's hollow: a broad hump round 900 Hz; the chest's rattle at about 70 Hz.
        Resonator mouthIn = new(1400, 0.0015), mouthOut = new(800, 0.002);
        var air = new LowPass(3200);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            float sample = 0;
            var n = air.Step(noise.Next());
            if (t < 1.0)
            {
                // In: a rising hiss, higher and thinner.
                var e = Math.Sin(Math.PI * t / 1.0);
                sample = (float)(e * e) * (mouthIn.Step(n) * 0.08f + n * 0.25f);
            }
            else if (t > 1.15)
            {
                // Out: longer, lower, rattling.
                var u = (t - 1.15) / 1.4;
                var e = u < 1 ? Math.Sin(Math.PI * Math.Pow(u, 0.7)) : 0;
                var rattle = 0.65f + 0.35f * Sin(t * 68) * Sin(t * 3.1);
                sample = (float)e * rattle * (mouthOut.Step(n) * 0.1f + n * 0.2f);
            }
            buf[i] = sample;
        }
        return FadeEdges(Normalise(buf, 0.7f));
    }
}
