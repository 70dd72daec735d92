using System.Runtime.CompilerServices;
using Marbleton.Platform;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>
/// The house's own sounds, each synthesised once when first asked for: the soundscape (wind at the
/// windows, rain, thunder, the house creaking, the hall clock), the car in the garage, level 2's rope
/// and the music of a chase. The loops join their end to their start as the eight shared clips do.
/// </summary>
public static class HouseSounds
{
    static readonly Lazy<AudioClip>[] wind = [LazyClip("window wind", () => Wind(0x3A17u, 1), LowRate), LazyClip("window wind 2", () => Wind(0x51C3u, 2), LowRate)];
    static readonly Lazy<AudioClip>[] rain = [LazyClip("rain on the window", () => Rain(0x7A1Bu, 1)), LazyClip("rain on the window 2", () => Rain(0x2E4Fu, 2))];
    static readonly Lazy<AudioClip>[] creaks =
    [
        LazyClip("house creak", () => Creak(0xC4E1u, 330, 1.4)),
        LazyClip("house creak 2", () => Creak(0x9B02u, 250, 1.8)),
        LazyClip("house creak 3", () => Creak(0x41A7u, 410, 1.1)),
    ];
    static readonly Lazy<AudioClip>[] thunder = [LazyClip("thunder", () => Thunder(0x7D3Bu, 0.9), LowRate), LazyClip("thunder 2", () => Thunder(0x1F66u, 1.4), LowRate)];
    static readonly Lazy<AudioClip> clock = LazyClip("clock ticking", ClockTicks);
    static readonly Lazy<AudioClip> drip = LazyClip("tap dripping", Drips);
    static readonly Lazy<AudioClip> fridge = LazyClip("fridge hum", FridgeHum);
    static readonly Lazy<AudioClip> car = LazyClip("car engine", CarEngine);
    static readonly Lazy<AudioClip> rope = LazyClip("rope snaps", RopeSnap);
    static readonly Lazy<AudioClip> chase = LazyClip("chase music", ChaseMusic);

    /// <summary>Wind round a window frame, in gusts with a thin whistle; two takes, so that neighbouring windows differ.</summary>
    public static AudioClip Wind(int take) => wind[Math.Abs(take) % wind.Length].Value;
    /// <summary>Rain against a window, with the wind under it.</summary>
    public static AudioClip Rain(int take) => rain[Math.Abs(take) % rain.Length].Value;
    public static int CreakCount => creaks.Length;
    /// <summary>Old timber settling: a slow groan of wood.</summary>
    public static AudioClip Creak(int which) => creaks[Math.Abs(which) % creaks.Length].Value;
    public static int ThunderCount => thunder.Length;
    /// <summary>Thunder far off: a crack, then a long roll.</summary>
    public static AudioClip Thunder(int which) => thunder[Math.Abs(which) % thunder.Length].Value;
    /// <summary>The hall clock: tick, tock, once a second each; loops.</summary>
    public static AudioClip Clock => clock.Value;
    /// <summary>A bathroom tap dripping into the basin, unevenly; loops.</summary>
    public static AudioClip Drip => drip.Value;
    /// <summary>The kitchen fridge's compressor humming; loops.</summary>
    public static AudioClip Fridge => fridge.Value;
    /// <summary>An old engine idling; loops.</summary>
    public static AudioClip Car => car.Value;
    /// <summary>Level 2's rope giving way.</summary>
    public static AudioClip Rope => rope.Value;
    /// <summary>A driving pulse with stabs over it, laid over the music while the clown chases; loops.</summary>
    public static AudioClip Chase => chase.Value;

    /// <summary>Every clip here and the player's steps, for the warm-up and the tests.</summary>
    public static IEnumerable<AudioClip> All()
    {
        foreach (var c in wind.Concat(rain).Concat(creaks).Concat(thunder)) yield return c.Value;
        yield return Clock;
        yield return Drip;
        yield return Fridge;
        yield return Car;
        yield return Rope;
        yield return Chase;
        foreach (var c in StepSounds.All()) yield return c;
    }

    /// <summary>Builds them all on a worker thread; a clip asked for before it is done is finished on the caller's thread.</summary>
    public static Task WarmUp() => Task.Run(() => { foreach (var _ in All()) { } });

    public const double WindLoopSeconds = 12, RainLoopSeconds = 8, ChaseLoopSeconds = 8;

