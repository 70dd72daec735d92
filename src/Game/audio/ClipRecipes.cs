using System.Runtime.CompilerServices;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>
/// The eight clips of the game, mono, at 44.1 kHz or (music and low sounds) a quarter of it. The two loops are built so that their end joins
/// their start: every oscillator, partial and modulator completes a whole number of periods in the
/// loop, notes near the end ring on into the start, and the wind noise is filtered round the loop.
/// </summary>
internal static class ClipRecipes
{
    /// <summary>A wooden door: stick-slip creaks that speed up and slow down, then the leaf settling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DoorCreak()
    {
        var buf = new float[Samples(1.45)];
        var noise = new Noise(0xD00Au);
        // Each slip of the hinge strikes the wood's resonances; the slips speed up and slow down.
        Resonator r1 = new(820, 0.0035), r2 = new(1370, 0.003), r3 = new(2450, 0.0025);
        Osc wobble1 = new(0.9), wobble2 = new(2.3, 0.25);
        var pulse = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var rate = 45 + 25 * wobble1.Next() + 12 * wobble2.Next();
            pulse += rate / Rate;
            var x = 0f;
            if (pulse >= 1)
            {
                pulse -= 1;
                x = 0.65f + 0.35f * MathF.Abs(noise.Next());
            }
            var grain = r1.Step(x) + 0.55f * r2.Step(x) + 0.3f * r3.Step(x);
            var env = t < 0.08 ? t / 0.08 : t < 0.95 ? 1 : Math.Max(0, 1 - (t - 0.95) / 0.2);
            buf[i] = (float)(grain * env);
        }
        Normalise(buf, 0.7f);
        // The leaf comes to rest: a dull knock.
        AddStrike(buf, 1.18, 65, 0.55f, 0.09);
        AddStrike(buf, 1.18, 131, 0.25f, 0.05);
        var lp = new LowPass(500);
        var hit = Samples(1.18);
        var e = 0.35f;
        var k = MathF.Exp(-1f / (0.03f * Rate));
        for (var i = hit; i < buf.Length; i++, e *= k) buf[i] += e * lp.Step(noise.Next());
        return FadeEdges(Normalise(buf, 0.8f));
    }

    /// <summary>Picking something up: two bright bell strikes, a fifth apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GrabChime()
    {
        var buf = new float[Samples(0.9)];
        foreach (var (start, f) in new[] { (0.0, 1046.5), (0.085, 1567.98) })
        {
            AddStrike(buf, start, f, 1f, 0.32);
            AddStrike(buf, start, f * 2.01, 0.45f, 0.18);
            AddStrike(buf, start, f * 2.76, 0.3f, 0.11);
            AddStrike(buf, start, f * 4.07, 0.12f, 0.05);
        }
        return FadeEdges(Normalise(buf, 0.7f));
    }

    /// <summary>A short, dry UI tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ButtonClick()
    {
        var buf = new float[Samples(0.045)];
        var noise = new Noise(0xC11Cu);
        var lp = new LowPass(1500);
        for (var i = 0; i < buf.Length; i++)
        {
            var x = noise.Next();
            buf[i] = (x - lp.Step(x)) * MathF.Exp(-i / (0.0025f * Rate));
        }
        AddStrike(buf, 0, 2300, 0.6f, 0.006, attack: 0.0005);
        return FadeEdges(Normalise(buf, 0.6f), 0.0005, 0.005);
    }

    /// <summary>A padlock's latch: two metallic clicks close together.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LockClick()
    {
        var buf = new float[Samples(0.22)];
        var noise = new Noise(0x10C4u);
        foreach (var (start, gain, pitch) in new[] { (0.0, 1f, 1.0), (0.075, 0.75f, 0.94) })
        {
            var s0 = Samples(start);
            for (var j = 0; j < Samples(0.012) && s0 + j < buf.Length; j++)
                buf[s0 + j] += gain * noise.Next() * MathF.Exp(-j / (0.0015f * Rate));
            AddStrike(buf, start, 3150 * pitch, 0.5f * gain, 0.018, attack: 0.0003);
            AddStrike(buf, start, 4730 * pitch, 0.3f * gain, 0.01, attack: 0.0003);
            AddStrike(buf, start, 170 * pitch, 0.5f * gain, 0.02, attack: 0.0005);
        }
        return FadeEdges(Normalise(buf, 0.7f), 0.0005, 0.01);
    }

    /// <summary>Losing: a low, reedy line that sinks by semitones and hangs, wavering, over a rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelFailed()
    {
        const int r = LowRate; // nothing here is above 1.4 kHz: built and kept at a quarter rate
        var buf = new float[Samples(2.5, r)];
        var notes = new[] { (0.0, 220.0, 0.3), (0.3, 207.65, 0.3), (0.6, 196.0, 0.3), (0.9, 185.0, 1.45) };
        var weights = new float[7];
        for (var h = 1; h <= 6; h++) weights[h] = 1 / MathF.Pow(h, 1.3f);
        foreach (var (start, f, dur) in notes)
        {
            var s0 = Samples(start, r);
            var len = Samples(dur, r);
            var last = start > 0.8;
            var phase = 0f;
            var vibrato = new Osc(5.5, rate: r);
            var decay = 1f;
            var k = MathF.Exp(-1f / (0.9f * r));
            var baseInc = (float)(f / r);
            for (var j = 0; j < len && s0 + j < buf.Length; j++)
            {
                var t = j / (float)r;
                var v = vibrato.Next();
                phase += baseInc * (last ? 1 + 0.012f * v * MathF.Min(1, t / 0.4f) : 1);
                if (phase >= 1) phase -= 1;
                var tone = 0f;
                for (var h = 1; h <= 6; h++)
                {
                    var ph = phase * h;
                    tone += weights[h] * Sin01(ph - (int)ph);
                }
                var attack = MathF.Min(1, t / 0.015f);
                var release = last ? decay : MathF.Min(1, ((float)dur - t) / 0.06f);
                decay *= k;
                buf[s0 + j] += tone * attack * release * 0.5f;
            }
        }
        AddStrike(buf, 0, 55, 0.5f, 0.8, attack: 0.05, rate: r);
        return FadeEdges(Normalise(buf, 0.75f), rate: r);
    }

    /// <summary>Winning: a bright rising arpeggio that lands on a ringing chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelSuccess()
    {
        var buf = new float[Samples(1.8)];
        var arp = new[] { (0.0, 523.25), (0.11, 659.25), (0.22, 783.99), (0.33, 1046.5) };
        foreach (var (start, f) in arp)
        {
            AddStrike(buf, start, f, 0.8f, 0.35);
            AddStrike(buf, start, f * 2, 0.28f, 0.2);
            AddStrike(buf, start, f * 3, 0.12f, 0.12);
        }
        foreach (var f in new[] { 523.25, 659.25, 783.99, 1046.5 })
        {
            AddStrike(buf, 0.45, f, 0.45f, 0.7, attack: 0.02);
            AddStrike(buf, 0.45, f * 2, 0.12f, 0.4, attack: 0.02);
        }
        AddStrike(buf, 0.45, 2093, 0.15f, 0.25);
        return FadeEdges(Normalise(buf, 0.75f));
    }

    public const double ThemeLoopSeconds = 16;

    /// <summary>
    /// The main menu: a slow, dark loop in A minor. A low drone and a breathing pad carry a sparse
    /// music-box line. Every frequency is a multiple of 1/16 Hz, so each completes whole periods in
    /// the 16 s loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MainMenuTheme()
    {
        // Everything here is below 2 kHz, so it is built and kept at a quarter rate.
        const int r = LowRate;
        var n = Samples(ThemeLoopSeconds, r);
        var buf = new float[n];
        // Drone A1 and E2; pad A2 (with a slow beat against itself), C3 and E3.
        Osc a1 = new(55, rate: r), e2 = new(82.375, rate: r), a2 = new(110, rate: r), a2b = new(110.0625, rate: r),
            c3 = new(130.8125, rate: r), e3 = new(164.8125, rate: r);
        Osc swellOsc = new(1 / ThemeLoopSeconds, rate: r), breatheOsc = new(1 / 8.0, -0.25, r);
        for (var i = 0; i < n; i++)
        {
            var swell = 1 + 0.3f * swellOsc.Next();
            var breathe = 0.55f + 0.45f * breatheOsc.Next();
            var drone = 0.5f * a1.Next() + 0.25f * e2.Next();
            var pad = 0.16f * (a2.Next() + a2b.Next()) + 0.14f * c3.Next() + 0.12f * e3.Next();
            buf[i] = drone * swell + pad * breathe;
        }
        // A4 C5 E5 D5 C5 B4 G#4 A4, one every 2 s, with a softer echo half a second later.
        var melody = new[] { 440.0, 523.25, 659.25, 587.3125, 523.25, 493.875, 415.3125, 440.0 };
        for (var k = 0; k < melody.Length; k++)
        {
            var start = 2.0 * k + 0.5;
            AddStrike(buf, start, melody[k], 0.22f, 0.6, wrap: true, rate: r);
            AddStrike(buf, start, melody[k] * 3, 0.05f, 0.15, wrap: true, rate: r);
            AddStrike(buf, start + 0.5, melody[k], 0.07f, 0.4, wrap: true, rate: r);
        }
        // A slow heartbeat under it.
        foreach (var beat in new[] { 0.0, 0.35, 8.0, 8.35 })
            AddStrike(buf, beat, 55, 0.3f, 0.12, attack: 0.008, wrap: true, rate: r);
        return Normalise(buf, 0.6f);
    }

    public const double AmbienceLoopSeconds = 12;

    /// <summary>Inside the house at night: wind in gusts, a low electrical hum and the odd drip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GameplayAmbience()
    {
        // Wind and hum are built at a quarter rate and upsampled round the loop; the drips at full rate.
        const int r = LowRate;
        var n = Samples(AmbienceLoopSeconds, r);
        var white = new float[n];
        var noise = new Noise(0xA4B1u);
        for (var i = 0; i < n; i++) white[i] = noise.Next();
        var low = new float[n];
        LowPass lo1 = new(380, r), lo2 = new(380, r), band = new(1400, r), bandLow = new(500, r);
        // The filters forget their start within a few milliseconds; a warm-up on the loop's last
        // 50 ms leaves them in the state the loop ends in, so the filtered wind is periodic too.
        for (var i = n - Samples(0.05, r); i < n; i++) { lo2.Step(lo1.Step(white[i])); bandLow.Step(band.Step(white[i])); }
        Osc gust1 = new(1 / AmbienceLoopSeconds, rate: r), gust2 = new(1 / 4.0, 0.3, r), whineOsc = new(1 / 6.0, rate: r),
            hum = new(48, rate: r), hum2 = new(96, rate: r);
        for (var i = 0; i < n; i++)
        {
            var wind = lo2.Step(lo1.Step(white[i]));
            var b = band.Step(white[i]);
            var whistle = b - bandLow.Step(b);
            var gust = 0.55f + 0.3f * gust1.Next() + 0.15f * gust2.Next();
            var whine = whineOsc.Next();
            low[i] = 3.2f * wind * gust + 0.5f * whistle * whine * whine + 0.12f * hum.Next() + 0.04f * hum2.Next();
        }
        var buf = Upsample4(low, loop: true);
        AddStrike(buf, 2.3, 1800, 0.12f, 0.05, attack: 0.001, wrap: true);
        AddStrike(buf, 7.9, 1500, 0.1f, 0.05, attack: 0.001, wrap: true);
        AddStrike(buf, 11.7, 1800, 0.08f, 0.05, attack: 0.001, wrap: true);
        return Normalise(buf, 0.5f);
    }
}
