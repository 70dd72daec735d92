using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class LampFlickerTests
{
    /// <summary>The seconds in which a lamp is dimmed, sampled at 60 frames a second over ten minutes.</summary>
    static List<double> Dim(int seed, int lamp, out float darkest)
    {
        var dim = new List<double>();
        darkest = 1;
        for (var f = 0; f < 36000; f++)
        {
            var t = f / 60.0;
            var k = LampFlicker.Level(seed, lamp, t);
            darkest = MathF.Min(darkest, k);
            if (k < 1) dim.Add(t);
        }
        return dim;
    }

    [Fact]
    public void A_lamp_is_steady_but_now_and_then_stutters_each_at_its_own_times()
    {
        var a = Dim(seed: 1, lamp: 0, out var darkest);
        // Mostly steady; some stutters, down to near dark, spread over the ten minutes.
        Assert.InRange(a.Count / 36000.0, 0.005, 0.08);
        Assert.True(darkest < 0.35f);
        Assert.True(a.Select(t => (int)(t / LampFlicker.Window)).Distinct().Count() >= 10);
        // Another lamp, or another run's seed, flickers at other times.
        Assert.NotEqual(a, Dim(seed: 1, lamp: 1, out _));
        Assert.NotEqual(a, Dim(seed: 2, lamp: 0, out _));
    }

    [Fact]
    public void The_flicker_follows_the_game_clock_and_the_seed_and_draws_no_random_number()
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 5);
        var engine = host.Engine;
        engine.MakeCurrent();
        var go = new GameObject("Lamp");
        var light = go.AddComponent<Light>();
        light.intensity = 0.8f;
        var flicker = go.AddComponent<LampFlicker>();
        flicker.lamp = 3;
        var before = new Random(5).Next();
        var seen = new List<float>();
        for (var i = 0; i < 3600; i++)
        {
            host.Frames(1);
            Assert.Equal(0.8f * LampFlicker.Level(5, 3, Time.time), light.intensity, 5);
            seen.Add(light.intensity);
        }
        Assert.Contains(seen, v => v < 0.8f);
        // The game's own random numbers are where they would be without the lamp.
        Assert.Equal(before, engine.Random.Next());
    }
}