    /// <summary>
    /// Low rushing noise in gusts, and a band of whistle that comes and goes with them. Built and
    /// kept at a quarter rate; every modulator completes whole periods in the loop, and the filters
    /// are warmed on the loop's tail so the filtered noise joins too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Wind(uint seed, int take)
    {
        const int r = LowRate;
        var n = Samples(WindLoopSeconds, r);
        var white = new float[n];
        var noise = new Noise(seed);
        for (var i = 0; i < n; i++) white[i] = noise.Next();
        LowPass lo1 = new(300, r), lo2 = new(300, r), band = new(1100 + 200 * take, r), bandLow = new(650 + 100 * take, r);
        for (var i = n - Samples(0.05, r); i < n; i++) { lo2.Step(lo1.Step(white[i])); bandLow.Step(band.Step(white[i])); }
        Osc gust1 = new(1 / WindLoopSeconds, 0.13 * take, r), gust2 = new(3 / WindLoopSeconds, 0.4 * take, r), gust3 = new(7 / WindLoopSeconds, 0.7, r);
        var low = new float[n];
        for (var i = 0; i < n; i++)
        {
            var body = lo2.Step(lo1.Step(white[i]));
            var b = band.Step(white[i]);
            var whistle = b - bandLow.Step(b);
            var g = 0.5f + 0.28f * gust1.Next() + 0.14f * gust2.Next() + 0.08f * gust3.Next();
            // The whistle only sings in the strongest gusts.
            var sing = MathF.Max(0f, g - 0.55f) * 2.2f;
            low[i] = 3f * body * g + 0.6f * whistle * sing * sing;
        }
        return Normalise(low, 0.6f);
    }

    /// <summary>
    /// A soft hiss of rain with drops ticking on the glass, over a lower wind. The drops are struck
    /// round the loop, so one near the end rings on into the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Rain(uint seed, int take)
    {
        var n = Samples(RainLoopSeconds);
        var buf = new float[n];
        var noise = new Noise(seed);
        var white = new float[n];
        for (var i = 0; i < n; i++) white[i] = noise.Next();
        // The hiss: noise between about 600 Hz and 5 kHz.
        LowPass hi = new(5000), lo = new(600), rumble1 = new(220), rumble2 = new(220);
        for (var i = n - Samples(0.05); i < n; i++) { var h = hi.Step(white[i]); lo.Step(h); rumble2.Step(rumble1.Step(white[i])); }
        Osc swell = new(1 / RainLoopSeconds, 0.3 * take), swell2 = new(2 / RainLoopSeconds, 0.1);
        for (var i = 0; i < n; i++)
        {
            var h = hi.Step(white[i]);
            var hiss = h - lo.Step(h);
            var wind = rumble2.Step(rumble1.Step(white[i]));
            var s = 0.75f + 0.15f * swell.Next() + 0.1f * swell2.Next();
            buf[i] = 0.55f * hiss * s + 1.6f * wind * s;
        }
        // The drops: a few a second on the glass, each a short bright ping.
        var drops = (int)(RainLoopSeconds * 26);
        for (var k = 0; k < drops; k++)
        {
            var at = (noise.Next() * 0.5 + 0.5) * RainLoopSeconds;
            var pitch = 2200 + 2600 * (noise.Next() * 0.5 + 0.5);
            var amp = 0.05f + 0.09f * (noise.Next() * 0.5f + 0.5f);
            AddStrike(buf, at, pitch, amp, 0.004 + 0.004 * (noise.Next() * 0.5 + 0.5), attack: 0.0003, wrap: true);
        }
        return Normalise(buf, 0.6f);
    }

    /// <summary>
    /// Timber under strain: a slow stick-slip whose grains strike the wood's low resonances, the pulse
    /// slowing as the strain eases, swelling in and dying away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Creak(uint seed, double pitch, double seconds)
    {
        var buf = new float[Samples(seconds)];
        var noise = new Noise(seed);
        Resonator r1 = new(pitch, 0.012), r2 = new(pitch * 1.63, 0.008), r3 = new(pitch * 2.9, 0.005);
        var bend = new Osc(0.6 / seconds, 0.1);
        var pulse = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var u = i / (double)buf.Length;
            var rate = 22 + 14 * bend.Next() - 10 * u;
            pulse += rate / Rate;
            var x = 0f;
            if (pulse >= 1)
            {
                pulse -= 1;
                x = 0.6f + 0.4f * MathF.Abs(noise.Next());
            }
            var grain = r1.Step(x) + 0.5f * r2.Step(x) + 0.22f * r3.Step(x);
            var env = Math.Sin(Math.PI * Math.Min(1, u * 1.25)) * (1 - 0.3 * u);
            buf[i] = (float)(grain * env);
        }
        var lp = new LowPass(2200);
        for (var i = 0; i < buf.Length; i++) buf[i] = lp.Step(buf[i]);
        return FadeEdges(Normalise(buf, 0.7f), 0.01, 0.05);
    }

    /// <summary>
    /// A far storm: a crack that rolls into a long, wavering rumble. Everything is under about
    /// 1.5 kHz, so it is built and kept at a quarter rate.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Thunder(uint seed, double crackAt)
    {
        const int r = LowRate;
        const double seconds = 6.5;
        var n = Samples(seconds, r);
        var buf = new float[n];
        var noise = new Noise(seed);
        LowPass deep1 = new(90, r), deep2 = new(90, r), mid = new(700, r), roll = new(3, r);
        var crack = Samples(crackAt, r);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)r;
            var w = noise.Next();
            var rumble = deep2.Step(deep1.Step(w)) * 7f;
            var brighter = mid.Step(w);
            // The roll: a slow random swell of the rumble.
            var wobble = 0.6f + 0.4f * MathF.Abs(roll.Step(noise.Next()) * 25f);
            var grow = Math.Min(1, t / 0.6);
            var fall = Math.Exp(-Math.Max(0, t - crackAt) / 1.9);
            var body = (float)(grow * fall) * wobble * rumble;
            var flash = i >= crack ? (float)Math.Exp(-(i - crack) / (0.18 * r)) : 0f;
            buf[i] = body + flash * brighter * 0.9f + flash * rumble * 0.6f;
        }
        return FadeEdges(Normalise(buf, 0.75f), 0.05, 0.6, r);
    }

    /// <summary>A pendulum clock: a bright tick, a duller tock a second later. Two seconds, looped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] ClockTicks()
    {
        var buf = new float[Samples(2.0)];
        foreach (var (at, f, a) in new[] { (0.0, 2650.0, 1f), (1.0, 2240.0, 0.8f) })
        {
            AddStrike(buf, at, f, 0.5f * a, 0.012, attack: 0.0003, wrap: true);
            AddStrike(buf, at, f * 1.52, 0.3f * a, 0.008, attack: 0.0003, wrap: true);
            // The case answers with a short wooden knock.
            AddStrike(buf, at + 0.002, 620, 0.35f * a, 0.02, attack: 0.0008, wrap: true);
            AddStrike(buf, at + 0.002, 180, 0.2f * a, 0.03, attack: 0.001, wrap: true);
        }
        return Normalise(buf, 0.6f);
    }

    /// <summary>Seven drops in 6.5 s at uneven gaps, each a plink falling in pitch with a little splash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Drips()
    {
        var buf = new float[Samples(6.5)];
        var noise = new Noise(0xD819u);
        foreach (var (at, f) in new[] { (0.3, 1180.0), (1.05, 1240.0), (2.4, 1150.0), (3.0, 1210.0), (4.35, 1300.0), (5.1, 1170.0), (5.9, 1230.0) })
        {
            // A falling pitch: a few short strikes stepping down.
            for (var k = 0; k < 4; k++) AddStrike(buf, at + k * 0.006, f * (1 - 0.08 * k), 0.35f - 0.07f * k, 0.018, attack: 0.0004, wrap: true);
            var s0 = Samples(at);
            for (var j = 0; j < Samples(0.02); j++) buf[(s0 + j) % buf.Length] += 0.08f * noise.Next() * MathF.Exp(-j / (0.004f * Rate));
        }
        return Normalise(buf, 0.6f);
    }

    /// <summary>A compressor's 50 Hz hum with its harmonics and a faint rattle; two seconds, whole periods, so it loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] FridgeHum()
    {
        var buf = new float[Samples(2.0)];
        Osc h1 = new(50), h2 = new(100, 0.2), h3 = new(150, 0.45), h4 = new(200, 0.1), rattle = new(3);
        var noise = new Noise(0xF1D6u);
        var white = new float[buf.Length];
        for (var i = 0; i < white.Length; i++) white[i] = noise.Next();
        var lp = new LowPass(400);
        for (var i = buf.Length - Samples(0.02); i < buf.Length; i++) lp.Step(white[i]);
        for (var i = 0; i < buf.Length; i++)
        {
            var r = 0.5f + 0.5f * rattle.Next();
            buf[i] = 0.5f * h1.Next() + 0.3f * h2.Next() + 0.18f * h3.Next() * r + 0.08f * h4.Next() + 0.15f * lp.Step(white[i]);
        }
        return Normalise(buf, 0.6f);
    }

    /// <summary>
    /// An idling engine: 25 firings a second, each a dull thump through the body's resonances, over a
    /// little exhaust noise. One second; every partial is a whole number of hertz, so it loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] CarEngine()
    {
        var buf = new float[Samples(1.0)];
        var noise = new Noise(0xCA12u);
        for (var k = 0; k < 25; k++)
        {
            var at = k / 25.0;
            // Four cylinders, not quite alike.
            var a = k % 4 == 0 ? 1f : k % 4 == 2 ? 0.85f : 0.7f;
            AddStrike(buf, at, 50, 0.5f * a, 0.03, attack: 0.002, wrap: true);
            AddStrike(buf, at, 125, 0.3f * a, 0.015, attack: 0.001, wrap: true);
            AddStrike(buf, at, 300, 0.12f * a, 0.008, attack: 0.0008, wrap: true);
        }
        var lp = new LowPass(700);
        var n = buf.Length;
        var white = new float[n];
        for (var i = 0; i < n; i++) white[i] = noise.Next();
        // Warmed on the loop's own tail, so the filtered noise joins too.
        for (var i = n - Samples(0.02); i < n; i++) lp.Step(white[i]);
        var hum = new Osc(25);
        for (var i = 0; i < n; i++) buf[i] += 0.25f * lp.Step(white[i]) * (0.7f + 0.3f * hum.Next());
        return Normalise(buf, 0.6f);
    }

    /// <summary>Fibres tearing and then a sharp snap, with the rope's ends slapping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RopeSnap()
    {
        var buf = new float[Samples(0.6)];
        var noise = new Noise(0x207Eu);
        var band = new LowPass(3500);
        var bandLow = new LowPass(800);
        var tear = Samples(0.16);
        for (var i = 0; i < buf.Length; i++)
        {
            var x = noise.Next();
            var b = band.Step(x);
            var bp = b - bandLow.Step(b);
            // Crackling fibres, thickening towards the snap.
            var crackle = i < tear && noise.Next() > 0.55f - 0.4f * i / tear ? 1f : 0.15f;
            var env = i < tear ? 0.35f * i / tear : MathF.Exp(-(i - tear) / (0.025f * Rate));
            buf[i] = bp * crackle * env;
        }
        AddStrike(buf, 0.16, 180, 0.6f, 0.03, attack: 0.0005);
        AddStrike(buf, 0.16, 1350, 0.25f, 0.01, attack: 0.0003);
        AddStrike(buf, 0.31, 120, 0.3f, 0.04, attack: 0.001);
        return FadeEdges(Normalise(buf, 0.75f));
    }

    /// <summary>
    /// The chase: 8 s at 120 beats a minute. A low pulse in eighths on A with its tritone pushing in,
    /// a kick on every beat, ticking noise on the off-beats and a high stab every second bar. Every
    /// pitch is a multiple of 1/8 Hz and every event repeats round the loop, so it joins.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] ChaseMusic()
    {
        var n = Samples(ChaseLoopSeconds);
        var buf = new float[n];
        // The pulse: a detuned pair of saws, each eighth note cut short, through a low-pass.
        var notes = new[] { 55.0, 55.0, 55.0, 77.75, 55.0, 55.0, 82.375, 77.75 };
        double ph1 = 0, ph2 = 0;
        var lp = new LowPass(520);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var eighth = (int)(t / 0.25);
            var f = notes[eighth % notes.Length];
            ph1 += f / Rate; ph1 -= Math.Floor(ph1);
            ph2 += f * 1.0075 / Rate; ph2 -= Math.Floor(ph2);
            var u = t / 0.25 - eighth;
            var gate = u < 0.7 ? Math.Min(1, u / 0.02) * (1 - 0.5 * u) : Math.Max(0, (1 - u) / 0.3) * 0.65;
            var saw = (float)((1 - 2 * ph1) + (1 - 2 * ph2)) * 0.5f;
            buf[i] = lp.Step(saw) * (float)gate * 0.9f;
        }
        var noise = new Noise(0xC4A5u);
        for (var beat = 0; beat < 16; beat++)
        {
            var at = beat * 0.5;
            AddStrike(buf, at, 48, 0.7f, 0.09, attack: 0.002, wrap: true);
            AddStrike(buf, at, 96, 0.25f, 0.04, attack: 0.001, wrap: true);
            // The tick, on the off-beat.
            var s0 = Samples(at + 0.25);
            for (var j = 0; j < Samples(0.03); j++) buf[(s0 + j) % n] += 0.12f * noise.Next() * MathF.Exp(-j / (0.006f * Rate));
        }
        // Stabs: a cluster of minor seconds high up, every second bar, with a shorter echo.
        foreach (var bar in new[] { 1, 3 })
        {
            var at = bar * 2.0 + 1.5;
            foreach (var f in new[] { 880.0, 932.375, 1244.5 })
            {
                AddStrike(buf, at, f, 0.16f, 0.25, attack: 0.01, wrap: true);
                AddStrike(buf, at + 0.25, f, 0.06f, 0.15, attack: 0.01, wrap: true);
            }
        }
        return Normalise(buf, 0.6f);
    }
}
